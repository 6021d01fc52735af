using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Platform.Navigation;

public enum NavObstacleShape
{
    Box,
    /// <summary>An upright rounded column along the object's local Y axis.</summary>
    Capsule,
}

/// <summary>
/// Something agents walk around (a tree, a rock). While it carves, every cell where an agent standing
/// at the cell's centre would touch it is closed; when it moves, turns or changes shape it is carved
/// again at the next navigation step, and switching it off opens its cells again.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    private NavObstacleShape _shape = NavObstacleShape.Box;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private float _radius = 0.5f;
    private float _height = 2f;
    private bool _carve = true;

    internal List<(NavGrid Grid, int Cell)> Carved = new();
    internal int SeenVersion = -1;
    internal int ShapeVersion;
    internal int SeenShape = -1;

    public NavObstacleShape Shape
    {
        get => _shape;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown obstacle shape.");
            _shape = value;
            ShapeVersion++;
        }
    }

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeVersion++;
        }
    }

    /// <summary>Edge lengths of the box shape in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0 && value.Y >= 0 && value.Z >= 0) || !float.IsFinite(value.X + value.Y + value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "An obstacle's size must be zero or more.");
            _size = value;
            ShapeVersion++;
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "An obstacle's radius must be zero or more.");
            _radius = value;
            ShapeVersion++;
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "An obstacle's height must be zero or more.");
            _height = value;
            ShapeVersion++;
        }
    }

    /// <summary>Whether it closes cells; one that does not is only a marker agents ignore.</summary>
    public bool Carve
    {
        get => _carve;
        set
        {
            _carve = value;
            ShapeVersion++;
        }
    }

    /// <summary>Whether any cell is closed by this obstacle now.</summary>
    public bool IsCarving => Carved.Count > 0;

    internal ConvexShape WorldShape()
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var center = t.TransformPoint(_center);
        if (_shape == NavObstacleShape.Box) return ConvexShape.Box(center, t.Rotation, _size * 0.5f * scale);
        float radius = _radius * MathF.Max(scale.X, scale.Z);
        float half = MathF.Max(0f, _height * scale.Y * 0.5f - radius);
        var up = t.TransformDirection(Vector3.UnitY);
        return ConvexShape.Capsule(center - up * half, center + up * half, radius);
    }

    protected override void OnEnable() => NavigationWorld.For(Runtime).AddObstacle(this);

    protected override void OnDisable() => NavigationWorld.For(Runtime).RemoveObstacle(this);

    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        Carved = new List<(NavGrid, int)>();
        SeenVersion = -1;
        SeenShape = -1;
    }
}
