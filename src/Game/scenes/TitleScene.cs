/*
 * Builds the title screen in code. Build makes the event system, music and canvas,
 * TitleParts.Build hangs the widgets on that canvas, and Wire passes them to a TitleSceneManager
 * inside the configure callback. The start button's listeners come after that, since they need the
 * finished driver. The download bar, loading dots and both buttons begin inactive and appear only
 * when something activates them; ShownAlong then keeps the adventure button in step with the start
 * button.
 */
using Tovlabrin.Game.RpgPack.Demo;
using System.Numerics;
using Tovlabrin.Game.Shell;
using Tovlabrin.Game.Shell.Ui;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// The game's first scene: the meadow, the logo, the download bar, a tip card at the bottom, the
/// loading dots and the pulsing start button, driven by <see cref="TitleSceneManager"/>.
/// </summary>
public static class TitleScene
{
    public const string Name = "TitleScene";

    public static void Build(Runtime runtime)
    {
        SceneKit.EventSystem();
        SceneKit.Music("bgm_title");

        var canvas = Widgets.Canvas();
        var parts = TitleParts.Build(canvas.Transform, withTips: true);
        // Falls back to an empty database when the resource does not load, so the manager's field
        // is never left null.
        var tips = runtime.Resources.Load<GameTipsMessageDatabase>(GameSetup.TipsResource) ?? new GameTipsMessageDatabase();

        var driver = SceneKit.Configure<TitleSceneManager>(new SceneObject("TitleSceneManager"), m =>
        {
            parts.Wire(m);
            m.TipContentText = parts.Tip!;
            m.gameTipsMessageDatabase = tips;
        });
        parts.StartButton.OnClick.AddListener(SceneKit.Click);
        parts.StartButton.OnClick.AddListener(driver.Click_Start);
        AdventureButton(canvas.Transform, parts.StartButton);
    }

    /// <summary>The way into the RPG add-on's adventure (its main menu), beside the start button and shown with it.</summary>
    private static void AdventureButton(Transform canvas, Button start)
    {
        var button = Widgets.Button(canvas, "ButtonAdventure", "Adventure", new Vector2(220, 80));
        // Placed relative to the start button, so moving that one moves both: (0, -112) plus (310,
        // 0) gives (310, -112). With centred pivots the half widths, 170 and 110, leave a gap of
        // 30.
        button.RectTransform.AnchoredPosition = start.RectTransform.AnchoredPosition + new Vector2(310, 0);
        button.GetComponent<Image>()!.Color = SceneKit.Accent;
        // Hidden to match the start button, which MakeStartButton has already deactivated; from
        // here on ShownAlong changes the state.
        button.SceneObject.SetActive(false);
        start.SceneObject.AddComponent<ShownAlong>().Other = button.SceneObject;
        button.OnClick.AddListener(SceneKit.Click);
        button.OnClick.AddListener(() => PlayManager.Instance.LoadScene(RpgDemoMenuScene.Name));
    }
}

/// <summary>Shows another object while this one is shown: a second button that appears with the first.</summary>
internal sealed class ShownAlong : Behaviour
{
    /// <summary>
    /// Assigned only after AddComponent returns, so OnEnable has to accept null.
    /// </summary>
    public SceneObject? Other;

    protected override void OnEnable() => Other?.SetActive(true);

    protected override void OnDisable()
    {
        // When a scene is torn down the other object may be destroyed first, and a plain null test
        // need not notice that, hence the liveness check before touching it.
        if (SceneObject.IsAlive(Other)) Other!.SetActive(false);
    }
}

/// <summary>What both titles show: the parts a <see cref="TitleDriver"/> animates.</summary>
internal sealed class TitleParts
{
    public required RectTransform BackGround { get; init; }
    public required CanvasGroup Title { get; init; }
    public required DownloadingBar DownloadingBar { get; init; }
    public required LoadingAnimation Loading { get; init; }
    public required Button StartButton { get; init; }
    public required PanelLogin PanelLogin { get; init; }
    /// <summary>
    /// Null when built without tips. Wire does not pass it on, so a caller that asks for tips
    /// assigns it to its own driver.
    /// </summary>
    public Text? Tip { get; init; }

    /// <summary>
    /// The driver's fields want different views of the same widgets: a Transform, a SceneObject, or
    /// the CanvasGroup that MakeStartButton must have added to the button.
    /// </summary>
    public void Wire(TitleDriver driver)
    {
        driver.backGround = BackGround.Transform;
        driver.title = Title;
        driver.downloadingBar = DownloadingBar;
        driver.loading = Loading.SceneObject;
        driver.buttonStart = StartButton.SceneObject.GetComponent<CanvasGroup>()!;
        driver.panelLogin = PanelLogin;
    }

    /// <summary>
    /// The initialisers run from top to bottom, which sets the order in which children join the
    /// canvas. The bar, the dots and the start button share the spot (0, -112) and overlap if more
    /// than one is active.
    /// </summary>
    public static TitleParts Build(Transform canvas, bool withTips) => new()
    {
        BackGround = SceneKit.Meadow(canvas),
        Title = SceneKit.Logo(canvas, new Vector2(0, 110)),
        DownloadingBar = DownloadBar(canvas, new Vector2(0, -112)),
        Loading = SceneKit.Dots<LoadingAnimation>(canvas, new Vector2(0, -112), active: false),
        StartButton = MakeStartButton(canvas, new Vector2(0, -112)),
        Tip = withTips ? TipCard(canvas) : null,
        PanelLogin = LoginPanel(canvas),
    };

    private static DownloadingBar DownloadBar(Transform canvas, Vector2 position)
    {
        var slider = SceneKit.ProgressBar(canvas, "DownloadingBar", new Vector2(560, 28), TitleDriver.DownloadSize);
        slider.RectTransform.AnchoredPosition = position;
        slider.SceneObject.AddComponent<CanvasGroup>();
        // A child of the bar, so it moves, shows and hides with it.
        var caption = SceneKit.CaptionChip(slider.Transform, "Caption", new Vector2(0, 48), new Vector2(420, 40), 24);
        var bar = slider.SceneObject.AddComponent<DownloadingBar>();
        bar.textDownlod = caption;
        // shown by the opening once the logo is in place
        slider.SceneObject.SetActive(false);
        return bar;
    }

    private static Button MakeStartButton(Transform canvas, Vector2 position)
    {
        var button = Widgets.Button(canvas, "ButtonStart", "Tap to Start", new Vector2(340, 80));
        button.RectTransform.AnchoredPosition = position;
        // Looks the label up while the button is still active, because no includeInactive flag is
        // passed; keep it ahead of SetActive(false).
        button.SceneObject.GetComponentInChildren<Text>()!.FontSize = 32;
        button.SceneObject.AddComponent<CanvasGroup>();
        button.SceneObject.SetActive(false);
        return button;
    }

    private static Text TipCard(Transform canvas)
    {
        var card = Widgets.Panel(canvas, "Tips", new Vector2(900, 96));
        // Anchored to the middle of the bottom edge, so the card keeps its distance from that edge
        // at any canvas height. With a centred pivot, 78 up and 96 high spans 30 to 126.
        card.RectTransform.AnchorMin = card.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        card.RectTransform.AnchoredPosition = new Vector2(0, 78);
        var icon = Widgets.Icon(card.Transform, "Icon", "star", 48);
        icon.RectTransform.AnchorMin = icon.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        icon.RectTransform.AnchoredPosition = new Vector2(50, 0);
        var tip = Widgets.Label(card.Transform, "TipContentText", "", Vector2.Zero, 22, Alignment.MiddleLeft);
        tip.RectTransform.StretchToParent();
        // Insets go on after the stretch and leave a text area of 776 by 76 in the 900 by 96 card.
        // The left inset of 96 clears the icon, which is centred at 50 and ends at 74.
        tip.RectTransform.OffsetMin = new Vector2(96, 10);
        tip.RectTransform.OffsetMax = new Vector2(-28, -10);
        return tip;
    }

    /// <summary>The sign-in card of the shell's title; hidden by the driver as the scene starts.</summary>
    private static PanelLogin LoginPanel(Transform canvas)
    {
        var card = Widgets.Panel(canvas, "PanelLogin", new Vector2(420, 360));
        card.RectTransform.AnchoredPosition = new Vector2(0, -212);
        var heading = Widgets.Label(card.Transform, "Heading", "Sign in to play", new Vector2(380, 44), 28);
        heading.RectTransform.AnchorMin = heading.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        heading.RectTransform.AnchoredPosition = new Vector2(0, -32);

        var panel = card.SceneObject.AddComponent<PanelLogin>();
        // These three arrays are matched by index, so a new sign-in choice needs an entry at the
        // same place in each.
        string[] captions = { "Game Center", "Facebook", "Google" };
        Action[] handlers = { panel.Click_LoginGameCenter, panel.CLick_LoginFacebook, panel.Click_LoginGoogle };
        string[] names = { "ButtonGameCenter", "ButtonFacebook", "ButtonGoogle" };
        for (int i = 0; i < captions.Length; i++)
        {
            // Rows step down by 66 from 96, giving 96, 30 and -36; at 58 high they sit 8 apart. A
            // fourth row would land at -102 and overlap the guest button at -118.
            var b = LoginButton(card.Transform, names[i], captions[i], new Vector2(0, 96 - i * 66), handlers[i]);
            panel.buttons.Add(b.Transform);
        }
        var guest = LoginButton(card.Transform, "ButtonGuest", "Play as Guest", new Vector2(0, -118), panel.Click_LoginGuest);
        guest.GetComponent<Image>()!.Color = SceneKit.Accent;
        // Kept apart from the buttons list, so code that walks the list does not reach the guest
        // button.
        panel.buttonGuest = guest.Transform;
        return panel;
    }

    private static Button LoginButton(Transform card, string name, string caption, Vector2 position, Action handler)
    {
        var button = Widgets.Button(card, name, caption, new Vector2(320, 58));
        button.RectTransform.AnchoredPosition = position;
        button.OnClick.AddListener(SceneKit.Click);
        button.OnClick.AddListener(handler);
        return button;
    }
}
