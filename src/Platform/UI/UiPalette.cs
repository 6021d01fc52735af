using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.UI;

/// <summary>The interface's colours: light panels, dark text, one green for confirming, grey for what cannot be used.</summary>
public static class UiPalette
{
    public static readonly Color Panel = FromHex("FFF8EC");
    public static readonly Color PanelEdge = FromHex("E6D9C3");
    public static readonly Color TextDark = FromHex("3A3042");
    public static readonly Color TextLight = Color.White;
    public static readonly Color Confirm = FromHex("4CAF50");
    public static readonly Color Disabled = FromHex("A7A7A7");
    public static readonly Color Track = FromHex("DDD3C3");
    public static readonly Color Placeholder = FromHex("9A8FA0");
    public static readonly Color Field = Color.White;

    /// <summary>A gain, a win: green.</summary>
    public static readonly Color Good = FromHex("2E7D32");

    /// <summary>A loss, a spend: red.</summary>
    public static readonly Color Bad = FromHex("C62828");

    private static Color FromHex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException($"Bad colour '{hex}'.");
}
