using System.Numerics;
using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// "Panel_Loading": a full-window veil over everything, with a card holding the bar, its caption and
/// a tip. It draws above the popups and starts transparent; the panel fades it in.
/// </summary>
public static class LoadingPanel
{
    /// <summary>Above the popup layers, so a scene change always shows on top.</summary>
    public const int SortingOrder = 500;

    public static Template Template(Func<GameTipsMessageDatabase?> tips) =>
        Platform.Engine.Template.FromBuilder(PlayManager.LoadingResource, parent => Build(parent, tips()));

    private static SceneObject Build(Transform? parent, GameTipsMessageDatabase? tips)
    {
        var root = new SceneObject(PlayManager.LoadingResource, parent);
        // built asleep: the panel wakes with its parts in place when the loader first shows it
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        _ = canvas.RectTransform; // the parts are laid out against it before it wakes
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0;

        var veil = new SceneObject("Veil", root.Transform).AddComponent<Image>();
        veil.Color = SceneKit.Sky;
        veil.RectTransform.StretchToParent();

        var card = Widgets.Panel(root.Transform, "Card", new Vector2(760, 300));
        var egg = Widgets.Icon(card.Transform, "Egg", "egg", 72);
        egg.RectTransform.AnchorMin = egg.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        egg.RectTransform.AnchoredPosition = new Vector2(0, -62);

        var caption = Widgets.Label(card.Transform, "Caption", "", new Vector2(600, 40), 28);
        caption.RectTransform.AnchoredPosition = new Vector2(0, 20);
        var slider = SceneKit.ProgressBar(card.Transform, "Slider", new Vector2(600, 26), 100);
        slider.RectTransform.AnchoredPosition = new Vector2(0, -24);

        var tip = Widgets.Label(card.Transform, "TipContentText", "", new Vector2(640, 70), 22, Alignment.MiddleCenter);
        tip.RectTransform.AnchoredPosition = new Vector2(0, -96);

        var panel = root.AddComponent<PanelLoading>();
        panel.slider = slider;
        panel.textSlider = caption;
        panel.canvasGroup = group;
        panel.TipContentText = tip;
        panel.gameTipsMessageDatabase = tips;
        return root;
    }
}
