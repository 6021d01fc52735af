/*
 * Builds the complete outdoor world and checks that its sky, fog, ground, scenery, creatures and
 * player agree with the static `EnvironmentStates`, at the start, after respawns and from one
 * scene to the next. Tests that need the world's parts register a scene named "Probe" that
 * captures what `OutdoorWorld.Build` returns, while the others search the loaded scene. A long
 * simulation watches the creatures walk. The remaining tests load the shipped content files and
 * feed broken ones to the parsers to check the reported problems.
 */
using Tovlabrin.Platform.Content;
using System.Numerics;
using Tovlabrin.Game.Environments;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.Tests.Environment;

public class OutdoorWorldTests
{
    /// <summary>
    /// Compares the world with whatever `EnvironmentStates` holds at the moment of the call, so it
    /// can be repeated after a respawn without knowing which environment was drawn.
    /// </summary>
    private static void AssertDressedFor(Runtime runtime, OutdoorWorldParts world)
    {
        var settings = runtime.Service<RenderSettings>();
        Assert.Equal(settings.Skybox!.Horizon, settings.FogColor);
        Assert.Equal(EnvironmentStates.DayTime.ToString(), settings.Skybox.Name);
        Assert.Equal(EnvironmentStates.EnvironmentEpoch, world.Terrain.GetComponent<SeasonalGround>()!.ShownSeason);
        foreach (var spawner in world.Dressing.objectsSpawners)
            Assert.All(spawner.instantiatedObjects, o => Assert.Equal(spawner.MatchesCurrentEnvironment, o.ActiveSelf));
        // Keeps the loop above from passing on empty lists: at least one matching spawner must
        // really show more than 100 objects.
        Assert.Contains(world.Dressing.objectsSpawners, s => s.MatchesCurrentEnvironment && s.instantiatedObjects.Count > 100);

        var centre = new Vector2(500, 500);
        var ground = world.Terrain.GetComponent<Tovlabrin.Platform.Physics.TerrainCollider>()!;
        // A range and not an exact count, so a few creatures may be missing, but fewer than 20 is
        // a failure.
        Assert.InRange(world.Creatures.agents.Count, 20, OutdoorWorld.WanderingCreatures);
        Assert.All(world.Creatures.agents, c =>
        {
            var p = c.Transform.Position;
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), centre) >= 29f, $"{c.Name} at {p} is in the clearing");
            Assert.True(ground.TrySampleHeight(p.X, p.Z, out float h));
            Assert.Equal(h, p.Y, 2);
        });
        var player = world.Player.player!;
        // The player starts 0.33 above the terrain at the centre, (500, 500), the same point the
        // creatures have to keep clear of.
        Assert.True(Vector3.Distance(new Vector3(500, OutdoorTerrain.Height(500, 500) + 0.33f, 500), world.Player.spawnPosition) < 1e-3f);
        Assert.NotNull(player.GetComponent<Tovlabrin.Platform.Character.ThirdPersonController>());
        Assert.Contains(player.GetComponentsInChildren<MeshRenderer>(), r => r.GetComponent<DragonModel>() is not null);
        // Called again after a respawn, this also proves that the previous player's controller is
        // gone.
        Assert.Single(runtime.Scenes.FindObjectsOfType<Tovlabrin.Platform.Character.ThirdPersonController>());
        Assert.Same(world.Camera, Camera.MainOf(runtime));
        Assert.Same(player.Transform, world.Camera.GetComponent<Tovlabrin.Platform.Character.ThirdPersonCamera>()!.Target);
    }

    [Fact]
    public void Each_timed_game_scene_is_the_dressed_outdoor_world_and_the_respawn_button_redraws_it()
    {
        using var test = new TestRuntime(seed: 31);
        var runtime = test.Runtime;
        OutdoorScenes.Register(runtime);
        Assert.All(new[] { "PlayGroundScene", "FarmScene", "BattleScene" }, name => Assert.True(runtime.Scenes.Contains(name)));
        // Stays null until `LoadScene` runs the registered builder, which fills it in through the
        // closure.
        OutdoorWorldParts? world = null;
        runtime.Scenes.Register("Probe", _ => world = OutdoorWorld.Build(runtime));
        runtime.Scenes.LoadScene("Probe");
        runtime.StepSeconds(3f);

        AssertDressedFor(runtime, world!);
        var seen = new HashSet<(EnvironmentManager.EnvironmentType, EnvironmentManager.EnvironmentEpoch)> { (EnvironmentStates.EnvironmentType, EnvironmentStates.EnvironmentEpoch) };
        // A respawn may draw the same environment again, so the test makes four and asks only for
        // two different results among the five seen.
        for (int k = 0; k < 4; k++)
        {
            // Copied before the click, as the same creature objects are moved and would otherwise
            // be compared with themselves.
            var placed = world!.Creatures.agents.Select(a => a.Transform.Position).ToList();
            world.RespawnButton.OnClick.Invoke();
            runtime.StepSeconds(0.5f);
            AssertDressedFor(runtime, world);
            Assert.All(world.Creatures.agents.Zip(placed), pair => Assert.NotEqual(pair.Second, pair.First.Transform.Position));
            seen.Add((EnvironmentStates.EnvironmentType, EnvironmentStates.EnvironmentEpoch));
        }
        Assert.True(seen.Count > 1);
        Assert.Empty(runtime.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_next_outdoor_scene_shows_the_environment_the_last_one_showed_until_a_respawn_draws_another()
    {
        using var test = new TestRuntime(seed: 33);
        var runtime = test.Runtime;
        OutdoorScenes.Register(runtime);
        // what a player sees of the environment: the clock, fog, sky, ground tint and season, and which scenery is out
        object Open(string scene)
        {
            runtime.Scenes.LoadScene(scene);
            runtime.StepFrames(3);
            return Looks();
        }
        // Returns a boxed tuple, which `Assert.Equal` and the `HashSet` compare by value. The
        // spawner names are joined into one string because a sequence inside the tuple would be
        // compared by reference.
        object Looks()
        {
            var settings = runtime.Service<RenderSettings>();
            var manager = runtime.Scenes.FindObjectOfType<EnvironmentManager>()!;
            var shown = runtime.Scenes.FindObjectsOfType<ObjectsSpawner>().Where(s => s.instantiatedObjects.Any(o => o.ActiveSelf)).Select(s => s.Name);
            return (EnvironmentStates.EnvironmentType, EnvironmentStates.EnvironmentEpoch, manager.hours, manager.minutes, settings.FogColor, settings.Skybox!.Name,
                manager.terrain!.Color, runtime.Scenes.FindObjectOfType<SeasonalGround>()!.ShownSeason, string.Join(",", shown));
        }

        var first = Open("PlayGroundScene");
        // Nothing is respawned between the two scenes, so the environment, clock and looks must
        // carry over the scene load unchanged.
        Assert.Equal(first, Open("FarmScene"));

        var seen = new HashSet<object> { first };
        for (int k = 0; k < 3; k++)
        {
            runtime.Scenes.FindObjectOfType<SpawnManager>()!.Respawn();
            runtime.Step();
            seen.Add(Looks());
        }
        Assert.True(seen.Count > 1, "a respawn should draw another environment");
        // Arguments are evaluated from left to right: `Looks` reads the current scene first, and
        // only then does `Open` replace it.
        Assert.Equal(Looks(), Open("BattleScene"));
    }

    [Fact]
    public void Left_alone_the_wandering_creatures_keep_walking_on_the_terrain_and_none_stands_stuck()
    {
        using var test = new TestRuntime(seed: 32);
        var runtime = test.Runtime;
        OutdoorWorldParts? world = null;
        runtime.Scenes.Register("Probe", _ => world = OutdoorWorld.Build(runtime));
        runtime.Scenes.LoadScene("Probe");
        runtime.StepFrames(2);
        var ground = world!.Terrain.GetComponent<Tovlabrin.Platform.Physics.TerrainCollider>()!;
        var creatures = world.Creatures.agents;
        var last = creatures.Select(c => c.Transform.Position).ToArray();
        // Three running figures for each creature, by index: the present time at rest, the longest
        // rest so far and the distance covered.
        var still = new float[creatures.Count];
        var longestStill = new float[creatures.Count];
        var travelled = new float[creatures.Count];

        // At 60 frames a second this is 90 seconds, or 5400 steps.
        for (int frame = 0; frame < 60 * 90; frame++)
        {
            runtime.Step();
            for (int i = 0; i < creatures.Count; i++)
            {
                var p = creatures[i].Transform.Position;
                Assert.True(ground.TrySampleHeight(p.X, p.Z, out float h) && MathF.Abs(h - p.Y) < 0.05f, $"{creatures[i].Name} at {p} is off the ground");
                float moved = Vector3.Distance(p, last[i]);
                travelled[i] += moved;
                // Counts a frame as rest when the creature moved less than 0.0001. Walking at half
                // a unit a second covers about 0.008 a frame, well above that, so one walking
                // frame resets the timer.
                still[i] = moved < 1e-4f ? still[i] + 1 / 60f : 0f;
                // The timer falls back to zero, so its peak has to be kept separately for the
                // check at the end.
                longestStill[i] = MathF.Max(longestStill[i], still[i]);
                last[i] = p;
            }
        }

        // a pause lasts at most six seconds; walking at half a unit a second covers ground between them
        Assert.All(longestStill, s => Assert.InRange(s, 0f, 6.1f));
        // Walking without a break would cover about 45 units in the 90 seconds; 15 asks for
        // roughly 30 seconds of movement.
        Assert.All(travelled, d => Assert.True(d > 15f, $"travelled only {d}"));
        Assert.Empty(runtime.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_shipped_looks_and_forests_load_and_every_forest_has_what_its_season_needs()
    {
        var looks = EnvironmentContentLoader.LoadDefaultLooks();
        // The shapes are passed in as the template names a forest is allowed to use.
        var forests = EnvironmentContentLoader.LoadDefaultForests(OutdoorScenery.Shapes.ToArray());

        Assert.Equal(6, looks.DayTimes.Count);
        Assert.Empty(looks.Of(EnvironmentManager.EnvironmentEpoch.Winter).Leaves);
        // The nested loops cover six pairs of type and season. The match is exact, so a forest
        // marked All does not make up for a missing pair.
        foreach (var type in new[] { EnvironmentManager.EnvironmentType.Deciduous, EnvironmentManager.EnvironmentType.Coniferous })
        foreach (var epoch in new[] { EnvironmentManager.EnvironmentEpoch.Spring, EnvironmentManager.EnvironmentEpoch.Fall, EnvironmentManager.EnvironmentEpoch.Winter })
            Assert.Contains(forests, f => f.Type == type && f.Epoch == epoch && f.Count > 0);
        var scenery = new OutdoorScenery(looks);
        Assert.All(forests, f => Assert.All(f.Templates, t => Assert.NotEmpty(scenery.TemplatesFor(t, f.Epoch))));
    }

    /// <summary>
    /// Each row holds two mistakes in different fields, so a parser that stopped at the first would
    /// fail. The second offset is wrong only in relation to another field: 0 lies below a
    /// `lowerOffset` of 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "spawners": [ { "name": "Trees", "type": "Deciduous", "epoch": "Summer", "count": 5, "size": 100, "lowerOffset": 0, "offset": 0, "maxSteepAngle": 40, "navigationObstacle": true, "templates": ["Oak"] } ] }""",
        "forests.json: spawners[0].epoch: expected one of Spring, Fall, Winter, All, found \"Summer\"",
        "forests.json: spawners[0].templates[0]: \"Oak\" is not a known template; expected one of LeafyTree, Rock")]
    [InlineData("""{ "spawners": [ { "name": "Rocks", "type": "All", "epoch": "All", "count": 5, "size": 100, "lowerOffset": 1, "offset": 0, "maxSteepAngle": 40, "navigationObstacle": "yes", "templates": [] } ] }""",
        "forests.json: spawners[0].offset: must not be below lowerOffset (1), found 0",
        "forests.json: spawners[0].navigationObstacle: expected true or false")]
    public void A_bad_forest_file_names_the_file_and_field_of_every_mistake(string json, string first, string second)
    {
        var error = Assert.Throws<ContentException>(() => EnvironmentContentLoader.ParseForests(json, "forests.json", new[] { "LeafyTree", "Rock" }));

        Assert.Contains(first, error.Problems.Select(p => p.ToString()));
        Assert.Contains(second, error.Problems.Select(p => p.ToString()));
    }

    [Fact]
    public void A_bad_looks_file_names_the_file_and_field_of_every_mistake()
    {
        var shipped = File.ReadAllText(Path.Combine(Path.GetDirectoryName(typeof(EnvironmentContentLoader).Assembly.Location)!, EnvironmentContentLoader.LooksPath));
        // `Replace` changes nothing if the shipped text no longer contains the pattern. The edit
        // would then be lost, and the exact list expected below would fail for want of that
        // problem.
        var broken = shipped.Replace("\"end\": 150", "\"end\": 10").Replace("\"horizon\": \"#D3E6F4\"", "\"horizon\": \"sky blue\"");

        var error = Assert.Throws<ContentException>(() => EnvironmentContentLoader.ParseLooks(broken, "looks.json"));

        // Compares the whole list, so an extra problem or a different order fails too.
        Assert.Equal(new[]
        {
            "looks.json: fog.end: must be farther than fog.start (30), found 10",
            "looks.json: dayTimes.Morning.horizon: expected a colour written \"#RRGGBB\", found \"sky blue\"",
        }, error.Problems.Select(p => p.ToString()));
    }
}
