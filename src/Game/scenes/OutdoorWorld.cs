using System.Numerics;
using Tovlabrin.Game.Characters;
using Tovlabrin.Game.Environments;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;
using static Tovlabrin.Game.Environments.EnvironmentManager;

namespace Tovlabrin.Game.Scenes;

/// <summary>What the outdoor world built into a scene: the pieces the timed games hook their rules onto.</summary>
public sealed record OutdoorWorldParts(
    SceneObject Terrain,
    EnvironmentManager Environment,
    EnvironmentSpawnManager Dressing,
    AISpawner Creatures,
    SpawnManager Player,
    Camera Camera,
    Button RespawnButton,
    RectTransform Hud);

/// <summary>
/// Builds the outdoor world the timed games are played in: hills around (500, 500) dressed for the
/// run's forest, season and time of day, thirty wandering creatures, the player's creature at the
/// centre with the camera behind it, and a button that redraws the whole world.
/// </summary>
public static class OutdoorWorld
{
    public const int WanderingCreatures = 30;

    /// <summary>Builds the world into the scene being built and returns its parts.</summary>
    public static OutdoorWorldParts Build(Runtime runtime)
    {
        var looks = EnvironmentContentLoader.LoadDefaultLooks();
        var forests = EnvironmentContentLoader.LoadDefaultForests(OutdoorScenery.Shapes.ToArray());
        var kinds = DragonContentLoader.LoadDefault();

        // listeners of the last scene are gone with it; this scene's register afresh as they are made
        EnvironmentEvents.Singleton.ClearAllActionLists();
        Atmosphere(runtime, looks);
        var sun = Sun(looks);

        var terrainMaterial = new Material("Terrain", Color.White) { VertexColors = true };
        var terrain = OutdoorTerrain.Build(OutdoorTerrain.BuildField(), terrainMaterial, looks);

        var environment = Environment(looks, terrainMaterial);
        var grounds = OutdoorGrounds.Build(looks);
        var selector = new SceneObject("Ground Selector").AddComponent<GroundSelector>();
        selector.grounds = grounds;
        selector.SelectRandomGround();

        var scenery = new OutdoorScenery(looks);
        var forest = new SceneObject("Forest");
        var spawners = forests.Select(definition => Spawner(definition, scenery, forest.Transform)).ToArray();

        var dressing = new SceneObject("Environment Spawn Manager").AddComponent<EnvironmentSpawnManager>();
        dressing.environmentManager = environment;
        dressing.objectsSpawners = spawners;
        dressing.groundSelector = selector;
        var batches = forest.AddComponent<OutdoorSceneryBatches>();
        batches.spawners = spawners;
        batches.material = scenery.Material;
        dressing.onDressed.AddListener(batches.Rebuild);

        var creatures = new SceneObject("Creatures").AddComponent<AISpawner>();
        creatures.Transform.Position = new Vector3(OutdoorTerrain.Centre.X, 0f, OutdoorTerrain.Centre.Y);
        creatures.agentsCount = WanderingCreatures;
        creatures.agent = OutdoorCreatures.Wanderer(kinds, new AIBasicInfo { Name = "Wanderer" });
        dressing.aiSpawners = new[] { creatures };

        var camera = Camera(looks);
        var player = new SceneObject("Player Spawn").AddComponent<SpawnManager>();
        player.dragonDatabase = OutdoorCreatures.Visible(kinds);
        player.cam = camera.SceneObject;
        var follow = camera.SceneObject.AddComponent<ThirdPersonCamera>();
        // the view keeps where the spawner puts the camera, 3 up and 6 behind the feet, looking at the creature's middle
        var fromMiddle = player.cameraSpawnOffset - follow.TargetOffset;
        follow.Distance = fromMiddle.Length();
        follow.Pitch = MathF.Atan2(fromMiddle.Y, -fromMiddle.Z) * 180f / MathF.PI;
        player.onPlayerSpawned.AddListener(creature =>
        {
            follow.Target = creature.Transform;
            follow.SnapToTarget();
        });
        player.environmentSpawnManager = dressing;
        new SceneObject("Time Scale").AddComponent<TimeScaleController>();

        var daylight = sun.AddComponent<DayTimeLight>();
        daylight.looks = looks;
        daylight.tinted.Add(scenery.Material);
        var (hud, respawn) = Hud();
        respawn.OnClick.AddListener(player.Respawn);
        player.createPlayer = OutdoorPlayerHud.Build(hud.Transform, player).CreatePlayer;
        var parts = new OutdoorWorldParts(terrain, environment, dressing, creatures, player, camera, respawn, hud);
        // every outdoor game can be dug in and has its treasure
        OutdoorLoot.Build(runtime, parts);
        return parts;
    }

    private static void Atmosphere(Runtime runtime, EnvironmentLooks looks)
    {
        var settings = runtime.Service<RenderSettings>();
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        settings.FogStartDistance = looks.FogStart;
        settings.FogEndDistance = looks.FogEnd;
    }

    private static SceneObject Sun(EnvironmentLooks looks)
    {
        var sun = new SceneObject("Sun");
        // from above and to the left of the view, so the right-hand faces sit in soft shade
        sun.Transform.Rotation = Rotations.FromEuler(50f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        var noon = looks.Of(DayTime.BeforeNoon);
        light.Color = noon.Sun;
        light.Intensity = noon.SunIntensity;
        return sun;
    }

    private static EnvironmentManager Environment(EnvironmentLooks looks, Material terrain)
    {
        var manager = new SceneObject("Environment Manager").AddComponent<EnvironmentManager>();
        SkyMaterial Sky(DayTime d)
        {
            var look = looks.Of(d);
            return new SkyMaterial(d.ToString(), look.SkyTop, look.Horizon, look.SkyBottom);
        }
        manager.earlyMorningFog = looks.Of(DayTime.EarlyMorning).Fog;
        manager.morningFog = looks.Of(DayTime.Morning).Fog;
        manager.beforeNoonFog = looks.Of(DayTime.BeforeNoon).Fog;
        manager.noonFog = looks.Of(DayTime.Noon).Fog;
        manager.afternoonFog = looks.Of(DayTime.AfterNoon).Fog;
        manager.nightFog = looks.Of(DayTime.Night).Fog;
        manager.earlyMorningSkybox = Sky(DayTime.EarlyMorning);
        manager.morningSkybox = Sky(DayTime.Morning);
        manager.beforenoonSkybox = Sky(DayTime.BeforeNoon);
        manager.noonSkybox = Sky(DayTime.Noon);
        manager.afternoonSkybox = Sky(DayTime.AfterNoon);
        manager.nightSkybox = Sky(DayTime.Night);
        manager.terrain = terrain;
        manager.earlyMorningTerrain = looks.Of(DayTime.EarlyMorning).TerrainTint;
        manager.morningTerrain = looks.Of(DayTime.Morning).TerrainTint;
        manager.beforeNoonTerrain = looks.Of(DayTime.BeforeNoon).TerrainTint;
        manager.noonTerrain = looks.Of(DayTime.Noon).TerrainTint;
        manager.afternoonTerrain = looks.Of(DayTime.AfterNoon).TerrainTint;
        manager.nightTerrain = looks.Of(DayTime.Night).TerrainTint;
        return manager;
    }

    private static ObjectsSpawner Spawner(ObjectsSpawnerDefinition definition, OutdoorScenery scenery, Transform parent)
    {
        var spawner = new SceneObject(definition.Name, parent).AddComponent<ObjectsSpawner>();
        spawner.Transform.Position = new Vector3(OutdoorTerrain.Centre.X, 0f, OutdoorTerrain.Centre.Y);
        spawner.thisEnvironmentType = definition.Type;
        spawner.thisEnvironmentEpoch = definition.Epoch;
        spawner.count = definition.Count;
        spawner.size = definition.Size;
        spawner.lowerOffset = definition.LowerOffset;
        spawner.offset = definition.Offset;
        spawner.maxSteepAngle = definition.MaxSteepAngle;
        spawner.isNavigationObstacle = definition.NavigationObstacle;
        // the shapes are modelled standing up
        spawner.fixRotation = false;
        spawner.gameObjects = definition.Templates.SelectMany(t => scenery.TemplatesFor(t, definition.Epoch)).ToArray();
        return spawner;
    }

    private static Camera Camera(EnvironmentLooks looks)
    {
        var rig = new SceneObject("Main Camera") { Tag = Platform.Rendering.Camera.MainCameraTag };
        // behind the creature and looking down past it at the clearing
        rig.Transform.Rotation = Rotations.FromEuler(20f, 0f, 0f);
        var camera = rig.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClipPlane = looks.FogEnd + 20f;
        // multisampling costs more than it shows when the picture is drawn without a graphics card
        camera.AllowMsaa = false;
        return camera;
    }

    private static (RectTransform Hud, Button Respawn) Hud()
    {
        Widgets.EventSystem();
        var canvas = Widgets.Canvas("HUD");
        var hud = canvas.RectTransform;
        var respawn = Widgets.Button(canvas.Transform, "RespawnButton", "Respawn", new Vector2(220, Widgets.ButtonHeight));
        respawn.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-134f, 56f), new Vector2(220, Widgets.ButtonHeight));
        return (hud, respawn);
    }
}

/// <summary>Registers the outdoor scenes of the timed games; each builds the same world, and the games add their rules on top.</summary>
public static class OutdoorScenes
{
    public static readonly IReadOnlyList<string> Names = new[] { Shell.Data.scene_play_ground, Shell.Data.scene_farm, Shell.Data.scene_battle };

    public static void Register(Runtime runtime)
    {
        foreach (var name in Names) runtime.Scenes.Register(name, _ => OutdoorWorld.Build(runtime));
        // the games with rules of their own replace the bare world
        runtime.Scenes.Register(PlaygroundScene.Name, _ => PlaygroundScene.Build(runtime));
        runtime.Scenes.Register(Shell.Data.scene_farm, _ => FarmSceneRules.Build(runtime, OutdoorWorld.Build(runtime)));
        runtime.Scenes.Register(Shell.Data.scene_battle, _ => BattleSceneRules.Build(runtime, OutdoorWorld.Build(runtime)));
    }
}
