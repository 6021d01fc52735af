/*
 * Builds a world-space capsule from local settings and the object's transform. Shape is recomputed
 * on each read, so Bounds and TryGetShape follow the object as it moves, while each setter calls
 * ShapeChanged after storing its value.
 */
using System.Numerics;

namespace Tovlabrin.Platform.Physics;

/// <summary>The local axis a capsule stands along.</summary>
public enum CapsuleAxis
{
    /// <summary>
    /// The order matters: Shape casts the value to an index into a vector's components.
    /// </summary>
    X,
    Y,
    Z,
}

/// <summary>
/// A capsule: a cylinder with half-sphere ends, <see cref="Height"/> long from end to end along its
/// axis. A height below twice the radius leaves a sphere.
/// </summary>
public class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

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

    public float Height
    {
        get => _height;
        set
        {
            _height = CheckNonNegative(value, nameof(Height));
            ShapeChanged();
        }
    }

    public CapsuleAxis Axis
    {
        get => _axis;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule stands along X, Y or Z.");
            _axis = value;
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
    /// CharacterMover overrides this to stay upright and unscaled, and Bounds and TryGetShape then
    /// use its version.
    /// </summary>
    private protected virtual ConvexShape Shape
    {
        get
        {
            var t = Transform;
            var scale = Vector3.Abs(t.LossyScale);
            int along = (int)_axis;
            float alongScale = scale[along];
            float radialScale = 0;
            // The larger of the two cross-axis scales sets the radius, since a capsule's
            // cross-section must stay round.
            for (int i = 0; i < 3; i++)
                if (i != along) radialScale = MathF.Max(radialScale, scale[i]);
            float radius = _radius * radialScale;
            // Half the length of the inner segment, without the end caps. Height 2 and radius 0.5
            // at scale 1 give 0.5; at cross-axis scale 3 the radius is 1.5, and the clamp to 0
            // leaves a sphere.
            float half = MathF.Max(0f, _height * alongScale * 0.5f - radius);
            var axisLocal = Vector3.Zero;
            axisLocal[along] = 1f;
            var axisWorld = t.TransformDirection(axisLocal);
            var center = t.TransformPoint(_center);
            return ConvexShape.Capsule(center - axisWorld * half, center + axisWorld * half, radius);
        }
    }
}
