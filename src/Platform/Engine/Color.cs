/*
 * Holds a colour as an immutable value, compared by its four channels. Hex text has one parser,
 * which gathers bytes and scales them to floats; the throwing form only wraps it. No channel is
 * clamped, so callers must keep to 0..1 themselves.
 */
using System.Globalization;

namespace Tovlabrin.Platform.Engine;

/// <summary>A colour of four floats in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Cyan = new(0, 1, 1);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Reads "RRGGBB" or "RRGGBBAA", with or without a leading '#'.</summary>
    /// <summary>"#RRGGBB" or "RRGGBBAA" (the hash is optional); a malformed text is an error naming it.</summary>
    public static Color FromHex(string hex) =>
        TryParseHex(hex, out var color) ? color : throw new ArgumentException($"\"{hex}\" is not a colour written RRGGBB or RRGGBBAA.", nameof(hex));

    /// <summary>
    /// A null string arrives as an empty span and gives false through the length check.
    /// </summary>
    public static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (hex.StartsWith("#")) hex = hex[1..];
        if (hex.Length != 6 && hex.Length != 8) return false;
        Span<byte> c = stackalloc byte[4];
        // Six digits fill three bytes, so alpha keeps this 255: "#FF8000" becomes 255, 128, 0,
        // 255, or about (1, 0.502, 0, 1).
        c[3] = 255;
        for (int i = 0; i < hex.Length / 2; i++)
            if (!byte.TryParse(hex.Slice(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out c[i])) return false;
        color = FromBytes(c[0], c[1], c[2], c[3]);
        return true;
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the result between the two colours; a t of 1.5 counts as 1.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Tints channel by channel, alpha included: White changes nothing, and two alphas of 0.5 give
    /// 0.25.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
