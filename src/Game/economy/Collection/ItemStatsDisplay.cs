using System.Globalization;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Economy;

/// <summary>One row of an item's statistics in the inventory window: icon, what it is, and its value.</summary>
public sealed class ItemStatsDisplay : Behaviour
{
    public Image? icon;
    public Text? displayDescriptionTextMesh;
    public Text? displayValueTextMesh;

    /// <summary>How the window writes an attribute's value: "+5", "-3", "0".</summary>
    public static string FormatValue(int value) => value.ToString("+#;-#;0", CultureInfo.InvariantCulture);

    public void init(string? iconSprite, string displayDescriptionText, string displayValueText)
    {
        if (IsAlive(icon)) icon!.Icon = iconSprite;
        if (IsAlive(displayDescriptionTextMesh)) displayDescriptionTextMesh!.Content = displayDescriptionText ?? "";
        if (IsAlive(displayValueTextMesh)) displayValueTextMesh!.Content = displayValueText ?? "";
    }
}
