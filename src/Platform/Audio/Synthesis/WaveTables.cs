namespace Tovlabrin.Platform.Audio.Synthesis;

/// <summary>
/// One cycle of each wave, computed once. Reading a table is several times cheaper than summing
/// sines per sample, and a phase kept as a wrapping integer needs no
/// wrap-around test, which keeps a whole tune's synthesis within a few tens of milliseconds.
/// </summary>
internal static class WaveTables
{
    private const int Size = 4096;

    // a phase is a 32-bit counter: its top 12 bits pick the entry, the rest interpolate
    private const int FractionBits = 20;
    private const uint FractionMask = (1u << FractionBits) - 1;

    public static readonly float[] Sine = Build(x => Math.Sin(x));
    public static readonly float[] Triangle = Build(x =>
    {
        double p = x / (2 * Math.PI);
        return p < 0.25 ? 4 * p : p < 0.75 ? 2 - 4 * p : 4 * p - 4;
    });
    public static readonly float[] Warm = Build(x => (Math.Sin(x) + 0.3 * Math.Sin(2 * x) + 0.12 * Math.Sin(3 * x)) / 1.3);
    public static readonly float[] Buzz = Build(x => (Math.Sin(x) + Math.Sin(3 * x) / 4 + Math.Sin(5 * x) / 12) / 1.1);

    public static float[] For(Wave wave) => wave switch
    {
        Wave.Sine => Sine,
        Wave.Triangle => Triangle,
        Wave.Warm => Warm,
        Wave.Buzz => Buzz,
        _ => throw new ArgumentOutOfRangeException(nameof(wave), wave, null),
    };

    /// <summary>How far a phase counter (a whole cycle is 2³²) moves per sample at <paramref name="hz"/>.</summary>
    public static double PhaseStep(double hz, int sampleRate) => Math.Min(hz, sampleRate * 0.5) / sampleRate * 4294967296.0;

    /// <summary>The wave at <paramref name="phase"/> (a whole cycle is 2³²), interpolated between table entries.</summary>
    public static float Read(float[] table, uint phase)
    {
        int i = (int)(phase >> FractionBits);
        float frac = (phase & FractionMask) * (1f / (FractionMask + 1));
        float a = table[i], b = table[i + 1];
        return a + (b - a) * frac;
    }

    private static float[] Build(Func<double, double> cycle)
    {
        // one extra entry repeats the first, so interpolation at the end of a cycle needs no wrap
        var table = new float[Size + 1];
        for (int i = 0; i <= Size; i++) table[i] = (float)cycle(2 * Math.PI * i / Size);
        return table;
    }
}
