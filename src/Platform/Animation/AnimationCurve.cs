namespace Tovlabrin.Platform.Animation;

/// <summary>A key of a curve: a value at a time, with the slopes arriving at and leaving it.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0, float OutTangent = 0);

/// <summary>
/// A value over time given by keys, joined by cubic Hermite pieces that follow the keys' tangents,
/// held flat before the first key and after the last (tuning data: a stat that grows with level).
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<CurveKey> _keys = new();

    public AnimationCurve(params CurveKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var key in keys) AddKey(key);
    }

    public IReadOnlyList<CurveKey> Keys => _keys;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>From (t0, v0) to (t1, v1), starting and ending level.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) => EaseInOut(t0, value, t1, value);

    /// <summary>Adds a key in order of time; a key at a time already keyed replaces it.</summary>
    public void AddKey(CurveKey key)
    {
        if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value) || !float.IsFinite(key.InTangent) || !float.IsFinite(key.OutTangent))
            throw new ArgumentException($"A curve key must be made of finite numbers, not {key}.", nameof(key));
        int at = _keys.FindIndex(k => k.Time >= key.Time);
        if (at < 0) _keys.Add(key);
        else if (_keys[at].Time == key.Time) _keys[at] = key;
        else _keys.Insert(at, key);
    }

    public float Evaluate(float time)
    {
        if (_keys.Count == 0) return 0;
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[^1].Time) return _keys[^1].Value;
        int hi = 1;
        while (_keys[hi].Time < time) hi++;
        var a = _keys[hi - 1];
        var b = _keys[hi];
        float span = b.Time - a.Time;
        float s = (time - a.Time) / span, s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * span * a.OutTangent
            + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * span * b.InTangent;
    }
}
