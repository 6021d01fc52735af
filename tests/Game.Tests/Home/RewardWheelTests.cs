/*
 * Covers the reward wheel, the timer that opens it, the creature wheel with its panel, and two
 * small scene components. The wheel tests build segments under a face object, arrange them, spin,
 * and step until the wheel stops; later effects are then checked by advancing time in slices
 * around the expected moment. Randomness and the clock are controlled through the runtime, by
 * reseeding its generator or by installing a fixed clock.
 */
using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.DailyRewards;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Home;

public class RewardWheelTests
{
    /// <summary>
    /// Records the requested coin flights in place of drawing them, so a test can check the kind,
    /// the amount and the moment of the call.
    /// </summary>
    private sealed class Burst : ICollectItemRenderer
    {
        public readonly List<(CollectableItemType Type, int Amount)> Played = new();
        public void CollectItems(Vector3 startPosition, CollectableItemType itemType, int amount, float delay) => Played.Add((itemType, amount));
    }

    /// <summary>
    /// The cost is zero, so granting the reward adds its count and takes nothing from the balance.
    /// </summary>
    private static InAppItem Coins(int count) => new() { Name = "Reward" + count + "Coins", Id = InAppItemId.COIN, Count = count, CostItem = InAppItemId.COIN, Cost = 0 };

    /// <summary>
    /// Sets up the inventory that rewards are paid into, starting at 200 coins, and returns the
    /// balance and the recorder to check against.
    /// </summary>
    private static (IntVar Coins, Burst Burst) Economy()
    {
        var coins = new IntVar { Name = "Coins", Value = 200 };
        var gems = new IntVar { Name = "Gems", Value = 5 };
        new SceneObject("Persistence").AddComponent<VariablePersistence>().VariableManager =
            new VariableManager { Variables = new List<ScriptableVar> { gems, coins } };
        var handler = new SceneObject("UserInventoryHandler").AddComponent<UserInventoryHandler>();
        handler.GemReference = new IntReference(gems);
        handler.CoinReference = new IntReference(coins);
        var burst = new Burst();
        handler.collectItemRenderer = burst;
        return (coins, burst);
    }

    /// <summary>
    /// Builds one segment per reward, in argument order, so the index given to ItemOf matches the
    /// position in the list. The face is inactive meanwhile, so the wheel starts with its segments
    /// complete.
    /// </summary>
    private static TimedRewardSpinWheel Wheel(HomeFixture f, params InAppItem[] rewards)
    {
        var face = new SceneObject("Wheel", f.Root);
        face.SetActive(false);
        var wheel = face.AddComponent<TimedRewardSpinWheel>();
        foreach (var reward in rewards)
        {
            var segment = new SceneObject("Segment", face.Transform);
            var item = new SceneObject("Reward", segment.Transform);
            var display = item.AddComponent<TimedRewardDisplay>();
            display.Item = reward;
            display.ItemCountText = new SceneObject("Count", item.Transform).AddComponent<Text>();
        }
        // Has to follow the loop, because it lays out the segments that exist when it is called.
        wheel.ArrangeSegments(150);
        face.SetActive(true);
        f.Frame();
        return wheel;
    }

    [Fact]
    public void Fifty_coins_from_the_wheel_fly_at_once_and_are_granted_two_seconds_after_it_stops()
    {
        using var f = new HomeFixture();
        var (coins, burst) = Economy();
        // With a single segment the spin can stop nowhere else, so no seed is needed.
        var wheel = Wheel(f, Coins(50));
        var item = wheel.ItemOf(0)!;
        Assert.Equal("50", item.GetComponent<TimedRewardDisplay>()!.ItemCountText!.Content);
        int granted = 0;
        wheel.OnItemGranted.AddListener(() => granted++);

        wheel.Spin();
        f.Runtime.StepUntil(() => !wheel.IsSpinning);
        Assert.Equal(new[] { (CollectableItemType.COIN, 50) }, burst.Played);
        Assert.True(item.ActiveSelf); // shown again, growing
        // Two slices bracket the payout: at 1.9 seconds the balance is still 200, and at 2.1 it is
        // 250.
        f.Seconds(1.9f);
        Assert.Equal(200, coins.Value);
        f.Seconds(0.2f);
        Assert.Equal(250, coins.Value);
        // OnItemGranted comes later than the coins themselves, so a listener must not take it for
        // the moment of payment.
        Assert.Equal(0, granted);
        f.Seconds(3f);
        Assert.Equal(1, granted);
        Assert.Equal(2, item.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_timer_button_whose_time_has_not_run_out_opens_nothing_and_a_due_one_opens_the_wheel()
    {
        using var f = new HomeFixture();
        var clock = new FixedClock(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        f.Runtime.SetService<IClock>(clock);
        var rewards = DailyRewards.Of(f.Runtime);
        // Claimed one hour ago with an interval of four, so three hours remain at the first click.
        // Advancing the clock by three brings the age to exactly four hours, which already counts
        // as due.
        rewards.RecordClaim("wheel", clock.UtcNow.AddHours(-1));
        // The button does not know the popup: its click is raised through the shared DailyRewards,
        // where this handler listens and opens its template.
        var handler = new SceneObject("TimedRewardHandler").AddComponent<TimedRewardHandler>();
        handler.PopupTemplate = Template.FromBuilder("RewardPopup", parent => new SceneObject("RewardPopup", parent).AddComponent<Image>().SceneObject.AddComponent<Popup>().SceneObject);
        var button = new SceneObject("Timer", f.Root).AddComponent<TimerButton>();
        button.Id = "wheel";
        button.Interval = TimeSpan.FromHours(4);
        f.Frame();

        button.Click();
        f.Frame();
        Assert.Null(f.Runtime.Scenes.FindObjectOfType<Popup>());

        clock.Advance(TimeSpan.FromHours(3));
        button.Click();
        f.Frame();
        Assert.NotNull(f.Runtime.Scenes.FindObjectOfType<Popup>());
    }

    [Fact]
    public void A_handler_gone_with_its_scene_is_not_called_by_later_taps()
    {
        using var f = new HomeFixture();
        var handler = new SceneObject("TimedRewardHandler").AddComponent<TimedRewardHandler>();
        f.Frame();
        Assert.Equal(1, DailyRewards.Of(f.Runtime).TimerButtonClicked.ListenerCount);
        // The listener sits on DailyRewards, which outlives the handler, so destruction has to
        // remove it. A frame is stepped before the count is read, to let the destruction take
        // effect.
        Component.Destroy(handler.SceneObject);
        f.Frame();
        Assert.Equal(0, DailyRewards.Of(f.Runtime).TimerButtonClicked.ListenerCount);
    }

    /// <summary>A seed whose first draw over four segments is <paramref name="segment"/>.</summary>
    private static int SeedFor(int segment, int segments) =>
        Enumerable.Range(1, 1000).First(seed => new Rng(seed).Range(0, segments) == segment);

    [Fact]
    public void Segment_two_of_the_creature_wheel_makes_the_creature_the_third_kind_and_flies_it_onto_the_panel()
    {
        using var f = new HomeFixture();
        var kinds = DragonContentLoader.LoadDefault();
        var panelObject = new SceneObject("Panel", f.Root);
        var picture = new SceneObject("Character", panelObject.Transform).AddComponent<Image>();
        // The picture's position before the first frame is its resting place, and the flight has
        // to end there.
        picture.Transform.Position = new Vector3(300, 300, 0);
        var info = new SceneObject("Info", panelObject.Transform);
        info.SetActive(false);
        var panel = panelObject.AddComponent<SelectedCharacterPanelHandler>();
        panel.Character = picture.SceneObject;
        panel.CharacterImage = picture;
        panel.Info = info;

        var face = new SceneObject("Wheel", f.Root);
        var wheel = face.AddComponent<CharacterSpinWheel>();
        wheel.SelectedCharacterPanel = panel;
        // Segments follow the order of kinds.Dragons, so the index the wheel selects can be stored
        // directly as dragonIndex.
        foreach (var kind in kinds.Dragons)
            new SceneObject("Portrait", new SceneObject("Segment " + kind.Name, face.Transform).Transform).AddComponent<Image>().Icon = "dragon-" + kind.Name;
        wheel.ArrangeSegments(150);
        f.Frame();

        // Reseeded directly before the spin, so the wheel's draw is the first one from that seed
        // and matches the draw tried in SeedFor. Another draw in between would shift the result.
        f.Runtime.Random.Reseed(SeedFor(2, kinds.Dragons.Count));
        wheel.Spin();
        f.Runtime.StepUntil(() => !wheel.IsSpinning);

        Assert.Equal(2, wheel.SelectedIndex);
        Assert.Equal(2, UserProfileManager.Instance.CurrentUserProfile.characters[0].dragonIndex);
        Assert.Equal("dragon-" + kinds.Dragons[2].Name, picture.Icon);
        // The info stays hidden during the flight and appears on landing, within the 2.1 seconds
        // stepped next.
        Assert.False(info.ActiveSelf);
        f.Seconds(2.1f);
        Assert.True(info.ActiveSelf);
        Assert.Equal(new Vector3(300, 300, 0), picture.Transform.Position);
    }

    [Fact]
    public void A_second_show_during_the_first_starts_from_its_own_slot_and_lands_where_the_first_would_have()
    {
        using var f = new HomeFixture();
        var panelObject = new SceneObject("Panel", f.Root);
        var picture = new SceneObject("Character", panelObject.Transform).AddComponent<Image>();
        picture.Transform.Position = new Vector3(300, 300, 0);
        var info = new SceneObject("Info", panelObject.Transform);
        var panel = panelObject.AddComponent<SelectedCharacterPanelHandler>();
        panel.Character = picture.SceneObject;
        panel.CharacterImage = picture;
        panel.Info = info;
        var slot = new SceneObject("Slot").AddComponent<Image>();
        f.Frame();

        panel.Show(new Vector3(900, 500, 0), slot);
        // Stops the first flight midway, when the picture is neither at its slot nor at rest.
        // Taking that position as the new goal would make the second flight land in the wrong
        // place.
        f.Seconds(1f);
        panel.Show(new Vector3(1000, 200, 0), slot);
        Assert.Equal(new Vector3(1000, 200, 0), picture.Transform.Position);
        // The picture restarts small as well as at the new slot, and regains full scale by the
        // time it lands.
        Assert.Equal(0.1f, picture.Transform.LocalScale.X, 3);
        Assert.False(info.ActiveSelf);
        // Now 2.5 seconds after the first call but 1.5 after the second, so a surviving first
        // flight would have shown the info by now.
        f.Seconds(1.5f);
        Assert.False(info.ActiveSelf); // the first flight was cut short and never lands
        // Brings the second flight to 2.1 seconds, just past its landing.
        f.Seconds(0.6f);
        Assert.True(info.ActiveSelf);
        Assert.Equal(new Vector3(300, 300, 0), picture.Transform.Position);
        Assert.Equal(1, picture.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_button_adapter_raises_whole_numbers_as_floats()
    {
        using var f = new HomeFixture();
        var modify = new FloatEvent();
        var heard = new List<float>();
        modify.AddListener(heard.Add);
        var adapter = new SceneObject("Adapter").AddComponent<ButtonModifyAdapter>();
        adapter.ButtonModifyStat = modify;
        adapter.IntToFloat(-3);
        adapter.IntToFloat(7);
        Assert.Equal(new[] { -3f, 7f }, heard);
    }

    /// <summary>
    /// Guards the update order: a camera that turned before the target moved would aim one step
    /// behind. After three moves the target is at (3, 0, 1.5), and aiming at (2, 0, 1) would give a
    /// dot product of about 0.997, below the limit.
    /// </summary>
    [Fact]
    public void The_look_at_camera_faces_its_target_after_the_target_has_moved_this_frame()
    {
        using var f = new HomeFixture();
        var target = new SceneObject("Target").AddComponent<Mover>();
        var camera = new SceneObject("Camera").AddComponent<CameraLookAt>();
        camera.Transform.Position = new Vector3(0, 5, -10);
        camera.target = target.Transform;
        f.Frames(3);
        var toTarget = Vector3.Normalize(target.Transform.Position - camera.Transform.Position);
        Assert.True(Vector3.Dot(camera.Transform.Forward, toTarget) > 0.9999f);
    }

    /// <summary>
    /// Moves in OnFrame, the phase that the camera has to come after.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        protected override void OnFrame() => Transform.Position += new Vector3(1, 0, 0.5f);
    }
}
