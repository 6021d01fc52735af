using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.UI;

/// <summary>
/// The colour-blind-safe palette: while <see cref="Safe"/> is on, every colour of the interface that
/// tells something by hue alone (the green and red of buttons, results and health bars) is drawn as
/// its partner from a palette that stays apart for red-green colour blindness (blue and orange).
/// </summary>
/// <remarks>
/// The swap happens where a graphic's colour is drawn, so it reaches every element whoever made it
/// and whenever, and switching it takes effect on the next frame with nothing rebuilt. A colour is
/// matched by its red, green and blue bytes; its opacity is kept.
/// </remarks>
public sealed class ColourVision
{
    private readonly Dictionary<int, Color> _swaps = new();

    public ColourVision()
    {
        // the interface's own greens and reds; games add theirs with Swap
        Swap(UiPalette.Confirm, SafeBlue);
        Swap(UiPalette.Good, SafeBlue);
        Swap(UiPalette.Bad, SafeVermillion);
    }

    /// <summary>Blue, orange and vermillion that red-green colour blindness keeps apart.</summary>
    public static readonly Color SafeBlue = Color.FromBytes(0x00, 0x72, 0xB2);
    public static readonly Color SafeSkyBlue = Color.FromBytes(0x56, 0xB4, 0xE9);
    public static readonly Color SafeOrange = Color.FromBytes(0xE6, 0x9F, 0x00);
    public static readonly Color SafeVermillion = Color.FromBytes(0xD5, 0x5E, 0x00);

    public static ColourVision Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service(() => new ColourVision());
    }

    public bool Safe { get; set; }

    /// <summary>Draws <paramref name="from"/> as <paramref name="to"/> while the safe palette is on.</summary>
    public void Swap(Color from, Color to) => _swaps[Key(from)] = to;

    /// <summary>The colour as drawn.</summary>
    public Color Map(Color color) =>
        Safe && _swaps.TryGetValue(Key(color), out var safe) ? safe with { A = color.A } : color;

    private static int Key(Color c) => Byte(c.R) << 16 | Byte(c.G) << 8 | Byte(c.B);

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
