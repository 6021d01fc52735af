/*
 * Builds the adventure's on-screen widgets in code and hands back the parts that callers need to
 * reach. Build lays out the HUD canvas from the top left down, then calls Bag, which makes a
 * second canvas for the inventory window. Vital, Bar and Label are the shared building steps:
 * Vital stacks a Bar and a Label and binds them to a VitalsBar. Values are not filled in here; the
 * behaviours attached to the widgets write them while the scene runs. The class keeps no widgets
 * itself, so a second Build makes a second set.
 */
using System.Numerics;
using Tovlabrin.Game.Experience;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Player;

/// <summary>
/// The adventure's HUD: level and experience bar top-left with health and stamina under it, the
/// centred messages, the list of items received at the lower right, and a line of the keys. Text over
/// the world sits on dark chips or carries an outline, so it reads on grass and sky alike.
/// </summary>
public static class RpgHud
{
    public const string CanvasName = "HUD";
    public static readonly Color ChipColor = new(0.16f, 0.13f, 0.2f, 0.72f);
    public static readonly Color ExperienceColor = Color.FromHex("8E6CEF");
    public static readonly Color HealthColor = Color.FromHex("E5534B");
    public static readonly Color StaminaColor = Color.FromHex("F2B134");

    /// <summary>
    /// Canvas is the HUD's own canvas. The bag sits on another one, so hiding this canvas leaves
    /// the bag as it was.
    /// </summary>
    public sealed record Parts(Canvas Canvas, vExperienceHUD Experience, VitalsBar Health, VitalsBar Stamina, HudTextDisplay Messages, ItemCollectionDisplay Items, InventoryWindow Bag);

    public static Parts Build(string controls)
    {
        // The order 10 keeps the HUD beneath the bag at 150 and the pause panel at 190.
        var canvas = Widgets.Canvas(CanvasName, 10);
        var panel = Widgets.Panel(canvas.Transform, "Status", new Vector2(360, 170));
        panel.Color = ChipColor;
        panel.Shadow = false;
        panel.RaycastTarget = false;
        // Anchor and pivot share the top-left corner, so (20, -20) is the gap between the two
        // corners; y grows upward, hence the minus.
        panel.RectTransform.Place(new Vector2(0, 1), new Vector2(20, -20), new Vector2(360, 170));
        panel.RectTransform.Pivot = new Vector2(0, 1);

        var experience = panel.SceneObject.AddComponent<vExperienceHUD>();
        experience.levelText = Label(panel.Transform, "Level", new Vector2(18, -14), new Vector2(200, 34), 28, Alignment.MiddleLeft);
        experience.xpStatsText = Label(panel.Transform, "XP", new Vector2(-18, -16), new Vector2(160, 30), 20, Alignment.MiddleRight, right: true);
        // This slider runs from 0 to 100, unlike the vitals' bars, which run from 0 to 1.
        experience.xpSlider = Bar(panel.Transform, "XPBar", new Vector2(18, -54), 100, ExperienceColor);

        // Each vital is 36 high: health covers 84 to 120 below the panel's top and stamina 126 to
        // 162, which just fits the height of 170. Another row needs a taller panel.
        var health = Vital(panel.Transform, "Health", new Vector2(18, -84), HealthColor, VitalsBar.Vital.Health);
        var stamina = Vital(panel.Transform, "Stamina", new Vector2(18, -126), StaminaColor, VitalsBar.Vital.Stamina);

        var keys = Widgets.Panel(canvas.Transform, "Keys", new Vector2(960, 36));
        keys.Color = ChipColor;
        keys.Shadow = false;
        keys.RaycastTarget = false;
        // Half the height of 36, which makes the chip's ends round.
        keys.CornerRadius = 18;
        keys.RectTransform.Place(new Vector2(0, 0), new Vector2(20, 20), new Vector2(960, 36));
        keys.RectTransform.Pivot = Vector2.Zero;
        var line = Widgets.Label(keys.Transform, "Text", controls, Vector2.Zero, 18, Alignment.MiddleLeft);
        line.Color = UiPalette.TextLight;
        line.Wrap = false;
        line.RectTransform.StretchToParent(14);

        var messages = HudTextDisplay.Create(canvas.Transform);
        var items = ItemCollectionDisplay.Create(canvas.Transform);
        return new Parts(canvas, experience, health, stamina, messages, items, Bag());
    }

    /// <summary>The bag the inventory key opens: the hero's items in a grid, on the interface's light panel.</summary>
    private static InventoryWindow Bag()
    {
        var canvas = Widgets.Canvas("Inventory", 150);
        var window = Widgets.Element(canvas.Transform, "InventoryWindow", Vector2.Zero);
        window.StretchToParent();
        // The behaviour goes on the full-screen element and not on the panel it shows and hides,
        // so switching the panel off does not switch off the window's own behaviour.
        var bag = window.SceneObject.AddComponent<InventoryWindow>();
        var panel = Widgets.Panel(window.Transform, "BagPanel", new Vector2(620, 420));
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 420));
        var title = Widgets.Label(panel.Transform, "Title", "Bag", new Vector2(400, 50), 34);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(400, 50));
        var close = Widgets.IconButton(panel.Transform, "BagClose", "close", 52);
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(52, 52));
        close.OnClick.AddListener(bag.Close);
        var list = Widgets.Element(panel.Transform, "BagItems", new Vector2(560, 300));
        list.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(560, 300));
        list.Pivot = new Vector2(0.5f, 0);
        bag.ItemWindow = list.SceneObject.AddComponent<ItemWindow>();
        bag.Panel = panel.SceneObject;
        // what an item is, for the one the pointer rests on
        var about = Widgets.Label(panel.Transform, "BagItemText", "", new Vector2(560, 56), 20, Alignment.MiddleLeft);
        about.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(560, 56));
        about.RectTransform.Pivot = new Vector2(0.5f, 0);
        // An item reads as "name: description"; a slot without an item clears the line.
        bag.ItemWindow.OnSelectSlot.AddListener(slot => about.Content = slot.item is { } item ? item.name + ": " + item.description : "");
        // The argument is ignored, so the line is cleared on opening and on closing alike, and no
        // description is left from the last visit.
        bag.OnOpenCloseInventory.AddListener(_ => about.Content = "");
        list.Place(new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(560, 240));
        panel.SceneObject.SetActive(false);
        return bag;
    }

    private static VitalsBar Vital(Transform panel, string name, Vector2 at, Color color, VitalsBar.Vital shows)
    {
        var group = Widgets.Element(panel, name, new Vector2(324, 36));
        group.Place(new Vector2(0, 1), at, new Vector2(324, 36));
        group.Pivot = new Vector2(0, 1);
        // The maximum is 1 because VitalsBar writes current / maximum, such as 0.5 for 55 of 110.
        var bar = Bar(group.Transform, name + "Bar", new Vector2(0, -8), 1, color, 26);
        var numbers = Label(bar.Transform, name + "Numbers", Vector2.Zero, new Vector2(324, 26), 18, Alignment.MiddleCenter);
        // Label anchors to a top corner; moving anchor and pivot to the centre makes the zero
        // offset mean the middle of the bar.
        numbers.RectTransform.AnchorMin = numbers.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        numbers.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var vital = group.SceneObject.AddComponent<VitalsBar>();
        // Needed for stamina, since an unset Shows is Health, the enum's first value.
        vital.Shows = shows;
        vital.Bar = bar;
        vital.Numbers = numbers;
        return vital;
    }

    /// <summary>A bar that only shows: no handle, no dragging.</summary>
    private static Slider Bar(Transform parent, string name, Vector2 at, float max, Color color, float height = 16)
    {
        // The width of 324 is the status panel's 360 less a margin of 18 on each side.
        var bar = Widgets.Slider(parent, name, 0, max, new Vector2(324, height));
        bar.Interactable = false;
        bar.HandleRect!.SceneObject.SetActive(false);
        bar.FillRect!.SceneObject.GetComponent<Image>()!.Color = color;
        // The track is a faint white, so the dark chip shows through behind the fill.
        bar.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.18f);
        bar.GetComponent<Image>()!.RaycastTarget = false;
        bar.RectTransform.Place(new Vector2(0, 1), at, new Vector2(324, height));
        bar.RectTransform.Pivot = new Vector2(0, 1);
        return bar;
    }

    private static Text Label(Transform parent, string name, Vector2 at, Vector2 size, float fontSize, Alignment alignment, bool right = false)
    {
        var text = Widgets.Label(parent, name, "", size, fontSize, alignment);
        text.Color = UiPalette.TextLight;
        text.Wrap = false;
        // One corner serves as both anchor and pivot, so the offset runs inward from it: a
        // right-hand label needs a negative x, as the XP text's -18.
        var anchor = right ? new Vector2(1, 1) : new Vector2(0, 1);
        text.RectTransform.Place(anchor, at, size);
        text.RectTransform.Pivot = anchor;
        return text;
    }
}
