using System.Globalization;
using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Shell;

/// <summary>Small text and colour helpers the shell's screens share.</summary>
public static class Utility
{
    /// <summary>1234567 → "1,234,567" in the player's own digit grouping.</summary>
    public static string ChangeMoneyString(int value) => string.Format(CultureInfo.CurrentCulture, "{0:n0}", value);

    /// <summary>
    /// "#RRGGBB", "0xRRGGBB" or "RRGGBBAA" → colour. Alpha is read only when exactly eight digits
    /// remain; anything that is not hex gives a clear error rather than a made-up colour.
    /// </summary>
    public static Color HexToColor(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var digits = hex.Replace("0x", "").Replace("#", "");
        if (digits.Length < 6) throw new FormatException($"'{hex}' is not a colour: it needs at least six hex digits.");
        byte r = Pair(digits, 0, hex), g = Pair(digits, 2, hex), b = Pair(digits, 4, hex);
        byte a = digits.Length == 8 ? Pair(digits, 6, hex) : (byte)255;
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    private static byte Pair(string digits, int at, string original) =>
        byte.TryParse(digits.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"'{original}' is not a colour: '{digits.Substring(at, 2)}' is not a hex pair.");

    public static string ColorToHex(Color color)
    {
        static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}{3:X2}", B(color.R), B(color.G), B(color.B), B(color.A));
    }

    /// <summary>The first sprite in the list with this name, or null.</summary>
    public static T? GetItemSprite<T>(IEnumerable<T> sprites, string name) where T : class =>
        sprites.FirstOrDefault(s => s is not null && s.ToString() == name);
}
