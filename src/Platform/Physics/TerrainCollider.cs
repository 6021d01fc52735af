using System.Numerics;

namespace Tovlabrin.Platform.Physics;

/// <summary>
/// The ground of a height field, laid out from its object's position along the world axes (a
/// terrain is neither turned nor scaled). Rays hit the surface from above and from below, and
/// the ground under the surface, down to <see cref="Depth"/> below its lowest point, counts as
/// solid for overlaps.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private HeightField? _field;
    private float _depth = 50f;

    public HeightField Field
    {
        get => _field ?? throw new InvalidOperationException($"The terrain collider of '{Name}' has no height field.");
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _field = value;
            ShapeChanged();
        }
    }

    public bool HasField => _field is not null;

    /// <summary>How far below the field's lowest point the ground counts as solid for overlaps.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            _depth = CheckNonNegative(value, nameof(Depth));
            ShapeChanged();
        }
    }

    /// <summary>World position of the field's local origin (sample 0, 0 at height 0).</summary>
    public Vector3 Origin => Transform.Position;

    internal override long ShapeStamp => ((long)ShapeVersion << 32) | (uint)(_field?.Version ?? 0);

    public override Bounds Bounds
    {
        get
        {
            if (_field is null) return new Bounds(Origin, Origin);
            var o = Origin;
            return new Bounds(o + new Vector3(0, _field.MinHeight - _depth, 0), o + new Vector3(_field.Size.X, _field.MaxHeight, _field.Size.Y));
        }
    }

    /// <summary>The ground height under world (x, z), or false off the field.</summary>
    public bool TrySampleHeight(float x, float z, out float height)
    {
        height = 0;
        if (_field is null) return false;
        var o = Origin;
        if (!_field.Contains(x - o.X, z - o.Z)) return false;
        height = o.Y + _field.SampleHeight(x - o.X, z - o.Z);
        return true;
    }

    /// <summary>The ground normal under world (x, z) (edge values off the field).</summary>
    public Vector3 GetNormal(float x, float z)
    {
        var o = Origin;
        return Field.GetNormal(x - o.X, z - o.Z);
    }

    /// <summary>The surface point straight above or below <paramref name="position"/>, or the position itself when it is underground.</summary>
    public override Vector3 ClosestPoint(Vector3 position)
    {
        var o = Origin;
        var field = Field;
        float lx = Math.Clamp(position.X - o.X, 0, field.Size.X), lz = Math.Clamp(position.Z - o.Z, 0, field.Size.Y);
        float h = o.Y + field.SampleHeight(lx, lz);
        bool onField = lx == position.X - o.X && lz == position.Z - o.Z;
        if (onField && position.Y <= h && position.Y >= o.Y + field.MinHeight - _depth) return position;
        return new Vector3(lx + o.X, h, lz + o.Z);
    }

    internal override bool TryGetShape(out ConvexShape shape)
    {
        shape = default;
        return false;
    }

    internal override bool OverlapsSphere(Vector3 center, float radius)
    {
        if (_field is null) return false;
        var field = _field;
        var o = Origin;
        var c = center - o;
        if (c.Y + radius < field.MinHeight - _depth) return false;
        if (field.Contains(c.X, c.Z) && c.Y - radius <= field.SampleHeight(c.X, c.Z)) return true;
        if (c.Y - radius > field.MaxHeight) return false;
        int i0 = Math.Max(0, (int)MathF.Floor((c.X - radius) / field.CellSizeX));
        int i1 = Math.Min(field.SamplesX - 2, (int)MathF.Floor((c.X + radius) / field.CellSizeX));
        int j0 = Math.Max(0, (int)MathF.Floor((c.Z - radius) / field.CellSizeZ));
        int j1 = Math.Min(field.SamplesZ - 2, (int)MathF.Floor((c.Z + radius) / field.CellSizeZ));
        float r2 = radius * radius;
        for (int j = j0; j <= j1; j++)
        for (int i = i0; i <= i1; i++)
        {
            var v00 = field.SamplePoint(i, j);
            var v10 = field.SamplePoint(i + 1, j);
            var v01 = field.SamplePoint(i, j + 1);
            var v11 = field.SamplePoint(i + 1, j + 1);
            if (Vector3.DistanceSquared(c, Geometry.ClosestPointOnTriangle(c, v00, v10, v11)) <= r2) return true;
            if (Vector3.DistanceSquared(c, Geometry.ClosestPointOnTriangle(c, v00, v11, v01)) <= r2) return true;
        }
        return false;
    }

    /// <summary>Walks the ray cell by cell over the field and tests the two triangles of each cell it crosses.</summary>
    internal override bool RaycastShape(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        if (_field is null) return false;
        var field = _field;
        var o = origin - Origin;
        const float pad = 1e-3f;
        var box = new Bounds(new Vector3(0, field.MinHeight - pad, 0), new Vector3(field.Size.X, field.MaxHeight + pad, field.Size.Y));
        if (!box.IntersectRay(o, dir, out float tEnter, out float tExit)) return false;
        tEnter = MathF.Max(tEnter, 0f);
        tExit = MathF.Min(tExit, maxDistance);
        if (tEnter > tExit) return false;

        float csx = field.CellSizeX, csz = field.CellSizeZ;
        var start = o + dir * tEnter;
        int i = Math.Clamp((int)MathF.Floor(start.X / csx), 0, field.SamplesX - 2);
        int j = Math.Clamp((int)MathF.Floor(start.Z / csz), 0, field.SamplesZ - 2);
        int stepI = dir.X > 0 ? 1 : -1, stepJ = dir.Z > 0 ? 1 : -1;
        float nextI = MathF.Abs(dir.X) < 1e-12f ? float.PositiveInfinity : ((dir.X > 0 ? i + 1 : i) * csx - o.X) / dir.X;
        float nextJ = MathF.Abs(dir.Z) < 1e-12f ? float.PositiveInfinity : ((dir.Z > 0 ? j + 1 : j) * csz - o.Z) / dir.Z;
        float deltaI = MathF.Abs(dir.X) < 1e-12f ? float.PositiveInfinity : csx / MathF.Abs(dir.X);
        float deltaJ = MathF.Abs(dir.Z) < 1e-12f ? float.PositiveInfinity : csz / MathF.Abs(dir.Z);

        while (true)
        {
            var v00 = field.SamplePoint(i, j);
            var v10 = field.SamplePoint(i + 1, j);
            var v01 = field.SamplePoint(i, j + 1);
            var v11 = field.SamplePoint(i + 1, j + 1);
            float t1 = Geometry.RayTriangle(o, dir, v00, v10, v11);
            float t2 = Geometry.RayTriangle(o, dir, v00, v11, v01);
            float t = MathF.Min(t1, t2);
            if (t <= tExit && float.IsFinite(t))
            {
                distance = t;
                var n = t1 <= t2 ? Vector3.Cross(v11 - v00, v10 - v00) : Vector3.Cross(v01 - v00, v11 - v00);
                normal = Vector3.Normalize(n.Y < 0 ? -n : n);
                return true;
            }
            float next = MathF.Min(nextI, nextJ);
            if (next > tExit) return false;
            if (nextI <= nextJ)
            {
                i += stepI;
                nextI += deltaI;
            }
            else
            {
                j += stepJ;
                nextJ += deltaJ;
            }
            if (i < 0 || j < 0 || i > field.SamplesX - 2 || j > field.SamplesZ - 2) return false;
        }
    }
}
