/*
 * Tests how the home controller puts the profile's creature in the garden and when it begins to
 * wander. Garden writes a kind and stage into the current profile, builds the start and first
 * spots, wakes the controller and runs one frame. The tests then step time and watch lastDragon
 * and aiControl. The HomeFixture has to exist first, since Garden works in its runtime.
 */
using System.Numerics;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;
using GameCtrHome = Tovlabrin.Game.Shell.CtrHome;

namespace Tovlabrin.Game.Tests.Home;

public class HomeCreatureTests
{
    private static GameCtrHome Garden(HomeFixture f, bool withFirstSpot, int kind = 2, int stage = 1)
    {
        var creature = UserProfileManager.Instance.CurrentUserProfile.characters[0];
        creature.dragonIndex = kind;
        creature.evolveStage = stage;
        var start = new SceneObject("StartPos");
        start.Transform.Position = new Vector3(1, 0, 2);
        var spot = new SceneObject("FirstSpot");
        spot.Transform.Position = new Vector3(-2, 0, 3);
        var host = new SceneObject("HomeController");
        // The host is off while the controller is added and filled in, so the controller wakes
        // with its start spot, kinds and destination already set.
        host.SetActive(false);
        var ctr = host.AddComponent<GameCtrHome>();
        ctr.startPos = start.Transform;
        ctr.dragonDatabase = HomeSceneGarden.WanderingKinds(DragonContentLoader.LoadDefault());
        ctr.aiFirstDestination = withFirstSpot ? spot : null;
        host.SetActive(true);
        f.Frame();
        return ctr;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void The_creature_of_the_profiles_kind_and_stage_sets_off_between_three_and_ten_seconds_after_the_start(int seed)
    {
        using var f = new HomeFixture(seed);
        var ctr = Garden(f, withFirstSpot: true);
        // The clone's name carries both choices: entry 2 of the dragon list and stage 1, the
        // defaults of Garden.
        Assert.Equal(DragonContentLoader.LoadDefault().Dragons[2].Name + "Stage1(Clone)", ctr.lastDragon!.Name);
        var placed = ctr.lastDragon.Transform.Position;
        Assert.Equal(new Vector3(1, 0, 2), placed);

        // Eleven seconds of frames, one more than the latest start allowed.
        int frames = f.Runtime.StepUntil(() => ctr.aiControl!.IsActiveAndEnabled, maxFrames: 11 * 60);
        // One frame of slack at either end: at 60 frames a second, about 179 to 601 frames pass.
        Assert.InRange(frames / 60f, 3f - 1f / 60, 10f + 1f / 60);
        // The start must also match the delay the controller reports: not early, and at most two
        // whole frames late.
        Assert.InRange(frames / 60f - ctr.StartDelay, 0f, 2.5f / 60);
        Assert.Equal(placed, ctr.lastDragon.Transform.Position);
        f.Seconds(1);
        Assert.NotEqual(placed, ctr.lastDragon.Transform.Position);
        Assert.True(ctr.aiControl!.IsWalking);
    }

    [Fact]
    public void Without_a_first_destination_the_creature_stays_where_it_was_placed()
    {
        using var f = new HomeFixture();
        var ctr = Garden(f, withFirstSpot: false);
        // Twelve seconds outlast the longest delay of ten, so a creature that was merely still
        // waiting would have set off by now.
        f.Seconds(12);
        Assert.False(ctr.aiControl!.IsActiveAndEnabled);
        Assert.Equal(new Vector3(1, 0, 2), ctr.lastDragon!.Transform.Position);
    }

    [Fact]
    public void A_kind_the_database_does_not_have_leaves_the_garden_empty_and_the_profile_as_it_was()
    {
        using var f = new HomeFixture();
        var ctr = Garden(f, withFirstSpot: true, kind: 9);
        Assert.Null(ctr.lastDragon);
        // The unknown kind has to survive in the profile; a fallback written over it would lose
        // the player's creature.
        Assert.Equal(9, UserProfileManager.Instance.CurrentUserProfile.characters[0].dragonIndex);
        Assert.Contains(f.Runtime.Log.Messages(LogLevel.Error), m => m.Contains("kind 9"));
    }

    [Fact]
    public void The_creature_walks_to_its_first_spot_and_then_wanders_around_it_on_the_ground()
    {
        using var f = new HomeFixture();
        var ctr = Garden(f, withFirstSpot: true);
        // Starting the AI by hand skips the random delay of three to ten seconds.
        ctr.StartAI();
        var ai = ctr.aiControl!;
        f.Runtime.StepUntil(() => ai.IsWandering, maxFrames: 20 * 60);
        var spot = new Vector3(-2, 0, 3);
        // Checked on the frame where wandering begins, so the creature must have reached the spot
        // first and not turned aside on the way.
        Assert.True(Vector3.Distance(spot, ctr.lastDragon!.Transform.Position) <= ai.StoppingDistance + 0.01f);
        for (int i = 0; i < 30 * 60; i++)
        {
            f.Frame();
            var at = ctr.lastDragon.Transform.Position;
            Assert.Equal(0, at.Y);
            // Measured flat, as height is checked just above; 0.3 allows a small overshoot of the
            // wander radius.
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(spot.X, spot.Z)) <= ai.WanderRadius + 0.3f);
        }
    }
}
