using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.Shell;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Scenes;

/// <summary>What the battle put on top of the outdoor world.</summary>
internal sealed record BattleParts(TimedGameParts Game, BattleUiManager Manager, BonusTarget Target, OpponentSpawner Opponents, KnockOutRecovery Recovery, HealthBar PlayerHealth);

/// <summary>
/// The battle arena's rules on the outdoor world: the timed game's interface, wild dragons that come
/// out of the woods once the countdown says "GO" and stop at time up, the coins (and now and then a
/// trophy) they drop, the golden bonus target a few steps ahead of the start, the creature's health
/// top left, and its getting up again after a knock-out.
/// </summary>
internal static class BattleSceneRules
{
    public const string Hint = "Fight off the wild dragons (J) and strike the golden target!";
    public const string KnockedOutText = "Knocked out! Getting back up...";

    /// <summary>Where the bonus target stands from the middle of the clearing: ahead of the start and a little to the right.</summary>
    public static readonly Vector3 TargetOffset = new(3.5f, 0f, 7f);

    public static BattleParts Build(Runtime runtime, OutdoorWorldParts world)
    {
        var game = TimedGameHud.Build(runtime, world, PlaygroundDatabase.Games[PlaygroundDatabase.Battle], "bgm_battle", Hint);
        var economy = game.Economy;
        var content = BattleContent.LoadDefault(economy.Content.InAppItems);
        var centre = new Vector3(OutdoorTerrain.Centre.X, OutdoorTerrain.Height(OutdoorTerrain.Centre.X, OutdoorTerrain.Centre.Y), OutdoorTerrain.Centre.Y);
        var coins = economy.Handler.CoinReference!;

        var target = BonusTargetObject(centre + TargetOffset with { Y = 0 }, centre);
        var manager = SceneKit.Configure<BattleUiManager>(new SceneObject("BattleUiManager"), m =>
        {
            m.bonusItem = content.Bonus;
            m.bonusTarget = target.Transform;
            m.PlayResultTemplate = game.ResultTemplate;
            // no parent for the result: it opens on its own dimming layer, as in the other rounds, so the round's buttons rest under it
            m.collectItemRenderer = game.Renderer;
            m.CoinReference = coins;
            m.inventoryHandler = economy.Handler;
        });
        target.OnHit.AddListener(manager.OnBonusTargetHit);

        var hud = world.Hud.Transform;
        // the opponents' bars go under the counters and buttons, not over them
        var bars = Widgets.Element(hud, "Opponent Bars", Vector2.Zero);
        bars.StretchToParent();
        bars.Transform.SetAsFirstSibling();
        var hit = runtime.Resources.Load<AudioClip>(GeneratedSounds.Folder + "thud");
        var trophy = LootObjects.Patterns("Battle Loot Patterns",
            new[] { new LootObjectDefinition("Trophy", "trophy", new[] { new ItemRef(10, 1) }) }, economy.Content.Items, collectable: true)[0];
        var spawner = SceneKit.Configure<OpponentSpawner>(new SceneObject("Opponents"), s =>
        {
            s.Transform.Position = centre;
            s.count = content.Opponents.Count;
            s.respawnSeconds = content.Opponents.RespawnSeconds;
            s.opponent = Opponent(content.Opponents, Coin(coins, content.Opponents.CoinValue, game.Renderer), trophy, bars.Transform, hit);
        });
        game.Timer.OnCountDownComplete.AddListener(spawner.BeginFight);
        game.Timer.OnTimeUp.AddListener(manager.OnTimeUp);
        manager.OnRoundOver.AddListener(spawner.EndFight);

        var health = PlayerHealthBar(hud);
        var note = GamesUi.ChipPanel(hud, "KnockedOut", new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(520, 60));
        GamesUi.WorldLabel(note.Transform, "Text", KnockedOutText, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 50), 26);
        note.SceneObject.SetActive(false);
        // the pause panel dims everything the arena added to the interface, too
        hud.Find(TimedGameHud.PausePanelName)?.SetAsLastSibling();
        new SceneObject("StrikeAssist").AddComponent<StrikeAssist>();
        var recovery = SceneKit.Configure<KnockOutRecovery>(new SceneObject("KnockOutRecovery"), r =>
        {
            r.recoverSeconds = content.RecoverSeconds;
            r.knockedOutNote = note.SceneObject;
        });
        return new BattleParts(game, manager, target, spawner, recovery, health);
    }

    private static readonly Color TargetRed = Utility.HexToColor("E84A5F");
    private static readonly Color TargetCream = Utility.HexToColor("FFF4DC");
    private static readonly Color Post = Color.FromBytes(0x7A, 0x4A, 0x22);

    /// <summary>A round board of gold, red and cream rings on a post, facing the middle of the clearing.</summary>
    private static BonusTarget BonusTargetObject(Vector3 flat, Vector3 centre)
    {
        var root = new SceneObject("Bonus Target");
        root.Transform.Position = new Vector3(flat.X, OutdoorTerrain.Height(flat.X, flat.Z), flat.Z);
        var toCentre = new Vector3(centre.X - flat.X, 0, centre.Z - flat.Z);
        root.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(toCentre), Vector3.UnitY);
        var cylinder = Primitives.Cylinder(0.5f, 1f, 20);
        var cube = Primitives.Cube(1f);
        PickupModels.Part(root, "Post", cube, Post, new Vector3(0, 0.6f, 0.12f), new Vector3(0.16f, 1.2f, 0.16f));
        PickupModels.Part(root, "Foot", cube, Post, new Vector3(0, 0.05f, 0.12f), new Vector3(0.7f, 0.1f, 0.7f));
        var board = new SceneObject("Board", root.Transform);
        board.Transform.LocalPosition = new Vector3(0, 1.45f, 0);
        // the discs stand on their edge, faces towards the clearing (forward), the smallest in front
        var rings = new[] { (1.5f, PickupModels.GoldEdge), (1.3f, TargetCream), (1.0f, TargetRed), (0.7f, TargetCream), (0.4f, PickupModels.Gold) };
        for (int i = 0; i < rings.Length; i++)
        {
            var (size, colour) = rings[i];
            var ring = PickupModels.Part(board, "Ring", cylinder, colour, new Vector3(0, 0, 0.03f * i), new Vector3(size, 0.06f, size));
            ring.Transform.LocalRotation = Rotations.FromEuler(90, 0, 0);
        }
        var body = root.AddComponent<BoxCollider>();
        body.Size = new Vector3(1.5f, 2.2f, 0.5f);
        body.Center = new Vector3(0, 1.1f, 0);
        var target = root.AddComponent<BonusTarget>();
        target.board = board.Transform;
        return target;
    }

    /// <summary>A coin on the ground worth <paramref name="value"/>, taken by running into it.</summary>
    internal static Template Coin(IntReference coins, int value, ICollectItemRenderer renderer) => Template.FromBuilder("Coin", parent =>
    {
        var root = parent is null ? new SceneObject("Coin") : new SceneObject("Coin", parent);
        root.Layer = Layers.Pickup;
        PickupModels.Build("coin", root.Transform).AddComponent<PickupMotion>();
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = LootObjects.PickupRadius;
        trigger.Center = new Vector3(0, 0.3f, 0);
        var pickup = root.AddComponent<CoinPickup>();
        pickup.value = value;
        pickup.CoinReference = coins;
        pickup.collectItemRenderer = renderer;
        return root;
    });

    /// <summary>A wild dragon of a random kind and stage, with its health bar over its head.</summary>
    private static Template Opponent(OpponentSettings settings, Template coin, Template trophy, Transform hud, AudioClip? hit)
    {
        var kinds = DragonContentLoader.LoadDefault();
        return Template.FromBuilder("Wild Dragon", parent =>
        {
            var random = Runtime.Current.Random;
            // never the player's own kind, so a wild dragon tells apart from the player's at a glance
            var wild = WildKinds(kinds);
            var kind = wild[random.Range(0, wild.Count)];
            // hatchlings and young ones: a full-grown dragon would stand out of a young creature's reach
            var shape = kind.Models[random.Range(0, Math.Min(2, kind.Models.Length))];
            var root = parent is null ? new SceneObject("Wild Dragon") : new SceneObject("Wild Dragon", parent);
            root.Layer = Layers.Creature;
            var model = OutdoorCreatures.Dressed(DragonModelBuilder.Build(shape, root.Transform));
            model.Name = "Body";

            var body = root.AddComponent<SphereCollider>();
            body.Radius = 0.5f * shape.Height;
            body.Center = new Vector3(0, 0.5f * shape.Height, 0);
            var agent = root.AddComponent<NavAgent>();
            agent.StoppingDistance = 0.4f;
            agent.Acceleration = 10f;
            agent.AngularSpeed = 360f;
            var health = root.AddComponent<HealthController>();
            health.MaxHealth = settings.Health;
            var voice = root.AddComponent<AudioSource>();
            voice.PlayOnCreate = false;

            var fighter = root.AddComponent<BattleOpponent>();
            fighter.model = model.Transform;
            fighter.attackDamage = settings.BiteDamage;
            fighter.attackSeconds = settings.BiteSeconds;
            // measured from centre to centre: the opponent's own size is added to its reach
            fighter.attackRange = settings.Reach + 0.3f * shape.Height;
            fighter.sightRange = settings.Sight;
            fighter.chaseSpeed = settings.Speed;
            fighter.coinsOnDefeat = settings.Coins;
            fighter.coinTemplate = coin;
            fighter.lootTemplate = trophy;
            fighter.lootChance = settings.TrophyChance;
            fighter.voice = voice;
            fighter.personalSpace = body.Radius;
            fighter.closeDistance = body.Radius + 0.8f;
            // waiting its turn far enough out that the camera sees the player's dragon and the one coming at it
            fighter.ringDistance = fighter.attackRange + 3f;
            fighter.hitClip = hit;

            HealthBarOver(hud, root.Transform, health, shape.Height + 0.5f);
            return root;
        });
    }

    /// <summary>The kinds a wild dragon may be: every kind but the player's (all of them when there is only one).</summary>
    public static IReadOnlyList<Dragon> WildKinds(DragonDatabase kinds)
    {
        var characters = UserProfileManager.Instance.CurrentUserProfile.characters;
        int own = characters.Count > 0 ? characters[0].dragonIndex : -1;
        var others = kinds.Dragons.Where((_, i) => i != own).ToList();
        return others.Count > 0 ? others : kinds.Dragons;
    }

    private static readonly Color BarBack = HealthBar.Back;
    private static readonly Color BarRed = GameColours.FoeRed;
    private static readonly Color BarGreen = GameColours.FriendGreen;

    private static HealthBar HealthBarOver(Transform hud, Transform character, HealthController health, float height) =>
        HealthBar.Over(hud, character, health, height, BarRed);

    /// <summary>The player's creature's health, top left: a heart, the bar and the numbers.</summary>
    private static HealthBar PlayerHealthBar(Transform hud)
    {
        // right of the pause button
        var chip = GamesUi.ChipPanel(hud, "PlayerHealth", new Vector2(0, 1), new Vector2(290, -50), new Vector2(320, 56));
        var heart = Widgets.Icon(chip.Transform, "Heart", "heart", 36);
        heart.RaycastTarget = false;
        heart.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(36, 36));
        var back = Widgets.Panel(chip.Transform, "Bar", new Vector2(250, 26));
        back.Color = BarBack;
        back.Shadow = false;
        back.CornerRadius = 13;
        back.RaycastTarget = false;
        back.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(60 + 125, 0), new Vector2(250, 26));
        var fill = Widgets.Panel(back.Transform, "Fill", new Vector2(244, 20));
        fill.Color = BarGreen;
        fill.Shadow = false;
        fill.CornerRadius = 10;
        fill.RaycastTarget = false;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(244, 20));
        var label = GamesUi.WorldLabel(back.Transform, "Value", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 26), 18);
        var bar = chip.SceneObject.AddComponent<HealthBar>();
        bar.fill = fill;
        bar.label = label;
        bar.follow = () => PlayerCreatures.Find(bar.Runtime)?.SceneObject.GetComponent<HealthController>();
        return bar;
    }
}
