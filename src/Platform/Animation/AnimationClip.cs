using System.Numerics;

namespace Tovlabrin.Platform.Animation;

/// <summary>Which local value of a transform a clip track drives.</summary>
public enum ClipProperty
{
    LocalPosition,
    /// <summary>Euler angles in degrees (Z, then X, then Y).</summary>
    LocalEulerAngles,
    LocalScale,
}

/// <summary>A call by name, at a time of a clip, to the components of the animated object.</summary>
public readonly record struct AnimationEvent(float Time, string Function);

/// <summary>One key of a track: a value at a time in seconds.</summary>
public readonly record struct Keyframe(float Time, Vector3 Value);

/// <summary>
/// A timed change of one value of the animated object or of a descendant, given by its path of
/// names below the object ("" for the object itself, "Body/Tail" for a grandchild), interpolated
/// linearly between keys and held before the first and after the last.
/// </summary>
public sealed class ClipTrack
{
    private readonly Keyframe[] _keys;

    internal ClipTrack(string path, ClipProperty property, Keyframe[] keys)
    {
        Path = path;
        Property = property;
        _keys = keys;
    }

    public string Path { get; }
    public ClipProperty Property { get; }
    public IReadOnlyList<Keyframe> Keys => _keys;

    public Vector3 Evaluate(float time)
    {
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[^1].Time) return _keys[^1].Value;
        int hi = 1;
        while (_keys[hi].Time < time) hi++;
        var a = _keys[hi - 1];
        var b = _keys[hi];
        float span = b.Time - a.Time;
        return span <= 0 ? b.Value : Vector3.Lerp(a.Value, b.Value, (time - a.Time) / span);
    }
}

/// <summary>
/// A named piece of animation: how long it lasts, whether it loops, the values it drives over time
/// and the events it calls. Clips are shared data: many animators and legacy animations play the
/// same clip, each at its own time.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a positive length.");
        Name = name;
        Length = length;
        IsLooping = loop;
    }

    public string Name { get; }

    /// <summary>Seconds from start to end at speed 1.</summary>
    public float Length { get; }

    public bool IsLooping { get; }

    public IReadOnlyList<ClipTrack> Tracks => _tracks;

    /// <summary>Events in order of time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Adds a track; keys must be in order of time and lie within the clip.</summary>
    public AnimationClip AddTrack(string path, ClipProperty property, params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (keys is null || keys.Length == 0) throw new ArgumentException($"A track of clip '{Name}' needs at least one key.", nameof(keys));
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i].Time < 0 || keys[i].Time > Length || !float.IsFinite(keys[i].Time))
                throw new ArgumentOutOfRangeException(nameof(keys), keys[i].Time, $"A key of clip '{Name}' lies outside its {Length} s.");
            if (i > 0 && keys[i].Time < keys[i - 1].Time)
                throw new ArgumentException($"The keys of track '{path}' in clip '{Name}' are not in order of time.", nameof(keys));
        }
        if (_tracks.Any(t => t.Path == path && t.Property == property))
            throw new ArgumentException($"Clip '{Name}' already drives {property} of '{path}'.", nameof(property));
        _tracks.Add(new ClipTrack(path, property, (Keyframe[])keys.Clone()));
        return this;
    }

    public AnimationClip AddEvent(float time, string function)
    {
        ArgumentException.ThrowIfNullOrEmpty(function);
        if (time < 0 || time > Length || !float.IsFinite(time))
            throw new ArgumentOutOfRangeException(nameof(time), time, $"An event of clip '{Name}' lies outside its {Length} s.");
        int at = _events.FindLastIndex(e => e.Time <= time) + 1;
        _events.Insert(at, new AnimationEvent(time, function));
        return this;
    }

    public override string ToString() => Name;
}
