using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Profile;

/// <summary>
/// How a transform or scene-object variable names its object in the store: the scene's name and the
/// walk down from that scene's roots, each step a name with its sibling index. Scene builders make
/// the same tree on every load, so the walk finds the new copy of the object after a reload or a
/// restart. The index tells apart siblings of the same name (a row of "Coin(Clone)"); when scene
/// data has moved a uniquely named object to another index, its name still finds it.
/// </summary>
internal sealed record VariableObjectPath(string Scene, IReadOnlyList<VariableObjectPath.Step> Steps)
{
    internal readonly record struct Step(string Name, int Index);

    public static VariableObjectPath Of(SceneObject target)
    {
        var steps = new List<Step>();
        for (var t = target.Transform; t is not null; t = t.Parent)
            steps.Add(new Step(t.SceneObject.Name, t.GetSiblingIndex()));
        steps.Reverse();
        return new VariableObjectPath(target.Scene.Name, steps);
    }

    /// <summary>The object at this path in the loaded scenes, or null when there is none.</summary>
    public SceneObject? Resolve(SceneManager scenes)
    {
        var scene = Scene == SceneManager.KeptSceneName ? scenes.Kept
            : scenes.ActiveScene.Name == Scene ? scenes.ActiveScene
            : null;
        if (scene is null || Steps.Count == 0) return null;

        var found = Pick(scene.RootObjects, Steps[0]);
        for (int i = 1; found is not null && i < Steps.Count; i++)
            found = Pick(found.Transform.Children.Select(c => c.SceneObject).ToList(), Steps[i]);
        return found;
    }

    private static SceneObject? Pick(IReadOnlyList<SceneObject> siblings, Step step)
    {
        if (step.Index >= 0 && step.Index < siblings.Count && siblings[step.Index].Name == step.Name)
            return Alive(siblings[step.Index]);
        SceneObject? only = null;
        foreach (var o in siblings)
        {
            if (o.Name != step.Name) continue;
            if (only is not null) return null; // several of that name and none at the index: no way to tell which
            only = o;
        }
        return Alive(only);
    }

    private static SceneObject? Alive(SceneObject? o) => SceneObject.IsAlive(o) ? o : null;

    public override string ToString() => $"'{Scene}:{string.Join("/", Steps.Select(s => $"{s.Name}[{s.Index}]"))}'";
}
