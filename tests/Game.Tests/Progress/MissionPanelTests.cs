/*
 * Follows the daily coin mission through its whole life in a running home scene, from an empty bar
 * to a paid claim, a restart and the next day. Progress enters only as reported play events, and
 * the test then steps frames so that the list row, the claim button and the badge can catch up
 * before they are read. The steps build on each other: the claim needs the filled bar, and the
 * checks after the restart need the claim.
 */
using Tovlabrin.Game.Economy;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Progress;

public sealed class MissionPanelTests
{
    [Fact]
    public void A_mission_fills_as_the_player_plays_pays_through_its_claim_button_and_stays_claimed_after_a_restart()
    {
        var home = new Monetisation.Home();
        try
        {
            Assert.True(home.Click("MissionsButton"));
            home.Runtime.StepSeconds(0.5f);
            var daily = home.Runtime.Scenes.FindObjectsOfType<MissionListView>().Single(v => v.period == MissionPeriod.Daily);
            var mission = MissionTracker.Of(home.Runtime).Book.Missions.First(m => m.Id == "daily-coins");
            // Looks the row up again on every call, so each check reads the bar as it stands at
            // that moment.
            var bar = () => home.Object("Mission " + mission.Id).Transform.Find("Progress")!.SceneObject.GetComponent<Slider>()!.Value;
            Assert.Equal(0, bar());
            Assert.False(home.Object(MissionListView.ClaimButtonPrefix + mission.Id).GetComponent<Button>()!.Interactable);

            // Integer division drops the half of an odd goal, so the check to two decimals expects
            // an even or fairly large one.
            PlayEvents.Report(home.Runtime, PlayAction.CoinsCollected, mission.Goal / 2, "playground");
            home.Runtime.StepFrames(2);
            Assert.Equal(0.5f, bar(), 2);
            // A full goal on top of the earlier half makes one and a half goals, yet the bar must
            // stop at 1.
            PlayEvents.Report(home.Runtime, PlayAction.CoinsCollected, mission.Goal, "battle");
            home.Runtime.StepFrames(2);
            Assert.Equal(1f, bar(), 2);
            // the missions button says a reward waits
            var badge = home.Runtime.Scenes.FindObjectOfType<MissionClaimBadge>(includeInactive: true)!;
            Assert.True(badge.dot!.ActiveSelf);
            Assert.Equal(MissionTracker.Of(home.Runtime).Book.Claimable.ToString(), badge.count!.Content);

            // Both balances are taken before the claim, because the reward may be either currency
            // and the other one must stay untouched.
            int coins = home.Coins, gems = home.Gems;
            Assert.True(home.Click(MissionListView.ClaimButtonPrefix + mission.Id));
            home.Runtime.StepFrames(2);
            var reward = mission.Reward;
            Assert.Equal(reward.Id == InAppItemId.COIN ? coins + reward.Count : coins, home.Coins);
            Assert.Equal(reward.Id == InAppItemId.GEM ? gems + reward.Count : gems, home.Gems);
            Assert.True(home.Flying(UserInventoryHandler.InAppItemIdToCollectableItemType[reward.Id]) > 0);
            Assert.Equal(MissionListView.ClaimedCaption, home.Object(MissionListView.ClaimButtonPrefix + mission.Id).GetComponentInChildren<Text>()!.Content);
            int paid = home.Coins;

            // The variable is reassigned so that the checks below and the final dispose use the
            // restarted home.
            home = home.Restart();
            Assert.Equal(paid, home.Coins);
            Assert.True(MissionTracker.Of(home.Runtime).Book.Status(mission).Claimed);
            // A second claim must be refused and leave the coins alone, even though the tracker
            // was rebuilt by the restart.
            Assert.False(MissionTracker.Of(home.Runtime).Claim(mission.Id, home.Runtime.Scenes.FindObjectOfType<UserInventoryHandler>()!, default));
            Assert.Equal(paid, home.Coins);

            // the next day it is there to do again
            ((FixedClock)Clock.Of(home.Runtime)).Advance(TimeSpan.FromDays(1));
            // Moving the clock is followed by an explicit refresh, after which progress is 0 and
            // the claim is open again.
            MissionTracker.Of(home.Runtime).Refresh();
            Assert.Equal(new MissionStatus(mission, 0, false), MissionTracker.Of(home.Runtime).Book.Status(mission));
        }
        finally
        {
            home.Dispose();
        }
    }
}
