using System.Numerics;
using Tovlabrin.Game.Environments;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// Draws the scattered scenery as a few merged meshes, one per patch of ground, instead of one
/// draw per tree: a picture drawn without a graphics card pays for every draw. The trees keep their
/// own objects (colliders, obstacles); only their renderers are switched off while a batch shows
/// them. Batches are rebuilt whenever the world has been dressed anew.
/// </summary>
public sealed class OutdoorSceneryBatches : Behaviour
{
    /// <summary>Side of a patch in world units: small enough that the fog and the view leave most patches out.</summary>
    public const float PatchSize = 64f;

    private const int MaxVerticesPerBatch = 60_000;

    private readonly List<SceneObject> _batches = new();

    public ObjectsSpawner[] spawners = Array.Empty<ObjectsSpawner>();
    public Material? material;

    public IReadOnlyList<SceneObject> Batches => _batches;

    public void Rebuild()
    {
        foreach (var batch in _batches) SceneObject.Destroy(batch);
        _batches.Clear();

        var patches = new Dictionary<(int, int), List<MeshRenderer>>();
        foreach (var spawner in spawners)
        foreach (var o in spawner.instantiatedObjects)
        {
            if (!SceneObject.IsAlive(o) || o.GetComponent<MeshRenderer>() is not { Mesh: not null } renderer) continue;
            if (!o.ActiveInHierarchy)
            {
                // shown again later on its own or in a batch; never both
                renderer.Enabled = true;
                continue;
            }
            var p = o.Transform.Position;
            var key = ((int)MathF.Floor(p.X / PatchSize), (int)MathF.Floor(p.Z / PatchSize));
            if (!patches.TryGetValue(key, out var list)) patches[key] = list = new List<MeshRenderer>();
            list.Add(renderer);
        }
        foreach (var ((ix, iz), renderers) in patches) Merge(ix, iz, renderers);
    }

    private void Merge(int ix, int iz, List<MeshRenderer> renderers)
    {
        // vertices relative to the patch's corner keep their precision far from the origin
        var corner = new Vector3(ix * PatchSize, 0f, iz * PatchSize);
        var toCorner = Matrix4x4.CreateTranslation(-corner);
        var builder = new MeshBuilder();
        int part = 0;
        foreach (var r in renderers)
        {
            if (builder.VertexCount + r.Mesh!.VertexCount > MaxVerticesPerBatch)
            {
                Emit(builder, corner, ix, iz, part++);
                builder = new MeshBuilder();
            }
            builder.Append(r.Mesh, r.Transform.LocalToWorld * toCorner);
            r.Enabled = false;
        }
        if (builder.VertexCount > 0) Emit(builder, corner, ix, iz, part);
    }

    private void Emit(MeshBuilder builder, Vector3 corner, int ix, int iz, int part)
    {
        var batch = new SceneObject($"Scenery {ix},{iz}.{part}", Transform);
        batch.Transform.Position = corner;
        var renderer = batch.AddComponent<MeshRenderer>();
        renderer.Mesh = builder.Build($"Scenery {ix},{iz}.{part}");
        renderer.Material = material;
        _batches.Add(batch);
    }
}
