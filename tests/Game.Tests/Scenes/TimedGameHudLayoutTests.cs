/*
 * Checks that nothing in a timed round covers what the player must see or press. The tests load a
 * scene, step to the moment in question, and compare window rectangles, canvas sorting orders or
 * what the pointer hovers over. Where rectangles are compared, the screen size is reported before
 * the scene loads and UpdateLayout runs just before they are read, so that they belong to the
 * current layout.
 */
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Scenes;

public sealed class TimedGameHudLayoutTests
{
    /// <summary>
    /// What a player sees of a control: the button itself, or for a round button with its caption
    /// under it, the holder that frames both.
    /// </summary>
    private static RectangleF Footprint(Selectable control)
    {
        var parent = control.Transform.Parent;
        // The holder counts only if its name is the control's name plus "Holder"; under any other
        // parent, or none, the control's own rectangle is used.
        var framed = parent is not null && parent.SceneObject.Name == control.SceneObject.Name + "Holder" ? parent : control.Transform;
        return framed.SceneObject.GetComponent<RectTransform>()!.WindowRect;
    }

    [Theory]
    [InlineData("PlayGroundScene")]
    [InlineData("FarmScene")]
    [InlineData("BattleScene")]
    public void No_two_controls_of_a_running_round_cover_each_other(string scene)
    {
        using var game = new GameWorld();
        game.Runtime.Application.ReportScreenSize(1280, 800);
        game.Load(scene);
        game.Runtime.StepSeconds(6f);
        UiSystem.Of(game.Runtime).UpdateLayout();

        // Controls hidden at this moment are left out, and so are those without a RectTransform,
        // which Footprint needs.
        var controls = game.Runtime.Scenes.FindObjectsOfType<Selectable>()
            .Where(s => s.SceneObject.ActiveInHierarchy && s.SceneObject.GetComponent<RectTransform>() is not null)
            .Select(s => (s.SceneObject.Name, Rect: Footprint(s)))
            .ToList();
        // With fewer than two controls the loops below would compare nothing and the test would
        // pass unchecked.
        Assert.True(controls.Count >= 2, $"only {controls.Count} controls in {scene}");
        // Starting j after i compares each pair once and no control with itself: four controls
        // make six pairs.
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                // Touching edges are allowed: a shared strip 40 wide and 0.3 high passes, as both
                // sides must exceed half a unit to fail.
                var overlap = controls[i].Rect.Intersect(controls[j].Rect);
                Assert.False(overlap.Width > 0.5f && overlap.Height > 0.5f,
                    $"{scene}: {controls[i].Name} at {controls[i].Rect} covers {controls[j].Name} at {controls[j].Rect}");
            }
    }

    [Theory]
    [InlineData("PlayGroundScene")]
    [InlineData("FarmScene")]
    [InlineData("BattleScene")]
    public void The_pause_panel_covers_rewards_caught_in_mid_flight(string scene)
    {
        using var game = new GameWorld();
        game.Load(scene);
        game.Runtime.StepSeconds(1f);

        // Sorting orders can be compared only if the panel has a Canvas of its own, so a missing
        // one fails here.
        int pause = game.Object(TimedGameHud.PausePanelName).GetComponent<Canvas>()?.SortingOrder
            ?? throw new Xunit.Sdk.XunitException("the pause panel is drawn inside another layer, in the order of its siblings");
        // Rewards fly on two kinds of canvas: those of the item renderers, found even while
        // inactive, and the farm's own. In a scene without a FarmUiManager the appended value is
        // null, and OfType drops it.
        var flights = game.Runtime.Scenes.FindObjectsOfType<CollectItemRenderer>(includeInactive: true).Select(r => r.canvas)
            .Append(game.Runtime.Scenes.FindObjectOfType<FarmUiManager>()?.collectedItemAnimCanvas)
            .OfType<Canvas>().ToList();
        // Assert.All passes on an empty list, so this check gives the next one its meaning.
        Assert.NotEmpty(flights);
        Assert.All(flights, c => Assert.True(pause > c.SortingOrder, $"{c.SceneObject.Name} ({c.SortingOrder}) draws over the pause panel ({pause})"));
    }

    [Theory]
    // every scene's top row, by name: a control renamed or gone fails here instead of passing unchecked
    [InlineData("PlayGroundScene", "")]
    [InlineData("FarmScene", "HungerBarHolder HealthBarHolder")]
    [InlineData("BattleScene", "PlayerHealth")]
    public void The_line_about_the_time_away_leaves_the_clock_and_the_counters_readable(string scene, string ownControls)
    {
        using var game = new GameWorld();
        game.Runtime.Application.ReportScreenSize(1280, 800);
        game.Load(scene);
        game.Runtime.Step();
        var away = game.Object(TimedGameHud.AwayLineName);
        // Switched on by hand, so the test needs no real time away. The layout must be updated
        // afterwards, before the line's rectangle is read.
        away.SetActive(true);
        UiSystem.Of(game.Runtime).UpdateLayout();

        var line = away.GetComponent<RectTransform>()!.WindowRect;
        // Four names are common to the scenes, and each case adds its own: FarmScene checks six.
        // Removing empty entries matters for PlayGroundScene, whose empty string would otherwise
        // become a nameless control to look up.
        var names = new[] { "TimerChip", "StatusGem", "StatusGold", TimedGameHud.PauseButtonName }
            .Concat(ownControls.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        foreach (var name in names)
        {
            var other = game.Runtime.Scenes.FindObject(name)?.GetComponent<RectTransform>()
                ?? throw new Xunit.Sdk.XunitException($"{scene} shows no '{name}' beside the away line");
            var overlap = line.Intersect(other.WindowRect);
            Assert.False(overlap.Width > 0.5f && overlap.Height > 0.5f, $"{scene}: the away line at {line} covers {name} at {other.WindowRect}");
        }
    }

    [Theory]
    [InlineData("PlayGroundScene")]
    [InlineData("FarmScene")]
    [InlineData("BattleScene")]
    public void The_result_at_time_up_keeps_presses_off_the_round_behind_it(string scene)
    {
        using var game = new GameWorld();
        game.Runtime.Application.ReportScreenSize(1280, 800);
        game.Load(scene);
        game.Runtime.Step();
        // Winds the elapsed time on to 185 instead of stepping that long. The second that follows
        // lets the timer notice and bring up the result, which must exist before the buttons are
        // tried.
        game.Runtime.Scenes.FindObjectOfType<TimerUiManager>()!.timeElapsed = 5 + 180;
        game.Runtime.StepSeconds(1f);
        Assert.NotNull(game.Runtime.Scenes.FindObjectOfType<PlayResultHandler>());

        foreach (var name in new[] { "RespawnButton", OutdoorLoot.DigButtonName })
        {
            var control = game.Find<RectTransform>(name);
            // Points at the middle of the button and steps once, so that the event system works
            // out afresh what lies on top there.
            game.Runtime.Input.BeginFrame();
            game.Runtime.Input.SetPointer(control.WindowCenter);
            game.Runtime.Step();
            var hovered = UiSystem.Of(game.Runtime).EventSystem?.Hovered;
            // The pointer may hit a part inside the button, hence the look up the parents.
            // Hovering over something else, or nothing, passes.
            Assert.False(hovered is not null && hovered.Transform.IsChildOf(control.Transform), $"{scene}: {name} can still be pressed under the result");
        }
    }

    [Theory]
    [InlineData("PlayGroundScene", 1280, 800)]
    [InlineData("FarmScene", 1920, 1080)]
    public void The_start_countdown_leaves_the_dragon_in_sight(string scene, int width, int height)
    {
        using var game = new GameWorld();
        game.Runtime.Application.ReportScreenSize(width, height);
        game.Load(scene);
        game.Runtime.StepSeconds(1.5f);
        UiSystem.Of(game.Runtime).UpdateLayout();

        var creature = PlayerCreatures.Find(game.Runtime)!;
        var camera = Platform.Rendering.Camera.MainOf(game.Runtime)!;
        var disc = game.Object("CountDownDisc").GetComponent<RectTransform>()!.WindowRect;
        var hint = game.Object("HintChip").GetComponent<RectTransform>()!.WindowRect;
        // the dragon from its feet to the top of its head, where the camera draws it
        for (float up = 0; up <= 1.4f; up += 0.2f)
        {
            var at = camera.WorldToScreenPoint(creature.Position + new System.Numerics.Vector3(0, up, 0));
            // Screen points count Y from the bottom and window rectangles from the top, so Y is
            // turned over: at height 800, a point at 300 becomes 500. The height must be the one
            // reported above.
            Assert.False(disc.Contains(new System.Numerics.Vector2(at.X, height - at.Y)), $"{scene}: the countdown disc at {disc} covers the dragon at {at}");
            Assert.False(hint.Contains(new System.Numerics.Vector2(at.X, height - at.Y)), $"{scene}: the hint at {hint} covers the dragon at {at}");
        }
    }
}
