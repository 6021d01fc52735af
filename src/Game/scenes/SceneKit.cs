using System.Numerics;
using Tovlabrin.Game.Shell;
using Tovlabrin.Game.Shell.Audio;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// The pieces the shell's scenes are made of, in the game's look: a sunny meadow behind everything,
/// cream panels, green buttons, warm accents. Positions are in the 1280 × 800 reference, y up.
/// </summary>
internal static class SceneKit
{
    public static readonly Color Sky = Hex("BFE6FF");
    public static readonly Color SkyHigh = Hex("8FCFFF");

    /// <summary>Where up the window (0 bottom, 1 top) the sky starts deepening.</summary>
    private const float SkyGradientFrom = 0.3f;
    public static readonly Color Sun = Hex("FFE38A");
    public static readonly Color HillFar = Hex("9ED98A");
    public static readonly Color HillNear = Hex("76C466");
    public static readonly Color Accent = Hex("E4572E");
    public static readonly Color AccentEdge = Hex("7A2E16");
    public static readonly Color Ink = UiPalette.TextDark;
    public static readonly Color Chip = new(0.23f, 0.19f, 0.26f, 0.82f);

    private static Color Hex(string hex) => Utility.HexToColor(hex);

    /// <summary>
    /// Adds a component whose fields must be in place before it wakes up, as scene data is: the host is
    /// held inactive while <paramref name="setFields"/> runs.
    /// </summary>
    public static T Configure<T>(SceneObject host, Action<T> setFields) where T : Component, new()
    {
        bool wasActive = host.ActiveSelf;
        host.SetActive(false);
        var component = host.AddComponent<T>();
        setFields(component);
        host.SetActive(wasActive);
        return component;
    }

    /// <summary>The input dispatcher every scene has; the scene loader switches it off during loads.</summary>
    public static void EventSystem() => Widgets.EventSystem();

    public static void Music(string tune)
    {
        // composing a tune takes a while: it is done on another core while the scene is set up, so the
        // first frame, which starts playing it, does not wait for it
        if (Shell.Ui.Data.IsBgm) Runtime.Current.Resources.Prepare(Shell.Ui.Data.path_sound + tune);
        Configure<SceneMusic>(new SceneObject("Music"), m => m.music = tune);
    }

    /// <summary>Sky, sun, clouds and two rolling hills, on one element that can be scaled as a whole.</summary>
    public static RectTransform Meadow(Transform parent)
    {
        var meadow = Widgets.Element(parent, "BackGround", Vector2.Zero);
        meadow.StretchToParent(-40); // a margin outside the window, so settling from 1.05 never shows an edge

        // the sky: its lowest part one colour behind the hills, deepening towards the top above them,
        // each pixel painted once (stacked bands painted the window many times over)
        var low = Fill(meadow.Transform, "Sky", Sky);
        low.RectTransform.AnchorMin = Vector2.Zero;
        low.RectTransform.AnchorMax = new Vector2(1, SkyGradientFrom);
        low.RectTransform.OffsetMin = Vector2.Zero;
        low.RectTransform.OffsetMax = Vector2.Zero;
        var high = Fill(meadow.Transform, "Sky High", SkyHigh);
        high.GradientBottom = Sky;
        high.RectTransform.AnchorMin = new Vector2(0, SkyGradientFrom);
        high.RectTransform.AnchorMax = Vector2.One;
        high.RectTransform.OffsetMin = Vector2.Zero;
        high.RectTransform.OffsetMax = Vector2.Zero;

        Disc(meadow.Transform, "Sun Glow", new Color(1, 0.98f, 0.88f, 0.45f), new Vector2(1, 1), new Vector2(-200, -170), 230);
        Disc(meadow.Transform, "Sun", Sun, new Vector2(1, 1), new Vector2(-200, -170), 150);
        Cloud(meadow.Transform, "Cloud West", new Vector2(0, 1), new Vector2(230, -150), 1f);
        Cloud(meadow.Transform, "Cloud East", new Vector2(0.5f, 1), new Vector2(150, -110), 0.75f);

        Disc(meadow.Transform, "Hill Far", HillFar, new Vector2(0.25f, 0), new Vector2(0, -330), 1100);
        Disc(meadow.Transform, "Hill Far East", HillFar, new Vector2(0.85f, 0), new Vector2(0, -420), 1200);
        Disc(meadow.Transform, "Hill Near", HillNear, new Vector2(0.6f, 0), new Vector2(0, -620), 1500);
        return meadow;
    }

    /// <summary>The game's name in warm letters over its egg, as a group the title can fade.</summary>
    public static CanvasGroup Logo(Transform parent, Vector2 position)
    {
        var logo = Widgets.Element(parent, "Title", new Vector2(720, 240));
        logo.AnchoredPosition = position;
        var group = logo.SceneObject.AddComponent<CanvasGroup>();

        var egg = Widgets.Icon(logo.Transform, "Egg", "egg", 120);
        egg.RectTransform.AnchoredPosition = new Vector2(0, 64);
        var name = Widgets.Label(logo.Transform, "Name", "Tovlabrin", new Vector2(720, 120), 104);
        name.RectTransform.AnchoredPosition = new Vector2(0, -36);
        name.Color = Accent;
        name.Outline = true;
        name.OutlineColor = AccentEdge;
        var motto = Widgets.Label(logo.Transform, "Motto", "Raise a little dragon of your own", new Vector2(720, 40), 28);
        motto.RectTransform.AnchoredPosition = new Vector2(0, -110);
        motto.Color = Ink;
        return group;
    }

    /// <summary>A bar that only shows progress: no handle, no dragging.</summary>
    public static Slider ProgressBar(Transform parent, string name, Vector2 size, float max)
    {
        var bar = Widgets.Slider(parent, name, 0, max, size);
        bar.Interactable = false;
        bar.HandleRect!.SceneObject.SetActive(false);
        return bar;
    }

    /// <summary>A dark rounded chip with a light caption, for text that must read over any background.</summary>
    public static Text CaptionChip(Transform parent, string name, Vector2 position, Vector2 size, float fontSize)
    {
        var chip = Widgets.Panel(parent, name, size);
        chip.Color = Chip;
        chip.Shadow = false;
        chip.CornerRadius = size.Y / 2;
        chip.RectTransform.AnchoredPosition = position;
        var text = Widgets.Label(chip.Transform, "Text", "", Vector2.Zero, fontSize);
        text.Color = UiPalette.TextLight;
        text.Wrap = false;
        text.RectTransform.StretchToParent(6);
        return text;
    }

    /// <summary>Four dots in a row; the indicator component is set up on their parent.</summary>
    public static T Dots<T>(Transform parent, Vector2 position, bool active, int count = 4) where T : DotWave, new()
    {
        const float size = 26, gap = 46;
        var row = Widgets.Element(parent, "Loading", new Vector2(gap * count, size * 1.5f));
        row.AnchoredPosition = position;
        var dots = new List<Transform>();
        for (int i = 0; i < count; i++)
        {
            var dot = Widgets.Panel(row.Transform, $"Dot {i}", new Vector2(size, size));
            dot.Shape = ImageShape.Circle;
            dot.Color = Accent;
            dot.Shadow = false;
            dot.RaycastTarget = false;
            dot.RectTransform.AnchoredPosition = new Vector2((i - (count - 1) / 2f) * gap, 0);
            dots.Add(dot.Transform);
        }
        row.SceneObject.SetActive(active);
        return Configure<T>(row.SceneObject, d => d.loadingDot = dots);
    }

    /// <summary>A centred card with a heading and a line under it; returns the card for buttons to go on.</summary>
    public static Image Card(Transform parent, string heading, string line, Vector2 size)
    {
        var card = Widgets.Panel(parent, "Card", size);
        var title = Widgets.Label(card.Transform, "Heading", heading, new Vector2(size.X - 48, 64), 44);
        title.RectTransform.AnchorMin = title.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        title.RectTransform.AnchoredPosition = new Vector2(0, -62);
        title.Color = Accent;
        var text = Widgets.Label(card.Transform, "Line", line, new Vector2(size.X - 64, 64), 24);
        text.RectTransform.AnchorMin = text.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        text.RectTransform.AnchoredPosition = new Vector2(0, -130);
        return card;
    }

    /// <summary>A green button near the bottom of a card that leads to another scene through the scene loader.</summary>
    public static Button SceneButton(Transform card, string name, string caption, string scene, float y = 70)
    {
        var button = Widgets.Button(card, name, caption, new Vector2(300, 68));
        button.RectTransform.AnchorMin = button.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        button.RectTransform.AnchoredPosition = new Vector2(0, y);
        button.OnClick.AddListener(Click);
        button.OnClick.AddListener(() => PlayManager.Instance.LoadScene(scene));
        return button;
    }

    /// <summary>The soft tap every button of the shell makes.</summary>
    public static void Click() => SoundManager.Instance.PlayEffect("click", 0.6f);

    private static Image Fill(Transform parent, string name, Color color)
    {
        var image = new SceneObject(name, parent).AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static void Disc(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, float diameter)
    {
        var disc = Fill(parent, name, color);
        disc.Shape = ImageShape.Circle;
        disc.RectTransform.Place(anchor, position, new Vector2(diameter, diameter));
    }

    private static void Cloud(Transform parent, string name, Vector2 anchor, Vector2 position, float scale)
    {
        var cloud = Widgets.Element(parent, name, new Vector2(220, 90) * scale);
        cloud.AnchorMin = cloud.AnchorMax = anchor;
        cloud.AnchoredPosition = position;
        var white = new Color(1, 1, 1, 0.92f);
        var bottom = Fill(cloud.Transform, "Base", white);
        bottom.CornerRadius = 30 * scale;
        bottom.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -14 * scale), new Vector2(210, 60) * scale);
        foreach (var (x, y, d) in new[] { (-50f, 8f, 70f), (10f, 22f, 92f), (62f, 4f, 62f) })
            Disc(cloud.Transform, "Puff", white, new Vector2(0.5f, 0.5f), new Vector2(x, y) * scale, d * scale);
    }
}
