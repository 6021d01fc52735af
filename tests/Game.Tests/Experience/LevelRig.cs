/*
 * Builds the scene that the levelling tests share and offers short actions for it, such as taking
 * the sword, placing a shrine and pressing E. The constructor lays the ground, then makes the
 * player, the HUD and finally the manager, and one step lets them start. NewPlayer and NewManager
 * are static so that a test can also call them from a scene builder. Actions step the runtime
 * themselves, which lets a test read the outcome straight after the call.
 */
using System.Numerics;
using Tovlabrin.Game.Experience;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Content;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Experience;

/// <summary>
/// A field with the add-on's player on it (body, health, stamina, claw with a hand, equipment, items,
/// keyboard), the HUD's message list and experience bar, and a level manager set up from the shipped
/// levelling: base 200 over 10 levels, so level 1 spans 70, level 2 94, level 3 128.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    public const int Sword = 40;
    public const int SwordDamage = 20;
    /// <summary>
    /// Loaded once and shared by the tests; a test that needs other content passes a changed copy
    /// to the constructor.
    /// </summary>
    public static readonly LevellingContent Shipped = LevellingContent.Load(ContentFile.ShippedPath(Path.Combine("content", "rpg", "levelling.json")));

    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime exists by the time the
    /// first scene object is made.
    /// </summary>
    private readonly TestRuntime _test = new();

    public LevelRig(LevellingContent? content = null, bool start = true)
    {
        // The hero is left at the default position, so the flat field starts at -50 on both axes
        // to put ground all around it.
        var ground = new SceneObject("Ground") { Layer = Layers.Terrain };
        ground.Transform.Position = new Vector3(-50, 0, -50);
        ground.AddComponent<TerrainCollider>().Field = HeightField.FromFunction(101, 100, (_, _) => 0f);
        Player = NewPlayer();

        var canvas = Widgets.Canvas();
        Messages = HudTextDisplay.Create(canvas.Transform);
        Bar = Widgets.Element(canvas.Transform, "XP", new Vector2(300, 60)).SceneObject.AddComponent<vExperienceHUD>();
        Bar.xpSlider = Widgets.Slider(Bar.Transform, "Bar", 0, 100);
        Bar.levelText = Widgets.Label(Bar.Transform, "Level", "", new Vector2(200, 30));
        Bar.xpStatsText = Widgets.Label(Bar.Transform, "Stats", "", new Vector2(200, 30));

        Manager = NewManager(content ?? Shipped);
        // Without this step the scene is built but has not run a frame. Tests that read the HUD or
        // the starting statistics right away depend on it.
        if (start) Runtime.Step();
    }

    public Runtime Runtime => _test.Runtime;
    /// <summary>
    /// Set only in the constructor, so after a scene load it still refers to the first player, and
    /// so do Health and Items.
    /// </summary>
    public ThirdPersonController Player { get; private set; }
    public HealthController Health => Player.Health!;
    public ItemManager Items => Player.GetComponent<ItemManager>()!;
    public vLevelManager Manager { get; }
    public HudTextDisplay Messages { get; }
    public vExperienceHUD Bar { get; }

    public static vLevelManager NewManager(LevellingContent content)
    {
        var manager = new SceneObject("Level Manager").AddComponent<vLevelManager>();
        // A manager that stands aside is left unconfigured, because the first one keeps its own
        // levels and statistics.
        if (!manager.StandsAside) content.Configure(manager);
        return manager;
    }

    /// <summary>A player as the adventure builds one; a second call makes the player of a new scene.</summary>
    public static ThirdPersonController NewPlayer()
    {
        var root = new SceneObject("Hero") { Tag = "Player", Layer = Layers.Player };
        // The hero stays inactive while it is put together and is switched on once at the end,
        // when its hand, equip area and item list are in place. New components belong before that
        // switch.
        root.SetActive(false);
        var mover = root.AddComponent<CharacterMover>();
        mover.Radius = 0.4f;
        mover.Height = 1.6f;
        mover.Center = new Vector3(0, 0.8f, 0);
        root.AddComponent<HealthController>();
        root.AddComponent<PlayerInput>();
        var controller = root.AddComponent<ThirdPersonController>();
        var melee = root.AddComponent<MeleeManager>();
        var equipment = root.AddComponent<CharacterEquipment>();
        var arm = new SceneObject("RightLowerArm", root.Transform);
        melee.AddMember(BodyPart.RightLowerArm, arm.AddComponent<MeleeAttackObject>());
        new SceneObject(EquipPoint.RightArm, arm.Transform).AddComponent<EquipPoint>();
        var items = root.AddComponent<ItemManager>();
        items.SaveToStore = false;
        items.Equipment = equipment;
        // The area carries the same name as the equip point under the arm; the two have to match
        // for the sword to reach the hand.
        items.Inventory.equipAreas.Add(new EquipArea(EquipPoint.RightArm, 1));
        items.ItemListData = new ItemListData { Name = "Adventure", items = { new InventoryItem { id = Sword, name = "Sword", type = ItemType.MeleeWeapon, originalObject = SwordLook } } };
        root.AddComponent<ActionListener>();
        root.SetActive(true);
        return controller;
    }

    public static readonly Template SwordLook = Template.FromBuilder("Sword", parent =>
    {
        var o = parent is null ? new SceneObject("Sword") : new SceneObject("Sword", parent);
        o.AddComponent<MeleeWeapon>().DamageValue = SwordDamage;
        // The marker ties the weapon to the SwordDamage trend by id. Without it the sword would
        // keep its 20 damage at a level-up.
        var marker = o.AddComponent<MeleeWeaponStatComponent>();
        marker.trendID = "SwordDamage";
        marker.type = BaseStatTypes.MeleeWeapon;
        return o;
    });

    /// <summary>Puts the sword in the player's hand, as the weapon rack does.</summary>
    public MeleeWeapon TakeSword()
    {
        Items.AddItem(new ItemRef(Sword) { autoEquip = true });
        Runtime.Step();
        // Single makes the call fail if no active melee weapon, or more than one, is found after
        // equipping.
        return Player.GetComponentsInChildren<MeleeWeapon>().Single(w => w.IsActiveAndEnabled);
    }

    /// <summary>A trigger volume at the player's feet carrying what <paramref name="setUp"/> adds.</summary>
    public ActionTrigger Shrine(string name, Action<SceneObject> setUp, Vector3? at = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at ?? Player.Transform.Position;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3, 3, 3);
        var trigger = o.AddComponent<ActionTrigger>();
        // The contents are added before any frame runs, and the two frames afterwards let the
        // trigger notice the player standing in it, so PressE can follow at once.
        setUp(o);
        Runtime.StepFrames(2);
        return trigger;
    }

    /// <summary>
    /// The defaults describe a valid 10 percent gain in maximum health. Tests override one argument
    /// at a time to get a bad percentage, an unknown trend or a single use.
    /// </summary>
    public static StatComponent Strength(SceneObject shrine, string value = "10", bool destroyAfterUse = false, string trendID = "MaxHealth")
    {
        var stat = shrine.AddComponent<StatComponent>();
        stat.trendID = trendID;
        stat.type = BaseStatTypes.Health;
        stat.isPercentage = true;
        stat.value = value;
        stat.destroyAfterUse = destroyAfterUse;
        return stat;
    }

    public void PressE()
    {
        Runtime.Input.BeginFrame();
        Runtime.Input.Tap(Key.E);
        Runtime.Step();
        // The second frame runs without the tap, so a later PressE counts as a new press and not
        // as a key still held.
        Runtime.Input.BeginFrame();
        Runtime.Step();
    }

    /// <summary>
    /// The query reads the log anew on each enumeration, so it includes messages written after the
    /// property was fetched.
    /// </summary>
    public IEnumerable<string> Errors => Runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public IEnumerable<string> Warnings => Runtime.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void Dispose() => _test.Dispose();
}
