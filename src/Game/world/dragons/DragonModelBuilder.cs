using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>Marks the root of a creature model and keeps the description it was built from.</summary>
public sealed class DragonModel : Component
{
    public DragonShape Shape { get; set; } = null!;
}

/// <summary>One primitive of a creature model and the colour it wears; the renderer draws these.</summary>
public sealed class DragonModelPart : Component
{
    public ModelPart Part { get; set; } = null!;
    public Color Colour { get; set; }
}

/// <summary>Turns a model description into scene objects: a root, and a child per part placed by its transform.</summary>
public static class DragonModelBuilder
{
    public static string TemplateName(DragonShape shape) => $"{shape.Kind}Stage{shape.Stage}";

    public static Template TemplateFor(DragonShape shape) => Template.FromBuilder(TemplateName(shape), parent => Build(shape, parent));

    public static SceneObject Build(DragonShape shape, Transform? parent = null)
    {
        var root = parent is null ? new SceneObject(TemplateName(shape)) : new SceneObject(TemplateName(shape), parent);
        root.AddComponent<DragonModel>().Shape = shape;
        foreach (var part in shape.Parts)
        {
            var child = new SceneObject(part.Name, root.Transform);
            child.Transform.LocalPosition = part.Position;
            child.Transform.LocalRotation = Rotations.FromEuler(part.RotationEuler);
            child.Transform.LocalScale = part.Scale;
            var view = child.AddComponent<DragonModelPart>();
            view.Part = part;
            view.Colour = shape.ColourOf(part);
        }
        return root;
    }
}
