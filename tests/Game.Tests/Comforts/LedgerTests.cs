/*
 * Checks the coin ledger from two sides. The first test drives a running home scene by button
 * clicks through a store pack, a gems-for-coins trade and a wheel spin, reading the ledger after
 * the steps and again after a restart. The second builds ledgers directly on one device store, so
 * that a new instance sees only what an earlier one saved. The last checks how item names are
 * turned into words.
 */
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.Monetisation;
using Tovlabrin.Game.Tests.Monetisation;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Purchasing;
using Tovlabrin.Platform.Storage;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Comforts;

public class LedgerTests
{
    [Fact]
    public void A_bought_pack_a_shop_purchase_and_the_wheel_s_prize_are_one_entry_each_with_the_balances_they_left_and_outlive_a_restart()
    {
        var home = new Monetisation.Home();
        try
        {
            var ledger = CoinLedger.Of(home.Runtime);
            Assert.True(home.Click("ShopButton"));
            home.Runtime.StepSeconds(0.5f);
            Assert.True(home.Click("BuyGEM4_99"));
            // The extra 0.05 s steps past the dialog's opening time, so that the buy button is
            // there to be clicked.
            home.Runtime.StepSeconds(StoreDialogOverlay.OpenSeconds + 0.05f);
            Assert.True(home.Click(StoreDialogOverlay.BuyButtonName));
            home.Runtime.StepFrames(3);
            var pack = Assert.Single(ledger.Entries);
            // A currency that did not move is recorded as a change of 0 with null as its balance,
            // so CoinsAfter is null here although the player has coins.
            Assert.Equal(("Store: " + home.Shop.Tiles.First(t => t.Item.skuName == SkuName.GEM4_99).Item.Name, 0, (int?)null, (int?)home.Gems),
                (pack.For, pack.Coins, pack.CoinsAfter, pack.GemsAfter));
            Assert.True(pack.Gems > 0);

            // gems for coins: one entry that moves both
            int gems = home.Gems, coins = home.Coins;
            home.Object("Offer Coins100For10Gems").Transform.Find("BuyButton")!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
            home.Runtime.StepSeconds(UserInventoryHandler.CollectAnimationSeconds + 0.5f);
            Assert.Equal(2, ledger.Entries.Count);
            // The whole entry is compared by value: 100 coins gained and 10 gems paid sit in one
            // entry, next to both balances taken before the click plus or minus those amounts.
            Assert.Equal(new LedgerEntry(ShopWorld.Start, "Coins 100 for 10 gems", 100, -10, coins + 100, gems - 10), ledger.Entries[1]);
            Assert.Equal("\u221210 gems, +100 coins", LedgerList.Change(ledger.Entries[1]));

            // the History tab lists them newest first
            Assert.True(home.Click("Tab" + HomeSceneShop.HistoryTab));
            home.Runtime.StepFrames(2);
            var list = home.Runtime.Scenes.FindObjectOfType<LedgerList>()!;
            Assert.Equal(2, list.RowCount);
            // Row 0 is the trade, which is Entries[1]: the ledger runs oldest first and the tab
            // reverses it.
            Assert.Equal("Coins 100 for 10 gems", list.Content!.Transform.Children[0].Find("For")!.SceneObject.GetComponent<Text>()!.Content);
            Assert.True(home.Click("CloseButton"));
            home.Runtime.StepSeconds(0.5f);

            Assert.True(home.Click("RewardButton"));
            home.Runtime.StepSeconds(0.5f);
            var wheel = home.Runtime.Scenes.FindObjectOfType<TimedRewardSpinWheel>()!;
            Assert.True(home.Click("SpinButton"));
            // The frame limit keeps a wheel that does not stop from hanging the test.
            home.Runtime.StepUntil(() => !wheel.IsSpinning, maxFrames: 600);
            home.Runtime.StepSeconds(UserInventoryHandler.CollectAnimationSeconds + 0.5f);
            // an item prize moves no balance but is named, so every prize shows where it came from
            var prize = Assert.Single(ledger.Entries.Skip(2));
            Assert.Equal(TimedRewardSpinWheel.WheelPurpose, prize.For);
            Assert.True(prize.Items is not null || prize.Coins + prize.Gems > 0);
            // Copied to a list because the restart replaces the home this ledger belongs to.
            var expected = ledger.Entries.ToList();

            // The variable is reassigned, which a using declaration would forbid; the finally
            // block then disposes whichever home is current.
            home = home.Restart();
            Assert.Equal(expected, CoinLedger.Of(home.Runtime).Entries);
        }
        finally
        {
            home.Dispose();
        }
    }

    [Fact]
    public void The_history_keeps_the_newest_two_hundred_and_a_damaged_file_starts_a_new_one()
    {
        using var test = new TestRuntime();
        var store = DeviceSaveStore.Of(test.Runtime);
        var clock = new FixedClock(new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc));
        var ledger = new CoinLedger(store, clock, test.Runtime.Log);
        // Writes 205 entries against a capacity of 200, so rounds 1 to 5 drop out and Round 6
        // becomes the oldest.
        for (int i = 1; i <= CoinLedger.Capacity + 5; i++) ledger.Record("Round " + i, i, 0, i, null);
        // Neither currency changes and no item is named, so nothing is stored: the last entry read
        // back is still Round 205.
        ledger.Record("Nothing moved", 0, 0, 3, 4);

        var reread = new CoinLedger(store, clock, test.Runtime.Log).Entries;
        Assert.Equal(CoinLedger.Capacity, reread.Count);
        Assert.Equal(("Round 6", "Round 205"), (reread[0].For, reread[^1].For));

        File.WriteAllText(store.PathFor(CoinLedger.StoreKey), "{ not a list");
        var fresh = new CoinLedger(store, clock, test.Runtime.Log);
        Assert.Empty(fresh.Entries);
        Assert.Contains(test.Runtime.Log.Messages(LogLevel.Warning), m => m.Contains("history could not be read", StringComparison.Ordinal));
        // Recording after the damage must replace the unreadable file, which the next ledger
        // proves by reading exactly one entry.
        fresh.Record("Next", 1, 0, 1, null);
        Assert.Single(new CoinLedger(store, clock, test.Runtime.Log).Entries);
    }

    /// <summary>
    /// A word starts at a capital or at a run of digits, and words after the first are lowercased.
    /// A run of capitals such as XP stays whole, and an empty name falls back to "Grant".
    /// </summary>
    [Theory]
    [InlineData("Reward50Coins", "Reward 50 coins")]
    [InlineData("Coins100For10Gems", "Coins 100 for 10 gems")]
    [InlineData("PlaygroundEntryPrice", "Playground entry price")]
    [InlineData("XP", "XP")]
    [InlineData("", "Grant")]
    public void Item_names_read_as_words(string name, string readable) => Assert.Equal(readable, CoinLedger.Readable(name));
}
