namespace Tovlabrin.Platform.Audio.Synthesis;

/// <summary>The shape of a waveform's cycle.</summary>
internal enum Wave
{
    Sine,
    Triangle,

    /// <summary>A sine with a little second and third harmonic: round, like a soft organ or a bass.</summary>
    Warm,

    /// <summary>Odd harmonics falling off fast: a buzz without the harshness of a square.</summary>
    Buzz,
}

/// <summary>
/// How a note's level moves: a linear rise over <see cref="Attack"/>, then an exponential fall with
/// time constant <see cref="Decay"/> (infinite holds the level), and a linear fade to nothing over
/// the last <see cref="Release"/> seconds so every note ends on silence.
/// </summary>
internal readonly record struct Envelope(double Attack, double Decay, double Release)
{
    /// <summary>Struck and left to ring: plucks, bells, drums.</summary>
    public static Envelope Pluck(double decay) => new(0.003, decay, 0.02);

    /// <summary>Held at full level between a soft start and a soft end.</summary>
    public static Envelope Hold(double attack, double release) => new(attack, double.PositiveInfinity, release);
}

/// <summary>
/// A mono buffer that recipes draw sounds into, note by note. A looping canvas wraps what would run
/// past its end round to its start, so a tune's last notes ring on into its first bar and the
/// loop has no seam.
/// </summary>
internal sealed class SoundCanvas
{
    private readonly float[] _samples;

    public SoundCanvas(int sampleRate, int length, bool loops = false)
    {
        SampleRate = sampleRate;
        Loops = loops;
        _samples = new float[length];
    }

    public SoundCanvas(int sampleRate, double seconds) : this(sampleRate, (int)Math.Ceiling(seconds * sampleRate)) { }

    public int SampleRate { get; }
    public bool Loops { get; }
    public int Length => _samples.Length;

    public static double NoteFrequency(int midiNote) => 440.0 * Math.Pow(2.0, (midiNote - 69) / 12.0);

    /// <summary>A tone gliding from one frequency to another, with an optional vibrato (depth as a fraction of the pitch).</summary>
    public void Tone(double start, double duration, double fromHz, double toHz, Wave wave, float amplitude, Envelope envelope,
        double vibratoHz = 0, double vibratoDepth = 0) =>
        ToneAt((int)Math.Round(start * SampleRate), (int)(duration * SampleRate), fromHz, toHz, wave, amplitude, envelope, vibratoHz, vibratoDepth);

    public void ToneAt(int startSample, int samples, double fromHz, double toHz, Wave wave, float amplitude, Envelope envelope,
        double vibratoHz = 0, double vibratoDepth = 0)
    {
        if (samples <= 0) return;
        var table = WaveTables.For(wave);
        double glide = Math.Pow(toHz / fromHz, 1.0 / samples);
        double step = WaveTables.PhaseStep(fromHz, SampleRate);
        uint phase = 0, vibratoPhase = 0;
        uint vibratoStep = (uint)WaveTables.PhaseStep(vibratoHz, SampleRate);
        float depth = (float)vibratoDepth;
        var shape = new EnvelopeWalker(envelope, samples, SampleRate);
        var cursor = new Cursor(this, startSample);
        for (int i = 0; i < samples && cursor.Valid; i++)
        {
            cursor.Add(amplitude * shape.Next() * WaveTables.Read(table, phase));
            float bend = depth == 0 ? 1f : 1f + depth * WaveTables.Read(WaveTables.Sine, vibratoPhase);
            phase += (uint)(step * bend);
            vibratoPhase += vibratoStep;
            step *= glide;
        }
    }

    /// <summary>
    /// Filtered noise: a two-pole low-pass whose corner glides from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>, less what lies under <paramref name="highPassHz"/>. The seed keeps it the same every run.
    /// </summary>
    public void Noise(double start, double duration, float amplitude, Envelope envelope, double fromHz, double toHz, double highPassHz, uint seed)
    {
        int startSample = (int)Math.Round(start * SampleRate);
        int samples = (int)(duration * SampleRate);
        if (samples <= 0) return;
        uint state = seed == 0 ? 0x9E3779B9u : seed;
        double glide = Math.Pow(toHz / fromHz, 1.0 / samples);
        double corner = fromHz;
        double highCoefficient = highPassHz > 0 ? OnePole(highPassHz) : 0;
        double low = 0, lower = 0, floor = 0;
        var shape = new EnvelopeWalker(envelope, samples, SampleRate);
        var cursor = new Cursor(this, startSample);
        for (int i = 0; i < samples && cursor.Valid; i++)
        {
            double white = NextNoise(ref state);
            // two poles fall off steeply enough that the noise sounds like air, not hiss
            double a = OnePole(corner);
            low += a * (white - low);
            lower += a * (low - lower);
            floor += highCoefficient * (lower - floor);
            cursor.Add(amplitude * shape.Next() * (float)(lower - floor));
            corner *= glide;
        }
    }

    /// <summary>Adds quieter copies of everything so far, each <paramref name="delay"/> seconds after the last.</summary>
    public void Echo(double delay, float gain, int repeats)
    {
        var dry = (float[])_samples.Clone();
        int step = (int)Math.Round(delay * SampleRate);
        float level = 1f;
        for (int r = 1; r <= repeats; r++)
        {
            level *= gain;
            int offset = r * step;
            var cursor = new Cursor(this, offset);
            for (int i = 0; i < dry.Length && cursor.Valid; i++) cursor.Add(level * dry[i]);
        }
    }

    /// <summary>Softens the top end. A looping canvas is filtered from the state its own end leaves, so the seam stays smooth.</summary>
    public void LowPass(double cornerHz)
    {
        double a = OnePole(cornerHz);
        double y = 0;
        if (Loops)
            foreach (var s in _samples) y += a * (s - y);
        for (int i = 0; i < _samples.Length; i++)
        {
            y += a * (_samples[i] - y);
            _samples[i] = (float)y;
        }
    }

    /// <summary>Scales the sound so its loudest sample reaches <paramref name="peak"/> and makes the clip.</summary>
    public AudioClip ToClip(string name, float peak)
    {
        float max = 0f;
        foreach (var s in _samples) max = Math.Max(max, Math.Abs(s));
        if (max > 0f)
        {
            float scale = peak / max;
            for (int i = 0; i < _samples.Length; i++) _samples[i] *= scale;
        }
        return new AudioClip(name, SampleRate, 1, _samples);
    }

    /// <summary>Walks the canvas sample by sample from a start, round to the beginning on a looping canvas.</summary>
    private struct Cursor
    {
        private readonly float[] _samples;
        private readonly bool _loops;
        private int _index;

        public Cursor(SoundCanvas canvas, int start)
        {
            _samples = canvas._samples;
            _loops = canvas.Loops;
            _index = start;
            if (_loops && _samples.Length > 0) _index %= _samples.Length;
        }

        public readonly bool Valid => _index < _samples.Length;

        public void Add(float value)
        {
            _samples[_index] += value;
            if (++_index == _samples.Length && _loops) _index = 0;
        }
    }

    private double OnePole(double cornerHz) => 1 - Math.Exp(-2 * Math.PI * Math.Min(cornerHz, SampleRate * 0.45) / SampleRate);

    private static double NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (double)uint.MaxValue * 2 - 1;
    }

    /// <summary>Steps through an envelope one sample at a time, without an exponential per sample.</summary>
    private struct EnvelopeWalker
    {
        private readonly int _attack, _release, _length;
        private readonly double _attackStep, _releaseStep, _fall;
        private double _decayed;
        private int _i;

        public EnvelopeWalker(Envelope e, int length, int sampleRate)
        {
            _length = length;
            _attack = Math.Max(1, (int)(e.Attack * sampleRate));
            _release = Math.Max(1, (int)(e.Release * sampleRate));
            _attackStep = 1.0 / _attack;
            _releaseStep = 1.0 / _release;
            _fall = double.IsPositiveInfinity(e.Decay) ? 1 : Math.Exp(-1.0 / (e.Decay * sampleRate));
            _decayed = 1;
            _i = 0;
        }

        public float Next()
        {
            int i = _i++;
            double level = i < _attack ? i * _attackStep : (_decayed *= _fall);
            int left = _length - i;
            if (left < _release) level *= left * _releaseStep;
            return (float)level;
        }
    }
}
