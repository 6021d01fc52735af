namespace Tovlabrin.Platform.Audio;

/// <summary>
/// One playback of a clip by a source: its main clip or a one-shot. A voice keeps two clocks. The
/// game's clock (<see cref="Time"/>, <see cref="Ended"/>) is advanced by the frames and answers
/// whether the source is playing; the mix cursor is advanced by the output as it pulls samples.
/// Both run in real time from the same start, and the mix is never cut short by the game's clock,
/// so the tail of a clip is always heard even when the output runs a little behind.
/// </summary>
internal sealed class Voice
{
    public Voice(AudioSource owner, AudioClip clip, float volumeScale, bool isOneShot, double startTime, int startFrame)
    {
        Owner = owner;
        Clip = clip;
        VolumeScale = volumeScale;
        IsOneShot = isOneShot;
        Time = startTime;
        StartFrame = startFrame;
        Cursor = startTime * clip.SampleRate;
    }

    public AudioSource Owner { get; }
    public AudioClip Clip { get; }
    public float VolumeScale { get; }
    public bool IsOneShot { get; }

    // Game side: touched by the main thread only.

    /// <summary>Seconds into the clip by the game's clock.</summary>
    public double Time { get; private set; }

    /// <summary>The frame in which playback was asked for; that frame's time does not count towards it.</summary>
    public int StartFrame { get; }

    public bool Paused { get; set; }

    /// <summary>The game is done with this voice: it ran out or was stopped.</summary>
    public bool Ended { get; private set; }

    public double EndedAt { get; private set; }

    private bool _stopRequested;
    private double? _seekTo;

    public bool Loops => !IsOneShot && Owner.Loop;

    public void Advance(double realSeconds, double now)
    {
        if (Ended || Paused) return;
        Time += realSeconds * Owner.Pitch;
        double length = Clip.Length;
        if (Time < length) return;
        if (Loops && length > 0) Time %= length;
        else End(now, stop: false);
    }

    public void Seek(double seconds)
    {
        Time = seconds;
        _seekTo = seconds;
    }

    /// <summary>Ends the game's side; a stop also fades the mix out at once instead of letting it run out.</summary>
    public void End(double now, bool stop)
    {
        if (!Ended)
        {
            Ended = true;
            EndedAt = now;
        }
        _stopRequested |= stop;
    }

    // Mix side: touched only while holding the engine's lock.

    private float _targetGain;
    private double _step;
    private bool _mixLoops, _mixPaused, _mixStopping, _gainSet;
    private float _gain;

    /// <summary>Position in clip frames.</summary>
    public double Cursor { get; private set; }

    /// <summary>The mix has played the voice out or faded it away; the engine drops it.</summary>
    public bool Done { get; private set; }

    /// <summary>Hands this frame's settings to the mix (main thread, under the engine's lock).</summary>
    public void Publish(float gain, double step)
    {
        _targetGain = gain;
        _step = step;
        _mixLoops = Loops && !Ended;
        _mixPaused = Paused;
        _mixStopping = _stopRequested;
        // a voice starts at its level: clips begin softly by themselves, and a fade-in would blunt clicks and pops
        if (!_gainSet)
        {
            _gain = gain;
            _gainSet = true;
        }
        if (_seekTo is { } seek)
        {
            Cursor = seek * Clip.SampleRate;
            _seekTo = null;
        }
    }

    /// <summary>Adds this voice into <paramref name="output"/> (render thread, under the engine's lock).</summary>
    public void MixInto(Span<float> output, int channels, float rampPerFrame)
    {
        var data = Clip.Data;
        int clipChannels = Clip.Channels;
        int frames = Clip.FrameCount;
        if (frames == 0)
        {
            Done = true;
            return;
        }
        float target = _mixPaused || _mixStopping ? 0f : _targetGain;
        int outFrames = output.Length / channels;
        for (int i = 0; i < outFrames; i++)
        {
            if (_gain != target)
            {
                _gain = _gain < target ? MathF.Min(target, _gain + rampPerFrame) : MathF.Max(target, _gain - rampPerFrame);
            }
            else if (_gain == 0f)
            {
                if (_mixStopping) Done = true;
                else if (!_mixPaused) MoveCursor((outFrames - i) * _step, frames); // silent, but time goes on
                return;
            }

            int i0 = (int)Cursor;
            float frac = (float)(Cursor - i0);
            int i1 = i0 + 1;
            if (i1 >= frames) i1 = _mixLoops ? 0 : -1;
            int o = i * channels;
            if (clipChannels == 1)
            {
                float s0 = data[i0];
                float s1 = i1 < 0 ? 0f : data[i1];
                float s = (s0 + (s1 - s0) * frac) * _gain;
                for (int c = 0; c < channels; c++) output[o + c] += s;
            }
            else
            {
                float l0 = data[2 * i0], r0 = data[2 * i0 + 1];
                float l1 = i1 < 0 ? 0f : data[2 * i1], r1 = i1 < 0 ? 0f : data[2 * i1 + 1];
                float l = (l0 + (l1 - l0) * frac) * _gain;
                float r = (r0 + (r1 - r0) * frac) * _gain;
                if (channels == 1) output[o] += 0.5f * (l + r);
                else
                {
                    output[o] += l;
                    output[o + 1] += r;
                }
            }
            if (!MoveCursor(_step, frames)) return;
        }
    }

    private bool MoveCursor(double by, int frames)
    {
        Cursor += by;
        if (Cursor < frames) return true;
        if (_mixLoops)
        {
            Cursor %= frames;
            return true;
        }
        Done = true;
        return false;
    }
}
