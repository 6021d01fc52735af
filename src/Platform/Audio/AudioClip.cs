namespace Tovlabrin.Platform.Audio;

/// <summary>
/// A sound held in memory as float samples in −1..1, interleaved when it has two channels.
/// The clip takes the sample array as it is and never changes it, so one clip can be played by
/// any number of sources at once.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (samples.Length % channels != 0) throw new ArgumentException("The samples do not divide into whole frames.", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Sample frames (one value per channel each).</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>Length in seconds when played at pitch 1.</summary>
    public float Length => (float)FrameCount / SampleRate;

    public ReadOnlySpan<float> Samples => _samples;

    internal float[] Data => _samples;

    public override string ToString() => Name;
}
