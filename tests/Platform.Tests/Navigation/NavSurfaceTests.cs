/*
 * Checks which ground a NavSurface counts as walkable and how NavigationWorld samples points and
 * finds paths on it. Most tests build a NavFixture, change the scene through obstacles or painted
 * areas, let the change take effect with Runtime.Step or World.Refresh, and then query. IsWalkable
 * answers for the cell under x and z, while SamplePosition measures its distance in three
 * dimensions. Expected numbers follow from the 1-unit cells and the 0.5 agent radius.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Platform.Tests.Navigation;

public class NavSurfaceTests
{
    [Theory]
    [InlineData(30, 45, true)]
    [InlineData(44, 45, true)]
    [InlineData(46, 45, false)]
    [InlineData(30, 25, false)]
    public void Ground_steeper_than_the_maximum_slope_is_not_walkable(float degrees, float maxSlope, bool walkable)
    {
        using var t = new TestRuntime();
        float tan = MathF.Tan(degrees * MathF.PI / 180f);
        var o = new SceneObject("slope");
        var surface = o.AddComponent<NavSurface>();
        // The height grows by tan along z, so the whole field has one slope and either all of it
        // passes MaxSlope or none does. The 44° and 46° rows bracket the 45° limit closely.
        surface.Field = HeightField.FromFunction(21, 20, (_, z) => tan * z);
        surface.MaxSlope = maxSlope;

        // The point is given at height 0 although the ground there lies at 10 * tan: x and z pick
        // the cell.
        Assert.Equal(walkable, surface.IsWalkable(new Vector3(10, 0, 10)));
        // A radius of 30 takes in the whole 20 by 20 field, whose corners are under 18 units away
        // even at 46°. A false result therefore means that no cell anywhere is walkable, not that
        // the search stopped short.
        Assert.Equal(walkable, NavigationWorld.Current.SamplePosition(new Vector3(10, 10 * tan, 10), 30, NavAreas.AllAreas, out _));
    }

    [Fact]
    public void The_steep_ramp_is_cut_out_and_the_plateau_beyond_is_its_own_region()
    {
        using var f = new NavFixture();
        Assert.True(f.Surface.IsWalkable(new Vector3(30, 0, 30)));
        Assert.True(f.Surface.IsWalkable(new Vector3(59.5f, 0, 30)));
        Assert.False(f.Surface.IsWalkable(new Vector3(65, 0, 30)));
        Assert.True(f.Surface.IsWalkable(new Vector3(80, 0, 30)));
        var corners = new List<Vector3>();
        // Both ends stand on walkable cells, so the failure comes from the missing link between
        // the regions. The next call stays on the plateau and succeeds, which shows that the
        // plateau itself can be walked.
        Assert.False(f.World.CalculatePath(new Vector3(30, 0, 30), new Vector3(80, NavFixture.RampTop, 30), NavAreas.AllAreas, corners));
        Assert.True(f.World.CalculatePath(new Vector3(75, NavFixture.RampTop, 10), new Vector3(90, NavFixture.RampTop, 90), NavAreas.AllAreas, corners));
    }

    [Fact]
    public void Sample_position_finds_the_nearest_walkable_point_within_the_radius_and_nothing_beyond()
    {
        using var f = new NavFixture();
        var w = f.World;
        Assert.True(w.SamplePosition(new Vector3(30, 5, 30), 6, NavAreas.WalkableMask, out var hit));
        Tovlabrin.Platform.Tests.Physics.Shapes.AssertNear(new Vector3(30, 0, 30), hit.Position);
        // The point hangs 5 above flat ground, so the distance is purely vertical; radius 6
        // reaches down to it and 4.9 does not.
        Assert.Equal(5, hit.Distance, 3);
        Assert.Equal(NavAreas.Walkable, hit.Area);
        Assert.Same(f.Surface, hit.Surface);
        Assert.False(w.SamplePosition(new Vector3(30, 5, 30), 4.9f, NavAreas.WalkableMask, out _));

        // on the ramp at ground level: the nearest walkable point is the ramp's foot
        Assert.True(w.SamplePosition(new Vector3(64.2f, 0, 30), 10, NavAreas.WalkableMask, out hit));
        Assert.Equal(4.2f, hit.Distance, 2);
        // Strictly less than 60: the hit lies inside the last flat cell, not on the edge it shares
        // with the ramp, yet close enough to keep the distance at 64.2 - 60 = 4.2.
        Assert.True(hit.Position.X < 60);
        // off the field
        Assert.True(w.SamplePosition(new Vector3(-5, 0, 30), 6, NavAreas.WalkableMask, out hit));
        Assert.Equal(5, hit.Distance, 2);
        Assert.False(w.SamplePosition(new Vector3(-5, 0, 30), 4.9f, NavAreas.WalkableMask, out _));

        // a painted area answers only to its own bit
        f.Surface.PaintArea(new Vector3(30, 0, 30), new Vector2(3, 3), 3);
        Assert.Equal(3, f.Surface.AreaAt(new Vector3(30, 0, 30)));
        Assert.True(w.SamplePosition(new Vector3(30, 0, 30), 6, NavAreas.WalkableMask, out hit));
        Assert.Equal(3, hit.Distance, 2);
        Assert.True(w.SamplePosition(new Vector3(30, 0, 30), 6, 1 << 3, out hit));
        Assert.Equal(0, hit.Distance, 3);
        Assert.False(w.SamplePosition(new Vector3(30, 0, 30), 6, 1 << 4, out _));

        Assert.Throws<ArgumentOutOfRangeException>(() => w.SamplePosition(Vector3.Zero, -1, NavAreas.AllAreas, out _));
        Assert.Throws<ArgumentException>(() => w.SamplePosition(new Vector3(float.NaN, 0, 0), 1, NavAreas.AllAreas, out _));
    }

    [Fact]
    public void A_carving_obstacle_closes_the_cells_under_it_and_is_carved_again_where_it_moves()
    {
        using var f = new NavFixture();
        var rock = f.Obstacle(new Vector3(30, 1, 30), new Vector3(2, 2, 2));
        f.Runtime.Step();
        // the 2-unit rock plus the agents' 0.5 radius closes cell centres within 1.5 of its middle
        Assert.False(f.Surface.IsWalkable(new Vector3(30.5f, 0, 30.5f)));
        // x = 31.4 falls in the cell centred on 31.5, exactly 1.5 from the rock's middle, so the
        // limit itself counts as closed.
        Assert.False(f.Surface.IsWalkable(new Vector3(31.4f, 0, 30)));
        Assert.True(f.Surface.IsWalkable(new Vector3(32.5f, 0, 30)));
        Assert.True(rock.IsCarving);

        rock.Transform.Position = new Vector3(40, 1, 30);
        f.Runtime.Step();
        Assert.True(f.Surface.IsWalkable(new Vector3(30.5f, 0, 30.5f)));
        Assert.False(f.Surface.IsWalkable(new Vector3(40.5f, 0, 30.5f)));

        // a second rock on the same cells: taking one away keeps them closed
        var other = f.Obstacle(new Vector3(40, 1, 30), new Vector3(2, 2, 2), "other");
        f.Runtime.Step();
        // Switching an obstacle off shows at once, without a step. The cells must stay shut as
        // long as any obstacle covers them; one open-or-closed flag per cell would reopen them
        // here.
        rock.Enabled = false;
        Assert.False(f.Surface.IsWalkable(new Vector3(40.5f, 0, 30.5f)));
        other.SceneObject.SetActive(false);
        Assert.True(f.Surface.IsWalkable(new Vector3(40.5f, 0, 30.5f)));

        // neither one that does not carve nor one high above the ground closes anything
        other.SceneObject.SetActive(true);
        other.Carve = false;
        rock.Enabled = true;
        // Centred at 10 and 2 tall, the rock's underside is at 9, well clear of the ground at 0.
        rock.Transform.Position = new Vector3(40, 10, 30);
        f.World.Refresh();
        Assert.True(f.Surface.IsWalkable(new Vector3(40.5f, 0, 30.5f)));
        Assert.False(rock.IsCarving);
    }

    [Fact]
    public void A_path_goes_around_an_obstacle_through_walkable_cells_only()
    {
        using var f = new NavFixture();
        // With the agent radius the wall closes z from 19.5 to 40.5 and lies across the straight
        // line from start to goal, so a detour is forced.
        f.Obstacle(new Vector3(50, 1, 30), new Vector3(1, 2, 20), "wall");
        f.World.Refresh();
        var corners = new List<Vector3>();
        var from = new Vector3(40, 0, 30);
        var to = new Vector3(55, 0, 30);

        Assert.True(f.World.CalculatePath(from, to, NavAreas.AllAreas, corners));
        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        // Three corners are the least that can turn round an end; the upper bound rejects a path
        // that keeps a corner for each cell it crosses.
        Assert.InRange(corners.Count, 3, 5);
        float length = 0;
        for (int i = 1; i < corners.Count; i++)
        {
            length += Vector3.Distance(corners[i - 1], corners[i]);
            // Samples each segment about every fiftieth of its length, since walkable corners
            // alone would not show a segment cutting through the wall.
            for (float s = 0; s <= 1; s += 0.02f)
                Assert.True(f.Surface.IsWalkable(Vector3.Lerp(corners[i - 1], corners[i], s)), $"segment {i} crosses a closed cell");
        }
        // round one end of the wall (closed to z = 40.5): no shorter than the two legs via that end
        Assert.InRange(length, MathF.Sqrt(10 * 10 + 10.5f * 10.5f) + MathF.Sqrt(5 * 5 + 10.5f * 10.5f), 36);
    }
}
