using System.Numerics;

namespace Tovlabrin.Platform.Physics;

/// <summary>Something that looks at the colliders a ray passes, nearest cells first.</summary>
internal interface IRayVisitor
{
    /// <summary>Tests one collider; returns the distance of the best hit found so far (+∞ for none).</summary>
    float Visit(Collider collider);
}

/// <summary>
/// A uniform grid over the ground plane (x, z): each collider is listed in every cell its bounds
/// cover. The world is wide and flat, so height is left out. Colliders whose bounds span more than
/// <see cref="LargeCellLimit"/> cells (a terrain) sit in one list every query checks.
/// </summary>
internal sealed class SpatialGrid
{
    public const int LargeCellLimit = 1024;

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly List<Collider> _large = new();
    private readonly float _inverseCell;
    private int _minX = int.MaxValue, _minZ = int.MaxValue, _maxX = int.MinValue, _maxZ = int.MinValue;

    public SpatialGrid(float cellSize)
    {
        if (!(cellSize > 0) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "A grid cell must have a positive size.");
        CellSize = cellSize;
        _inverseCell = 1f / cellSize;
    }

    public float CellSize { get; }

    public void Insert(Collider c, in Bounds bounds)
    {
        c.IndexedBounds = bounds;
        CellRange(bounds, out c.CellMinX, out c.CellMinZ, out c.CellMaxX, out c.CellMaxZ);
        long cells = (long)(c.CellMaxX - c.CellMinX + 1) * (c.CellMaxZ - c.CellMinZ + 1);
        c.InLargeList = cells > LargeCellLimit;
        if (c.InLargeList)
        {
            _large.Add(c);
            return;
        }
        _minX = Math.Min(_minX, c.CellMinX);
        _minZ = Math.Min(_minZ, c.CellMinZ);
        _maxX = Math.Max(_maxX, c.CellMaxX);
        _maxZ = Math.Max(_maxZ, c.CellMaxZ);
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
        for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
        {
            long key = Key(x, z);
            if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<Collider>(4);
            list.Add(c);
        }
    }

    public void Remove(Collider c)
    {
        if (c.InLargeList)
        {
            _large.Remove(c);
            return;
        }
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
        for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
        {
            long key = Key(x, z);
            if (!_cells.TryGetValue(key, out var list)) continue;
            list.Remove(c);
            if (list.Count == 0) _cells.Remove(key);
        }
    }

    /// <summary>Re-lists a collider whose bounds changed; a move inside the same cells only updates its box.</summary>
    public void Update(Collider c, in Bounds bounds)
    {
        CellRange(bounds, out int minX, out int minZ, out int maxX, out int maxZ);
        if (minX == c.CellMinX && minZ == c.CellMinZ && maxX == c.CellMaxX && maxZ == c.CellMaxZ)
        {
            c.IndexedBounds = bounds;
            return;
        }
        Remove(c);
        Insert(c, bounds);
    }

    /// <summary>Adds every collider whose indexed bounds meet <paramref name="bounds"/>, each once.</summary>
    public void Query(in Bounds bounds, int stamp, List<Collider> into)
    {
        foreach (var c in _large)
            Consider(c, bounds, stamp, into);
        CellRange(bounds, out int minX, out int minZ, out int maxX, out int maxZ);
        minX = Math.Max(minX, _minX);
        minZ = Math.Max(minZ, _minZ);
        maxX = Math.Min(maxX, _maxX);
        maxZ = Math.Min(maxZ, _maxZ);
        if (minX > maxX || minZ > maxZ) return;
        long span = (long)(maxX - minX + 1) * (maxZ - minZ + 1);
        if (span > _cells.Count)
        {
            // a query wider than the occupied cells is cheaper as a walk over the cells that exist
            foreach (var list in _cells.Values)
                foreach (var c in list)
                    Consider(c, bounds, stamp, into);
            return;
        }
        for (int x = minX; x <= maxX; x++)
        for (int z = minZ; z <= maxZ; z++)
        {
            if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
            foreach (var c in list)
                Consider(c, bounds, stamp, into);
        }
    }

    private static void Consider(Collider c, in Bounds bounds, int stamp, List<Collider> into)
    {
        if (c.Stamp == stamp) return;
        c.Stamp = stamp;
        if (c.IndexedBounds.Intersects(bounds)) into.Add(c);
    }

    /// <summary>
    /// Walks the cells under a ray in order (2-D digital differential analyser) and hands each
    /// collider to the visitor once. Stops early once the best hit lies before the next cell, since
    /// anything listed only further on cannot be hit sooner.
    /// </summary>
    public void Raycast<TVisitor>(Vector3 origin, Vector3 dir, float maxDistance, int stamp, ref TVisitor visitor)
        where TVisitor : struct, IRayVisitor
    {
        float best = float.PositiveInfinity;
        foreach (var c in _large)
        {
            c.Stamp = stamp;
            best = visitor.Visit(c);
        }
        if (_cells.Count == 0) return;

        // clip the ray to the occupied cells so an endless ray ends
        var occupied = new Bounds(new Vector3(_minX * CellSize, float.NegativeInfinity, _minZ * CellSize),
            new Vector3((_maxX + 1) * CellSize, float.PositiveInfinity, (_maxZ + 1) * CellSize));
        if (!IntersectXz(occupied, origin, dir, out float tStart, out float tEnd)) return;
        tStart = MathF.Max(tStart, 0f);
        tEnd = MathF.Min(tEnd, maxDistance);
        if (tStart > tEnd) return;

        var p = origin + dir * tStart;
        int x = Cell(p.X), z = Cell(p.Z);
        int stepX = dir.X > 0 ? 1 : -1, stepZ = dir.Z > 0 ? 1 : -1;
        bool flatX = MathF.Abs(dir.X) < 1e-12f, flatZ = MathF.Abs(dir.Z) < 1e-12f;
        float nextX = flatX ? float.PositiveInfinity : ((dir.X > 0 ? x + 1 : x) * CellSize - origin.X) / dir.X;
        float nextZ = flatZ ? float.PositiveInfinity : ((dir.Z > 0 ? z + 1 : z) * CellSize - origin.Z) / dir.Z;
        float deltaX = flatX ? float.PositiveInfinity : CellSize / MathF.Abs(dir.X);
        float deltaZ = flatZ ? float.PositiveInfinity : CellSize / MathF.Abs(dir.Z);

        while (true)
        {
            if (_cells.TryGetValue(Key(x, z), out var list))
            {
                foreach (var c in list)
                {
                    if (c.Stamp == stamp) continue;
                    c.Stamp = stamp;
                    best = visitor.Visit(c);
                }
            }
            float cellExit = MathF.Min(nextX, nextZ);
            if (best <= cellExit || cellExit > tEnd) return;
            if (nextX <= nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }
        }
    }

    private static bool IntersectXz(in Bounds b, Vector3 o, Vector3 d, out float tEnter, out float tExit)
    {
        var flat = new Bounds(new Vector3(b.Min.X, -1, b.Min.Z), new Vector3(b.Max.X, 1, b.Max.Z));
        return flat.IntersectRay(new Vector3(o.X, 0, o.Z), new Vector3(d.X, 0, d.Z), out tEnter, out tExit);
    }

    private int Cell(float v) => (int)Math.Clamp(MathF.Floor(v * _inverseCell), -1_000_000f, 1_000_000f);

    private void CellRange(in Bounds b, out int minX, out int minZ, out int maxX, out int maxZ)
    {
        minX = Cell(b.Min.X);
        minZ = Cell(b.Min.Z);
        maxX = Cell(b.Max.X);
        maxZ = Cell(b.Max.Z);
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
