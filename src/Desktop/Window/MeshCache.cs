/*
 * Hands out raylib copies of engine meshes, keyed by mesh and sub-mesh number. Get uploads or
 * refreshes a copy and stamps it with the current frame; EndFrame advances that count and compares
 * the stamps to find idle copies. Uploads and unloads need the window's graphics context, so
 * Dispose must run before the window closes.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Tovlabrin.Platform.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Tovlabrin.Desktop.Window;

/// <summary>
/// Keeps one copy of every engine mesh on the graphics card (one per sub-mesh), uploaded on first
/// use, re-uploaded when its colours change, and released when it has not been drawn for a while.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int UnusedFramesBeforeRelease = 600;

    private sealed class Entry
    {
        public GpuMesh Gpu;
        public int Version;
        public int LastUsed;
    }

    private readonly Dictionary<(EngineMesh, int), Entry> _entries = new();
    private readonly List<(EngineMesh, int)> _stale = new();
    private int _frame;

    public int Count => _entries.Count;

    /// <summary>
    /// The struct returned shares buffers the cache owns: callers must not unload it, and should
    /// ask again for each frame, since a version change or a sweep frees them.
    /// </summary>
    public GpuMesh Get(EngineMesh mesh, int subMesh)
    {
        var key = (mesh, subMesh);
        if (!_entries.TryGetValue(key, out var e))
        {
            e = new Entry { Gpu = Upload(mesh, subMesh), Version = mesh.Version };
            _entries[key] = e;
        }
        else if (e.Version != mesh.Version)
        {
            Raylib.UnloadMesh(e.Gpu);
            e.Gpu = Upload(mesh, subMesh);
            e.Version = mesh.Version;
        }
        e.LastUsed = _frame;
        return e.Gpu;
    }

    /// <summary>Called once a frame; lets go of meshes nobody has drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        // Sweeps run only on multiples of 600, so a copy last used at frame 599 goes at 1200, but
        // one used at 600 stays until 1800.
        if (_frame % UnusedFramesBeforeRelease != 0) return;
        _stale.Clear();
        foreach (var (key, e) in _entries)
            if (_frame - e.LastUsed > UnusedFramesBeforeRelease) _stale.Add(key);
        foreach (var key in _stale)
        {
            Raylib.UnloadMesh(_entries[key].Gpu);
            _entries.Remove(key);
        }
    }

    private static GpuMesh Upload(EngineMesh mesh, int subMesh)
    {
        var range = mesh.SubMeshes[subMesh];
        // Each sub-mesh gets the full vertex list but only its own indices, which therefore need
        // no shifting; 36 indices make 12 triangles.
        var gpu = new GpuMesh(mesh.VertexCount, range.IndexCount / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocIndices();
        mesh.Vertices.CopyTo(gpu.VerticesAs<Vector3>());
        mesh.Normals.CopyTo(gpu.NormalsAs<Vector3>());
        if (mesh.HasColors)
        {
            gpu.AllocColors();
            var colors = gpu.ColorsAs<Color>();
            var source = mesh.Colors;
            for (int i = 0; i < source.Length; i++) colors[i] = Convert.ToRaylib(source[i]);
        }
        var indices = gpu.IndicesAs<ushort>();
        var from = mesh.Indices.Slice(range.IndexStart, range.IndexCount);
        for (int i = 0; i < from.Length; i++) indices[i] = (ushort)from[i];
        // Writes the buffer ids into gpu, so the struct is returned only afterwards.
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadMesh(e.Gpu);
        // Emptied so that a second Dispose unloads nothing twice.
        _entries.Clear();
    }
}
