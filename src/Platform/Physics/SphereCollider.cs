/*
 * Builds a world-space sphere from the local centre, the radius and the object's transform, and
 * derives both the bounds and the convex shape from it so they agree.
 */
using System.Numerics;

namespace Tovlabrin.Platform.Physics;

/// <summary>A sphere around <see cref="Center"/>; its radius grows with the largest scale of its object.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = CheckNonNegative(value, nameof(Radius));
            ShapeChanged();
        }
    }

    public override Bounds Bounds => Shape.Bounds;

    internal override bool TryGetShape(out ConvexShape shape)
    {
        shape = Shape;
        return true;
    }

    /// <summary>
    /// Nothing is cached, so each read follows the current transform.
    /// </summary>
    private ConvexShape Shape
    {
        get
        {
            var t = Transform;
            var s = Vector3.Abs(t.LossyScale);
            // Absolute values keep a mirrored scale from giving a negative radius: 0.5 under scale
            // (1, -3, 2) becomes 1.5.
            return ConvexShape.Sphere(t.TransformPoint(_center), _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        }
    }
}
