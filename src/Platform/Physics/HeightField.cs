using System.Numerics;

namespace Tovlabrin.Platform.Physics;

/// <summary>
/// A terrain's heights on a regular grid, in world units, shared by the terrain collider, the
/// navigation bake and the renderer. The field covers local x in [0, Size.X] and z in [0, Size.Y];
/// sample (i, j) sits at (i · CellSizeX, j · CellSizeZ). Each cell is two triangles split along the
/// diagonal from (i, j) to (i + 1, j + 1), and every height, normal and steepness this class reports
/// comes from those triangles, so they agree exactly with what a ray hits and what is drawn.
/// </summary>
public sealed class HeightField
{
    private readonly float[] _heights;
    private float _min, _max;
    private bool _rangeDirty = true;

    /// <param name="samplesX">Samples along x, at least 2.</param>
    /// <param name="samplesZ">Samples along z, at least 2.</param>
    /// <param name="size">Extent along x and z in world units.</param>
    public HeightField(int samplesX, int samplesZ, Vector2 size)
    {
        if (samplesX < 2) throw new ArgumentOutOfRangeException(nameof(samplesX), samplesX, "A height field needs at least 2 samples per side.");
        if (samplesZ < 2) throw new ArgumentOutOfRangeException(nameof(samplesZ), samplesZ, "A height field needs at least 2 samples per side.");
        if (!(size.X > 0) || !(size.Y > 0) || !float.IsFinite(size.X) || !float.IsFinite(size.Y))
            throw new ArgumentOutOfRangeException(nameof(size), size, "A height field's size must be positive.");
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        Size = size;
        CellSizeX = size.X / (samplesX - 1);
        CellSizeZ = size.Y / (samplesZ - 1);
        _heights = new float[samplesX * samplesZ];
    }

    /// <summary>A square field of <paramref name="resolution"/> × <paramref name="resolution"/> samples.</summary>
    public HeightField(int resolution, float size) : this(resolution, resolution, new Vector2(size, size)) { }

    /// <summary>A field filled from a height function of local (x, z).</summary>
    public static HeightField FromFunction(int resolution, float size, Func<float, float, float> heightAt)
    {
        var field = new HeightField(resolution, size);
        field.Fill(heightAt);
        return field;
    }

    public int SamplesX { get; }
    public int SamplesZ { get; }
    public Vector2 Size { get; }
    public float CellSizeX { get; }
    public float CellSizeZ { get; }

    /// <summary>Bumped on every change of a height, so colliders, navigation and meshes know to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>All heights, row by row: sample (i, j) is at index j · SamplesX + i.</summary>
    public ReadOnlySpan<float> Heights => _heights;

    public float MinHeight
    {
        get
        {
            RefreshRange();
            return _min;
        }
    }

    public float MaxHeight
    {
        get
        {
            RefreshRange();
            return _max;
        }
    }

    public float this[int i, int j]
    {
        get => _heights[Index(i, j)];
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A height must be a finite number.");
            _heights[Index(i, j)] = value;
            Changed();
        }
    }

    /// <summary>Sets every sample from a height function of its local (x, z).</summary>
    public void Fill(Func<float, float, float> heightAt)
    {
        ArgumentNullException.ThrowIfNull(heightAt);
        for (int j = 0; j < SamplesZ; j++)
        for (int i = 0; i < SamplesX; i++)
        {
            float h = heightAt(i * CellSizeX, j * CellSizeZ);
            if (!float.IsFinite(h)) throw new ArgumentException($"The height function gave {h} at sample ({i}, {j}).", nameof(heightAt));
            _heights[j * SamplesX + i] = h;
        }
        Changed();
    }

    /// <summary>Whether local (x, z) lies on the field.</summary>
    public bool Contains(float x, float z) => x >= 0 && z >= 0 && x <= Size.X && z <= Size.Y;

    /// <summary>The surface height at local (x, z); points off the field take the nearest edge's height.</summary>
    public float SampleHeight(float x, float z)
    {
        Locate(x, z, out int i, out int j, out float fx, out float fz);
        float h00 = _heights[j * SamplesX + i], h10 = _heights[j * SamplesX + i + 1];
        float h01 = _heights[(j + 1) * SamplesX + i], h11 = _heights[(j + 1) * SamplesX + i + 1];
        return fx >= fz
            ? h00 + (h10 - h00) * fx + (h11 - h10) * fz
            : h00 + (h11 - h01) * fx + (h01 - h00) * fz;
    }

    /// <summary>The upward unit normal of the triangle under local (x, z).</summary>
    public Vector3 GetNormal(float x, float z)
    {
        Locate(x, z, out int i, out int j, out float fx, out float fz);
        float h00 = _heights[j * SamplesX + i], h10 = _heights[j * SamplesX + i + 1];
        float h01 = _heights[(j + 1) * SamplesX + i], h11 = _heights[(j + 1) * SamplesX + i + 1];
        float slopeX, slopeZ;
        if (fx >= fz)
        {
            slopeX = (h10 - h00) / CellSizeX;
            slopeZ = (h11 - h10) / CellSizeZ;
        }
        else
        {
            slopeX = (h11 - h01) / CellSizeX;
            slopeZ = (h01 - h00) / CellSizeZ;
        }
        return Vector3.Normalize(new Vector3(-slopeX, 1f, -slopeZ));
    }

    /// <summary>The angle in degrees between the surface under local (x, z) and the horizontal.</summary>
    public float GetSteepness(float x, float z) => MathF.Acos(Math.Clamp(GetNormal(x, z).Y, -1f, 1f)) * (180f / MathF.PI);

    /// <summary>The local position of sample (i, j) with its height.</summary>
    public Vector3 SamplePoint(int i, int j) => new(i * CellSizeX, _heights[Index(i, j)], j * CellSizeZ);

    private void Locate(float x, float z, out int i, out int j, out float fx, out float fz)
    {
        float gx = Math.Clamp(x / CellSizeX, 0f, SamplesX - 1);
        float gz = Math.Clamp(z / CellSizeZ, 0f, SamplesZ - 1);
        i = Math.Min((int)gx, SamplesX - 2);
        j = Math.Min((int)gz, SamplesZ - 2);
        fx = gx - i;
        fz = gz - j;
    }

    private int Index(int i, int j)
    {
        if ((uint)i >= (uint)SamplesX || (uint)j >= (uint)SamplesZ)
            throw new ArgumentOutOfRangeException(nameof(i), $"Sample ({i}, {j}) is outside a {SamplesX} × {SamplesZ} field.");
        return j * SamplesX + i;
    }

    private void Changed()
    {
        Version++;
        _rangeDirty = true;
    }

    private void RefreshRange()
    {
        if (!_rangeDirty) return;
        _min = float.PositiveInfinity;
        _max = float.NegativeInfinity;
        foreach (float h in _heights)
        {
            _min = MathF.Min(_min, h);
            _max = MathF.Max(_max, h);
        }
        _rangeDirty = false;
    }
}
