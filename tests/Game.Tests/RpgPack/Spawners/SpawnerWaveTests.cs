/*
 * Checks the spawner without a quest: when its waves come, which templates join them, and where
 * and under what name each creature is placed. Camp sets up the wave rules and Creatures adds a
 * template, after which the tests step the runtime by times chosen around the waits and intervals.
 * KillAll ends a wave so that the next can come. The placement tests call CreateTemplateInstance
 * directly, or cover the ground with a rock, to reach the search for a free spot.
 */
using System.Numerics;
using Tovlabrin.Game.RpgPack.Spawners;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.Tests.RpgPack.Spawners;

public sealed class SpawnerWaveTests
{
    /// <summary>
    /// By default the waves begin when the player walks in, and the next one waits until the last
    /// is destroyed and the interval has passed.
    /// </summary>
    private static SpawnerWorld Camp(int waves, int interval = 5, bool onEntry = true, bool waitTillDestroyed = true)
    {
        var world = new SpawnerWorld();
        world.Spawner.waveCount = waves;
        world.Spawner.waveInterval = interval;
        world.Spawner.spawnOnEnterRegion = onEntry;
        world.Spawner.waitTillCurrentWaveDestroyed = waitTillDestroyed;
        return world;
    }

    private static void KillAll(SpawnerWorld world, vSpawnable template)
    {
        foreach (var o in world.Live(template)) SpawnerWorld.Kill(o);
        // Killing only starts the death; these 2 seconds let it finish, so the creatures are gone
        // when the caller looks.
        world.Runtime.StepSeconds(2);
    }

    [Fact]
    public void Three_waves_of_two_each_after_its_own_wait_and_the_next_wave_only_after_the_last_is_down_and_the_interval()
    {
        using var world = Camp(waves: 3);
        var wolves = world.Creatures(perWave: 2, minWait: 1, maxWait: 2);
        world.Runtime.Step();
        Assert.Empty(world.Live(wolves));

        world.WalkIn();
        world.Runtime.StepSeconds(0.9f);
        Assert.Empty(world.Live(wolves));
        // Each wait lies between 1 and 2 seconds. At 0.9 no wolf can have come, at 2.1 the first
        // wait is over, and at 4.1 both are, as together they take at most 4.
        world.Runtime.StepSeconds(1.2f);
        Assert.Single(world.Live(wolves));
        world.Runtime.StepSeconds(2f);
        Assert.Equal(2, world.Live(wolves).Count);

        for (int wave = 1; wave <= 3; wave++)
        {
            Assert.Equal(wave, world.Spawner.currentWaveCount);
            world.Runtime.StepSeconds(10);
            Assert.Equal(2, world.Live(wolves).Count); // nothing new while the wave stands
            KillAll(world, wolves);
            Assert.Empty(world.Live(wolves));
            // No interval follows the last wave, so the checks below would wait for wolves that
            // never come.
            if (wave == 3) break;
            world.Runtime.StepSeconds(4.9f);
            Assert.Empty(world.Live(wolves)); // the interval
            // Together with the 4.9 above, 0.2 passes the interval of 5, and 4 more seconds cover
            // two waits of at most 2.
            world.Runtime.StepSeconds(0.2f + 4f);
            Assert.Equal(2, world.Live(wolves).Count);
        }
        // Time enough for a fourth wave, if the count did not end the loop.
        world.Runtime.StepSeconds(30);
        Assert.Empty(world.Live(wolves));
        Assert.False(world.Spawner.IsSpawning);
    }

    /// <summary>
    /// Waves are passed as indexes from 0, but spawnAtWave counts from 1: a value of 2 joins at
    /// index 1 and gives "1 2". lastWave is itself an index and leaves out only that wave, so 1
    /// gives "0 2", while 0 leaves out none.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0 1 2")]
    [InlineData(2, 0, "1 2")]
    [InlineData(0, 1, "0 2")]
    [InlineData(3, 0, "2")]
    public void A_template_takes_part_from_its_first_wave_on_and_sits_out_its_last_wave_index(int spawnAtWave, int lastWave, string waves)
    {
        var template = new vSpawnable { spawnAtWave = spawnAtWave, lastWave = lastWave };
        Assert.Equal(waves, string.Join(" ", Enumerable.Range(0, 3).Where(template.TakesPartIn)));
    }

    [Fact]
    public void A_wave_no_template_takes_part_in_is_counted_and_the_next_one_comes()
    {
        using var world = Camp(waves: 2, interval: 1, onEntry: false);
        var late = world.Creatures(perWave: 1, minWait: 0, maxWait: 0);
        // The first wave finds no template to spawn, yet it still counts and is followed by the
        // interval of 1 second.
        late.spawnAtWave = 2;

        world.Runtime.StepSeconds(3);

        Assert.Single(world.Live(late));
        Assert.Equal(2, world.Spawner.currentWaveCount);
    }

    [Fact]
    public void A_reset_stops_the_waves_and_counts_from_the_first_wave_so_coming_back_starts_one_loop()
    {
        using var world = Camp(waves: 3, interval: 1);
        var wolves = world.Creatures(perWave: 2, minWait: 1, maxWait: 1);
        world.WalkIn();
        // Both waits are exactly 1 second, so at 1.1 one wolf is out and the second is pending:
        // the player leaves in the middle of a wave.
        world.Runtime.StepSeconds(1.1f);
        Assert.Single(world.Live(wolves));

        world.WalkOut(); // no quest: leaving clears the camp
        Assert.Equal((0, 0), (world.Spawner.currentWaveCount, world.Spawner.currentWaveInstanceCount));
        Assert.False(world.Spawner.IsSpawning);
        // A loop that was not stopped would bring its second wolf within this time.
        world.Runtime.StepSeconds(5);
        Assert.Empty(world.Live(wolves));

        world.WalkIn();
        world.Runtime.StepSeconds(5);
        // A leftover loop running beside the new one would show here as more than two wolves.
        Assert.Equal(2, world.Live(wolves).Count);
        Assert.Equal(1, world.Spawner.currentWaveCount);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Only_the_player_counts_as_being_in_the_region()
    {
        using var world = Camp(waves: 1);
        var wolves = world.Creatures(perWave: 1, minWait: 0, maxWait: 0);
        var stranger = new SceneObject("Stray wolf") { Layer = Layers.Creature };
        stranger.AddComponent<SphereCollider>().Radius = 0.5f;
        world.Runtime.Step();

        world.Runtime.StepSeconds(1);
        // The waits are 0, so a wolf would appear almost at once if the stranger counted as the
        // player.
        Assert.False(world.Spawner.playerWithinArea);
        Assert.Empty(world.Live(wolves));

        world.WalkIn();
        // The stranger leaves while the player is inside, and its exit must not clear the player's
        // presence.
        stranger.Transform.Position = SpawnerWorld.Outside;
        world.Runtime.StepSeconds(1);
        Assert.True(world.Spawner.playerWithinArea);
        Assert.Single(world.Live(wolves));
    }

    [Fact]
    public void Creatures_stand_on_the_ground_under_their_spot_spread_around_the_point_and_are_named_by_prefix_template_and_uuid()
    {
        using var world = new SpawnerWorld();
        var wolves = world.Creatures(radius: 4);
        var point = new SceneObject("Spawn point");
        point.Transform.Position = new Vector3(10, 3, 10); // above the ground
        wolves.spawnPoints.Add(point.Transform);
        var hill = new SceneObject("Hill") { Layer = Layers.Terrain };
        // The box reaches from z 11 to 16 with its top at 1. Spots within 4 of the point, at z 10,
        // therefore fall on both heights.
        hill.Transform.Position = new Vector3(10, 0.5f, 13.5f); // a step of ground 1 high north of the point
        hill.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 5);

        var made = new List<SceneObject>();
        for (int i = 0; i < 60; i++)
        {
            made.Add(world.Spawner.CreateTemplateInstance(wolves)!);
            SceneObject.Destroy(made[^1]); // each one alone, so none is in another's way
            world.Runtime.Step();
        }

        var offsets = made.Select(o => o.Transform.Position - point.Transform.Position).ToList();
        // The height comes from the ground under each spot, 1 on the hill and 0 beside it, and not
        // from the point, which hangs at 3.
        Assert.All(made, o => Assert.Equal(o.Transform.Position.Z > 11 ? 1f : 0f, o.Transform.Position.Y, 3));
        // The distance is measured flat, without the height, and the extra 0.001 allows for
        // rounding.
        Assert.All(offsets, d => Assert.True(new Vector2(d.X, d.Z).Length() <= 4.001f));
        // These checks look for spots more than 1 away on both axes in three quarters of the
        // circle, so a fixed spot or a single line would fail.
        Assert.Contains(offsets, d => d.X < -1 && d.Z < -1);
        Assert.Contains(offsets, d => d.X > 1 && d.Z < -1);
        Assert.Contains(offsets, d => d.X < -1 && d.Z > 1);
        // The tail is a version 4 UUID: its third group begins with 4 and its fourth with 8, 9, a
        // or b.
        Assert.Matches("^wolf_Wolf_[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", made[0].Name);
        Assert.Equal(made.Count, made.Select(o => o.Name).Distinct().Count());
    }

    [Fact]
    public void A_blocked_spot_is_tried_again_and_after_the_retries_skipped_with_a_warning_so_the_wave_goes_on()
    {
        using var world = Camp(waves: 2, interval: 1, onEntry: false);
        var wolves = world.Creatures(perWave: 2, minWait: 0.5f, maxWait: 0.5f, radius: 4);
        // a tall rock over the western half, on a layer the player walks on: a spot there is refused
        // all the same (it is not what the spot stands on) and another one is drawn
        var rock = new SceneObject("Rock") { Layer = Layers.Default };
        // The rock covers x from -6 to 0 and stands from the ground up to 4, which leaves only the
        // eastern half free.
        rock.Transform.Position = new Vector3(-3, 2, 0);
        rock.AddComponent<BoxCollider>().Size = new Vector3(6, 4, 12);
        world.Runtime.StepSeconds(1.5f);

        // The limit is 0.4 and not 0, because a spot must clear the rock's edge by some room and
        // not just lie beyond it.
        Assert.All(world.Live(wolves), o => Assert.True(o.Transform.Position.X > 0.4f));
        KillAll(world, wolves);

        // the whole camp covered: every spot is skipped, and the wave still ends
        rock.Transform.Position = new Vector3(0, 2, 0);
        rock.GetComponent<BoxCollider>()!.Size = new Vector3(30, 4, 30);
        // Covers the interval of 1 second and the two waits of 0.5.
        world.Runtime.StepSeconds(3);
        // A skipped creature does not hold up its wave, so the second wave is counted and the loop
        // ends with nobody spawned.
        Assert.Equal(2, world.Spawner.currentWaveCount);
        Assert.False(world.Spawner.IsSpawning);
        // One warning for each of the two skipped wolves. The first wave found room after its
        // retries and adds none.
        Assert.Equal(2, world.Warnings.Count(w => w.Contains("no free spot")));
    }

    [Fact]
    public void A_restored_creature_goes_exactly_where_it_was_saved_even_in_a_crowded_spot()
    {
        using var world = new SpawnerWorld();
        var wolves = world.Creatures();
        var rock = new SceneObject("Rock") { Layer = Layers.Creature };
        rock.AddComponent<BoxCollider>().Size = new Vector3(30, 2, 30);
        var saved = new Vector3(1.25f, 0.75f, -2f);

        // Given a position, the call takes it as it is: no spot is drawn, the rock does not refuse
        // it and the height of 0.75 is kept.
        var wolf = world.Spawner.CreateTemplateInstance(wolves, saved, Quaternion.Identity);

        Assert.NotNull(wolf);
        Assert.Equal(saved, wolf!.Transform.Position);
        // A restored creature enters the pool like a spawned one, so it counts for its template.
        Assert.Single(world.Live(wolves));
    }
}
