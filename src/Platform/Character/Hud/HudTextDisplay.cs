using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// The HUD's centred messages ("Checkpoint", "You have reached Level 2", "40 XP Gained"): brief
/// lines in the upper middle of the screen. The one switched on most recently is
/// <see cref="Instance"/>, so game code shows a message without holding a reference to the HUD.
/// </summary>
public sealed class HudTextDisplay : FadingTextList
{
    public const float DefaultStaySeconds = 1.5f;
    public const float DefaultFadeSeconds = 1f;

    public static HudTextDisplay? Instance => ClassInstance<HudTextDisplay>.Current;

    /// <summary>Makes the display under <paramref name="canvas"/>: up to four lines, 30 units tall, a fifth of the way down.</summary>
    public static HudTextDisplay Create(Transform canvas, string name = "HudTextDisplay")
    {
        var element = Widgets.Element(canvas, name, Vector2.Zero);
        element.Place(new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(900, 200));
        element.Pivot = new Vector2(0.5f, 1);
        var display = element.SceneObject.AddComponent<HudTextDisplay>();
        display.BuildLines(4, 30, Alignment.MiddleCenter, Color.White);
        return display;
    }

    /// <summary>Shows <paramref name="text"/> centred on the HUD; it stays, then fades.</summary>
    public void ShowText(string text, float timeToStay = DefaultStaySeconds, float timeToFadeOut = DefaultFadeSeconds) =>
        Show(text, timeToStay, timeToFadeOut);

    protected override void OnEnable() => ClassInstance<HudTextDisplay>.Set(this);

    protected override void OnDisable() => ClassInstance<HudTextDisplay>.Release(this);
}
