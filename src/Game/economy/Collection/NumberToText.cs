using System.Globalization;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Economy;

/// <summary>Shows a number that may have a fraction as a whole number, rounded up, so a counter never shows less than there is.</summary>
public sealed class FloatToText : Behaviour
{
    public Text? text;
    public Text? textMesh;

    public void ToText(float value)
    {
        if (!float.IsFinite(value))
        {
            // an event handler must not throw into the variable that raised it; the counter keeps its last value
            Runtime.Log.Error($"{this} was given {value}, which is not a number it can show; it keeps showing what it showed.");
            return;
        }
        NumberText.Show(text, textMesh, Math.Ceiling((double)value).ToString("0", CultureInfo.InvariantCulture));
    }
}

/// <summary>Shows a whole number in decimal; bound to a balance's change event it keeps a counter up to date.</summary>
public sealed class IntToText : Behaviour
{
    public Text? text;
    public Text? textMesh;

    public void ToText(int value) => NumberText.Show(text, textMesh, value.ToString(CultureInfo.InvariantCulture));
}

internal static class NumberText
{
    public static void Show(Text? text, Text? textMesh, string shown)
    {
        if (Component.IsAlive(text)) text!.Content = shown;
        if (Component.IsAlive(textMesh)) textMesh!.Content = shown;
    }
}
