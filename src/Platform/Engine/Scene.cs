namespace Tovlabrin.Platform.Engine;

/// <summary>A loaded scene: its name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    /// <summary>Different for every load, so a scene loaded twice is two scenes.</summary>
    public int Handle { get; }

    /// <summary>False once the scene starts to unload: objects destroyed with it see it false in their last callbacks.</summary>
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    public override string ToString() => Name;
}

/// <summary>Builds the contents of a scene; the catalogue holds one per scene name.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>
/// An asynchronous scene load. Progress rises to 0.9 while the scene "loads"; if activation is held
/// it stays there until <see cref="AllowSceneActivation"/> is set, then the scene replaces the current
/// one at the next frame boundary and progress becomes 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, int framesToLoad)
    {
        SceneName = sceneName;
        FramesToLoad = Math.Max(1, framesToLoad);
    }

    public string SceneName { get; }
    internal int FramesToLoad { get; }
    internal int FramesLoaded { get; set; }

    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once the new scene is active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
