using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Audio;

/// <summary>
/// The runtime's software mixer. Every frame it runs the game's clock of each playing voice on
/// real time (sound goes on while the game is paused at time scale 0, as the music under an
/// advertisement should) and hands the frame's levels to the mix in one short locked step. The host's
/// audio thread pulls finished samples with <see cref="Render"/> whenever its device wants more,
/// so the main thread never waits on the device and the device never waits on a frame.
/// </summary>
public sealed class AudioEngine : IFrameSystem, IDisposable
{
    public const int DefaultSampleRate = 44100;

    // A level change is spread over this much time so that no step in the waveform clicks.
    private const float RampSeconds = 0.005f;

    // Long enough that any output has played out a voice the game is done with; short enough that
    // a host that never pulls (tests, a machine without a sound card) does not pile voices up.
    private const double ReleaseGraceSeconds = 1.0;

    private readonly object _gate = new();
    private readonly List<Voice> _playing = new();
    private readonly List<Voice> _starting = new();
    private readonly List<Voice> _mixing = new();
    private readonly float _rampPerFrame;
    private float _listenerVolume = 1f;
    private bool _disposed;

    public AudioEngine() : this(DefaultSampleRate, 2) { }

    public AudioEngine(int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "The mix has one or two channels.");
        SampleRate = sampleRate;
        Channels = channels;
        _rampPerFrame = 1f / (RampSeconds * sampleRate);
    }

    /// <summary>Frames per second of what <see cref="Render"/> produces.</summary>
    public int SampleRate { get; }

    /// <summary>Channels of what <see cref="Render"/> produces, interleaved.</summary>
    public int Channels { get; }

    /// <summary>The overall level of everything heard, 0..1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FramePhase Phase => FramePhase.AfterComponents;

    /// <summary>Voices the mix still holds, ended ones whose tail is still to be heard included.</summary>
    internal int MixingVoiceCount
    {
        get
        {
            lock (_gate) return _mixing.Count;
        }
    }

    internal void Start(Voice voice)
    {
        if (_disposed) return;
        _starting.Add(voice);
        _playing.Add(voice);
    }

    public void Run(Runtime runtime)
    {
        if (_disposed) return;
        var time = runtime.Time;
        double now = time.UnscaledTime;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var voice = _playing[i];
            if (voice.StartFrame != time.FrameCount) voice.Advance(time.UnscaledDeltaTime, now);
            if (voice.Ended) _playing.RemoveAt(i);
        }
        lock (_gate)
        {
            _mixing.AddRange(_starting);
            _starting.Clear();
            for (int i = _mixing.Count - 1; i >= 0; i--)
            {
                var voice = _mixing[i];
                if (voice.Ended && now - voice.EndedAt > ReleaseGraceSeconds)
                {
                    _mixing.RemoveAt(i);
                    continue;
                }
                float gain = voice.Owner.OutputGain * voice.VolumeScale * _listenerVolume;
                double step = voice.Owner.Pitch * voice.Clip.SampleRate / SampleRate;
                voice.Publish(gain, step);
            }
        }
    }

    /// <summary>
    /// Fills <paramref name="buffer"/> with the next interleaved samples of the mix, in −1..1; safe to
    /// call from the audio thread. Returns how many values were written: the buffer's length rounded
    /// down to whole frames.
    /// </summary>
    public int Render(Span<float> buffer)
    {
        int count = buffer.Length - buffer.Length % Channels;
        var output = buffer[..count];
        output.Clear();
        lock (_gate)
        {
            for (int i = _mixing.Count - 1; i >= 0; i--)
            {
                var voice = _mixing[i];
                voice.MixInto(output, Channels, _rampPerFrame);
                if (voice.Done) _mixing.RemoveAt(i);
            }
        }
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
        return count;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _mixing.Clear();
        }
        _starting.Clear();
        _playing.Clear();
    }
}
