using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// The list of what the player just picked up or was given ("Rewarded : 2 Herb"), at the lower right
/// of the HUD, each line staying and fading on its own. <see cref="Instance"/> is the one switched on
/// most recently.
/// </summary>
public sealed class ItemCollectionDisplay : FadingTextList
{
    public static ItemCollectionDisplay? Instance => ClassInstance<ItemCollectionDisplay>.Current;

    /// <summary>Makes the display under <paramref name="canvas"/>: up to six right-aligned lines above the lower right corner.</summary>
    public static ItemCollectionDisplay Create(Transform canvas, string name = "ItemCollectionDisplay")
    {
        var element = Widgets.Element(canvas, name, Vector2.Zero);
        element.Place(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(520, 220));
        element.Pivot = new Vector2(1, 0);
        var display = element.SceneObject.AddComponent<ItemCollectionDisplay>();
        display.BuildLines(6, 22, Alignment.MiddleRight, Color.White);
        return display;
    }

    /// <summary>Adds <paramref name="message"/> to the list; it stays <paramref name="timeToStay"/> seconds, then fades over <paramref name="timeToFadeOut"/>.</summary>
    public void FadeText(string message, float timeToStay, float timeToFadeOut) => Show(message, timeToStay, timeToFadeOut);

    protected override void OnEnable() => ClassInstance<ItemCollectionDisplay>.Set(this);

    protected override void OnDisable() => ClassInstance<ItemCollectionDisplay>.Release(this);
}
