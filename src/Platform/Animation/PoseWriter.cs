using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Animation;

/// <summary>
/// Turns clip tracks into transform values for one animated object: finds the transforms the track
/// paths name (once), remembers each driven value as it was before any animation touched it (the
/// rest value a blend starts from and returns to), mixes the contributions of a frame and writes them.
/// </summary>
internal sealed class PoseWriter
{
    private readonly Transform _root;
    private readonly Dictionary<string, Transform?> _paths = new();
    private readonly Dictionary<(Transform, ClipProperty), Vector3> _rest = new();
    private readonly Dictionary<(Transform, ClipProperty), (Vector3 Sum, float Weight)> _layer = new();
    private readonly Dictionary<(Transform, ClipProperty), Vector3> _pose = new();

    public PoseWriter(Transform root) => _root = root;

    /// <summary>Starts a frame's pose.</summary>
    public void Begin() => _pose.Clear();

    public void BeginLayer() => _layer.Clear();

    /// <summary>Adds a clip sampled at <paramref name="seconds"/> with a weight within the current layer.</summary>
    public void AddClip(AnimationClip clip, float seconds, float weight)
    {
        if (weight <= 0) return;
        foreach (var track in clip.Tracks)
        {
            var target = Resolve(track.Path);
            if (target is null) continue;
            var key = (target, track.Property);
            if (!_rest.TryGetValue(key, out var rest)) _rest[key] = rest = Read(target, track.Property);
            var sample = track.Evaluate(seconds);
            if (track.Property == ClipProperty.LocalEulerAngles) sample = Unwrap(rest, sample);
            _layer.TryGetValue(key, out var acc);
            _layer[key] = (acc.Sum + sample * weight, acc.Weight + weight);
        }
    }

    /// <summary>
    /// Lays the current layer over the pose so far with <paramref name="layerWeight"/>. A value the
    /// layer's clips drive only in part of the blend is filled in from its rest value.
    /// </summary>
    public void EndLayer(float layerWeight, float totalStateWeight)
    {
        if (layerWeight <= 0) return;
        foreach (var (key, acc) in _layer)
        {
            var rest = _rest[key];
            var value = (acc.Sum + rest * MathF.Max(0, totalStateWeight - acc.Weight)) / MathF.Max(totalStateWeight, acc.Weight);
            var under = _pose.TryGetValue(key, out var p) ? p : rest;
            if (key.Item2 == ClipProperty.LocalEulerAngles) value = Unwrap(under, value);
            _pose[key] = Vector3.Lerp(under, value, Math.Clamp(layerWeight, 0f, 1f));
        }
    }

    public void Write()
    {
        foreach (var ((target, property), value) in _pose) Apply(target, property, value);
    }

    /// <summary>Writes one clip at one time straight onto the object (legacy playback).</summary>
    public void WriteClip(AnimationClip clip, float seconds)
    {
        foreach (var track in clip.Tracks)
        {
            var target = Resolve(track.Path);
            if (target is not null) Apply(target, track.Property, track.Evaluate(seconds));
        }
    }

    private Transform? Resolve(string path)
    {
        if (_paths.TryGetValue(path, out var t) && (t is null || !t.IsDestroyed)) return t;
        t = path.Length == 0 ? _root : _root.Find(path);
        _paths[path] = t;
        return t;
    }

    /// <summary>Each angle moved by whole turns to lie within half a turn of the reference, so blends take the short way round.</summary>
    private static Vector3 Unwrap(Vector3 reference, Vector3 angles)
    {
        static float Near(float r, float a) => r + ((a - r) % 360f + 540f) % 360f - 180f;
        return new Vector3(Near(reference.X, angles.X), Near(reference.Y, angles.Y), Near(reference.Z, angles.Z));
    }

    private static Vector3 Read(Transform t, ClipProperty property) => property switch
    {
        ClipProperty.LocalPosition => t.LocalPosition,
        ClipProperty.LocalEulerAngles => t.LocalEulerAngles,
        _ => t.LocalScale,
    };

    private static void Apply(Transform t, ClipProperty property, Vector3 value)
    {
        switch (property)
        {
            case ClipProperty.LocalPosition: t.LocalPosition = value; break;
            case ClipProperty.LocalEulerAngles: t.LocalEulerAngles = value; break;
            default: t.LocalScale = value; break;
        }
    }
}
