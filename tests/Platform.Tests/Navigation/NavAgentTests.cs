/*
 * Checks how a navigation agent plans, walks, turns, stops and is placed on the walkable surface.
 * NavFixture supplies the runtime, the surface, agents and obstacles. A test usually steps once,
 * sends the agent off with SetDestination and steps again, because the path is planned during the
 * next frame and not in the call itself. It then walks the agent for a counted number of frames,
 * or until it has arrived, and compares position, velocity, path or rotation.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;

namespace Tovlabrin.Platform.Tests.Navigation;

public class NavAgentTests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(2f, true)]
    [InlineData(0f, false)]
    [InlineData(2f, false)]
    public void An_agent_arrives_and_stops_within_its_stopping_distance(float stoppingDistance, bool autoBraking)
    {
        using var f = new NavFixture();
        var agent = f.Agent(new Vector3(10, 0, 10));
        agent.StoppingDistance = stoppingDistance;
        agent.AutoBraking = autoBraking;
        int arrivals = 0;
        agent.Arrived.AddListener(() => arrivals++);
        f.Runtime.Step();

        Assert.True(agent.SetDestination(new Vector3(30, 0, 10)));
        Assert.True(agent.PathPending);
        // Until the path is planned its length is unknown, and infinity keeps a waiting agent from
        // looking as if it had arrived.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        f.Runtime.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);

        f.Runtime.StepUntil(() => agent.HasArrived, maxFrames: 600);
        var stop = agent.Transform.Position;
        // The walk runs along X, so the agent halts at 30 or, with a stopping distance of 2, at
        // 28, whether or not it brakes by itself.
        Assert.Equal(30 - stoppingDistance, stop.X, 2);
        Assert.Equal(10, stop.Z, 3);
        Assert.Equal(0, stop.Y, 3);
        Assert.True(agent.RemainingDistance <= stoppingDistance + 1e-3f);
        f.Runtime.StepFrames(60);
        // An exact comparison on purpose: after arriving, the agent may not creep at all during
        // the next second, nor raise Arrived again.
        Assert.Equal(stop, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(1, arrivals);
    }

    [Fact]
    public void Speed_and_acceleration_set_how_fast_it_goes()
    {
        using var f = new NavFixture();
        var agent = f.Agent(new Vector3(10, 0, 10));
        agent.Speed = 2;
        agent.Acceleration = 4;
        agent.AutoBraking = false;
        f.Runtime.Step();
        agent.SetDestination(new Vector3(50, 0, 10));
        f.Runtime.Step(); // plans and takes the first step

        // 151 frames of walking: 30 speeding up by 4/60 a frame to 2 (31/60 units), then 121 at 2 a second
        f.Runtime.StepSeconds(2.5f);
        Assert.Equal(2, agent.Velocity.Length(), 3);
        // Speeding up adds 4/60 × (1 + 2 + … + 30) = 31, and cruising adds 121 × 2 = 242; 273/60
        // is 4.55 units, so X is 14.55.
        Assert.Equal(10 + (31 + 121 * 2) / 60f, agent.Transform.Position.X, 3);

        agent.Speed = 0; // as a creature pausing between walks: brakes at its acceleration and stands
        // Braking from 2 at 4 a second takes half a second, so one second is enough to come to
        // rest.
        f.Runtime.StepSeconds(1);
        float x = agent.Transform.Position.X;
        f.Runtime.StepFrames(10);
        Assert.Equal(x, agent.Transform.Position.X);
        // Standing still short of the destination does not count as having arrived.
        Assert.False(agent.HasArrived);
    }

    [Fact]
    public void It_keeps_its_feet_on_the_ground_and_walks_round_obstacles_placed_in_its_way()
    {
        using var f = new NavFixture();
        var agent = f.Agent(new Vector3(10, 0, 50));
        agent.BaseOffset = 0.25f;
        agent.Speed = 6;
        f.Runtime.Step();
        agent.SetDestination(new Vector3(45, 0, 50));
        // In half a second at a speed of up to 6 the agent covers at most 3 units, so the obstacle
        // lands well ahead of it, across a path already planned straight through that spot.
        f.Runtime.StepFrames(30);
        f.Obstacle(new Vector3(30, 1, 50), new Vector3(1, 2, 16), "fallen tree");

        // The condition also serves as a check on the way: each time it is asked, the agent must
        // stand on walkable ground and at its base offset above it.
        f.Runtime.StepUntil(() =>
        {
            var p = agent.Transform.Position;
            Assert.True(f.Surface.IsWalkable(p), $"stands in a closed cell at {p}");
            Assert.Equal(0.25f, p.Y, 3);
            return agent.HasArrived;
        }, maxFrames: 900);
        Assert.Equal(45, agent.Transform.Position.X, 2);
    }

    [Fact]
    public void Path_corners_start_at_the_agent_and_end_at_the_destination()
    {
        using var f = new NavFixture();
        f.Obstacle(new Vector3(30, 1, 30), new Vector3(1, 2, 20), "wall");
        var agent = f.Agent(new Vector3(20, 0, 30));
        f.Runtime.Step();
        agent.SetDestination(new Vector3(40, 0, 30));
        f.Runtime.StepFrames(10);

        var corners = agent.PathCorners;
        // The wall lies across the straight line, so at least one turn is needed between the start
        // and the end.
        Assert.True(corners.Count >= 3);
        // Ten frames into the walk, the first corner is where the agent is now, not where it set
        // out.
        Assert.Equal(agent.Transform.Position, corners[0]);
        Assert.Equal(new Vector3(40, 0, 30), corners[^1]);
        Assert.Equal(corners[1], agent.SteeringTarget);
        float along = 0;
        // Adds up the legs on the ground plane, leaving height out, which is how RemainingDistance
        // is expected to measure.
        for (int i = 1; i < corners.Count; i++)
            along += Vector2.Distance(new Vector2(corners[i - 1].X, corners[i - 1].Z), new Vector2(corners[i].X, corners[i].Z));
        Assert.Equal(along, agent.RemainingDistance, 3);
    }

    [Fact]
    public void Rotation_follows_the_walk_at_the_angular_speed_unless_switched_off()
    {
        using var f = new NavFixture();
        var turner = f.Agent(new Vector3(10, 0, 10), "turner");
        turner.AngularSpeed = 90;
        var fixedOne = f.Agent(new Vector3(10, 0, 20), "fixed");
        // This one must still walk, but keep the rotation it was given.
        fixedOne.UpdateRotation = false;
        var tilted = f.Agent(new Vector3(10, 0, 30), "tilted");
        // With this off, the agent turns about its own up axis and is not set upright.
        tilted.UpdateUpAxis = false;
        tilted.AngularSpeed = 1000;
        var tilt = Rotations.FromEuler(0, 0, 20);
        fixedOne.Transform.Rotation = tilt;
        tilted.Transform.Rotation = tilt;
        // Read back after being set, so that the exact comparison later uses the stored value.
        var held = fixedOne.Transform.Rotation;
        f.Runtime.Step();
        foreach (var a in new[] { turner, fixedOne, tilted }) a.SetDestination(a.Transform.Position + new Vector3(20, 0, 0));
        f.Runtime.Step();

        // from facing +z to facing +x is 90°: half a second at 90°/s turns half way
        f.Runtime.StepSeconds(0.5f);
        // Half a second gives 45°, and the step before it can add up to 1.5° more, which the range
        // allows for.
        Assert.InRange(Rotations.Angle(Quaternion.Identity, turner.Transform.Rotation), 43, 47);
        f.Runtime.StepSeconds(1);
        Tovlabrin.Platform.Tests.Physics.Shapes.AssertNear(Vector3.UnitX, turner.Transform.Forward);

        Assert.Equal(held, fixedOne.Transform.Rotation);
        Assert.True(fixedOne.Transform.Position.X > 12);

        // turned about its own (tilted) up axis: the up axis stays, the facing follows the walk
        Tovlabrin.Platform.Tests.Physics.Shapes.AssertNear(Vector3.Transform(Vector3.UnitY, tilt), tilted.Transform.Up);
        // With the up axis leaning 20°, the forward direction can reach at most cos 20°, about
        // 0.94, along X, so the limit is below 1.
        Assert.True(tilted.Transform.Forward.X > 0.9f);
    }

    [Fact]
    public void Unreachable_destinations_are_refused_and_an_agent_off_the_surface_cannot_be_sent()
    {
        using var f = new NavFixture();
        var agent = f.Agent(new Vector3(10, 0, 10));
        f.Runtime.Step();
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(20, 0, 10)));
        f.Runtime.Step();

        // A destination that cannot be reached gives false, whereas sending an agent that is not
        // on the surface throws.
        Assert.False(agent.SetDestination(new Vector3(80, NavFixture.RampTop, 30))); // the plateau: no way up
        Assert.False(agent.SetDestination(new Vector3(20, 50, 10))); // far above the ground
        Assert.False(agent.PathPending);
        Assert.Equal(new Vector3(20, 0, 10), agent.Destination); // the old errand stands

        agent.Enabled = false;
        // Disabling drops the path at once, without a step.
        Assert.False(agent.HasPath);
        Assert.Throws<InvalidOperationException>(() => agent.SetDestination(new Vector3(20, 0, 10)));

        var lost = f.Agent(new Vector3(500, 0, 500), "lost");
        f.Runtime.Step();
        Assert.False(lost.IsOnNavMesh);
        Assert.Throws<InvalidOperationException>(() => lost.SetDestination(new Vector3(20, 0, 10)));
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.Speed = -1);
    }

    [Fact]
    public void Switching_an_agent_off_and_on_again_places_it_where_it_was_moved_to()
    {
        using var f = new NavFixture();
        var agent = f.Agent(new Vector3(10, 0, 10));
        f.Runtime.Step();
        agent.SetDestination(new Vector3(40, 0, 10));
        f.Runtime.StepFrames(20);

        // what a spawner does when it puts a creature somewhere else
        agent.Enabled = false;
        agent.Transform.Position = new Vector3(30.3f, 1.5f, 40);
        agent.Enabled = true;
        // Enabling places the agent immediately: X and Z stay as set, and the height drops from
        // 1.5 to the ground.
        Assert.True(agent.IsOnNavMesh);
        Assert.False(agent.HasPath);
        Tovlabrin.Platform.Tests.Physics.Shapes.AssertNear(new Vector3(30.3f, 0, 40), agent.Transform.Position);

        Assert.True(agent.Warp(new Vector3(50, 0.5f, 50)));
        Tovlabrin.Platform.Tests.Physics.Shapes.AssertNear(new Vector3(50, 0, 50), agent.Transform.Position);
        // A warp that finds no place on the surface gives false and leaves the agent where it
        // stood.
        Assert.False(agent.Warp(new Vector3(65, 0, 50)));
        Tovlabrin.Platform.Tests.Physics.Shapes.AssertNear(new Vector3(50, 0, 50), agent.Transform.Position);
    }
}
