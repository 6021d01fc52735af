using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.World;

/// <summary>
/// The ground a creature covers as the player sees it: the box around its model's parts, wings and
/// tail included, turned with the creature. A creature without a model covers its walking capsule.
/// What lies under the footprint is what the creature walks through.
/// </summary>
public readonly record struct CreatureFootprint(float HalfWidth, float HalfLength, float Height)
{
    /// <summary>The footprint of the model the creature wears now.</summary>
    public static CreatureFootprint Of(SceneObject creature)
    {
        ArgumentNullException.ThrowIfNull(creature);
        var model = creature.GetComponentsInChildren<DragonModel>().LastOrDefault(m => m.SceneObject.ActiveInHierarchy);
        if (model is not null && model.Shape.Parts.Count > 0)
        {
            var scale = model.Transform.LossyScale;
            float halfWidth = model.Shape.Parts.Max(p => MathF.Abs(p.Position.X) + p.Scale.X / 2) * scale.X;
            float halfLength = model.Shape.Parts.Max(p => MathF.Abs(p.Position.Z) + p.Scale.Z / 2) * scale.Z;
            return new CreatureFootprint(halfWidth, halfLength, model.Shape.Height * scale.Y);
        }
        if (creature.GetComponent<CharacterMover>() is { } mover) return new CreatureFootprint(mover.Radius, mover.Radius, mover.Height);
        return new CreatureFootprint(0.5f, 0.5f, 1.5f);
    }

    /// <summary>Whether a thing of radius <paramref name="reach"/> at <paramref name="point"/> touches the creature standing at <paramref name="creature"/>.</summary>
    public bool Touches(Transform creature, Vector3 point, float reach)
    {
        ArgumentNullException.ThrowIfNull(creature);
        var offset = point - creature.Position;
        if (offset.Y < -reach || offset.Y > Height + reach) return false;
        var local = Vector3.Transform(offset, Quaternion.Inverse(creature.Rotation));
        return MathF.Abs(local.X) <= HalfWidth + reach && MathF.Abs(local.Z) <= HalfLength + reach;
    }
}
