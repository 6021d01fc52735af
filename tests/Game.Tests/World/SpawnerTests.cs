/*
 * Checks where creatures are placed: AISpawner scattering and moving its agents, and SpawnManager
 * placing, confining and replacing the player's creature. Each test builds a small world, sets up
 * the component and then steps the runtime, because placement happens when the component starts.
 * The scattering tests rely on the seed: a second Rng with the same seed repeats the spawner's
 * draws, so changing the number or order of draws in the spawner breaks them. The player tests
 * share PlayerWorld, which also writes the kind and stage into the current user profile.
 */
using System.Numerics;
using Tovlabrin.Game.Characters;
using Tovlabrin.Game.Environments;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;

namespace Tovlabrin.Game.Tests.World;

public class SpawnerTests
{
    /// <summary>
    /// A bare object with no agent or controller, so it stays exactly where the spawner puts it.
    /// </summary>
    private static readonly Template Marker = Template.FromBuilder("Marker", parent => parent is null ? new SceneObject("Marker") : new SceneObject("Marker", parent));

    [Fact]
    public void Start_attempts_in_the_clear_circle_are_dropped_and_hits_off_the_terrain_are_drawn_again()
    {
        const int seed = 11;
        using var world = new SpawnWorld(seed, navigation: false);
        // the east strip is covered: rays there stop on the box, not on the terrain
        world.Box(new Vector3(85, 1, 50), new Vector3(30, 2, 100));
        // The square is centred on the spawner, so it covers the whole terrain from 0 to 100. The
        // box covers x from 70 to 100, and the clear circle has radius 20.
        var spawner = world.Spawner(new Vector3(50, 0, 50), 100, new Vector2(50, 50), 20, 30, Marker);
        world.Runtime.Step();

        // the same draws, judged by hand: inside the circle ends the attempt, on the box draws again
        var twin = new Rng(seed);
        var expected = new List<(string, Vector3)>();
        // The number in a name is that of the attempt, not of the creature: if attempt 3 is
        // dropped, Marker_2 is followed by Marker_4.
        for (int i = 0; i < 30; i++)
        {
            while (true)
            {
                // X is drawn before Z, and both are drawn even when the point is rejected. Another
                // order would put the twin out of step.
                float x = twin.Range(0f, 100f), z = twin.Range(0f, 100f);
                // Ends this attempt for good, so the spawner holds fewer than 30 creatures.
                if (Vector2.Distance(new Vector2(x, z), new Vector2(50, 50)) < 20) break;
                // Draws again within the same attempt, so the covered strip costs draws but no
                // creature.
                if (x >= 70) continue;
                expected.Add(($"Marker_{i + 1}", new Vector3(x, 0, z)));
                break;
            }
        }
        // Guards the test itself: at most 29 proves that at least one attempt was dropped, and 15
        // or more leaves enough positions to compare.
        Assert.InRange(expected.Count, 15, 29);
        Assert.Equal(expected.Select(e => e.Item1), spawner.agents.Select(a => a.Name));
        Assert.All(expected.Zip(spawner.agents), pair =>
        {
            Assert.True(Vector3.Distance(pair.First.Item2, pair.Second.Transform.Position) < 1e-3f);
            Assert.Same(spawner.Transform, pair.Second.Transform.Parent);
            Assert.Equal(Quaternion.Identity, pair.Second.Transform.Rotation);
        });
    }

    [Fact]
    public void A_respawned_creature_lands_on_terrain_outside_the_circle_and_its_stuck_check_starts_again()
    {
        using var world = new SpawnWorld(seed: 4);
        world.Box(new Vector3(80, 1, 50), new Vector3(40, 2, 100));
        var spawner = world.Spawner(new Vector3(50, 0, 50), 100, new Vector2(50, 50), 30, 1, null);
        // With a walking speed of 0 the creature never gets away from its place, which is what
        // sets off the stuck check later. The spawner has no template, so this creature is added
        // to its list by hand.
        var creature = SpawnWorld.Creature(new AIBasicInfo { walkSpeed = 0f }).Create(new Vector3(10, 0, 10), Quaternion.Identity, spawner.Transform);
        spawner.agents.Add(creature);
        // Lets the creature start and one second of its stuck time pass before the first respawn.
        world.Runtime.StepSeconds(1f);
        var controller = creature.GetComponent<AIController>()!;

        // Positions are random, so one respawn could meet the rules by luck.
        for (int k = 0; k < 20; k++)
        {
            spawner.Respawn(creature);
            var p = creature.Transform.Position;
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(50, 50)) >= 30);
            Assert.True(p.X < 60 && p.Y == 0, $"{p} is not on the open terrain");
            // the agent takes the creature onto its walkable surface, a hair from the hit point
            Assert.True(Vector3.Distance(p, controller.SpawnPosition) < 1e-3f);
            Assert.True(creature.GetComponent<NavAgent>()!.IsActiveAndEnabled);
        }
        var placed = controller.SpawnPosition;
        // Nothing may happen 8.9 seconds after the last respawn, but by 9.1 the creature must have
        // been moved. Had the second before the respawns still counted, the move would have come
        // about a second too early.
        world.Runtime.StepSeconds(8.9f);
        Assert.Equal(placed, controller.SpawnPosition);
        world.Runtime.StepSeconds(0.2f);
        Assert.NotEqual(placed, controller.SpawnPosition);
    }

    [Fact]
    public void Draws_stop_after_ten_thousand_with_an_error_when_the_square_holds_no_terrain()
    {
        const int seed = 21;
        using var world = new SpawnWorld(seed, navigation: false);
        // the square lies wholly beside the terrain: every ray misses
        var spawner = world.Spawner(new Vector3(500, 0, 500), 50, new Vector2(500, 500), 5, 2, Marker);
        // The square spans 475 to 525 while the terrain ends at 100. About 3% of the draws fall in
        // the clear circle, yet both creatures use up their draws, so a miss is drawn again even
        // inside the circle.
        world.Runtime.Step();

        Assert.Empty(spawner.agents);
        var errors = world.Runtime.Log.Messages(LogLevel.Error).ToList();
        Assert.Equal(new[] { "Spawner found no terrain for creature 1 after 10000 draws; it is left out.", "Spawner found no terrain for creature 2 after 10000 draws; it is left out." }, errors);
        var twin = new Rng(seed);
        // Two creatures, two numbers per draw and 10000 draws make 40000 values. If the next value
        // then matches the runtime's, the spawner took exactly that many.
        for (int i = 0; i < 2 * 2 * SpawnDraws.MaxDraws; i++) twin.NextUInt();
        Assert.Equal(twin.NextUInt(), world.Runtime.Random.NextUInt());

        var stray = Marker.Create(new Vector3(3, 0, 4), Quaternion.Identity, spawner.Transform);
        // Respawn has the same limit, but on failure it leaves the creature in place instead of
        // dropping it.
        spawner.Respawn(stray);
        Assert.Equal(new Vector3(3, 0, 4), stray.Transform.Position);
        Assert.Equal("Spawner found no terrain to move Marker(Clone) to after 10000 draws; it stays where it was.", world.Runtime.Log.Messages(LogLevel.Error).Last());
    }

    /// <summary>
    /// The terrain spans 400 to 600 on both axes at height 3, so its centre is (500, 500). The
    /// caller owns the returned world and must dispose of it.
    /// </summary>
    private static (SpawnWorld World, SpawnManager Manager) PlayerWorld(int evolveStage = 1)
    {
        var world = new SpawnWorld(seed: 2, size: 200, origin: new Vector3(400, 3, 400), navigation: false);
        var kinds = DragonContentLoader.LoadDefault();
        var profile = UserProfileManager.Instance.CurrentUserProfile;
        profile.characters[0].dragonIndex = 2;
        profile.characters[0].evolveStage = evolveStage;
        var camera = new SceneObject("Main Camera");
        var manager = new SceneObject("Player Spawn").AddComponent<SpawnManager>();
        manager.dragonDatabase = kinds;
        manager.cam = camera;
        // The manager reads the profile, database and camera as it starts, so they must be set
        // before this step.
        world.Runtime.Step();
        return (world, manager);
    }

    [Fact]
    public void The_player_stands_a_third_above_the_ground_in_its_kind_and_stage_with_the_camera_behind_and_above()
    {
        var (world, manager) = PlayerWorld(evolveStage: 1);
        using var _ = world;

        // Ground at 3 plus 0.33. The camera is a further 3 up and 6 back along Z, which gives 6.33
        // and 494.
        Assert.Equal(new Vector3(500, 3.33f, 500), manager.spawnPosition);
        Assert.Equal(manager.spawnPosition, manager.player!.Transform.Position);
        Assert.Equal(manager.dragonDatabase!.Dragons[2].Models[1], manager.player.GetComponent<DragonModel>()!.Shape);
        Assert.Equal(new Vector3(500, 6.33f, 494), manager.cameraSpawnPos);
        Assert.Equal(manager.cameraSpawnPos, manager.cam!.Transform.Position);
    }

    /// <summary>
    /// The limit is 400 either way from the spawn point, on each axis by itself: (120, -999) keeps
    /// its 120 and only the second value is cut to -400.
    /// </summary>
    [Theory]
    [InlineData(450, 0, 400, 0)]
    [InlineData(-450, 0, -400, 0)]
    [InlineData(120, -999, 120, -400)]
    [InlineData(399, 399, 399, 399)]
    public void The_player_is_kept_inside_the_square_around_its_spawn_point(float east, float north, float keptEast, float keptNorth)
    {
        var (world, manager) = PlayerWorld();
        using var _ = world;
        var start = manager.spawnPosition;

        // The height of 7 must come through unchanged, as only X and Z are limited. These points
        // lie beyond the terrain's edge, so the limit doesn't depend on the ground.
        manager.player!.Transform.Position = start + new Vector3(east, 7, north);
        world.Runtime.Step();

        Assert.Equal(start + new Vector3(keptEast, 7, keptNorth), manager.player.Transform.Position);
    }

    [Fact]
    public void Respawning_the_player_redraws_the_environment_and_leaves_one_creature()
    {
        var (world, manager) = PlayerWorld();
        using var _ = world;
        var dressing = new SceneObject("Dressing").AddComponent<EnvironmentSpawnManager>();
        var selector = new SceneObject("Grounds").AddComponent<GroundSelector>();
        selector.grounds = new[] { new SceneObject("A"), new SceneObject("B") };
        dressing.groundSelector = selector;
        manager.environmentSpawnManager = dressing;
        // Kept because the manager's own reference points to the new creature after the respawn.
        var first = manager.player!;
        // Moved away first, so that being back at the spawn point proves a new placement.
        manager.player!.Transform.Position += new Vector3(30, 0, 0);
        world.Runtime.Step();

        manager.Respawn();
        world.Runtime.Step();

        Assert.Equal(1, selector.currentGroundIndex);
        Assert.True(first.IsDestroyed);
        // Searches the scenes rather than asking the manager, so a leftover creature it no longer
        // refers to would be found.
        Assert.Single(world.Runtime.Scenes.FindObjectsOfType<DragonModel>());
        Assert.Equal(manager.spawnPosition, manager.player!.Transform.Position);
    }

    [Fact]
    public void A_profile_whose_kind_is_missing_places_nothing_and_says_why()
    {
        using var test = new TestRuntime();
        // Index 40 lies past the end of the default database. The player must stay null, and the
        // logged error must match the whole sentence.
        UserProfileManager.Instance.CurrentUserProfile.characters[0] = new RPGCharacter { dragonIndex = 40 };
        var manager = new SceneObject("Player Spawn").AddComponent<SpawnManager>();
        manager.dragonDatabase = DragonContentLoader.LoadDefault();
        test.Runtime.Step();

        Assert.Null(manager.player);
        Assert.Contains("The player's creature couldn't be placed: there is no creature kind 40.", test.Runtime.Log.Messages(LogLevel.Error));
    }
}
