using Tovlabrin.Platform.Content;
using System.Numerics;
using Tovlabrin.Game.Characters;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Shell.Ui;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.UI;
using GameCtrHome = Tovlabrin.Game.Shell.CtrHome;

namespace Tovlabrin.Game.Scenes;

/// <summary>What the home built for looking after the creature, for tests and scripts to reach.</summary>
internal sealed record HomeCare(CharacterStatsBridge Stats, CreatureHunger Hunger, HomeMeal Meal, Slider HungerBar, InventoryListView Inventory);

/// <summary>
/// Looking after the creature at home: its statistics (so an XP book levels it up as a round does,
/// and the hunger of the time away is taken), its hunger with a bar under the badge, the plate it
/// walks to when fed, and the inventory whose food and books are used from their rows.
/// </summary>
internal static class HomeSceneCare
{
    public const string HungerBarName = "HomeHungerBar";

    /// <summary>Where food is put down: on the lawn in front of the pond, in view of the camera.</summary>
    public static readonly Vector3 PlateSpot = new(-1.5f, 0, -0.4f);

    public static HomeCare Build(Runtime runtime, Transform canvas, PanelInventory panel, HomeEconomy economy, GameCtrHome garden,
        DragonDatabase kinds, Func<UserBadgeDisplay?> badge, LevelUpWatch levelUps)
    {
        var holder = new SceneObject("CreatureStats");
        holder.SetActive(false);
        var stats = holder.AddComponent<CharacterStatsBridge>();
        stats.dragonDatabase = kinds;
        stats.hungerDegenRate = OutdoorPlayerHud.HungerDegenRate;
        var hunger = holder.AddComponent<CreatureHunger>();
        var report = new SceneObject("Away Report").AddComponent<HomeAwayReport>();
        report.Bridge = stats;
        report.HungerFloor = CreatureHunger.MinHunger;
        var cardOpener = new SceneObject("AwayCardOpener").AddComponent<Platform.Popups.PopupOpener>();
        cardOpener.PopupTemplate = AwayCard.CreateTemplate();
        report.CardOpener = cardOpener;
        stats.onChangeHunger.AddListener(change =>
        {
            float before = hunger.hunger;
            hunger.Change(change);
            hunger.Save();
            report.Settled(before, hunger.hunger, change);
        });
        stats.onLevelChange.AddListener(_ =>
        {
            badge()?.ShowLevel();
            levelUps.Check();
        });
        report.Line = AwayLine(canvas, stats);
        holder.SetActive(true);

        var bar = HungerBar(canvas, hunger);

        var plate = new SceneObject("Plate Spot");
        plate.Transform.Position = PlateSpot;
        var feeder = plate.AddComponent<FoodFeeder>();
        feeder.itemManager = economy.Items;
        feeder.defaultDropObject = FarmSceneRules.FoodPlate("Food", PickupModels.DefaultFood);
        foreach (var (id, colour) in PlateColours(runtime, economy)) feeder.dropObjects[id] = FarmSceneRules.FoodPlate("Food " + id, colour);
        feeder.OnFeed.AddListener(() => Shell.Audio.SoundManager.Instance.PlayEffect("eat", 0.8f));
        var meal = SceneKit.Configure<HomeMeal>(new SceneObject("HomeMeal"), m =>
        {
            m.feeder = feeder;
            m.hunger = hunger;
            m.creature = () => garden.aiControl;
            m.wanderSpot = garden.aiFirstDestination?.Transform;
        });

        var inventory = InventoryList(panel, economy, meal, stats);
        return new HomeCare(stats, hunger, meal, bar, inventory);
    }

    private static InventoryListView InventoryList(PanelInventory panel, HomeEconomy economy, HomeMeal meal, CharacterStatsBridge stats)
    {
        var list = Widgets.ScrollView(panel.Transform, "InventoryList", Vector2.Zero);
        list.RectTransform.StretchToParent();
        list.RectTransform.OffsetMin = new Vector2(40, 30);
        list.RectTransform.OffsetMax = new Vector2(-40, -100);
        var empty = HomeSceneUi.Label(panel.Transform, "EmptyNote", "Nothing here yet: win something on the reward wheel or buy it in the shop.",
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 80), 24);
        return SceneKit.Configure<InventoryListView>(list.SceneObject, l =>
        {
            l.itemManager = economy.Items;
            l.handler = economy.Handler;
            l.Content = list.Content;
            l.EmptyNote = empty;
            l.uses[ItemUseKind.Feed] = item =>
            {
                if (!meal.Serve(item)) return false;
                // the player watches the dragon go to its plate
                panel.Close();
                return true;
            };
            l.uses[ItemUseKind.Read] = item =>
            {
                stats.AwardExp(ItemUse.Experience(item));
                PlayEvents.Report(stats.Runtime, PlayAction.BookRead);
                PlayEvents.Report(stats.Runtime, PlayAction.LevelReached, stats.character.level);
                return true;
            };
        });
    }

    /// <summary>The home is where the time away is settled now, so it is where the player hears of it: a chip under the status bar.</summary>
    private static WhileYouWereAwayLine AwayLine(Transform canvas, CharacterStatsBridge stats)
    {
        var size = new Vector2(720, 44);
        var chip = Widgets.Panel(canvas, "While You Were Away", size);
        chip.Color = HomeSceneUi.Chip;
        chip.Shadow = false;
        chip.CornerRadius = size.Y / 2;
        chip.RaycastTarget = false;
        // between the hunger bar and the gift, and under the panels, which it must not cover
        chip.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(90, -132), size);
        if (canvas.Find("Panels") is { } panels) chip.Transform.SetSiblingIndex(panels.GetSiblingIndex());
        var text = Widgets.Label(chip.Transform, "Text", "", Vector2.Zero, 20);
        text.Color = UiPalette.TextLight;
        text.Wrap = false;
        text.RectTransform.StretchToParent(8);
        // kept apart from the chip it hides, so hiding it does not end the line's own timer
        var line = new SceneObject("While You Were Away Line").AddComponent<WhileYouWereAwayLine>();
        line.bridge = stats;
        line.text = text;
        line.panel = chip.SceneObject;
        chip.SceneObject.SetActive(false);
        // shown by the away report, which gives a long absence the card instead
        return line;
    }

    /// <summary>"Hunger" with the food icon and a bar, under the badge.</summary>
    private static Slider HungerBar(Transform canvas, CreatureHunger hunger)
    {
        var chip = Widgets.Panel(canvas, "HungerChip", new Vector2(300, 44));
        chip.Color = HomeSceneUi.Chip;
        chip.Shadow = false;
        chip.CornerRadius = 22;
        chip.RaycastTarget = false;
        chip.RectTransform.Place(new Vector2(0, 1), new Vector2(174, -132), new Vector2(300, 44));
        // part of the garden's view: an open panel covers it
        if (canvas.Find("Panels") is { } panels) chip.Transform.SetSiblingIndex(panels.GetSiblingIndex());
        var icon = Widgets.Icon(chip.Transform, "Icon", "food", 32);
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(32, 32));
        var caption = Widgets.Label(chip.Transform, "Caption", "Hunger", new Vector2(80, 30), 18, Alignment.MiddleLeft);
        caption.Color = UiPalette.TextLight;
        caption.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(80, 30));
        var bar = SceneKit.ProgressBar(chip.Transform, HungerBarName, new Vector2(150, 18), CreatureHunger.MaxHunger);
        bar.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-92, 0), new Vector2(150, 18));
        if (bar.FillRect?.SceneObject.GetComponent<Image>() is { } fill) fill.Color = Shell.Utility.HexToColor("F29E4C");
        bar.Value = hunger.hunger;
        hunger.OnChangeHunger.AddListener(v => bar.Value = v);
        return bar;
    }

    // a broken farm file costs the home its plate colours, not the meal
    private static IReadOnlyDictionary<int, Color> PlateColours(Runtime runtime, HomeEconomy economy)
    {
        try
        {
            return FarmContent.LoadDefault(economy.Content.Items).PlateColours;
        }
        catch (ContentException e)
        {
            runtime.Log.Warning("The plates' colours could not be read, so every food is served in the plate's own colour:" + Environment.NewLine + e.Message);
            return new Dictionary<int, Color>();
        }
    }
}
