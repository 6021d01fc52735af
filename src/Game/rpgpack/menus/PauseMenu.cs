/*
 * Builds the pause screen: a canvas with a dim layer and, over it, a card with a heading, one line
 * of text and two buttons. Template wraps Build in a builder that carries the given line and
 * ignores the parent it is handed. The buttons look up the pause action and the level loader when
 * pressed, not when built, so a press does nothing while the one it needs is absent.
 */
using System.Numerics;
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Menus;

/// <summary>The pause menu a <see cref="vPauseAction"/> makes the first time the game pauses: Resume, and Main menu.</summary>
public static class PauseMenu
{
    public const string Name = "PauseMenu";
    public const int SortingOrder = 190;

    /// <summary>The template; <paramref name="line"/> is the short line under "Paused".</summary>
    public static Template Template(string line = "The adventure waits for you.") => Platform.Engine.Template.FromBuilder(Name, parent => Build(line));

    private static SceneObject Build(string line)
    {
        var canvas = Widgets.Canvas(Name, SortingOrder);
        // Added before the card, so the card lies over the dimming.
        MenuLook.DimLayer(canvas.Transform);
        var card = MenuLook.Card(canvas.Transform, "PauseCard", new Vector2(440, 340));
        MenuLook.Heading(card.Transform, "Paused", 380, top: 56, size: 40);
        var text = Widgets.Label(card.Transform, "Line", line, new Vector2(380, 32), 22);
        text.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -104), new Vector2(380, 32));
        text.Color = UiPalette.TextDark;
        MenuLook.Button(card.Transform, "ResumeButton", "Resume", 150, () => vPauseAction.Instance?.Resume(), 280);
        MenuLook.Button(card.Transform, "MainMenuButton", "Main menu", 62, () => vQuestSystemLevelLoader.instance?.LoadMainMenu(), 280, MenuLook.Secondary);
        return canvas.SceneObject;
    }
}
