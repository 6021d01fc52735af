using Tovlabrin.Platform.Content;
using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Scenes;

/// <summary>What every timed game scene has on top of the outdoor world: the economy, the clock, the counters, the burst and the result popup.</summary>
internal sealed record TimedGameParts(
    HomeEconomy Economy,
    TimerUiManager Timer,
    CollectItemRenderer Renderer,
    Canvas Canvas,
    Template ResultTemplate,
    Transform CoinIcon,
    Transform GemIcon,
    Transform InventoryIcon);

/// <summary>
/// Builds the interface the three timed games share over the outdoor world: the gem and coin counters
/// top right, the clock top centre, the big start countdown in the middle with a line saying what to
/// do, the flying-icons burst, and the economy (balances, saved variables, inventory, the handler
/// that pays). The creature stands still during the countdown and after time up.
/// </summary>
internal static class TimedGameHud
{
    public const string TimerName = "Timer";
    public const string CountDownUiName = "GameStartCountDownUi";
    public const string CountDownTextName = "GameStartCountDownText";
    public const string PauseButtonName = "PauseButton";
    public const string PausePanelName = "PausePanel";
    public const string AwayLineName = "While You Were Away";

    /// <summary>Above the round's interface and flying rewards (the farm's fly at 150, its revive panel is 190), below the popups.</summary>
    public const int PauseSortingOrder = 195;
    public const string PauseIcon = "pause";

    /// <summary>The countdown disc's place over the middle of the window (reference units, up) and its size.</summary>
    public const float CountDownDiscY = 195, CountDownDiscSize = 130;

    /// <summary>Builds the shared interface of the timed game <paramref name="game"/> (one of <see cref="PlaygroundDatabase.Games"/>).</summary>
    public static TimedGameParts Build(Runtime runtime, OutdoorWorldParts world, string game, string music, string hint)
    {
        SceneKit.Music(music);
        var economy = HomeSceneUi.Economy(runtime);
        var canvas = world.Hud.SceneObject.GetComponent<Canvas>()!;
        var hud = world.Hud.Transform;

        var gems = HomeSceneUi.Counter(hud, "StatusGem", "gem", economy.Gems, new Vector2(1, 1), new Vector2(-315, -50));
        var coins = HomeSceneUi.Counter(hud, "StatusGold", "coin", economy.Coins, new Vector2(1, 1), new Vector2(-120, -50));
        var bag = Widgets.Icon(hud, "Bag", "chest", 48);
        bag.RectTransform.Place(new Vector2(1, 1), new Vector2(-60, -124), new Vector2(48, 48));

        // the top row belongs to the clock and the counters: the away line that opens the scene goes under it
        if (hud.Find(AwayLineName)?.SceneObject.GetComponent<RectTransform>() is { } away)
            away.Place(new Vector2(0.5f, 1f), new Vector2(0, -124), away.SizeDelta);

        var clockChip = GamesUi.ChipPanel(hud, "TimerChip", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(190, 60));
        var clockIcon = Widgets.Icon(clockChip.Transform, "ClockIcon", "clock", 36);
        clockIcon.RaycastTarget = false;
        clockIcon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(36, 36));
        var clock = GamesUi.WorldLabel(clockChip.Transform, TimerName, "03:00", new Vector2(0.5f, 0.5f), new Vector2(18, 0), new Vector2(120, 50), 34);

        var overlay = Widgets.Element(hud, CountDownUiName, Vector2.Zero);
        overlay.StretchToParent();
        var disc = Widgets.Panel(overlay.Transform, "CountDownDisc", new Vector2(CountDownDiscSize, CountDownDiscSize));
        disc.Shape = ImageShape.Circle;
        disc.Color = new Color(GamesUi.Accent.R, GamesUi.Accent.G, GamesUi.Accent.B, 0.9f);
        disc.RaycastTarget = false;
        // above the dragon, which stands in the middle of the picture, and the line under it below its feet
        disc.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, CountDownDiscY), new Vector2(CountDownDiscSize, CountDownDiscSize));
        var count = GamesUi.WorldLabel(disc.Transform, CountDownTextName, Shell.Data.GameStartDelaySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CountDownDiscSize, 110), 76);
        var hintChip = GamesUi.ChipPanel(overlay.Transform, "HintChip", new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(620, 56));
        GamesUi.WorldLabel(hintChip.Transform, "Hint", hint, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 48), 24);

        var renderer = CollectBursts.Create(runtime, canvas, gems.Transform.Find("Icon")!, coins.Transform.Find("Icon")!, bag.Transform);
        economy.Handler.collectItemRenderer = renderer;

        var timerHost = new SceneObject("GameTimer");
        var beeps = timerHost.AddComponent<AudioSource>();
        beeps.PlayOnCreate = false;
        var timer = SceneKit.Configure<TimerUiManager>(timerHost, t =>
        {
            t.Timer = clock;
            t.GameStartCountDownUi = overlay.SceneObject;
            t.GameStartCountDownText = count;
            t.CountDownAudio = beeps;
            t.BeepClip = runtime.Resources.Load<AudioClip>(GeneratedSounds.Folder + "countdown_beep");
            t.GoClip = runtime.Resources.Load<AudioClip>(GeneratedSounds.Folder + "go");
        });
        SceneKit.Configure<RoundInputLock>(new SceneObject("RoundInputLock"), l => l.timer = timer);
        SceneKit.Configure<RoundExperience>(new SceneObject("RoundExperience"), r =>
        {
            r.rules = ExperienceRules(runtime);
            r.timer = timer;
            r.game = game;
        });
        Pause(runtime, hud, timer, world.RespawnButton);
        return new TimedGameParts(economy, timer, renderer, canvas, TimedGamePopups.ResultPopup(), coins.Transform.Find("Icon")!, gems.Transform.Find("Icon")!, bag.Transform);
    }

    /// <summary>The rules of the rounds' experience, read once; a broken file pays only for playing rounds out, and says what to fix.</summary>
    private static RoundExperienceRules ExperienceRules(Runtime runtime) => runtime.Service(() =>
    {
        try
        {
            return RoundExperienceRules.LoadDefault();
        }
        catch (ContentException e)
        {
            runtime.Log.Error("The rounds' experience could not be loaded, so a round pays only for being played:" + Environment.NewLine + e.Message);
            return new RoundExperienceRules(new Dictionary<Economy.PlayAction, double>(), 10, 50);
        }
    });

    public const string RespawnCaption = "Back to the start";
    public const string RespawnLine = "Stuck? Your dragon goes back to where the round began.";

    /// <summary>
    /// The pause button top left and the panel it opens (Esc does the same). The world's respawn
    /// button moves onto the pause card, with a line saying what it does, instead of sitting on the
    /// round's screen all game without a word.
    /// </summary>
    private static void Pause(Runtime runtime, Transform hud, TimerUiManager timer, Button respawn)
    {
        var icons = UiSystem.Of(runtime).Icons;
        if (!icons.Contains(PauseIcon)) icons.Register(PauseIcon, p =>
        {
            p.Rect(0.24f, 0.18f, 0.18f, 0.64f, Color.White, 0.04f);
            p.Rect(0.58f, 0.18f, 0.18f, 0.64f, Color.White, 0.04f);
        });
        var button = HomeSceneUi.IconButton(hud, PauseButtonName, PauseIcon, 64, Shell.Utility.HexToColor("FFB347"));
        button.RectTransform.Place(new Vector2(0, 1), new Vector2(60, -50), new Vector2(64, 64));

        // a layer of its own: the panel covers the whole round, coins and items caught in mid-flight
        // included, and stays under the popups and the ad
        var panel = Widgets.Canvas(PausePanelName, PauseSortingOrder);
        var dim = Widgets.Panel(panel.Transform, "Dim", Vector2.Zero);
        dim.Color = new Color(0.1f, 0.08f, 0.14f, 0.55f);
        dim.CornerRadius = 0;
        dim.Shadow = false;
        dim.RectTransform.StretchToParent();
        var card = Widgets.Panel(panel.Transform, "PauseCard", new Vector2(480, 520));
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 520));
        GamesUi.Label(card.Transform, "Title", "Paused", new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(380, 56), 38).Color = GamesUi.Accent;
        GamesUi.Label(card.Transform, "Line", "The clock waits for you.", new Vector2(0.5f, 1), new Vector2(0, -108), new Vector2(380, 32), 22);
        var resume = GamesUi.Button(card.Transform, "ResumeButton", "Resume", new Vector2(0.5f, 0), new Vector2(0, 320), new Vector2(260, Widgets.ButtonHeight));
        respawn.Transform.SetParent(card.Transform, worldPositionStays: false);
        respawn.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 226), new Vector2(260, Widgets.ButtonHeight));
        if (respawn.GetComponentInChildren<Text>(includeInactive: true) is { } caption) caption.Content = RespawnCaption;
        GamesUi.Label(card.Transform, "RespawnLine", RespawnLine, new Vector2(0.5f, 0), new Vector2(0, 168), new Vector2(420, 30), 19);
        var leave = GamesUi.Button(card.Transform, "LeaveButton", "Leave the game", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(260, Widgets.ButtonHeight));
        leave.GetComponent<Image>()!.Color = Shell.Utility.HexToColor("F29E4C");
        var warning = LeaveWarning(panel.Transform, out var leaveNow, out var stay);
        panel.SceneObject.SetActive(false);

        var pause = SceneKit.Configure<RoundPause>(new SceneObject("RoundPause"), r =>
        {
            r.timer = timer;
            r.PausePanel = panel.SceneObject;
            r.PauseCard = card.SceneObject;
            r.LeaveWarning = warning;
        });
        button.OnClick.AddListener(SceneKit.Click);
        button.OnClick.AddListener(pause.Pause);
        resume.OnClick.AddListener(SceneKit.Click);
        resume.OnClick.AddListener(pause.Resume);
        // the dragon goes back to the start and the round goes on
        respawn.OnClick.AddListener(pause.Resume);
        leave.OnClick.AddListener(SceneKit.Click);
        leave.OnClick.AddListener(pause.AskToLeave);
        leaveNow.OnClick.AddListener(SceneKit.Click);
        leaveNow.OnClick.AddListener(pause.Leave);
        stay.OnClick.AddListener(SceneKit.Click);
        stay.OnClick.AddListener(pause.Stay);
    }

    public const string LeaveWarningName = "LeaveWarning";
    public const string LeaveNowButtonName = "LeaveNowButton";
    public const string StayButtonName = "StayButton";
    public const string LeaveWarningLine = "The entry fee is not given back. You keep what you took so far.";

    /// <summary>The card that stands in for the pause card when the player asks to leave: what leaving costs, Leave and Stay.</summary>
    private static SceneObject LeaveWarning(Transform panel, out Button leaveNow, out Button stay)
    {
        var card = Widgets.Panel(panel, LeaveWarningName, new Vector2(520, 380));
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 380));
        GamesUi.Label(card.Transform, "Title", "Leave the game?", new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(440, 56), 38).Color = GamesUi.Accent;
        GamesUi.Label(card.Transform, "Line", LeaveWarningLine, new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(440, 80), 24);
        stay = GamesUi.Button(card.Transform, StayButtonName, "Stay", new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(260, Widgets.ButtonHeight));
        leaveNow = GamesUi.Button(card.Transform, LeaveNowButtonName, "Leave", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(260, Widgets.ButtonHeight));
        leaveNow.GetComponent<Image>()!.Color = Shell.Utility.HexToColor("F29E4C");
        card.SceneObject.SetActive(false);
        return card.SceneObject;
    }
}
