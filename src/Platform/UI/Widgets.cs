using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.UI;

/// <summary>
/// Ready-made elements in the game's look: rounded light panels with a soft shadow, green buttons at
/// least 56 units tall, dark text. Each returns its main component; place it through its
/// <see cref="UiBehaviour.RectTransform"/>. Parts are named so scripts and input tests can find them.
/// </summary>
public static class Widgets
{
    public const float ButtonHeight = 64;

    /// <summary>A root canvas on a new scene object.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>
    /// The one overlay of type T in the runtime (an ad's screen, the store's dialog, the on-screen
    /// keyboard), made on first use on a canvas of its own at <paramref name="sortingOrder"/> that
    /// outlives scene loads.
    /// </summary>
    public static T Overlay<T>(Runtime runtime, string canvasName, int sortingOrder) where T : Behaviour, new()
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var slot = runtime.Service<OverlaySlot<T>>();
        if (slot.Overlay is { IsDestroyed: false } existing) return existing;
        runtime.MakeCurrent();
        var canvas = Canvas(canvasName, sortingOrder);
        SceneObject.KeepAcrossLoads(canvas.SceneObject);
        return slot.Overlay = canvas.SceneObject.AddComponent<T>();
    }

    /// <summary>The overlay of type T if one was made and still lives.</summary>
    public static T? ExistingOverlay<T>(Runtime runtime) where T : Behaviour =>
        runtime.TryGetService<OverlaySlot<T>>(out var slot) && slot.Overlay is { IsDestroyed: false } overlay ? overlay : null;

    private sealed class OverlaySlot<T> where T : Behaviour
    {
        public T? Overlay;
    }

    /// <summary>The "EventSystem" scene object that routes the pointer.</summary>
    public static EventSystem EventSystem() => UI.EventSystem.Create();

    /// <summary>An empty element (a container) of the given size, centred in its parent.</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 size)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }

    public static Image Panel(Transform parent, string name, Vector2 size)
    {
        var image = Add<Image>(parent, name, size);
        image.Color = UiPalette.Panel;
        image.CornerRadius = 18;
        image.Shadow = true;
        return image;
    }

    public static Text Label(Transform parent, string name, string content, Vector2 size, float fontSize = 24, Alignment alignment = Alignment.MiddleCenter)
    {
        var text = Add<Text>(parent, name, size);
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        return text;
    }

    public static Image Icon(Transform parent, string name, string icon, float size = 48)
    {
        var image = Add<Image>(parent, name, new Vector2(size, size));
        image.Icon = icon;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A green confirm-style button with a white caption child named "Text".</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2? size = null)
    {
        var image = Add<Image>(parent, name, size ?? new Vector2(240, ButtonHeight));
        image.Color = UiPalette.Confirm;
        image.CornerRadius = 16;
        image.Shadow = true;
        var button = image.SceneObject.AddComponent<Button>();
        var label = Label(image.Transform, "Text", caption, Vector2.Zero, 26);
        label.Color = UiPalette.TextLight;
        label.RectTransform.StretchToParent(8);
        return button;
    }

    /// <summary>A round button showing an icon (close, settings, sound ...), with the icon as a child named "Icon".</summary>
    public static Button IconButton(Transform parent, string name, string icon, float size = ButtonHeight)
    {
        var image = Add<Image>(parent, name, new Vector2(size, size));
        image.Color = UiPalette.Confirm;
        image.Shape = ImageShape.Circle;
        image.Shadow = true;
        var button = image.SceneObject.AddComponent<Button>();
        Icon(image.Transform, "Icon", icon, size * 0.6f);
        return button;
    }

    /// <summary>A bar with a green fill and a round white handle: children "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static Slider Slider(Transform parent, string name, float min = 0, float max = 1, Vector2? size = null)
    {
        var s = size ?? new Vector2(320, 24);
        var track = Add<Image>(parent, name, s);
        track.Color = UiPalette.Track;
        track.CornerRadius = s.Y / 2;
        var slider = track.SceneObject.AddComponent<Slider>();

        var fillArea = Element(track.Transform, "Fill Area", Vector2.Zero);
        fillArea.StretchToParent();
        var fill = Add<Image>(fillArea.Transform, "Fill", Vector2.Zero);
        fill.Color = UiPalette.Confirm;
        fill.CornerRadius = s.Y / 2;
        fill.RaycastTarget = false;
        fill.RectTransform.AnchorMin = Vector2.Zero;
        fill.RectTransform.AnchorMax = new Vector2(0, 1);
        fill.RectTransform.SizeDelta = Vector2.Zero;

        float knob = s.Y + 16;
        var slideArea = Element(track.Transform, "Handle Slide Area", Vector2.Zero);
        slideArea.AnchorMin = Vector2.Zero;
        slideArea.AnchorMax = Vector2.One;
        slideArea.OffsetMin = new Vector2(knob / 2, 0);
        slideArea.OffsetMax = new Vector2(-knob / 2, 0);
        var handle = Add<Image>(slideArea.Transform, "Handle", new Vector2(knob, knob));
        handle.Shape = ImageShape.Circle;
        handle.Color = Color.White;
        handle.BorderWidth = 2;
        handle.Shadow = true;
        handle.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        handle.RectTransform.AnchorMax = new Vector2(0, 0.5f);

        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        return slider;
    }

    /// <summary>A white box with a green check (child "Checkmark") while on.</summary>
    public static Toggle Toggle(Transform parent, string name, bool isOn = false, float size = 48)
    {
        var box = Add<Image>(parent, name, new Vector2(size, size));
        box.Color = UiPalette.Field;
        box.CornerRadius = 8;
        box.BorderWidth = 2;
        var toggle = box.SceneObject.AddComponent<Toggle>();
        var check = Icon(box.Transform, "Checkmark", "check", size * 0.7f);
        check.Color = UiPalette.Confirm;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Checkmark = check;
        return toggle;
    }

    /// <summary>A white rounded field with children "Text" and "Placeholder".</summary>
    public static InputField InputField(Transform parent, string name, string placeholder = "", Vector2? size = null)
    {
        var background = Add<Image>(parent, name, size ?? new Vector2(360, 56));
        background.Color = UiPalette.Field;
        background.CornerRadius = 12;
        background.BorderWidth = 2;
        var field = background.SceneObject.AddComponent<InputField>();
        // what is typed never spills out of the field
        background.SceneObject.AddComponent<RectMask>();
        var hint = Label(background.Transform, "Placeholder", placeholder, Vector2.Zero, 24, Alignment.MiddleLeft);
        hint.Color = UiPalette.Placeholder;
        hint.Wrap = false;
        hint.RectTransform.StretchToParent(12);
        var text = Label(background.Transform, "Text", "", Vector2.Zero, 24, Alignment.MiddleLeft);
        text.Wrap = false;
        text.RectTransform.StretchToParent(12);
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>
    /// A vertical list in a clipped panel: "Viewport" (clips) holds "Content", which stacks its children
    /// (full width, 8 units apart) and grows with them. Add entries under <see cref="ScrollRect.Content"/>.
    /// </summary>
    public static ScrollRect ScrollView(Transform parent, string name, Vector2 size)
    {
        var background = Add<Image>(parent, name, size);
        background.Color = UiPalette.Panel;
        background.CornerRadius = 12;
        var scroll = background.SceneObject.AddComponent<ScrollRect>();

        var viewport = Element(background.Transform, "Viewport", Vector2.Zero);
        viewport.StretchToParent(8);
        var content = Element(viewport.Transform, "Content", Vector2.Zero);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var list = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 8;
        list.StretchChildrenAcross = true;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        scroll.Viewport = viewport;
        scroll.Content = content;
        return scroll;
    }

    private static T Add<T>(Transform parent, string name, Vector2 size) where T : UiBehaviour, new()
    {
        var so = new SceneObject(name, parent);
        var rt = so.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return so.AddComponent<T>();
    }
}
