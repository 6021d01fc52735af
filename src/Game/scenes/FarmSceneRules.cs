using Tovlabrin.Platform.Content;
using System.Numerics;
using Tovlabrin.Game.Characters;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Monetisation;
using Tovlabrin.Game.Shell;
using Tovlabrin.Game.Shell.Audio;
using Tovlabrin.Game.Shell.Ui;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;
using Tovlabrin.Platform.UI;
using Data = Tovlabrin.Game.Shell.Data;

namespace Tovlabrin.Game.Scenes;

/// <summary>What the farm adds to the outdoor world, for tests and scripts to reach.</summary>
internal sealed record FarmParts(
    TimedGameParts Game,
    FarmUiManager Farm,
    FarmField Field,
    FoodBag Bag,
    ButtonBase StrikeButton,
    CharacterReviver Reviver,
    SceneObject RevivePanel,
    Slider HungerBar,
    Slider HealthBar,
    FarmCreature Creature);

/// <summary>The player's creature as the farm fitted it out; replaced when the creature is placed afresh.</summary>
internal sealed class FarmCreature
{
    public SceneObject? Body;
    public CreatureHunger? Hunger;
    public FoodFeeder? Feeder;
    public CreatureEating? Eating;
    public CreatureRevival? Revival;
    public PlayerInput? Input;
}

/// <summary>
/// The farm's rules over the outdoor world: crates, pumpkins and haystacks lie about the field; every
/// strike that lands on one knocks its goods into the inventory, each flying to the bag, and tallies
/// them for the result popup. Food from the bag is put down in front of the creature and eaten bite by
/// bite. Striking makes the creature hungry, a starving creature weakens, and a fallen one is revived
/// with an ad or gems. During the countdown a hand points at the strike button.
/// </summary>
internal static class FarmSceneRules
{
    public const string Hint = "Strike the crates, pumpkins and haystacks (J)!";
    public const string StrikeButtonName = "StrikeButton";
    public const string RevivePanelName = "RevivePanel";
    public const string RevivePriceName = "RevivalPrice";
    public const int FlightsSortingOrder = 150;
    public const int RevivePanelSortingOrder = 190;

    /// <summary>How far in front of the creature its food is put down, in creature heights.</summary>
    public const float FeederDistance = 0.75f;

    /// <summary>How far the food lies to the creature's right of straight ahead, in degrees: off the line from the camera, which the creature would hide it on.</summary>
    public const float FeederAngle = 40f;

    public static FarmParts Build(Runtime runtime, OutdoorWorldParts world)
    {
        var game = TimedGameHud.Build(runtime, world, PlaygroundDatabase.Games[PlaygroundDatabase.Farm], "bgm_play", Hint);
        var economy = game.Economy;
        var hud = world.Hud.Transform;
        var creature = new FarmCreature();

        var fieldDefinition = LoadField(runtime, economy.Content.Items);
        var field = new SceneObject("Farm Field").AddComponent<FarmField>();
        field.Transform.Position = new Vector3(OutdoorTerrain.Centre.X, OutdoorTerrain.Height(OutdoorTerrain.Centre.X, OutdoorTerrain.Centre.Y), OutdoorTerrain.Centre.Y);
        field.definition = fieldDefinition;
        field.catalogue = economy.Content.Items;
        field.groundHeight = OutdoorTerrain.Height;
        field.keepClearOf = () => PlayerCreatures.Find(runtime);

        var (strike, hand) = StrikeButton(hud, creature);
        var bag = FoodBagBar(hud, economy.Items, creature);
        bag.handler = economy.Handler;
        var hunger = Bar(hud, "HungerBar", "food", new Vector2(110, -38), CreatureHunger.MaxHunger, Utility.HexToColor("F29E4C"));
        var health = Bar(hud, "HealthBar", "heart", new Vector2(110, -80), HealthController.DefaultMaxHealth, GameColours.FoeRed);
        var (reviver, panel) = RevivePanel(economy.Content);

        var flights = Widgets.Canvas("CollectedItemAnimCanvas", FlightsSortingOrder);
        var farm = SceneKit.Configure<FarmUiManager>(new SceneObject("FarmUiManager"), f =>
        {
            f.PlayResultTemplate = game.ResultTemplate;
            f.collectItemRenderer = game.Renderer;
            f.GuideHand = hand;
            f.HightlightItem = strike.Transform.Parent!.SceneObject;
            f.itemManager = economy.Items;
            f.collectedItemAnimCanvas = flights;
            f.CoinReference = economy.Handler.CoinReference;
            f.coinsPerStrike = fieldDefinition.CoinsPerStrike;
        });
        game.Timer.OnCountDownComplete.AddListener(farm.OnCountDownComplete);
        game.Timer.OnTimeUp.AddListener(farm.OnTimeUp);

        reviver.OnRevive.AddListener(() =>
        {
            creature.Hunger?.Revived();
            creature.Revival?.Revive();
        });
        world.Player.onPlayerSpawned.AddListener(body => FitOut(runtime, body, farm, fieldDefinition, creature, panel, reviver, hunger, health));
        return new FarmParts(game, farm, field, bag, strike, reviver, panel, hunger, health, creature);
    }

    // a broken farm file costs the round its loot, not the game; the error says what to fix
    private static FarmFieldDefinition LoadField(Runtime runtime, ItemListData catalogue)
    {
        try
        {
            return FarmContent.LoadDefault(catalogue);
        }
        catch (ContentException e)
        {
            runtime.Log.Error("The farm's field could not be loaded, so nothing lies in it:" + Environment.NewLine + e.Message);
            return new FarmFieldDefinition(10, 2, 5, Array.Empty<FarmLootDefinition>(), new Dictionary<int, Color>());
        }
    }

    /// <summary>Gives the creature what the farm needs of it: strikes that reach the farm, hunger, a feeder in front and a way to fall and get up.</summary>
    private static void FitOut(Runtime runtime, SceneObject body, FarmUiManager farm, FarmFieldDefinition fieldDefinition, FarmCreature creature,
        SceneObject panel, CharacterReviver reviver, Slider hungerBar, Slider healthBar)
    {
        foreach (var striker in body.GetComponentsInChildren<MeleeAttackObject>(includeInactive: true))
            striker.OnDamageHit.AddListener(hit =>
            {
                if (hit.Receiver?.GetComponent<FarmLoot>() is null) return;
                SoundManager.Instance.PlayEffect("thud", 0.7f);
                farm.OnAttackHit(hit.Receiver.Transform);
            });

        var controller = body.GetComponent<ThirdPersonController>();
        var health = body.GetComponent<HealthController>();
        var hunger = body.AddComponent<CreatureHunger>();
        hunger.OnChangeHunger.AddListener(v => hungerBar.Value = v);
        hungerBar.Value = hunger.hunger;
        if (body.GetComponent<CharacterStatsBridge>() is { } bridge) bridge.onChangeHunger.AddListener(hunger.Change);
        if (health is not null)
        {
            healthBar.MaxValue = health.MaxHealth;
            healthBar.Value = health.CurrentHealth;
            health.OnChangeHealth.AddListener(v =>
            {
                healthBar.MaxValue = health.MaxHealth;
                healthBar.Value = v;
            });
        }

        float height = body.GetComponent<Platform.Physics.CharacterMover>()?.Height ?? 1.5f;
        var feeder = new SceneObject("Feeder", body.Transform).AddComponent<FoodFeeder>();
        float reach = MathF.Max(1.1f, height * FeederDistance);
        float angle = FeederAngle * MathF.PI / 180f;
        feeder.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * reach, 0, MathF.Cos(angle) * reach);
        feeder.itemManager = farm.itemManager;
        feeder.defaultDropObject = FoodPlate("Food", PickupModels.DefaultFood);
        foreach (var (id, colour) in fieldDefinition.PlateColours) feeder.dropObjects[id] = FoodPlate("Food " + id, colour);
        var eating = body.AddComponent<CreatureEating>();
        eating.feeder = feeder;
        eating.hunger = hunger;
        eating.controller = controller;
        feeder.OnFeed.AddListener(() => SoundManager.Instance.PlayEffect("eat", 0.8f));

        var revival = body.AddComponent<CreatureRevival>();
        revival.health = health;
        revival.input = body.GetComponent<PlayerInput>();
        revival.controller = controller;
        revival.body = body.Transform.Find(PlayerCreature.BodyName);
        revival.revivePanel = panel;
        revival.OnFallen.AddListener(() =>
        {
            // the ad button takes one tap; a creature that falls again gets the offer again
            if (reviver.RewardedAdsButton is { IsDestroyed: false } ad) ad.Interactable = true;
        });

        creature.Body = body;
        creature.Hunger = hunger;
        creature.Feeder = feeder;
        creature.Eating = eating;
        creature.Revival = revival;
        creature.Input = body.GetComponent<PlayerInput>();
    }

    /// <summary>A plate of food in four heaps that the creature eats one by one.</summary>
    internal static Template FoodPlate(string name, Color food) => Template.FromBuilder(name, parent =>
    {
        var plate = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        PickupModels.Plate(plate, food, stages: 4);
        plate.Transform.LocalScale = new Vector3(1.6f);
        plate.AddComponent<Consumer>();
        return plate;
    });

    /// <summary>The round strike button bottom right, and the hand that points at it during the countdown.</summary>
    private static (ButtonBase Button, SceneObject Hand) StrikeButton(Transform hud, FarmCreature creature)
    {
        // above the dig button, caption and all: the two are pressed in the same breath
        const float size = 96, holderHalf = (size + 34) / 2;
        var button = HomeSceneUi.MenuButton(hud, StrikeButtonName, "bolt", "Strike (J)", new Vector2(1, 0), new Vector2(-110, OutdoorLoot.DigButtonTop + 12 + holderHalf), size);
        button.OnClick.AddListener(() =>
        {
            // the round's input lock holds the button too
            if (creature.Input is { IsDestroyed: false, LockInput: false } input) input.Attack();
        });
        var holder = button.Transform.Parent!;
        var hand = Widgets.Icon(holder, "GuideHand", "hand", 72);
        hand.RaycastTarget = false;
        hand.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(-30, 10), new Vector2(72, 72));
        hand.Transform.LocalRotation = Rotations.FromEuler(0, 0, -90);
        hand.Transform.PunchPosition(new Vector3(-14, 0, 0), 0.8f, vibrato: 1, elasticity: 0).SetLoops(-1);
        hand.SceneObject.SetActive(false);
        return (button, hand.SceneObject);
    }

    /// <summary>The food the player holds, bottom left, one slot per kind; a slot puts one down for the creature.</summary>
    private static FoodBag FoodBagBar(Transform hud, ItemManager items, FarmCreature creature)
    {
        var chip = GamesUi.ChipPanel(hud, "FoodBag", new Vector2(0, 0), new Vector2(230, 70), new Vector2(420, 104));
        chip.RaycastTarget = true;
        var caption = GamesUi.WorldLabel(chip.Transform, "Caption", "Feed", new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(80, 40), 24);
        caption.RaycastTarget = false;
        var row = Widgets.Element(chip.Transform, "Slots", new Vector2(320, 84));
        row.Place(new Vector2(0, 0.5f), new Vector2(250, 0), new Vector2(320, 84));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10;
        layout.ChildAlignment = Alignment.MiddleLeft;
        var empty = GamesUi.WorldLabel(chip.Transform, "NoFood", "No food yet", new Vector2(0, 0.5f), new Vector2(250, 0), new Vector2(300, 40), 20);
        var bag = chip.SceneObject.AddComponent<FoodBag>();
        bag.itemManager = items;
        bag.content = row.Transform;
        bag.emptyNote = empty.SceneObject;
        bag.slotTemplate = FoodSlot();
        bag.canUse = () => creature.Eating is { IsDestroyed: false } eating && eating.CanEat;
        bag.OnUseItem.AddListener(item =>
        {
            creature.Eating?.NoteMeal(item);
            creature.Feeder?.Feed(item);
        });
        return bag;
    }

    private static Template FoodSlot() => Template.FromBuilder("FoodSlot", parent =>
    {
        var back = Widgets.Panel(parent!, "FoodSlot", new Vector2(76, 76));
        back.Color = Color.White;
        back.Shadow = false;
        back.BorderWidth = 2;
        back.CornerRadius = 14;
        var button = back.SceneObject.AddComponent<ButtonBase>();
        button.buttonAnimType = ButtonAnimationtype.Back;
        var slot = back.SceneObject.AddComponent<ItemSlot>();
        slot.icon = Widgets.Icon(back.Transform, "Icon", "food", 52);
        slot.icon.RaycastTarget = false;
        slot.icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(52, 52));
        slot.amountText = GamesUi.Label(back.Transform, "Amount", "", new Vector2(1, 0), new Vector2(-16, 14), new Vector2(36, 24), 20);
        slot.amountText.Color = GamesUi.Accent;
        slot.amountText.RaycastTarget = false;
        return back.SceneObject;
    });

    private static Slider Bar(Transform hud, string name, string icon, Vector2 position, float max, Color fill)
    {
        var holder = Widgets.Element(hud, name + "Holder", new Vector2(280, 40));
        holder.Place(new Vector2(0, 1), position + new Vector2(140, 0), new Vector2(280, 40));
        var glyph = Widgets.Icon(holder.Transform, "Icon", icon, 36);
        glyph.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(36, 36));
        var bar = SceneKit.ProgressBar(holder.Transform, name, new Vector2(230, 22), max);
        bar.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(160, 0), new Vector2(230, 22));
        if (bar.FillRect?.SceneObject.GetComponent<Image>() is { } image) image.Color = fill;
        bar.Value = max;
        return bar;
    }

    /// <summary>The panel that comes up when the creature falls: a rewarded ad or the gem price brings it back.</summary>
    private static (CharacterReviver Reviver, SceneObject Panel) RevivePanel(EconomyContent content)
    {
        var layer = Widgets.Canvas(RevivePanelName, RevivePanelSortingOrder);
        var dim = Widgets.Panel(layer.Transform, "Dim", Vector2.Zero);
        dim.Color = new Color(0.1f, 0.08f, 0.14f, 0.55f);
        dim.Shadow = false;
        dim.CornerRadius = 0;
        dim.RectTransform.StretchToParent();
        // above the middle, so the fallen creature still shows under it
        var card = Widgets.Panel(layer.Transform, "Card", new Vector2(560, 330));
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(560, 330));
        var title = GamesUi.Label(card.Transform, "Title", "Your dragon fainted!", new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(480, 52), 34);
        title.Color = GamesUi.Accent;
        GamesUi.Label(card.Transform, "Line", "It is too hungry and tired to go on. Bring it back to keep harvesting.",
            new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(460, 80), 22);

        var ad = RewardedAdsButton.Create(card.Transform, "ReviveAdButton", "Revive", new Vector2(230, Widgets.ButtonHeight));
        ad.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-125, 62), new Vector2(230, Widgets.ButtonHeight));
        ad.AdID = AD_ID.DIG_LOOT_REWARD;

        content.InAppItems.TryGet(RevivePriceName, out var price);
        var buy = GamesUi.Button(card.Transform, "BuyWithGemButton", "", new Vector2(0.5f, 0), new Vector2(125, 62), new Vector2(230, Widgets.ButtonHeight));
        var caption = buy.GetComponentInChildren<Text>(includeInactive: true)!;
        caption.Content = price is null ? "Revive" : "Revive  " + Math.Abs(price.Cost).ToString(System.Globalization.CultureInfo.InvariantCulture);
        caption.RectTransform.OffsetMax = new Vector2(-44, -8);
        var gem = Widgets.Icon(buy.Transform, "GemIcon", "gem", 36);
        gem.RaycastTarget = false;
        gem.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-32, 0), new Vector2(36, 36));

        var reviver = layer.SceneObject.AddComponent<CharacterReviver>();
        reviver.RewardedAdsButton = ad;
        reviver.BuyWithGemButton = buy;
        reviver.Cost = price;
        layer.SceneObject.SetActive(false);
        return (reviver, layer.SceneObject);
    }
}
