/*
 * Runs wandering creatures frame by frame in a small world and checks their stuck check, pauses,
 * ground contact and respawning. OneCreature builds world, spawner and creature, then takes one
 * step so that the controller has started before a test reads it. Tests use SpawnPosition to
 * detect a respawn, since it changes when the creature is placed anew, and agent speed zero to
 * detect a pause. Each test disposes its world at the end, and a sloped ground is passed in where
 * height or lean matters.
 */
using System.Numerics;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;

namespace Tovlabrin.Game.Tests.World;

public class AiControllerTests
{
    /// <summary>One creature under a spawner that keeps (500, 500)-style clearing out of the way, started and settled.</summary>
    private static (SpawnWorld World, AISpawner Spawner, SceneObject Creature, AIController Controller) OneCreature(AIBasicInfo info, int seed = 3,
        Func<float, float, float>? height = null)
    {
        var world = new SpawnWorld(seed, height: height);
        var spawner = world.Spawner(new Vector3(50, 0, 50), 80, new Vector2(-100, -100), 1, 0, null);
        // Takes the height from the same function as the ground, so on a slope the creature starts
        // on the surface and not under it.
        var at = new Vector3(40, height?.Invoke(40, 40) ?? 0, 40);
        // Being a child of the spawner, and listed in its agents below, ties the creature to the
        // spawner that respawns it.
        var creature = SpawnWorld.Creature(info).Create(at, Quaternion.Identity, spawner.Transform);
        spawner.agents.Add(creature);
        world.Runtime.Step();
        return (world, spawner, creature, creature.GetComponent<AIController>()!);
    }

    [Fact]
    public void A_creature_that_never_leaves_its_spot_is_respawned_nine_seconds_after_it_was_placed()
    {
        // A walking speed of 0 keeps the creature on its spot, so only the stuck check can move
        // it.
        var (world, _, creature, controller) = OneCreature(new AIBasicInfo { walkSpeed = 0f });
        // The world arrives inside a tuple, so it needs its own using declaration to be disposed.
        using var _ = world;
        Assert.Equal(9f, controller.maxStuckTime);
        var placed = controller.SpawnPosition;
        Assert.Equal(placed, creature.Transform.Position);

        world.Runtime.StepSeconds(8.9f);
        Assert.Equal(placed, controller.SpawnPosition);
        // 8.9 and 0.2 seconds add up to 9.1, just past the nine-second limit, so the respawn is
        // caught between the two readings.
        world.Runtime.StepSeconds(0.2f);

        Assert.NotEqual(placed, controller.SpawnPosition);
        Assert.True(Vector3.Distance(creature.Transform.Position, controller.SpawnPosition) < 1e-3f);
    }

    [Theory]
    [InlineData(0.49f, true)]
    [InlineData(0.5f, false)]
    [InlineData(3f, false)]
    public void The_stuck_check_leaves_a_creature_alone_once_it_got_half_a_unit_away_and_is_not_repeated(float moved, bool respawned)
    {
        var (world, _, creature, controller) = OneCreature(new AIBasicInfo { walkSpeed = 0f });
        using var _ = world;
        var placed = controller.SpawnPosition;
        world.Runtime.StepSeconds(4f);
        creature.Transform.Position = placed + new Vector3(0, 0, moved);

        // 4 and 5.5 seconds make 9.5, so the check at nine seconds has run. At 0.49 units the
        // creature counts as stuck; at exactly 0.5 it does not.
        world.Runtime.StepSeconds(5.5f);
        Assert.Equal(respawned, controller.SpawnPosition != placed);

        if (respawned) return;
        // back on the spot it was placed on: no second check was armed, so it stays
        creature.Transform.Position = placed;
        // Twenty seconds would cover two further nine-second periods, so a repeated check would
        // show.
        world.Runtime.StepSeconds(20f);
        Assert.Equal(placed, controller.SpawnPosition);
    }

    [Fact]
    public void A_pause_stops_the_agent_for_two_to_six_seconds_then_walking_resumes_at_walking_speed()
    {
        var (world, _, creature, controller) = OneCreature(new AIBasicInfo());
        using var _ = world;
        // only the controller's own pause is timed here; arriving early would start another one
        Component.Destroy(creature.GetComponent<IdleOnArrival>());
        var agent = controller.agent!;
        Assert.Equal((0.5f, 120f), (agent.Speed, agent.AngularSpeed));
        // The agent leaves turning and tilting alone, which lets the body lean with the ground
        // instead of standing upright.
        Assert.False(agent.UpdateRotation);
        Assert.False(agent.UpdateUpAxis);

        var animator = controller.animator!;
        (bool, bool) Moves() => (animator.GetBool(AIController.IsWalkingParameter), animator.GetBool(AIController.IsRunningParameter));
        Assert.Equal((true, false), Moves());
        var pauses = new List<float>();
        // Eight pauses are timed so that their lengths can be compared as well as bounded.
        for (int k = 0; k < 8; k++)
        {
            controller.Idle();
            Assert.Equal((0f, 0f), (agent.Speed, agent.AngularSpeed));
            Assert.Equal((false, false), Moves());
            // Counts the frames until the agent has speed again; at 60 a second, 180 frames are a
            // pause of 3 seconds. The limit of 600 frames lies well above the longest pause.
            int frames = world.Runtime.StepUntil(() => agent.Speed > 0f, maxFrames: 600);
            pauses.Add(frames / 60f);
            Assert.Equal((0.5f, 120f), (agent.Speed, agent.AngularSpeed));
            Assert.Equal((true, false), Moves());
        }
        // The end of a pause is only noticed on a whole frame, hence one frame of slack at the
        // top.
        Assert.All(pauses, p => Assert.InRange(p, 2f, 6f + 1f / 60f));
        Assert.True(pauses.Max() - pauses.Min() > 0.5f, "the pauses should differ in length");
    }

    [Fact]
    public void A_pausing_creature_keeps_its_heading_but_is_put_back_on_the_ground()
    {
        // a slope rising to the east, so the ground is not where the creature is put
        var (world, _, creature, controller) = OneCreature(new AIBasicInfo(), height: (x, _) => x * 0.3f);
        using var _ = world;
        // Lets the creature walk first, so that it has a heading of its own to keep.
        world.Runtime.StepSeconds(2f);
        controller.Idle();
        // the agent brakes to a stop over a few frames
        world.Runtime.StepFrames(10);
        var heading = creature.Transform.Rotation;
        var p = creature.Transform.Position;

        // Lifts the creature 1.5 units off the slope; three frames must be enough to bring it down
        // without turning or shifting it sideways.
        creature.Transform.Position = p + new Vector3(0, 1.5f, 0);
        world.Runtime.StepFrames(3);

        Assert.Equal(heading, creature.Transform.Rotation);
        Assert.Equal(p.X, creature.Transform.Position.X, 3);
        // The ground is 0.3 times X, so at X = 40 the creature belongs at height 12.
        Assert.Equal(p.X * 0.3f, creature.Transform.Position.Y, 2);
    }

    [Fact]
    public void Left_alone_a_creature_wanders_within_reach_pausing_on_arrival_and_leaning_with_the_slope()
    {
        var (world, _, creature, controller) = OneCreature(new AIBasicInfo { walkSpeed = 2f }, height: (x, _) => x * 0.3f);
        using var _ = world;
        var agent = controller.agent!;
        int paused = 0, walked = 0;
        var start = creature.Transform.Position;
        float farthest = 0;
        // 3600 frames are one minute of wandering, with ground contact checked on each of them.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            world.Runtime.Step();
            var p = creature.Transform.Position;
            Assert.Equal(world.GroundAt(p.X, p.Z), p.Y, 2);
            farthest = MathF.Max(farthest, Vector3.Distance(start, p));
            if (agent.Speed == 0) paused++;
            else walked++;
        }
        // Asks for more than 4 seconds of pausing and 10 of walking, so neither state can swallow
        // the whole minute.
        Assert.True(paused > 60 * 4 && walked > 60 * 10, $"paused {paused} frames, walked {walked}");
        Assert.InRange(farthest, 2f, 100f);
        // the body leans with the ground: its up is the slope's normal, not the world's up
        var normal = Vector3.Normalize(new Vector3(-0.3f, 1, 0));
        // The slope tilts its normal about 17 degrees, which gives an upright body a product of
        // only about 0.96. The limit of 0.98 therefore fails a creature that does not lean.
        Assert.True(Vector3.Dot(creature.Transform.Up, normal) > 0.98f);
        Assert.Empty(world.Runtime.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_creature_off_every_walkable_surface_says_it_cannot_set_a_destination_and_is_respawned()
    {
        // Without a navigation surface no destination can be found, so the respawn comes in the
        // first step instead of after nine seconds.
        using var world = new SpawnWorld(seed: 5, navigation: false);
        var spawner = world.Spawner(new Vector3(50, 0, 50), 80, new Vector2(-100, -100), 1, 0, null);
        var creature = SpawnWorld.Creature().Create(new Vector3(40, 0, 40), Quaternion.Identity, spawner.Transform);
        spawner.agents.Add(creature);

        world.Runtime.Step();

        // The error may be logged more than once; repeats are folded together, and no other error
        // text may appear.
        Assert.Equal("Agent can't set himself a destination. Respawn.", Assert.Single(world.Runtime.Log.Messages(LogLevel.Error).Distinct()));
        var controller = creature.GetComponent<AIController>()!;
        Assert.Same(spawner, controller.parentSpawner);
        Assert.NotEqual(new Vector3(40, 0, 40), controller.SpawnPosition);
        Assert.True(Vector3.Distance(controller.SpawnPosition, creature.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_point_on_the_walkable_surface_near_the_creature_is_chosen_or_the_zero_vector_when_there_is_none()
    {
        var (world, _, creature, controller) = OneCreature(new AIBasicInfo());
        using var _ = world;
        for (int k = 0; k < 50; k++)
        {
            var p = controller.RandomNavmeshLocation(30f);
            // The bound is twice the search radius of 30, while the next check keeps the point on
            // the 100 by 100 ground.
            Assert.True(Vector3.Distance(p, creature.Transform.Position) <= 60f);
            Assert.True(p.X >= 0 && p.X <= 100 && p.Z >= 0 && p.Z <= 100 && p.Y == 0);
        }
        // With the surface switched off the search finds nothing, and the zero vector stands for
        // that result.
        world.Terrain.GetComponent<NavSurface>()!.Enabled = false;
        Assert.Equal(Vector3.Zero, controller.RandomNavmeshLocation(30f));
    }
}
