using System.Numerics;
using Tovlabrin.Game.Experience;
using Tovlabrin.Game.RpgPack;
using Tovlabrin.Game.RpgPack.Menus;
using Tovlabrin.Game.RpgPack.Player;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Content;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Demo;

/// <summary>
/// "RpgDemo", the RPG add-on's adventure: a village and its surroundings with the pack's hero, its
/// levelling and HUD. The world is put together by area builders, each in a file of its own.
/// </summary>
/// <remarks>
/// To add an area: write <c>RpgDemoYourArea.cs</c> with a static <c>Build(RpgDemoWorld world)</c> that
/// takes its spot from <see cref="RpgDemoWorld.Spot"/> (or the object the world made there,
/// <see cref="RpgDemoWorld.Place"/>), and add one line for it to <see cref="Areas"/>. A new spot goes
/// into content/rpg/world.json and its name into <see cref="Places"/>.
/// </remarks>
public static class RpgDemoScene
{
    public const string Name = "RpgDemo";
    public const string Controls = "WASD walk   Shift run   Space jump   Click or J strike   E use   I bag   L quests   Right-drag look   Esc pause";

    /// <summary>Places the scene makes an object for, named so, for areas to fill (the marked ones stay empty for now).</summary>
    public static readonly string[] Places =
    [
        "PlayerStart", "ExperienceShrine", "OldShrine", "StrengthShrine", "WeaponRack", "TrainingDummy", "Well",
        "QuestGiverHouse", "VendorStall", "NoticeBoard", "Door", "HerbMeadow", "SheepPen", "WolfCamp", "WolfDen", "Ruins", "Chest",
        "CheckpointStone1", "CheckpointStone2",
    ];

    /// <summary>The areas, built in this order once the ground, the hero and the HUD exist.</summary>
    public static readonly Action<RpgDemoWorld>[] Areas =
    [
        RpgDemoVillage.Build,
        RpgDemoWoods.Build,
        RpgDemoShrines.Build,
        RpgDemoArmoury.Build,
        RpgDemoQuests.Build,
        RpgDemoGivers.Build,
        RpgDemoWolves.Build,
        RpgDemoSaves.Build,
    ];

    /// <summary>Registers the scene; its pause menu leads back to the add-on's main menu.</summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, _ => Build(runtime));

    /// <summary>
    /// Ends the running adventure (its level manager is kept across scene loads) so the next load of
    /// the scene starts a fresh one: the title's "Adventure" is a new start, not the last session.
    /// </summary>
    public static void StartNewAdventure()
    {
        RpgDemoSaves.StartNewGame();
        if (vLevelManager.Instance is { } manager) Component.Destroy(manager.Transform.Root.SceneObject);
    }

    public static RpgDemoWorld Build(Runtime runtime)
    {
        var layout = RpgDemoLayout.LoadShipped(Places);
        // the player's keys before the hero reads its first one
        RpgKeyBindings.Of(runtime);
        Sky(runtime);
        var terrain = RpgDemoTerrain.Build(layout);
        var catalogue = RpgItemsContent.LoadShipped();
        RpgDemoArmoury.GiveLooks(catalogue);

        if (vLevelManager.Instance is null)
        {
            var manager = new SceneObject("Level Manager").AddComponent<vLevelManager>();
            LevellingContent.Load(ContentFile.ShippedPath(Path.Combine("content", "rpg", "levelling.json"))).Configure(manager);
        }

        var start = layout["PlayerStart"];
        var hero = RpgHero.Create(terrain.Ground(start.X, start.Z) + new Vector3(0, 0.1f, 0), start.Facing, catalogue);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 55;
        lens.FarClipPlane = 220;
        // multisampling doubles what a frame costs without a graphics card; the low-poly world reads well without it
        lens.AllowMsaa = false;
        lens.AllowHdr = false;
        var follow = camera.AddComponent<ThirdPersonCamera>();
        follow.Target = hero.Root.Transform;
        follow.Yaw = start.Facing;
        follow.Pitch = 16;
        follow.Distance = 6.5f;
        follow.TargetOffset = new Vector3(0, 1.3f, 0);
        var behind = camera.AddComponent<FollowBehind>();
        behind.Camera = follow;
        behind.Hero = hero.Controller;

        var hud = RpgHud.Build(Controls);
        var gains = new SceneObject("Stat Messages").AddComponent<StatGainMessages>();
        gains.Names["MaxHealth"] = "Maximum health";
        gains.Names["MaxStamina"] = "Maximum stamina";
        gains.Names["Speed"] = "Speed";
        var hints = Widgets.Canvas("Hints", 5);
        hud.Canvas.SceneObject.Tag = vPauseAction.HudTag;
        hero.Root.AddComponent<vPauseAction>().pauseMenuTemplate = PauseMenu.Template("The village waits for you.");
        Widgets.EventSystem();

        var world = new RpgDemoWorld(runtime, layout, terrain, hero, catalogue, hud, hints.Transform);
        foreach (var place in Places) world.Place(place);
        foreach (var area in Areas) area(world);
        return world;
    }

    private static void Sky(Runtime runtime)
    {
        var horizon = Color.FromHex("CFE6F2");
        var settings = runtime.Service<RenderSettings>();
        settings.Skybox = new SkyMaterial("Village Day", Color.FromHex("5B9BE0"), horizon, Color.FromHex("8FB07A"));
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        settings.FogColor = horizon;
        settings.FogStartDistance = 45f;
        settings.FogEndDistance = 150f;
        settings.AmbientLight = new Color(0.46f, 0.48f, 0.54f);

        var sun = new SceneObject("Sun");
        // from above and to the left of the view, so the right-hand faces sit in soft shade
        sun.Transform.Rotation = Rotations.FromEuler(50f, 30f, 0f);
        sun.AddComponent<Light>().Intensity = 0.85f;
    }
}

/// <summary>What area builders of the adventure share: the layout, the ground, the hero, the HUD and the places made so far.</summary>
public sealed class RpgDemoWorld
{
    private readonly Dictionary<string, SceneObject> _places = new(StringComparer.Ordinal);

    public RpgDemoWorld(Runtime runtime, RpgDemoLayout layout, RpgDemoTerrain terrain, RpgHero.Parts hero, ItemListData items, RpgHud.Parts hud, Transform hints)
    {
        Runtime = runtime;
        Layout = layout;
        Terrain = terrain;
        Hero = hero;
        Items = items;
        Hud = hud;
        Hints = hints;
    }

    public Runtime Runtime { get; }
    public RpgDemoLayout Layout { get; }
    public RpgDemoTerrain Terrain { get; }
    public RpgHero.Parts Hero { get; }
    public ItemListData Items { get; }
    public RpgHud.Parts Hud { get; }

    /// <summary>The canvas the floating hints over the world are drawn on.</summary>
    public Transform Hints { get; }

    public RpgDemoSpot Spot(string place) => Layout[place];

    /// <summary>The point on the ground at (x, z).</summary>
    public Vector3 Ground(float x, float z) => Terrain.Ground(x, z);

    /// <summary>The object standing for a named place of the layout, made on first ask: on the ground, facing the place's way.</summary>
    public SceneObject Place(string name)
    {
        if (_places.TryGetValue(name, out var existing) && SceneObject.IsAlive(existing)) return existing;
        var spot = Layout[name];
        var o = new SceneObject(name);
        o.Transform.SetPositionAndRotation(Ground(spot.X, spot.Z), spot.Rotation);
        _places[name] = o;
        return o;
    }
}
