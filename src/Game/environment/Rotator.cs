using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Environments;

/// <summary>Spins its direct children about the world's up axis, for things on show.</summary>
public sealed class Rotator : Behaviour
{
    public List<Transform> weapons = new();

    /// <summary>Degrees per second.</summary>
    public float rotateSpeed = 100f;

    protected override void OnSceneStart()
    {
        weapons.Clear();
        weapons.AddRange(Transform.Children);
    }

    protected override void OnFrame()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Runtime.Time.DeltaTime * rotateSpeed * MathF.PI / 180f);
        foreach (var child in weapons)
            if (Component.IsAlive(child)) child.Rotation = turn * child.Rotation;
    }
}
