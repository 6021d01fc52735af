namespace Tovlabrin.Platform.Audio.Synthesis;

/// <summary>
/// The game's short effects, each drawn from tones and noise. They are kept soft: rounded waves,
/// quick but not instant attacks, and peaks well under full scale so several can overlap.
/// </summary>
internal static class SoundEffects
{
    public const int SampleRate = 44100;

    private static double Note(int midi) => SoundCanvas.NoteFrequency(midi);

    /// <summary>A button press: a tiny bright tick.</summary>
    public static AudioClip Click()
    {
        var c = new SoundCanvas(SampleRate, 0.04);
        c.Tone(0, 0.035, 2200, 1400, Wave.Sine, 1f, new Envelope(0.0005, 0.007, 0.006));
        c.Noise(0, 0.012, 0.25f, new Envelope(0.0005, 0.003, 0.004), 6000, 3000, 800, seed: 11);
        return c.ToClip("click", 0.35f);
    }

    /// <summary>A popup opening: a rising bubble.</summary>
    public static AudioClip Pop()
    {
        var c = new SoundCanvas(SampleRate, 0.14);
        c.Tone(0, 0.13, 260, 820, Wave.Sine, 1f, new Envelope(0.002, 0.045, 0.02));
        c.Tone(0, 0.07, 520, 1640, Wave.Sine, 0.2f, new Envelope(0.001, 0.02, 0.01));
        return c.ToClip("pop", 0.45f);
    }

    /// <summary>A coin: two quick bell notes, the second a fourth higher and left to ring.</summary>
    public static AudioClip Chime()
    {
        var c = new SoundCanvas(SampleRate, 0.62);
        Bell(c, 0, 0.1, Note(83), 1f, 0.05);
        Bell(c, 0.07, 0.55, Note(88), 1f, 0.16);
        return c.ToClip("chime", 0.4f);
    }

    /// <summary>A gem: a fast glittering run up a major chord with a breath of high noise.</summary>
    public static AudioClip Sparkle()
    {
        var c = new SoundCanvas(SampleRate, 0.85);
        int[] run = { 84, 88, 91, 96, 100, 103 };
        for (int i = 0; i < run.Length; i++)
        {
            double at = 0.045 * i;
            float level = 1f - 0.08f * i;
            c.Tone(at, 0.8 - at, Note(run[i]), Note(run[i]), Wave.Sine, level, Envelope.Pluck(0.12));
            // a few cents sharp: the beating shimmers
            c.Tone(at, 0.8 - at, Note(run[i]) * 1.004, Note(run[i]) * 1.004, Wave.Sine, 0.35f * level, Envelope.Pluck(0.1));
        }
        c.Noise(0, 0.4, 0.08f, new Envelope(0.12, double.PositiveInfinity, 0.25), 14000, 9000, 6000, seed: 23);
        return c.ToClip("sparkle", 0.35f);
    }

    /// <summary>A hit: a falling low thump with a short dull knock on top.</summary>
    public static AudioClip Thud()
    {
        var c = new SoundCanvas(SampleRate, 0.3);
        c.Tone(0, 0.29, 140, 45, Wave.Sine, 1f, new Envelope(0.001, 0.07, 0.05));
        c.Noise(0, 0.05, 0.5f, new Envelope(0.0005, 0.012, 0.01), 900, 500, 40, seed: 31);
        return c.ToClip("thud", 0.6f);
    }

    /// <summary>Something flying past: noise swelling and brightening, then fading.</summary>
    public static AudioClip Whoosh()
    {
        var c = new SoundCanvas(SampleRate, 0.5);
        c.Noise(0, 0.5, 1f, new Envelope(0.22, double.PositiveInfinity, 0.27), 300, 3200, 150, seed: 41);
        return c.ToClip("whoosh", 0.3f);
    }

    /// <summary>A level up: a climbing arpeggio that lands on a full, ringing chord.</summary>
    public static AudioClip LevelUp()
    {
        var c = new SoundCanvas(SampleRate, 1.3);
        int[] climb = { 67, 72, 76, 79 };
        for (int i = 0; i < climb.Length; i++)
            c.Tone(0.1 * i, 0.16, Note(climb[i]), Note(climb[i]), Wave.Triangle, 0.7f, Envelope.Pluck(0.12));
        foreach (int n in new[] { 72, 76, 79, 84 })
            c.Tone(0.42, 0.86, Note(n), Note(n), Wave.Warm, 0.45f, new Envelope(0.012, 0.5, 0.25), vibratoHz: 5.5, vibratoDepth: 0.003);
        c.Tone(0.46, 0.6, Note(96), Note(96), Wave.Sine, 0.25f, Envelope.Pluck(0.15));
        c.Tone(0.52, 0.6, Note(100), Note(100), Wave.Sine, 0.2f, Envelope.Pluck(0.15));
        c.LowPass(7000);
        return c.ToClip("level_up", 0.5f);
    }

    /// <summary>One count of the countdown: a short clean beep.</summary>
    public static AudioClip CountdownBeep()
    {
        var c = new SoundCanvas(SampleRate, 0.16);
        c.Tone(0, 0.15, 880, 880, Wave.Sine, 1f, Envelope.Hold(0.004, 0.04));
        c.Tone(0, 0.15, 1760, 1760, Wave.Sine, 0.15f, Envelope.Hold(0.004, 0.04));
        return c.ToClip("countdown_beep", 0.38f);
    }

    /// <summary>The start signal after the countdown: higher, brighter and longer than a count.</summary>
    public static AudioClip Go()
    {
        var c = new SoundCanvas(SampleRate, 0.5);
        c.Tone(0, 0.48, Note(81), Note(81), Wave.Sine, 1f, new Envelope(0.004, 0.35, 0.08));
        c.Tone(0, 0.48, Note(88), Note(88), Wave.Sine, 0.7f, new Envelope(0.004, 0.3, 0.08));
        c.Tone(0, 0.3, Note(93), Note(93), Wave.Sine, 0.15f, new Envelope(0.004, 0.1, 0.05));
        return c.ToClip("go", 0.45f);
    }

    /// <summary>A refusal: two low soft buzzes.</summary>
    public static AudioClip Error()
    {
        var c = new SoundCanvas(SampleRate, 0.34);
        for (int i = 0; i < 2; i++)
        {
            double at = 0.17 * i;
            c.Tone(at, 0.14, 196, 185, Wave.Buzz, 1f, Envelope.Hold(0.004, 0.03));
            c.Tone(at, 0.14, 197.5, 186.5, Wave.Buzz, 0.6f, Envelope.Hold(0.004, 0.03));
        }
        c.LowPass(1800);
        return c.ToClip("error", 0.35f);
    }

    /// <summary>Eating: three crunches, each a little quieter.</summary>
    public static AudioClip Eat()
    {
        var c = new SoundCanvas(SampleRate, 0.34);
        for (int i = 0; i < 3; i++)
        {
            double at = 0.11 * i;
            float level = 1f - 0.17f * i;
            c.Noise(at, 0.07, level, new Envelope(0.001, 0.018, 0.012), 3500, 2200, 700, seed: 51u + (uint)i);
            c.Tone(at, 0.05, 300, 150, Wave.Sine, 0.3f * level, Envelope.Pluck(0.015));
        }
        return c.ToClip("eat", 0.45f);
    }

    /// <summary>Digging: a scrape of earth with a thump, then a smaller second scoop.</summary>
    public static AudioClip Dig()
    {
        var c = new SoundCanvas(SampleRate, 0.44);
        c.Noise(0, 0.24, 1f, new Envelope(0.01, 0.1, 0.05), 1300, 600, 100, seed: 61);
        c.Tone(0, 0.15, 110, 60, Wave.Sine, 0.7f, Envelope.Pluck(0.05));
        c.Noise(0.22, 0.2, 0.6f, new Envelope(0.01, 0.08, 0.05), 900, 450, 100, seed: 62);
        c.Tone(0.22, 0.12, 95, 55, Wave.Sine, 0.4f, Envelope.Pluck(0.04));
        return c.ToClip("dig", 0.5f);
    }

    /// <summary>A chest opening: a wooden creak, then a warm chord and a run of glints.</summary>
    public static AudioClip ChestOpen()
    {
        var c = new SoundCanvas(SampleRate, 1.05);
        c.Tone(0, 0.3, 180, 260, Wave.Triangle, 0.35f, Envelope.Hold(0.03, 0.06), vibratoHz: 18, vibratoDepth: 0.03);
        foreach (int n in new[] { 72, 76, 79 })
            c.Tone(0.32, 0.7, Note(n), Note(n), Wave.Warm, 0.3f, new Envelope(0.02, 0.4, 0.2));
        int[] glints = { 79, 84, 88, 91, 96 };
        for (int i = 0; i < glints.Length; i++)
            c.Tone(0.3 + 0.06 * i, 0.7 - 0.06 * i, Note(glints[i]), Note(glints[i]), Wave.Sine, 0.5f, Envelope.Pluck(0.18));
        return c.ToClip("chest_open", 0.45f);
    }

    /// <summary>A bird somewhere near: three quick rising whistles, for ambient players.</summary>
    public static AudioClip Chirp()
    {
        var c = new SoundCanvas(SampleRate, 0.3);
        c.Tone(0, 0.07, 2800, 4200, Wave.Sine, 1f, Envelope.Hold(0.004, 0.02));
        c.Tone(0.1, 0.09, 3000, 4600, Wave.Sine, 0.9f, Envelope.Hold(0.004, 0.02));
        c.Tone(0.21, 0.06, 3200, 3900, Wave.Sine, 0.7f, Envelope.Hold(0.004, 0.02));
        return c.ToClip("chirp", 0.25f);
    }

    /// <summary>A young dragon's roar: more of a growl, rounded off so it does not startle.</summary>
    public static AudioClip Roar()
    {
        var c = new SoundCanvas(SampleRate, 1.0);
        var swell = new Envelope(0.12, double.PositiveInfinity, 0.35);
        c.Tone(0, 0.98, 95, 70, Wave.Buzz, 1f, swell, vibratoHz: 7, vibratoDepth: 0.04);
        c.Tone(0, 0.98, 142, 105, Wave.Buzz, 0.4f, swell, vibratoHz: 6, vibratoDepth: 0.04);
        c.Noise(0, 0.9, 0.5f, new Envelope(0.15, double.PositiveInfinity, 0.35), 1000, 700, 150, seed: 71);
        c.LowPass(1800);
        return c.ToClip("roar", 0.45f);
    }

    private static void Bell(SoundCanvas c, double at, double duration, double hz, float level, double decay)
    {
        c.Tone(at, duration, hz, hz, Wave.Sine, level, Envelope.Pluck(decay));
        c.Tone(at, duration, hz * 2, hz * 2, Wave.Sine, 0.3f * level, Envelope.Pluck(decay * 0.6));
        c.Tone(at, duration * 0.5, hz * 3, hz * 3, Wave.Sine, 0.1f * level, Envelope.Pluck(decay * 0.3));
    }
}
