/*
 * Checks how experience becomes levels and how a bridge passes the results to listeners, to the
 * body and to the stored profile. Listeners added in the Spawn callback also hear what the bridge
 * reports while entering the scene; those added after Spawn hear only later changes. Awards go
 * through AwardExp, which settles the levels, and the save is driven by the record's
 * StatChangeDelegate.
 */
using Tovlabrin.Game.Characters;
using Tovlabrin.Game.Experience;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.Characters.Bridge;

public class ExperienceTests
{
    /// <summary>
    /// The rows 52 and 53 stand on either side of the threshold for level 2. Fire opens at level 8,
    /// so 431 points, worth level 7, leave it locked and 500 unlock it.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(52, 1, false)]
    [InlineData(53, 2, false)]
    [InlineData(431, 7, false)]
    [InlineData(500, 8, true)]
    public void Experience_turns_into_levels_along_the_curve(int award, int level, bool fireUnlocked)
    {
        using var world = new BridgeWorld();
        var fire = new List<bool>();
        var bridge = world.Spawn(b => b.OnFireEnabledChange.AddListener(fire.Add));

        bridge.AwardExp(award);

        Assert.Equal(level, world.Record.level);
        // Only the last report counts, as the listener was in place before the spawn and may have
        // heard earlier ones.
        Assert.Equal(fireUnlocked, fire[^1]);
        Assert.Equal(level, world.Stored().characters[0].level);
    }

    [Fact]
    public void An_award_worth_many_levels_announces_each_in_order_and_saves_once()
    {
        using var world = new BridgeWorld();
        var levels = new List<int>();
        var widths = new List<float>();
        var bridge = world.Spawn(b =>
        {
            b.onLevelChange.AddListener(levels.Add);
            b.onRequiredXpToNextLevelChange.AddListener(widths.Add);
        });
        var maxHealth = new List<float>();
        bridge.onChangeMaxHealth.AddListener(maxHealth.Add);
        int changes = 0;
        world.Record.StatChangeDelegate!.AddListener(() => changes++);
        // Drops what the spawn reported, so the single entry expected below belongs to the award.
        widths.Clear();

        bridge.AwardExp(500);

        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7, 8 }, levels);
        // The event carries the gain per level, not the new total: seven gains of 10 take the
        // maximum from 110 to 180.
        Assert.Equal(Enumerable.Repeat(10f, 7), maxHealth);
        Assert.Single(widths);
        Assert.Equal(1, changes);
        Assert.Equal(180, bridge.healthController!.MaxHealth);
        Assert.Equal(260f, bridge.playerController!.MaxStamina);
        var stored = world.Stored().characters[0];
        // Seven levels gained at 5 points each give 35 of either kind of allocation point.
        Assert.Equal((8, 500, 35, 35), (stored.level, stored.experiencePoints, stored.StatAllocationPoints, stored.AttributeAllocationPoints));
    }

    [Fact]
    public void Entering_a_scene_settles_the_levels_and_pushes_the_level_values_to_the_body()
    {
        // The record starts at level 1 with 60 points, more than the 53 that level 2 needs, so
        // entering the scene has to raise the level before the values are pushed.
        using var world = new BridgeWorld(c =>
        {
            c.experiencePoints = 60;
            c.dexterity.value = 50;
            c.acrobatic.skill = 25;
        });
        var xp = new List<float>();
        var fireLevels = new List<int>();
        world.Spawn(b =>
        {
            b.onXPChange.AddListener(xp.Add);
            b.onRequiredLevelToFire.AddListener(fireLevels.Add);
        });

        var controller = world.Bridge.playerController!;
        Assert.Equal(2, world.Record.level);
        // The reported experience is the progress within the level, 60 - 53 = 7, not the total.
        Assert.Equal(new[] { 1060f - 1053f }, xp);
        Assert.Equal(new[] { 8 }, fireLevels);
        Assert.Equal(120, world.Bridge.healthController!.MaxHealth);
        // Current health is filled to the new maximum rather than left at that of a lower level.
        Assert.Equal(120f, world.Bridge.healthController.CurrentHealth);
        Assert.Equal(140f, controller.MaxStamina);
        Assert.Equal(4.5f, controller.JumpHeight, 4);
        Assert.Equal(1.25f, controller.FreeSpeed.SprintSpeed, 4);
        Assert.Equal(1.25f, controller.StrafeSpeed.CrouchSpeed, 4);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 15)]
    [InlineData(2, 999)]
    public void The_next_evolution_level_comes_from_the_kind_and_the_stage(int stage, int expected)
    {
        using var world = new BridgeWorld(c => c.evolveStage = stage);
        var reported = new List<int>();
        world.Spawn(b => b.onRequiredLevelToEvolveChange.AddListener(reported.Add));
        Assert.Equal(new[] { expected }, reported);
    }

    [Fact]
    public void An_unknown_curve_stops_the_bridge_from_being_made()
    {
        using var world = new BridgeWorld();
        var o = new SceneObject("Creature");
        // Kept inactive so that the bridge does not start up when it is added. Its fields can then
        // be set first, and the exception surfaces at SetActive(true), where it can be caught.
        o.SetActive(false);
        var bridge = o.AddComponent<CharacterStatsBridge>();
        bridge.dragonDatabase = BridgeWorld.Kinds();
        // C# does not check a cast from a number to an enum, so this reaches the bridge as a curve
        // it has no case for.
        bridge.experienceFunction = (ExperienceFunctionType)7;

        var e = Assert.Throws<NotSupportedException>(() => o.SetActive(true));
        Assert.Equal("Experience Function not yet implemented for given Experience Function Type", e.Message);
    }

    [Fact]
    public void A_bridge_switched_off_and_on_again_still_saves_and_saves_only_once()
    {
        using var world = new BridgeWorld();
        var bridge = world.Spawn();
        bridge.Enabled = false;
        bridge.AwardExp(53);
        // While disabled the bridge does not listen for the change, so the stored profile keeps
        // level 1 although the points are counted.
        Assert.Equal(1, world.Stored().characters[0].level);

        bridge.Enabled = true;
        Assert.Single(world.Record.StatChangeDelegate!.Listeners);
        // An award of nothing still raises the change event. It saves the level 2 earned while the
        // bridge was off.
        bridge.AwardExp(0);
        Assert.Equal(2, world.Stored().characters[0].level);
    }
}
