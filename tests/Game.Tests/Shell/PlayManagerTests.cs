/*
 * Follows scene loads through PlayManager from request to idle, using LoaderWorld's two scenes.
 * LoadScene sets its flag, shows the panel and cuts input at once; the frames stepped afterwards
 * bring the scene, restore input and fade the panel. Most tests therefore step until isLoadScene
 * is false, then compare the recorded loads. Missing scenes, a missing panel and overlapping
 * requests are covered as well.
 */
using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.Shell;

public class PlayManagerTests
{
    [Fact]
    public void A_load_shows_the_panel_cuts_input_for_at_least_a_second_and_a_half_and_restores_it()
    {
        using var w = new LoaderWorld();
        var manager = w.Manager;
        Assert.Equal("(Singleton) Tovlabrin.Game.Shell.PlayManager", manager.Name);

        // A start value of -1 makes the minimum-time check fail if no scene was ever loaded.
        double loadedAt = -1;
        w.Runtime.Scenes.SceneLoaded += _ => loadedAt = w.Runtime.Time.Time;
        manager.LoadScene("B");
        // Nothing has been stepped yet, so these checks require the request itself to take effect,
        // not a later frame.
        Assert.True(manager.isLoadScene);
        Assert.False(w.InputOn);
        Assert.True(manager.loading!.SceneObject.ActiveSelf);
        // As a child of the manager, the panel is kept along with it when the scene changes.
        Assert.Same(manager.Transform, manager.loading.Transform.Parent);

        w.Runtime.StepUntil(() => !manager.isLoadScene);
        Assert.Equal(new[] { "B" }, w.Loads);
        Assert.True(loadedAt >= PlayManager.MinimumPanelSeconds, $"the scene came at {loadedAt} s");
        Assert.True(w.InputOn);
        // the manager and its panel outlive the scene they were made in
        Assert.Same(manager, PlayManager.Instance);
        Assert.Same(w.Runtime.Scenes.Kept, manager.loading.SceneObject.Scene);

        // The panel goes later than the flag: the load already counts as finished while the panel
        // still fades, for less than half a second.
        w.Runtime.StepSeconds(0.5f);
        Assert.False(manager.loading.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Of_two_requests_in_one_frame_only_the_first_is_loaded()
    {
        using var w = new LoaderWorld();
        w.Manager.LoadScene("B");
        w.Manager.LoadScene("A");
        w.Runtime.StepUntil(() => !w.Manager.isLoadScene);
        // Leaves time for a queued second request to show itself; the list must still hold only
        // "B".
        w.Runtime.StepSeconds(2);
        Assert.Equal(new[] { "B" }, w.Loads);
    }

    [Fact]
    public void The_caption_climbs_from_0_to_100_percent_over_two_seconds_whatever_the_load_takes()
    {
        using var w = new LoaderWorld();
        w.Runtime.Scenes.AsyncLoadFrames = 120; // a slow disk: the scene is ready well after the bar is full
        w.Manager.LoadScene("B");
        w.Runtime.StepFrames(1);
        Assert.Equal("Loading... 0%", w.Caption);

        var seen = new List<int>();
        // One frame has passed already, so these 118 bring the total to 119, and the single step
        // after the loop makes 120 frames, exactly two seconds.
        for (int frame = 0; frame < 118; frame++)
        {
            w.Runtime.StepFrames(1);
            // Cuts off the leading text and the final percent sign, so "Loading... 37%" gives 37.
            seen.Add(int.Parse(w.Caption["Loading... ".Length..^1]));
        }
        // Equal to its own sorted copy means the percentage never fell; repeated values are
        // allowed.
        Assert.Equal(seen.Order(), seen);
        Assert.True(seen[^2] < 100, "full before two seconds");
        w.Runtime.StepFrames(1);
        Assert.Equal("Loading... 100%", w.Caption);
        // A full bar does not end the load: the flag stays set until the slow scene is ready.
        Assert.True(w.Manager.isLoadScene);
    }

    [Fact]
    public void An_unknown_scene_is_reported_by_name_and_the_loader_returns_to_idle_with_input_on()
    {
        using var w = new LoaderWorld();
        w.Manager.LoadScene("Nowhere");
        // Long enough for the minimum panel time of a second and a half and the fade after it, so
        // the panel must be gone too.
        w.Runtime.StepSeconds(2.5f);

        Assert.Contains(w.Runtime.Log.Messages(LogLevel.Error), m => m.Contains("'Nowhere'"));
        Assert.False(w.Manager.isLoadScene);
        Assert.True(w.InputOn);
        Assert.False(w.Manager.loading!.SceneObject.ActiveSelf);
        Assert.Equal("A", w.Runtime.Scenes.ActiveScene.Name);

        // idle for real: the next request goes through
        w.Manager.LoadScene("B");
        w.Runtime.StepUntil(() => !w.Manager.isLoadScene);
        Assert.Equal(new[] { "B" }, w.Loads);
    }

    [Fact]
    public void A_load_that_follows_at_once_keeps_its_panel_up_while_the_last_one_fades()
    {
        using var w = new LoaderWorld();
        w.Manager.LoadScene("B");
        w.Runtime.StepUntil(() => !w.Manager.isLoadScene);
        w.Manager.LoadScene("A");
        // One second is longer than the old panel's fade but shorter than the new load's minimum
        // time. A leftover fade would have hidden the panel or lowered its alpha by now.
        w.Runtime.StepSeconds(1);
        Assert.True(w.Manager.loading!.SceneObject.ActiveSelf);
        Assert.Equal(1f, w.Manager.loading.canvasGroup.Alpha);
    }

    [Fact]
    public void Without_a_loading_panel_the_scene_still_changes_and_the_gap_is_reported()
    {
        using var w = new LoaderWorld(withPanel: false);
        w.Manager.LoadScene("B");
        w.Runtime.StepUntil(() => !w.Manager.isLoadScene);
        Assert.Equal(new[] { "B" }, w.Loads);
        Assert.True(w.InputOn);
        Assert.Contains(w.Runtime.Log.Messages(LogLevel.Error), m => m.Contains(PlayManager.LoadingResource));
    }

    [Fact]
    public void A_manager_placed_in_a_scene_survives_the_load_it_starts()
    {
        using var w = new LoaderWorld();
        // The manager is placed before anything asks for Instance, which then adopts it instead of
        // making another.
        var placed = new SceneObject("Loader").AddComponent<PlayManager>();
        Assert.Same(placed, PlayManager.Instance);
        placed.LoadScene("B");
        w.Runtime.StepUntil(() => !placed.isLoadScene, maxFrames: 600);
        Assert.Equal(new[] { "B" }, w.Loads);
        Assert.False(placed.IsDestroyed);
    }

    /// <summary>
    /// Left empty because the base class does the registering by itself.
    /// </summary>
    private sealed class Controller : CtrBase { }

    [Fact]
    public void A_scene_controller_becomes_the_current_one_when_it_is_made()
    {
        using var w = new LoaderWorld();
        var first = new SceneObject("First").AddComponent<Controller>();
        Assert.Same(first, w.Manager.CurrentCtr);
        // The newest controller wins, even though the first still exists.
        var second = new SceneObject("Second").AddComponent<Controller>();
        Assert.Same(second, w.Manager.CurrentCtr);
    }
}
