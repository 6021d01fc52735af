using System.Numerics;
using Tovlabrin.Game.Environments;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// The ground of the outdoor world: 1,000 × 1,000 units of gentle hills with a level clearing
/// around the player's spawn point. One height field serves the collider, the walkable surface and
/// the drawn meshes, so what a creature stands on is what the player sees.
/// </summary>
public static class OutdoorTerrain
{
    public const float Size = 1000f;
    public const float CellSize = 4f;
    public static readonly Vector2 Centre = new(500f, 500f);

    /// <summary>The clearing is level within this radius and blends into the hills by <see cref="ClearingBlend"/>.</summary>
    public const float ClearingRadius = 25f;
    public const float ClearingBlend = 70f;

    /// <summary>Cells per drawn piece a side; pieces out of view or lost in the fog are not drawn.</summary>
    private const int ChunkCells = 25;

    public static float Height(float x, float z)
    {
        float hills = Hills(x, z);
        float d = Vector2.Distance(new Vector2(x, z), Centre);
        float t = Math.Clamp((d - ClearingRadius) / (ClearingBlend - ClearingRadius), 0f, 1f);
        t = t * t * (3f - 2f * t);
        float level = Hills(Centre.X, Centre.Y);
        return level + (hills - level) * t;
    }

    // a few broad waves and some smaller ones; where the steepest of them meet the ground stays walkable
    private static float Hills(float x, float z) =>
        9f * MathF.Sin(x * 0.011f + 1.3f) * MathF.Cos(z * 0.009f - 0.4f)
        + 5f * MathF.Sin(x * 0.023f + z * 0.017f)
        + 2.5f * MathF.Cos(x * 0.05f - z * 0.043f + 2f)
        + 1.1f * MathF.Sin(x * 0.11f + z * 0.083f);

    public static HeightField BuildField() => HeightField.FromFunction((int)(Size / CellSize) + 1, Size, Height);

    /// <summary>The terrain object: collider and walkable surface on the "Terrain" layer, drawn in pieces that the season recolours.</summary>
    public static SceneObject Build(HeightField field, Material material, EnvironmentLooks looks)
    {
        var terrain = new SceneObject("Terrain") { Layer = Layers.Terrain };
        terrain.AddComponent<TerrainCollider>().Field = field;
        var surface = terrain.AddComponent<NavSurface>();
        surface.CellSize = 2f;
        surface.MaxSlope = 40f;
        surface.AgentRadius = 0.5f;

        var ground = terrain.AddComponent<SeasonalGround>();
        ground.looks = looks;
        int cells = field.SamplesX - 1;
        for (int j0 = 0; j0 < cells; j0 += ChunkCells)
        for (int i0 = 0; i0 < cells; i0 += ChunkCells)
        {
            var (mesh, blend) = Chunk(field, i0, j0, Math.Min(ChunkCells, cells - i0), Math.Min(ChunkCells, cells - j0));
            var piece = new SceneObject($"Ground {i0 / ChunkCells},{j0 / ChunkCells}", terrain.Transform) { Layer = Layers.Terrain };
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = material;
            ground.Add(mesh, blend);
        }
        ground.Show(EnvironmentManager.CurrentEnvironmentEpoch);
        return terrain;
    }

    /// <summary>
    /// One piece of the ground, split along the same diagonal as the height field's cells, with each
    /// vertex's place between valley and hilltop colour (height plus a little scatter, so facets vary).
    /// </summary>
    private static (Mesh Mesh, float[] Blend) Chunk(HeightField field, int i0, int j0, int cellsX, int cellsZ)
    {
        int nx = cellsX + 1, nz = cellsZ + 1;
        var vertices = new Vector3[nx * nz];
        var normals = new Vector3[nx * nz];
        var blend = new float[nx * nz];
        float low = field.MinHeight, range = MathF.Max(field.MaxHeight - low, 1e-3f);
        for (int j = 0; j < nz; j++)
        for (int i = 0; i < nx; i++)
        {
            int v = j * nx + i;
            var p = field.SamplePoint(i0 + i, j0 + j);
            vertices[v] = p;
            normals[v] = field.GetNormal(p.X, p.Z);
            blend[v] = Math.Clamp((p.Y - low) / range + Scatter(i0 + i, j0 + j), 0f, 1f);
        }
        var indices = new int[cellsX * cellsZ * 6];
        int k = 0;
        for (int j = 0; j < cellsZ; j++)
        for (int i = 0; i < cellsX; i++)
        {
            int p00 = j * nx + i, p10 = p00 + 1, p01 = p00 + nx, p11 = p01 + 1;
            // clockwise seen from above, split along the p00–p11 diagonal as the collider's cells are
            indices[k++] = p00; indices[k++] = p11; indices[k++] = p10;
            indices[k++] = p00; indices[k++] = p01; indices[k++] = p11;
        }
        return (new Mesh($"Ground {i0},{j0}", vertices, normals, indices, new Color[vertices.Length]), blend);
    }

    private static float Scatter(int i, int j)
    {
        uint h = unchecked((uint)(i * 73856093) ^ (uint)(j * 19349663));
        h ^= h >> 13;
        h = unchecked(h * 0x5bd1e995);
        h ^= h >> 15;
        return ((h & 0xFFFF) / 65535f - 0.5f) * 0.24f;
    }
}
