using System.Numerics;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Platform.Navigation;

/// <summary>
/// The baked walkable surface of one height field: square cells over the ground plane, each in one
/// area or in none (too steep), and a count of the obstacles carving it. Agents move between the
/// eight neighbours of a cell; a diagonal step needs both cells beside it open, so no path squeezes
/// between two blocked corners. Connected regions are labelled so an unreachable destination is
/// known at once instead of after searching a whole region.
/// </summary>
internal sealed class NavGrid
{
    private static readonly float Sqrt2 = MathF.Sqrt(2f);

    private readonly byte[] _area;
    private readonly ushort[] _carve;
    private readonly int[] _region;
    private bool _regionsDirty = true;

    // search scratch, reused with a stamp so no search clears arrays the size of the grid
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _pathCells = new();
    private int _search;

    private NavGrid(HeightField field, Vector3 origin, float cellSize, int columns, int rows)
    {
        Field = field;
        Origin = origin;
        CellSize = cellSize;
        Columns = columns;
        Rows = rows;
        int n = columns * rows;
        _area = new byte[n];
        _carve = new ushort[n];
        _region = new int[n];
        _cost = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
    }

    public HeightField Field { get; }
    public Vector3 Origin { get; }
    public float CellSize { get; }
    public int Columns { get; }
    public int Rows { get; }
    public int CellCount => _area.Length;

    /// <summary>Bumped whenever a cell opens or closes, so agents know to check their paths.</summary>
    public int Version { get; private set; }

    /// <summary>Cells whose surface is no steeper than <paramref name="maxSlope"/> degrees become walkable.</summary>
    public static NavGrid Bake(HeightField field, Vector3 origin, float cellSize, float maxSlope)
    {
        int columns = Math.Max(1, (int)MathF.Floor(field.Size.X / cellSize + 1e-4f));
        int rows = Math.Max(1, (int)MathF.Floor(field.Size.Y / cellSize + 1e-4f));
        var grid = new NavGrid(field, origin, cellSize, columns, rows);
        float q = cellSize * 0.25f;
        for (int row = 0; row < rows; row++)
        for (int col = 0; col < columns; col++)
        {
            float x = (col + 0.5f) * cellSize, z = (row + 0.5f) * cellSize;
            // the steepest of five points, so a cell over a fold of the terrain is judged by its worst part
            float steepest = MathF.Max(field.GetSteepness(x, z),
                MathF.Max(MathF.Max(field.GetSteepness(x - q, z - q), field.GetSteepness(x + q, z - q)),
                    MathF.Max(field.GetSteepness(x - q, z + q), field.GetSteepness(x + q, z + q))));
            grid._area[row * columns + col] = steepest <= maxSlope ? (byte)NavAreas.Walkable : NavAreas.None;
        }
        return grid;
    }

    public int CellAt(float x, float z)
    {
        float gx = (x - Origin.X) / CellSize, gz = (z - Origin.Z) / CellSize;
        if (!(gx >= 0) || !(gz >= 0) || gx > Columns || gz > Rows) return -1;
        int col = Math.Min((int)gx, Columns - 1), row = Math.Min((int)gz, Rows - 1);
        return row * Columns + col;
    }

    public bool Contains(float x, float z) => CellAt(x, z) >= 0;

    public float HeightAt(float x, float z) => Origin.Y + Field.SampleHeight(x - Origin.X, z - Origin.Z);

    public Vector3 OnSurface(float x, float z) => new(x, HeightAt(x, z), z);

    public Vector3 CellCenter(int cell)
    {
        float x = Origin.X + (cell % Columns + 0.5f) * CellSize, z = Origin.Z + (cell / Columns + 0.5f) * CellSize;
        return OnSurface(x, z);
    }

    public bool IsWalkable(int cell) => _area[cell] != NavAreas.None && _carve[cell] == 0;

    public bool IsAllowed(int cell, int areaMask) => IsWalkable(cell) && (areaMask & (1 << _area[cell])) != 0;

    public bool IsSteep(int cell) => _area[cell] == NavAreas.None;

    public bool IsCarved(int cell) => _carve[cell] > 0;

    public int AreaOf(int cell) => _area[cell];

    /// <summary>Moves a cell that is not too steep into another area.</summary>
    public void SetArea(int cell, int area)
    {
        if (_area[cell] == NavAreas.None || _area[cell] == area) return;
        _area[cell] = (byte)area;
        Changed();
    }

    public void AddCarve(int cell)
    {
        if (_carve[cell]++ == 0 && _area[cell] != NavAreas.None) Changed();
    }

    public void RemoveCarve(int cell)
    {
        if (_carve[cell] == 0) return;
        if (--_carve[cell] == 0 && _area[cell] != NavAreas.None) Changed();
    }

    /// <summary>The connected region of a walkable cell (0 for a closed one).</summary>
    public int RegionOf(int cell)
    {
        if (_regionsDirty) LabelRegions();
        return _region[cell];
    }

    /// <summary>
    /// The nearest point of an allowed cell within <paramref name="maxDistance"/> of <paramref name="p"/>,
    /// searching rings of cells outwards until no nearer cell can remain.
    /// </summary>
    public bool Sample(Vector3 p, float maxDistance, int areaMask, out Vector3 position, out float distance, out int cell)
    {
        position = default;
        distance = float.PositiveInfinity;
        cell = -1;
        float gx = (p.X - Origin.X) / CellSize, gz = (p.Z - Origin.Z) / CellSize;
        if (!float.IsFinite(gx) || !float.IsFinite(gz)) return false;
        long cx = (long)MathF.Floor(gx), cz = (long)MathF.Floor(gz);
        var best = (Position: default(Vector3), Distance: float.PositiveInfinity, Cell: -1);
        // rings that do not reach the grid are skipped: a point off the surface starts at its edge
        long first = Math.Max(Math.Max(-cx, cx - (Columns - 1)), Math.Max(-cz, cz - (Rows - 1)));
        for (long r = Math.Max(0, first); ; r++)
        {
            // a cell r rings out is at least (r − 1) cells away
            float nearest = (r - 1) * CellSize;
            if (nearest > maxDistance || nearest > best.Distance) break;
            if (r > 0 && cx - (r - 1) <= 0 && cx + (r - 1) >= Columns - 1 && cz - (r - 1) <= 0 && cz + (r - 1) >= Rows - 1) break;
            long colFrom = Math.Max(0, cx - r), colTo = Math.Min(Columns - 1, cx + r);
            long rowFrom = Math.Max(0, cz - r + 1), rowTo = Math.Min(Rows - 1, cz + r - 1);
            for (long col = colFrom; col <= colTo; col++)
            {
                Consider(col, cz - r, p, maxDistance, areaMask, ref best);
                if (r > 0) Consider(col, cz + r, p, maxDistance, areaMask, ref best);
            }
            for (long row = rowFrom; row <= rowTo; row++)
            {
                Consider(cx - r, row, p, maxDistance, areaMask, ref best);
                Consider(cx + r, row, p, maxDistance, areaMask, ref best);
            }
        }
        (position, distance, cell) = best;
        return cell >= 0;
    }

    private void Consider(long col, long row, Vector3 p, float maxDistance, int areaMask, ref (Vector3 Position, float Distance, int Cell) best)
    {
        if (col < 0 || row < 0 || col >= Columns || row >= Rows) return;
        int c = (int)(row * Columns + col);
        if (!IsAllowed(c, areaMask)) return;
        // the nearest point of the cell; a cell owns its lower edges, so the upper ones are kept a hair inside
        float inset = CellSize * 1e-3f;
        float x0 = Origin.X + col * CellSize, z0 = Origin.Z + row * CellSize;
        var q = OnSurface(Math.Clamp(p.X, x0, x0 + CellSize - inset), Math.Clamp(p.Z, z0, z0 + CellSize - inset));
        float d = Vector3.Distance(p, q);
        if (d <= maxDistance && d < best.Distance) best = (q, d, c);
    }

    /// <summary>Whether the straight line between two ground points crosses only allowed cells.</summary>
    public bool LineClear(Vector3 a, Vector3 b, int areaMask)
    {
        float x0 = (a.X - Origin.X) / CellSize, z0 = (a.Z - Origin.Z) / CellSize;
        float x1 = (b.X - Origin.X) / CellSize, z1 = (b.Z - Origin.Z) / CellSize;
        int start = CellAt(a.X, a.Z), end = CellAt(b.X, b.Z);
        if (start < 0 || end < 0 || !IsAllowed(start, areaMask) || !IsAllowed(end, areaMask)) return false;
        int cx = start % Columns, cz = start / Columns, ex = end % Columns, ez = end / Columns;
        float dx = x1 - x0, dz = z1 - z0;
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        float nextX = MathF.Abs(dx) < 1e-9f ? float.PositiveInfinity : ((dx > 0 ? cx + 1 : cx) - x0) / dx;
        float nextZ = MathF.Abs(dz) < 1e-9f ? float.PositiveInfinity : ((dz > 0 ? cz + 1 : cz) - z0) / dz;
        float deltaX = MathF.Abs(dx) < 1e-9f ? float.PositiveInfinity : 1f / MathF.Abs(dx);
        float deltaZ = MathF.Abs(dz) < 1e-9f ? float.PositiveInfinity : 1f / MathF.Abs(dz);
        for (int guard = Columns + Rows + 4; (cx != ex || cz != ez) && guard > 0; guard--)
        {
            if (MathF.Abs(nextX - nextZ) < 1e-6f)
            {
                // through a corner: both cells beside it must be open, as for a diagonal step
                if (!Open(cx + stepX, cz, areaMask) || !Open(cx, cz + stepZ, areaMask)) return false;
                cx += stepX;
                cz += stepZ;
                nextX += deltaX;
                nextZ += deltaZ;
            }
            else if (nextX < nextZ)
            {
                cx += stepX;
                nextX += deltaX;
            }
            else
            {
                cz += stepZ;
                nextZ += deltaZ;
            }
            if (!Open(cx, cz, areaMask)) return false;
        }
        return true;
    }

    private bool Open(int col, int row, int areaMask) =>
        col >= 0 && row >= 0 && col < Columns && row < Rows && IsAllowed(row * Columns + col, areaMask);

    /// <summary>
    /// A* over the cells from one surface point to another, then pulled straight: each corner is the
    /// farthest point along the cell path still in plain sight of the previous corner.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 end, int areaMask, List<Vector3> corners)
    {
        corners.Clear();
        int from = CellAt(start.X, start.Z), to = CellAt(end.X, end.Z);
        if (from < 0 || to < 0 || !IsAllowed(from, areaMask) || !IsAllowed(to, areaMask)) return false;
        if (RegionOf(from) != RegionOf(to)) return false;
        if (!SearchCells(from, to, areaMask)) return false;
        var cells = _pathCells;

        corners.Add(start);
        var anchor = start;
        if (cells.Count > 1 && !LineClear(start, Candidate(cells, 1, end), areaMask))
        {
            // off-centre in its cell, the start may not see the next cell past a blocked corner
            anchor = CellCenter(cells[0]);
            corners.Add(anchor);
        }
        int k = 1;
        while (k <= cells.Count)
        {
            // candidate k is the centre of path cell k, and past the last cell the destination itself
            int j = k;
            while (j < cells.Count && LineClear(anchor, Candidate(cells, j + 1, end), areaMask)) j++;
            var corner = Candidate(cells, j, end);
            if (j < cells.Count || Vector3.DistanceSquared(corner, anchor) > 1e-10f) corners.Add(corner);
            anchor = corner;
            k = j + 1;
        }
        if (corners.Count == 1) corners.Add(end);
        return true;
    }

    private Vector3 Candidate(List<int> cells, int index, Vector3 end) => index >= cells.Count ? end : CellCenter(cells[index]);

    /// <summary>Fills <see cref="_pathCells"/> with the cells from <paramref name="from"/> to <paramref name="to"/>; false when no way leads there.</summary>
    private bool SearchCells(int from, int to, int areaMask)
    {
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }
        int stamp = _search;
        _open.Clear();
        _cost[from] = 0;
        _parent[from] = -1;
        _seen[from] = stamp;
        _open.Enqueue(from, Heuristic(from, to));
        int tx = to % Columns, tz = to / Columns;
        while (_open.TryDequeue(out int c, out _))
        {
            if (_closed[c] == stamp) continue;
            _closed[c] = stamp;
            if (c == to) break;
            int cx = c % Columns, cz = c / Columns;
            for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                int nx = cx + dx, nz = cz + dz;
                if (!Open(nx, nz, areaMask)) continue;
                bool diagonal = dx != 0 && dz != 0;
                if (diagonal && (!Open(cx + dx, cz, areaMask) || !Open(cx, cz + dz, areaMask))) continue;
                int n = nz * Columns + nx;
                if (_closed[n] == stamp) continue;
                float cost = _cost[c] + (diagonal ? Sqrt2 : 1f) * CellSize;
                if (_seen[n] == stamp && cost >= _cost[n]) continue;
                _seen[n] = stamp;
                _cost[n] = cost;
                _parent[n] = c;
                _open.Enqueue(n, cost + Octile(nx - tx, nz - tz));
            }
        }
        if (_closed[to] != stamp) return false;
        // one list for every search: chasing creatures plan again several times a second
        var cells = _pathCells;
        cells.Clear();
        for (int c = to; c >= 0; c = _parent[c]) cells.Add(c);
        cells.Reverse();
        return true;
    }

    private float Heuristic(int from, int to) => Octile(from % Columns - to % Columns, from / Columns - to / Columns);

    private float Octile(int dx, int dz)
    {
        int ax = Math.Abs(dx), az = Math.Abs(dz);
        return CellSize * (Math.Max(ax, az) + (Sqrt2 - 1f) * Math.Min(ax, az));
    }

    private void Changed()
    {
        Version++;
        _regionsDirty = true;
    }

    /// <summary>Flood-fills the walkable cells with the same neighbour rule the search uses.</summary>
    private void LabelRegions()
    {
        Array.Clear(_region);
        var stack = new Stack<int>();
        int label = 0;
        for (int seed = 0; seed < _region.Length; seed++)
        {
            if (_region[seed] != 0 || !IsWalkable(seed)) continue;
            label++;
            _region[seed] = label;
            stack.Push(seed);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                int cx = c % Columns, cz = c / Columns;
                for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!Open(nx, nz, NavAreas.AllAreas)) continue;
                    if (dx != 0 && dz != 0 && (!Open(cx + dx, cz, NavAreas.AllAreas) || !Open(cx, cz + dz, NavAreas.AllAreas))) continue;
                    int n = nz * Columns + nx;
                    if (_region[n] != 0) continue;
                    _region[n] = label;
                    stack.Push(n);
                }
            }
        }
        _regionsDirty = false;
    }
}
