namespace Tovlabrin.Platform.Engine;

/// <summary>Frame timing. The host passes the real frame length; game time follows <see cref="TimeScale"/>.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Length of the current frame in game seconds (scaled).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Length of the current frame in real seconds, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the runtime started (stands still at time scale 0).</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the runtime started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames run so far; the frame being run has this number.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Multiplier from real to game time; 0 pauses game time (ads do this).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or more.");
            _timeScale = value;
        }
    }

    /// <summary>The longest real frame the clock accepts; a stall (debugger, window drag) counts as this much.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal void Advance(float realSeconds)
    {
        if (float.IsNaN(realSeconds) || realSeconds < 0) realSeconds = 0;
        realSeconds = MathF.Min(realSeconds, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        DeltaTime = realSeconds * _timeScale;
        UnscaledTime += realSeconds;
        Time += DeltaTime;
    }
}
