using System.Numerics;

namespace Tovlabrin.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>The box's middle in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Edge lengths in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = new Vector3(CheckNonNegative(value.X, nameof(Size)), CheckNonNegative(value.Y, nameof(Size)), CheckNonNegative(value.Z, nameof(Size)));
            ShapeChanged();
        }
    }

    public override Bounds Bounds => Shape.Bounds;

    internal override bool TryGetShape(out ConvexShape shape)
    {
        shape = Shape;
        return true;
    }

    private ConvexShape Shape
    {
        get
        {
            var t = Transform;
            var scale = Vector3.Abs(t.LossyScale);
            return ConvexShape.Box(t.TransformPoint(_center), t.Rotation, _size * 0.5f * scale);
        }
    }
}
