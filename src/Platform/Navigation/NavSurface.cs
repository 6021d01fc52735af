using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Platform.Navigation;

/// <summary>
/// The walkable surface baked from a height field, laid out from this object's position like the
/// terrain collider. It is baked when first enabled (or on <see cref="Bake"/>), and again by itself
/// when the heights or its object's position change. Ground steeper than <see cref="MaxSlope"/> is
/// left out; carving obstacles close the cells an agent of <see cref="AgentRadius"/> and
/// <see cref="AgentHeight"/> could not stand in.
/// </summary>
public sealed class NavSurface : Behaviour
{
    private HeightField? _field;
    private float _cellSize = 1f;
    private float _maxSlope = 45f;
    private float _agentRadius = 0.5f;
    private float _agentHeight = 2f;
    private List<(Vector3 Center, Vector2 HalfSize, int Area)> _paint = new();
    private int _bakedFieldVersion;
    private Vector3 _bakedOrigin;

    internal NavGrid? Grid;

    /// <summary>The heights to walk on; when unset, those of the terrain collider on this object.</summary>
    public HeightField? Field
    {
        get => _field;
        set
        {
            _field = value;
            Grid = null;
        }
    }

    /// <summary>Side of a cell in world units.</summary>
    public float CellSize
    {
        get => _cellSize;
        set => Setting(ref _cellSize, value, nameof(CellSize), positive: true);
    }

    /// <summary>The steepest ground, in degrees, that is walkable.</summary>
    public float MaxSlope
    {
        get => _maxSlope;
        set
        {
            if (!(value >= 0 && value <= 90)) throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum slope is 0 to 90 degrees.");
            _maxSlope = value;
            Grid = null;
        }
    }

    public float AgentRadius
    {
        get => _agentRadius;
        set => Setting(ref _agentRadius, value, nameof(AgentRadius), positive: false);
    }

    public float AgentHeight
    {
        get => _agentHeight;
        set => Setting(ref _agentHeight, value, nameof(AgentHeight), positive: false);
    }

    public bool IsBaked => Grid is not null;

    /// <summary>Bumped whenever cells open or close; 0 before the first bake.</summary>
    public int Version => Grid?.Version ?? 0;

    /// <summary>Builds the cells now from the field's current heights.</summary>
    public void Bake()
    {
        var field = _field ?? GetComponent<TerrainCollider>()?.Field
            ?? throw new InvalidOperationException($"The navigation surface of '{Name}' has no height field and no terrain collider to take one from.");
        _bakedOrigin = Transform.Position;
        _bakedFieldVersion = field.Version;
        var grid = NavGrid.Bake(field, _bakedOrigin, _cellSize, _maxSlope);
        foreach (var (center, half, area) in _paint) Paint(grid, center, half, area);
        Grid = grid;
        if (IsActiveAndEnabled) NavigationWorld.For(Runtime).SurfaceRebuilt();
    }

    /// <summary>Whether the point's cell is walkable and in one of the masked areas.</summary>
    public bool IsWalkable(Vector3 point, int areaMask = NavAreas.AllAreas)
    {
        var grid = Baked();
        int cell = grid.CellAt(point.X, point.Z);
        return cell >= 0 && grid.IsAllowed(cell, areaMask);
    }

    /// <summary>The area of the point's cell, or −1 when it is off the surface or too steep.</summary>
    public int AreaAt(Vector3 point)
    {
        var grid = Baked();
        int cell = grid.CellAt(point.X, point.Z);
        return cell < 0 || grid.IsSteep(cell) ? -1 : grid.AreaOf(cell);
    }

    /// <summary>Puts the walkable cells whose centres lie in the rectangle (x, z around <paramref name="center"/>) into <paramref name="area"/>; kept across bakes.</summary>
    public void PaintArea(Vector3 center, Vector2 halfSize, int area)
    {
        if ((uint)area >= NavAreas.Count) throw new ArgumentOutOfRangeException(nameof(area), area, "An area is 0 to 31.");
        if (!(halfSize.X >= 0) || !(halfSize.Y >= 0)) throw new ArgumentOutOfRangeException(nameof(halfSize), halfSize, "The half size must be zero or more.");
        _paint.Add((center, halfSize, area));
        if (Grid is not null) Paint(Grid, center, halfSize, area);
    }

    internal NavGrid Baked()
    {
        if (Grid is null || NeedsRebake) Bake();
        return Grid!;
    }

    internal bool NeedsRebake
    {
        get
        {
            if (Grid is null) return true;
            return Grid.Field.Version != _bakedFieldVersion || Transform.Position != _bakedOrigin;
        }
    }

    protected override void OnEnable() => NavigationWorld.For(Runtime).AddSurface(this);

    protected override void OnDisable() => NavigationWorld.For(Runtime).RemoveSurface(this);

    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        Grid = null;
        _paint = new List<(Vector3, Vector2, int)>(_paint);
    }

    private static void Paint(NavGrid grid, Vector3 center, Vector2 half, int area)
    {
        float cs = grid.CellSize;
        int colFrom = Math.Max(0, (int)MathF.Floor((center.X - half.X - grid.Origin.X) / cs));
        int colTo = Math.Min(grid.Columns - 1, (int)MathF.Floor((center.X + half.X - grid.Origin.X) / cs));
        int rowFrom = Math.Max(0, (int)MathF.Floor((center.Z - half.Y - grid.Origin.Z) / cs));
        int rowTo = Math.Min(grid.Rows - 1, (int)MathF.Floor((center.Z + half.Y - grid.Origin.Z) / cs));
        for (int row = rowFrom; row <= rowTo; row++)
        for (int col = colFrom; col <= colTo; col++)
        {
            int c = row * grid.Columns + col;
            var p = grid.CellCenter(c);
            if (MathF.Abs(p.X - center.X) <= half.X && MathF.Abs(p.Z - center.Z) <= half.Y) grid.SetArea(c, area);
        }
    }

    private void Setting(ref float field, float value, string name, bool positive)
    {
        if (!float.IsFinite(value) || value < 0 || (positive && value == 0))
            throw new ArgumentOutOfRangeException(name, value, positive ? $"{name} must be positive." : $"{name} must be zero or more.");
        field = value;
        Grid = null;
    }
}
