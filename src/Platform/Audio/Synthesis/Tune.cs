namespace Tovlabrin.Platform.Audio.Synthesis;

/// <summary>
/// A looping piece of music described by its harmony and its feel; <see cref="Compose"/> plays it
/// onto a looping canvas: a soft pad holding each bar's chord, a bass, a plucked arpeggio, a
/// melody that lands on chord tones on the strong beats, and a light beat when
/// <see cref="KickEveryBeats"/> is above 0.
/// Everything is derived from the description and its seed, so a tune sounds the same every run.
/// </summary>
internal sealed record Tune(
    string Name,
    int BeatsPerMinute,
    int Tonic,
    bool Minor,
    int[] Chords,
    double[][] MelodyRhythms,
    double[] BassBeats,
    int KickEveryBeats,
    uint Seed)
{
    public const int SampleRate = 22050;
    private const int BeatsPerBar = 4;
    private const float Peak = 0.3f;

    private static readonly int[] MajorScale = { 0, 2, 4, 5, 7, 9, 11 };
    private static readonly int[] MinorScale = { 0, 2, 3, 5, 7, 8, 10 };
    private static readonly int[] ArpeggioOrder = { 0, 1, 2, 3, 2, 1, 3, 2 };

    public int SamplesPerBeat => (int)Math.Round(SampleRate * 60.0 / BeatsPerMinute);

    public AudioClip Compose()
    {
        int beat = SamplesPerBeat;
        int bar = beat * BeatsPerBar;
        var canvas = new SoundCanvas(SampleRate, bar * Chords.Length, loops: true);
        double beatSeconds = (double)beat / SampleRate;
        for (int b = 0; b < Chords.Length; b++)
        {
            int at = b * bar;
            int root = Chords[b];
            Pad(canvas, at, bar, root);
            Bass(canvas, at, beat, root);
            Arpeggio(canvas, at, beat, root);
        }
        Melody(canvas, beat);
        // a short echo on the light parts makes the room the tune sits in
        canvas.Echo(0.75 * beatSeconds, 0.25f, 2);
        if (KickEveryBeats > 0) Beat(canvas, beat);
        canvas.LowPass(5000);
        return canvas.ToClip(Name, Peak);
    }

    private void Pad(SoundCanvas canvas, int at, int bar, int root)
    {
        // each chord overlaps the next by a quarter bar so the changes cross-fade
        int overlap = bar / 4;
        var swell = new Envelope(overlap / (double)SampleRate, double.PositiveInfinity, overlap / (double)SampleRate);
        foreach (int degree in Triad(root))
        {
            int midi = Pitch(degree, 0);
            while (midi > Tonic + 10) midi -= 12;
            double hz = SoundCanvas.NoteFrequency(midi);
            canvas.ToneAt(at, bar + overlap, hz, hz, Wave.Warm, 0.06f, swell, vibratoHz: 0.3, vibratoDepth: 0.0015);
        }
    }

    private void Bass(SoundCanvas canvas, int at, int beat, int root)
    {
        double hz = SoundCanvas.NoteFrequency(Pitch(root, -2));
        foreach (double onBeat in BassBeats)
            canvas.ToneAt(at + (int)(onBeat * beat), beat * 2, hz, hz, Wave.Warm, 0.2f, new Envelope(0.006, 0.35, 0.06));
    }

    private void Arpeggio(SoundCanvas canvas, int at, int beat, int root)
    {
        var chord = Triad(root);
        int[] tones = { chord[0], chord[1], chord[2], chord[0] + 7 };
        int eighth = beat / 2;
        for (int i = 0; i < ArpeggioOrder.Length; i++)
        {
            double hz = SoundCanvas.NoteFrequency(Pitch(tones[ArpeggioOrder[i]], 1));
            canvas.ToneAt(at + i * eighth, beat, hz, hz, Wave.Triangle, 0.045f, Envelope.Pluck(0.16));
        }
    }

    private void Melody(SoundCanvas canvas, int beat)
    {
        uint state = Seed;
        int degree = 2;
        for (int b = 0; b < Chords.Length; b++)
        {
            // the last bar holds one long note so the loop breathes before it starts again
            double[] rhythm = b == Chords.Length - 1 ? new[] { 3.0, -1.0 } : MelodyRhythms[b % MelodyRhythms.Length];
            double onBeat = 0;
            foreach (double length in rhythm)
            {
                double beats = Math.Abs(length);
                if (length > 0)
                {
                    bool strong = Math.Abs(onBeat % 2) < 1e-9;
                    int step = (int)(Next(ref state) % 5) - 2;
                    degree = strong ? NearestChordTone(degree + Math.Sign(step), Chords[b]) : degree + (step == 0 ? 1 : step);
                    degree = Reflect(degree, 0, 9);
                    double hz = SoundCanvas.NoteFrequency(Pitch(degree, 1));
                    int start = b * beat * BeatsPerBar + (int)(onBeat * beat);
                    int samples = (int)(beats * beat * 0.92);
                    canvas.ToneAt(start, samples, hz, hz, Wave.Triangle, 0.11f, new Envelope(0.02, 0.9, 0.06), vibratoHz: 5, vibratoDepth: 0.004);
                }
                onBeat += beats;
            }
        }
    }

    private void Beat(SoundCanvas canvas, int beat)
    {
        int beats = Chords.Length * BeatsPerBar;
        for (int i = 0; i < beats; i++)
        {
            if (i % KickEveryBeats == 0)
                canvas.ToneAt(i * beat, (int)(0.18 * SampleRate), 120, 48, Wave.Sine, 0.22f, new Envelope(0.001, 0.05, 0.03));
            var tick = new Envelope(0.001, 0.012, 0.01);
            canvas.Noise((i + 0.5) * beat / (double)SampleRate, 0.04, 0.05f, tick, 10000, 9000, 5000, seed: Seed + (uint)i);
        }
    }

    private int[] Triad(int root) => new[] { root, root + 2, root + 4 };

    /// <summary>The MIDI note of a scale degree (0 = tonic, 7 = the tonic an octave up) shifted by whole octaves.</summary>
    private int Pitch(int degree, int octave)
    {
        var scale = Minor ? MinorScale : MajorScale;
        int octaves = (int)Math.Floor(degree / 7.0);
        return Tonic + 12 * (octave + octaves) + scale[degree - 7 * octaves];
    }

    private static int NearestChordTone(int degree, int root)
    {
        for (int distance = 0; ; distance++)
        {
            if (IsChordTone(degree - distance, root)) return degree - distance;
            if (IsChordTone(degree + distance, root)) return degree + distance;
        }
    }

    private static bool IsChordTone(int degree, int root) => ((degree - root) % 7 + 7) % 7 is 0 or 2 or 4;

    private static int Reflect(int value, int low, int high) => value < low ? 2 * low - value : value > high ? 2 * high - value : value;

    private static uint Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }
}
