/*
 * Tests how EnvironmentManager chooses, shows and remembers the hour, season and looks, together
 * with two small scene helpers, TimeScaleController and Rotator. The choice is kept in the static
 * EnvironmentStates, so a later scene can show the same environment, and EnvironmentEvents tells
 * listeners when it is applied. Random choices are made predictable by SeedWhere, which finds a
 * seed whose first draw is the wanted one, and by StartedWithoutDraws, which starts a manager
 * without using up that draw. Dressed gives a manager distinct looks for each time of day, so a
 * test can tell which one was applied.
 */
using Tovlabrin.Game.Environments;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;
using static Tovlabrin.Game.Environments.EnvironmentManager;

namespace Tovlabrin.Game.Tests.Environment;

public class EnvironmentStateTests
{
    /// <summary>A seed whose first draws, replayed by a twin generator, satisfy <paramref name="wanted"/>.</summary>
    private static int SeedWhere(Func<Rng, bool> wanted)
    {
        // The search runs upwards from 1, so a given condition yields the same seed on each run.
        // The condition must ask for the same range as the tested method's first draw, or the
        // replay no longer matches.
        for (int seed = 1; seed < 100_000; seed++)
            if (wanted(new Rng(seed))) return seed;
        throw new InvalidOperationException("No seed gives those draws.");
    }

    /// <summary>A started manager that took its environment from the run's record, so it has drawn nothing yet.</summary>
    private static EnvironmentManager StartedWithoutDraws(Runtime runtime, EnvironmentEpoch epoch = EnvironmentEpoch.Spring)
    {
        // Must be set before the step below, which starts the manager: with FirstSet false,
        // starting would draw an environment and move the generator past the draw that the seed
        // was chosen for.
        EnvironmentStates.FirstSet = true;
        EnvironmentStates.EnvironmentEpoch = epoch;
        var manager = new SceneObject("Environment").AddComponent<EnvironmentManager>();
        runtime.Step();
        return manager;
    }

    /// <summary>
    /// Each time of day gets its own value in each look, so one reading identifies it: Noon has red
    /// 0.4 in the fog, green 0.4 in the terrain and a sky named Noon.
    /// </summary>
    private static EnvironmentManager Dressed(SceneObject o)
    {
        var manager = o.AddComponent<EnvironmentManager>();
        var days = Enum.GetValues<DayTime>();
        manager.earlyMorningFog = new Color(0.1f, 0, 0); manager.morningFog = new Color(0.2f, 0, 0); manager.beforeNoonFog = new Color(0.3f, 0, 0);
        manager.noonFog = new Color(0.4f, 0, 0); manager.afternoonFog = new Color(0.5f, 0, 0); manager.nightFog = new Color(0.6f, 0, 0);
        // The sky is named after the enum value, which lets tests compare Skybox.Name with a
        // DayTime directly.
        SkyMaterial Sky(DayTime d) => new(d.ToString(), Color.Blue, Color.White, Color.Grey);
        manager.earlyMorningSkybox = Sky(DayTime.EarlyMorning); manager.morningSkybox = Sky(DayTime.Morning); manager.beforenoonSkybox = Sky(DayTime.BeforeNoon);
        manager.noonSkybox = Sky(DayTime.Noon); manager.afternoonSkybox = Sky(DayTime.AfterNoon); manager.nightSkybox = Sky(DayTime.Night);
        manager.terrain = new Material("Terrain", Color.White);
        manager.earlyMorningTerrain = new Color(0, 0.1f, 0); manager.morningTerrain = new Color(0, 0.2f, 0); manager.beforeNoonTerrain = new Color(0, 0.3f, 0);
        manager.noonTerrain = new Color(0, 0.4f, 0); manager.afternoonTerrain = new Color(0, 0.5f, 0); manager.nightTerrain = new Color(0, 0.6f, 0);
        return manager;
    }

    /// <summary>
    /// Checks the first and last hour of each four-hour block, where an off-by-one would show. Hour
    /// 3 is still Night and 4 is EarlyMorning; the day ends with AfterNoon at 23, and Night begins
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(0, DayTime.Night)]
    [InlineData(3, DayTime.Night)]
    [InlineData(4, DayTime.EarlyMorning)]
    [InlineData(7, DayTime.EarlyMorning)]
    [InlineData(8, DayTime.Morning)]
    [InlineData(11, DayTime.Morning)]
    [InlineData(12, DayTime.BeforeNoon)]
    [InlineData(15, DayTime.BeforeNoon)]
    [InlineData(16, DayTime.Noon)]
    [InlineData(19, DayTime.Noon)]
    [InlineData(20, DayTime.AfterNoon)]
    [InlineData(23, DayTime.AfterNoon)]
    public void The_hour_sets_the_time_of_day(int hour, DayTime expected) => Assert.Equal(expected, DayTimeOf(hour));

    [Fact]
    public void The_first_scene_draws_the_environment_and_the_next_scene_shows_the_same_looks()
    {
        using var test = new TestRuntime(seed: 5);
        var runtime = test.Runtime;
        runtime.Scenes.Register("Outdoors", _ => Dressed(new SceneObject("Environment")));
        runtime.Scenes.LoadScene("Outdoors");
        // Loading alone does not draw; the choice is made when the manager starts, in the step
        // that follows.
        Assert.False(EnvironmentStates.FirstSet);
        runtime.Step();

        Assert.True(EnvironmentStates.FirstSet);
        var settings = runtime.Service<RenderSettings>();
        var first = (settings.FogColor, settings.Skybox!.Name, EnvironmentStates.Hours, EnvironmentStates.Minutes, EnvironmentStates.EnvironmentType, EnvironmentStates.EnvironmentEpoch);
        // All is a valid enum member but not a real type or season, so a draw must not end on it.
        Assert.NotEqual(EnvironmentType.All, first.EnvironmentType);
        Assert.NotEqual(EnvironmentEpoch.All, first.EnvironmentEpoch);
        Assert.Equal(EnvironmentStates.DayTime.ToString(), first.Name);

        // Wipes the shared render settings, so the looks found after the second load must have
        // been applied again and are not left over from the first.
        settings.FogColor = Color.Black;
        settings.Skybox = null;
        runtime.Scenes.LoadScene("Outdoors");
        runtime.Step();
        var manager = runtime.Scenes.FindObjectOfType<EnvironmentManager>()!;

        // The new manager takes its hours and minutes from the static record. A fresh draw in the
        // second scene would change them or the looks.
        Assert.Equal(first, (settings.FogColor, settings.Skybox!.Name, manager.hours, manager.minutes, CurrentEnvironmentType, CurrentEnvironmentEpoch));
        Assert.Equal(manager.TerrainTintOf(manager.CurrentDayTime), manager.terrain!.Color);
    }

    /// <summary>
    /// Columns are the last season, the one drawn, the one shown and the one remembered. When Fall
    /// follows Fall, Spring is shown but Fall stays remembered, so drawing Fall once more would
    /// give Spring again. When Fall follows Winter there is no repeat, and Fall is both shown and
    /// remembered.
    /// </summary>
    [Theory]
    [InlineData(EnvironmentEpoch.Spring, EnvironmentEpoch.Fall, EnvironmentEpoch.Fall, EnvironmentEpoch.Fall)]
    [InlineData(EnvironmentEpoch.Spring, EnvironmentEpoch.Winter, EnvironmentEpoch.Winter, EnvironmentEpoch.Winter)]
    [InlineData(EnvironmentEpoch.Fall, EnvironmentEpoch.Fall, EnvironmentEpoch.Spring, EnvironmentEpoch.Fall)]
    [InlineData(EnvironmentEpoch.Winter, EnvironmentEpoch.Winter, EnvironmentEpoch.Spring, EnvironmentEpoch.Winter)]
    [InlineData(EnvironmentEpoch.Winter, EnvironmentEpoch.Fall, EnvironmentEpoch.Fall, EnvironmentEpoch.Fall)]
    public void Drawing_the_last_season_again_gives_spring(EnvironmentEpoch last, EnvironmentEpoch drawn, EnvironmentEpoch shown, EnvironmentEpoch remembered)
    {
        using var test = new TestRuntime(SeedWhere(r => r.Range(0, 3) == (int)drawn));
        var manager = StartedWithoutDraws(test.Runtime);
        // Set after the manager has started, so that starting cannot overwrite it.
        manager.lastEnvironmentEpoch = last;

        manager.SetRandomEnvironmentEpoch();

        Assert.Equal(shown, CurrentEnvironmentEpoch);
        Assert.Equal(remembered, manager.lastEnvironmentEpoch);
    }

    [Fact]
    public void A_fresh_manager_drawing_an_early_morning_hour_shows_four_o_clock()
    {
        // Accepts a seed that draws any hour from 4 to 7. The clock must then read 4 whichever of
        // them came up, so a drawn 6 would also show 4.
        using var test = new TestRuntime(SeedWhere(r => r.Range(0, 24) is >= 4 and <= 7));
        var manager = StartedWithoutDraws(test.Runtime);

        manager.SetRandomTime();

        Assert.Equal((4, DayTime.EarlyMorning, DayTime.EarlyMorning), (manager.hours, manager.CurrentDayTime, manager.lastDayTime));
        Assert.InRange(manager.minutes, 0, 59);
    }

    [Fact]
    public void Winter_starts_at_night_and_a_second_night_becomes_four_in_the_morning()
    {
        using var test = new TestRuntime(seed: 3);
        var manager = StartedWithoutDraws(test.Runtime, EnvironmentEpoch.Winter);
        manager.SetRandomEnvironmentType();
        // Set again after the type has been drawn, so that the time is certainly chosen under
        // winter.
        CurrentEnvironmentEpoch = EnvironmentEpoch.Winter;

        manager.SetRandomTime();
        Assert.Equal(DayTime.Night, manager.CurrentDayTime);
        // Both bounds are included, so hours 0, 1 and 2 are accepted.
        Assert.InRange(manager.hours, 0, 2);
        Assert.Equal(DayTime.Night, manager.lastDayTime);

        manager.SetRandomTime();
        Assert.Equal((4, DayTime.EarlyMorning), (manager.hours, manager.CurrentDayTime));
        // The replacement is not remembered: after early morning is shown in place of the second
        // night, the last time of day is still Night.
        Assert.Equal(DayTime.Night, manager.lastDayTime);
    }

    [Fact]
    public void A_late_repeat_becomes_night_on_a_clock_that_reads_midnight()
    {
        // Hours 16 to 19 are Noon, the same time of day that is set as the last one below, so this
        // draw is a repeat.
        using var test = new TestRuntime(SeedWhere(r => r.Range(0, 24) is >= 16 and <= 19));
        var manager = StartedWithoutDraws(test.Runtime);
        manager.lastDayTime = DayTime.Noon;

        manager.SetRandomTime();

        // The clock is moved along with the time of day: hour 0 belongs to Night, so the two
        // agree. The remembered time stays Noon.
        Assert.Equal((0, DayTime.Night, DayTime.Noon), (manager.hours, manager.CurrentDayTime, manager.lastDayTime));
    }

    [Fact]
    public void Setting_the_environment_applies_the_looks_of_the_time_and_tells_the_listeners_in_order()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        EnvironmentStates.FirstSet = true;
        var manager = Dressed(new SceneObject("Environment"));
        runtime.Step();
        var heard = new List<string>();
        // Registered after the step that started the manager, so the list holds only what the
        // calls below cause. The listeners read EnvironmentStates when called, which shows that
        // the record is up to date by then.
        EnvironmentEvents.Singleton.RegisterTimeChangedAction(() => heard.Add($"first {EnvironmentStates.DayTime}"));
        EnvironmentEvents.Singleton.RegisterTimeChangedAction(() => heard.Add($"second {EnvironmentStates.Hours}"));

        manager.SetTime(17, 30);
        // SetTime only changes the manager; listeners are told when SetEnvironment applies it.
        Assert.Empty(heard);
        manager.SetEnvironment();

        var settings = runtime.Service<RenderSettings>();
        // 17:30 falls in the block from 16 to 19, so the Noon looks are expected.
        Assert.Equal(new Color(0.4f, 0, 0), settings.FogColor);
        Assert.Equal("Noon", settings.Skybox!.Name);
        Assert.Equal(new Color(0, 0.4f, 0), manager.terrain!.Color);
        // Listeners run in the order in which they registered.
        Assert.Equal(new[] { "first Noon", "second 17" }, heard);
        Assert.Equal(30, EnvironmentStates.Minutes);

        // SetDayTime stores the clock and returns the matching time of day, but CurrentDayTime
        // stays Noon. A caller who wants the new one in force has to use the returned value.
        Assert.Equal(DayTime.Morning, manager.SetDayTime(9, 5));
        Assert.Equal((9, 5, DayTime.Noon), (manager.hours, manager.minutes, manager.CurrentDayTime));

        EnvironmentEvents.Singleton.ClearAllActionLists();
        manager.SetEnvironment();
        // Still the two entries from before: after the lists are cleared, applying the environment
        // calls neither listener.
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void Slow_motion_scales_game_time_and_every_scene_starts_at_normal_speed()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        // Time is stopped on purpose, as a previous scene might leave it, to show that the
        // controller starts and restores normal speed even then.
        runtime.Time.TimeScale = 0f;
        var controller = new SceneObject("Time").AddComponent<TimeScaleController>();
        runtime.Step();
        Assert.Equal(1f, runtime.Time.TimeScale);

        controller.SlowTime85Percent();
        double before = runtime.Time.Time;
        runtime.StepFrames(60);
        // Slowing by 85 percent leaves a scale of 0.15. Sixty frames make one second at normal
        // speed, so game time moves on by 0.15 seconds.
        Assert.Equal(0.15, runtime.Time.Time - before, 4);

        controller.SlowTime75Percent();
        Assert.Equal(0.25f, runtime.Time.TimeScale);
        controller.ResetTimeScale();
        Assert.Equal(1f, runtime.Time.TimeScale);
    }

    [Fact]
    public void A_rotator_spins_its_children_about_the_world_up_and_skips_one_destroyed()
    {
        using var test = new TestRuntime();
        var runtime = test.Runtime;
        var stand = new SceneObject("Stand");
        // The tilt makes the stand's own up axis differ from the world's, so spinning about the
        // wrong one would give a different rotation.
        stand.Transform.Rotation = Rotations.FromEuler(0, 0, 30);
        var sword = new SceneObject("Sword", stand.Transform);
        var shield = new SceneObject("Shield", stand.Transform);
        var rotator = stand.AddComponent<Rotator>();
        runtime.Step();
        Assert.Equal(2, rotator.weapons.Count);
        var start = sword.Transform.Rotation;
        // Destroyed after the rotator has collected both children, so the list may still hold it
        // when the spinning goes on.
        SceneObject.Destroy(shield);

        runtime.StepSeconds(0.9f);

        // In 0.9 seconds the sword turns 90 degrees, which is 100 degrees per second. The turn is
        // multiplied on the left of the starting rotation, which applies it about the world axis;
        // on the right it would follow the sword's own axis. The small tolerance below absorbs
        // rounding over many frames.
        var expected = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, 90f * MathF.PI / 180f) * start;
        Assert.True(Rotations.Angle(expected, sword.Transform.Rotation) < 0.5f);
    }
}
