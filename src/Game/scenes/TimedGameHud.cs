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

    public static TimedGameParts Build(Runtime runtime, OutdoorWorldParts world, string music, string hint)
    {
        SceneKit.Music(music);
        var economy = HomeSceneUi.Economy(runtime);
        var canvas = world.Hud.SceneObject.GetComponent<Canvas>()!;
        var hud = world.Hud.Transform;

        var gems = HomeSceneUi.Counter(hud, "StatusGem", "gem", economy.Gems, new Vector2(1, 1), new Vector2(-315, -50));
        var coins = HomeSceneUi.Counter(hud, "StatusGold", "coin", economy.Coins, new Vector2(1, 1), new Vector2(-120, -50));
        var bag = Widgets.Icon(hud, "Bag", "chest", 48);
        bag.RectTransform.Place(new Vector2(1, 1), new Vector2(-60, -124), new Vector2(48, 48));

        var clockChip = GamesUi.ChipPanel(hud, "TimerChip", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(190, 60));
        var clockIcon = Widgets.Icon(clockChip.Transform, "ClockIcon", "clock", 36);
        clockIcon.RaycastTarget = false;
        clockIcon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(36, 36));
        var clock = GamesUi.WorldLabel(clockChip.Transform, TimerName, "03:00", new Vector2(0.5f, 0.5f), new Vector2(18, 0), new Vector2(120, 50), 34);

        var overlay = Widgets.Element(hud, CountDownUiName, Vector2.Zero);
        overlay.StretchToParent();
        var disc = Widgets.Panel(overlay.Transform, "CountDownDisc", new Vector2(220, 220));
        disc.Shape = ImageShape.Circle;
        disc.Color = new Color(GamesUi.Accent.R, GamesUi.Accent.G, GamesUi.Accent.B, 0.9f);
        disc.RaycastTarget = false;
        disc.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(220, 220));
        var count = GamesUi.WorldLabel(disc.Transform, CountDownTextName, Shell.Data.GameStartDelaySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 160), 110);
        var hintChip = GamesUi.ChipPanel(overlay.Transform, "HintChip", new Vector2(0.5f, 0.5f), new Vector2(0, -130), new Vector2(620, 56));
        GamesUi.WorldLabel(hintChip.Transform, "Hint", hint, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 48), 24);

        var renderer = Renderer(runtime, canvas, coins.Transform.Find("Icon")!, gems.Transform.Find("Icon")!, bag.Transform);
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
        return new TimedGameParts(economy, timer, renderer, canvas, TimedGamePopups.ResultPopup(), coins.Transform.Find("Icon")!, gems.Transform.Find("Icon")!, bag.Transform);
    }

    private static CollectItemRenderer Renderer(Runtime runtime, Canvas canvas, Transform coinIcon, Transform gemIcon, Transform bag)
    {
        // built inactive: the pools are made from the templates when it first wakes
        var burst = new SceneObject("CollectItemRenderer", canvas.Transform);
        burst.SetActive(false);
        var renderer = burst.AddComponent<CollectItemRenderer>();
        renderer.canvas = canvas;
        renderer.GemTemplate = CollectItemRenderer.IconTemplate("FlyingGem", "gem");
        renderer.CoinTemplate = CollectItemRenderer.IconTemplate("FlyingCoin", "coin");
        renderer.InventoryTemplate = CollectItemRenderer.IconTemplate("FlyingItem", "chest");
        renderer.GemTarget = gemIcon;
        renderer.CoinTarget = coinIcon;
        renderer.InventoryTarget = bag;
        renderer.GemSoundEffect = runtime.Resources.Load<AudioClip>(GeneratedSounds.Folder + "sparkle");
        renderer.CoinSoundEffect = runtime.Resources.Load<AudioClip>(GeneratedSounds.Folder + "chime");
        renderer.InventorySoundEffect = runtime.Resources.Load<AudioClip>(GeneratedSounds.Folder + "pop");
        burst.SetActive(true);
        return renderer;
    }
}
