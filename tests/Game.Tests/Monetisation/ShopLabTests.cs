/*
 * Plays the shop scene through pointer and key input, with the simulated store and ad network
 * behind it, and checks what the player sees and owns. ShopLab installs the services, loads the
 * scene and steps until store and ads have answered; its Click finds an element where it is drawn
 * and sends a press and a release as two frames. The tests then follow a purchase or an ad from
 * the tap to the changed balance. Time is stepped by hand, so dialogs, countdowns and flying items
 * advance only when a test asks.
 */
using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Monetisation;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Platform.Ads;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Purchasing;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Monetisation;

/// <summary>The shop lab as the game runs it, played with the pointer: elements are clicked by name where they are drawn.</summary>
internal sealed class ShopLab : IDisposable
{
    private readonly TestRuntime _test = new();

    public ShopLab(AdSettings? ads = null)
    {
        // The clock, ad settings and services are set before the scene loads, so that the shop and
        // the first ad requests start with them. The fixed clock also makes the VIP's end date
        // predictable.
        Runtime.SetService<IClock>(new FixedClock(ShopWorld.Start));
        MobileAds.Of(Runtime).Settings = ads ?? new AdSettings { LoadLatencySeconds = 0.5, CountdownSeconds = 5 };
        MonetisationSetup.Install(Runtime);
        ShopLabScene.Register(Runtime);
        Runtime.Scenes.LoadScene(ShopLabScene.SceneName);
        // One second covers the default ad load of 0.5 seconds and the frames in which the store
        // answers, so tests begin with prices shown and an ad ready.
        Runtime.StepSeconds(1);
    }

    public Runtime Runtime => _test.Runtime;
    public UiSystem Ui => UiSystem.Of(Runtime);
    public ShopPanelView Shop => Runtime.Scenes.FindObjectOfType<ShopPanelView>()!;
    public CollectItemRenderer Burst => Runtime.Scenes.FindObjectOfType<CollectItemRenderer>()!;
    public int Gems => EconomyContent.Of(Runtime).GemBalance(Runtime).Value;
    public int Coins => EconomyContent.Of(Runtime).CoinBalance(Runtime).Value;

    /// <summary>
    /// The sku alone may not be enough, because the VIP is sold under UNKNOWN; the payout subtype
    /// keeps it out of the gem packs.
    /// </summary>
    public ShopTile Tile(SkuName sku) => Shop.Tiles.First(t => t.Item.skuName == sku && t.Item.payoutSubtype != PayoutSubtype.VIP_WEEKLY_SUBSCRIPTION);
    public ShopTile Vip => Shop.Tiles.First(t => t.Item.payoutSubtype == PayoutSubtype.VIP_WEEKLY_SUBSCRIPTION);

    /// <summary>Taps a shop tile's button and waits for the store's dialog to open.</summary>
    public void Buy(string button)
    {
        Assert.True(Click(button));
        // The extra 0.05 seconds carries the dialog past its opening time, so that its buttons can
        // be clicked next.
        Runtime.StepSeconds(StoreDialogOverlay.OpenSeconds + 0.05f);
    }

    /// <summary>Presses and releases the pointer over the element; false when it is not on screen.</summary>
    public bool Click(string name)
    {
        if (Ui.FindClickPoint(name) is not { } point) return false;
        // A click takes a press in one frame and a release in the next, at the same point. Sending
        // both within one frame would leave the UI only the final state to see.
        Frame(point, down: true);
        Frame(point, down: false);
        return true;
    }

    private void Frame(Vector2 point, bool down)
    {
        // BeginFrame comes before the new pointer state and Step after it, so the step works with
        // exactly the input set here.
        Runtime.Input.BeginFrame();
        Runtime.Input.SetPointer(point);
        Runtime.Input.SetButton(MouseButton.Left, down);
        Runtime.Step();
    }

    public void Dispose() => _test.Dispose();
}

public class ShopLabTests
{
    [Fact]
    public void The_shop_shows_every_product_at_its_store_price()
    {
        using var lab = new ShopLab();

        // The VIP tile shows the bare price of $2.99, while the store's dialog adds the period and
        // reads $2.99 / week.
        Assert.Equal(new[] { "$0.99", "$1.99", "$4.99", "$9.99", "$49.99", "$99.99", "$2.99" }, lab.Shop.Tiles.Select(t => t.Caption.Content));
        Assert.All(lab.Shop.Tiles, t => Assert.True(t.Button.Interactable));
        Assert.Equal("450 gems", lab.Tile(SkuName.GEM4_99).Detail.Content);
    }

    [Fact]
    public void A_shop_whose_store_cannot_be_reached_says_so_and_sells_nothing()
    {
        using var test = new TestRuntime();
        // ShopLab is not used here because its constructor leaves the store available. The switch
        // must come before installation and scene load.
        StandardPurchasingModule.Of(test.Runtime).StoreAvailable = false;
        MonetisationSetup.Install(test.Runtime);
        ShopLabScene.Register(test.Runtime);
        test.Runtime.Scenes.LoadScene(ShopLabScene.SceneName);
        var shop = test.Runtime.Scenes.FindObjectOfType<ShopPanelView>()!;

        test.Runtime.StepFrames(3);

        Assert.All(shop.Tiles, t =>
        {
            Assert.Equal(ShopPanelView.Unavailable, t.Caption.Content);
            Assert.False(t.Button.Interactable);
        });
    }

    [Fact]
    public void Buying_a_pack_in_the_store_dialog_adds_its_gems_at_once_and_flies_them_from_the_tile()
    {
        using var lab = new ShopLab();
        int before = lab.Gems;
        var pops = new List<ItemPopsEventArgs>();
        lab.Burst.ItemPopsEvent += (_, e) => pops.Add(e);
        // The position is read before buying and later compared with the handler's start position,
        // which proves that the gems leave from the tapped tile and not from the dialog.
        var tileButton = lab.Tile(SkuName.GEM4_99).Button.Transform.Position;

        lab.Buy("BuyGEM4_99");
        var dialog = lab.Runtime.Scenes.FindObjectOfType<StoreDialogOverlay>()!;
        Assert.Equal(("Sack of Gems", "$4.99"), (dialog.Shown!.Title, dialog.Shown.PriceText));
        Assert.True(lab.Click(StoreDialogOverlay.BuyButtonName));
        lab.Runtime.StepFrames(2);

        var pop = Assert.Single(pops);
        // The number of flying items is the burst's maxItems and not the 450 gems bought, so the
        // animation's size says nothing about the amount granted.
        Assert.Equal((CollectableItemType.GEM, lab.Burst.maxItems), (pop.ItemType, pop.Amount));
        Assert.Equal(tileButton, lab.Shop.Handler.StartPos);
        // paid for with money and already complete at the store: granted and saved while the gems fly
        Assert.Equal(before + 450, lab.Gems);
        Assert.Null(dialog.Shown);

        // By now the flight has had time to end. The same balance shows that arriving gems are not
        // added a second time.
        lab.Runtime.StepSeconds(2.1f);
        Assert.Equal(before + 450, lab.Gems);
    }

    [Theory]
    [InlineData(Key.None)]      // its Cancel button
    [InlineData(Key.Escape)]
    [InlineData(Key.PadB)]
    public void Cancelling_the_store_dialog_buys_nothing(Key back)
    {
        using var lab = new ShopLab();
        int before = lab.Gems;

        lab.Buy("BuyGEM0_99");
        if (back == Key.None) Assert.True(lab.Click(StoreDialogOverlay.CancelButtonName));
        else
        {
            lab.Runtime.Input.BeginFrame();
            lab.Runtime.Input.Tap(back);
            lab.Runtime.Step();
            lab.Runtime.Input.BeginFrame();
        }
        // Waiting three seconds gives a wrongly started grant time to show up in the balance
        // before it is compared.
        lab.Runtime.StepSeconds(3);

        Assert.Equal(before, lab.Gems);
        Assert.Null(StandardPurchasingModule.Of(lab.Runtime).CurrentDialog);
        // A missing click point means the Buy button is no longer on screen, so the dialog is gone
        // from view as well as from the store.
        Assert.Null(lab.Ui.FindClickPoint(StoreDialogOverlay.BuyButtonName));
    }

    [Fact]
    public void A_running_vip_shows_until_when_and_cannot_be_bought_again()
    {
        using var lab = new ShopLab();

        lab.Buy("BuyVIP");
        Assert.True(lab.Click(StoreDialogOverlay.BuyButtonName));
        lab.Runtime.StepFrames(3);

        Assert.Equal("Active", lab.Vip.Caption.Content);
        Assert.False(lab.Vip.Button.Interactable);
        // The expected text goes through the panel's own EndDate, so the test fixes the day, seven
        // days after the start, without fixing the date format.
        Assert.Equal("Active until\n" + ShopPanelView.EndDate(ShopWorld.Start.AddDays(7)), lab.Vip.Detail.Content);
    }

    [Fact]
    public void The_ad_screen_counts_down_keeps_its_close_button_asleep_until_the_reward_and_then_gives_the_game_back()
    {
        using var lab = new ShopLab();
        int coins = lab.Coins;
        Assert.True(lab.Click(ShopLabScene.AdButtonName));
        var overlay = lab.Runtime.Scenes.FindObjectOfType<AdOverlay>()!;
        var countdown = lab.Runtime.Scenes.FindObject("AdCountdown")!.GetComponent<Text>()!;
        var close = lab.Runtime.Scenes.FindObject(AdOverlay.CloseButtonName)!.GetComponent<Button>()!;

        Assert.NotNull(overlay.Shown);
        Assert.Equal("5", countdown.Content);
        Assert.Equal(0, lab.Runtime.Time.TimeScale);
        lab.Runtime.StepSeconds(AdOverlay.FadeInSeconds + 0.05f);
        // Click returns true because the button is on screen, even though it is not interactable.
        // What matters is that the ad is still shown afterwards.
        Assert.True(lab.Click(AdOverlay.CloseButtonName));
        Assert.NotNull(overlay.Shown);
        Assert.False(close.Interactable);

        // Together with the wait for the fade-in, 4.8 seconds passes the five second countdown, at
        // which point the close button wakes up. The game's time scale is still 0, so the
        // countdown cannot depend on game time.
        lab.Runtime.StepSeconds(4.8f);
        Assert.True(close.Interactable);
        Assert.True(lab.Click(AdOverlay.CloseButtonName));
        lab.Runtime.Step();

        Assert.Null(overlay.Shown);
        Assert.Null(lab.Ui.FindClickPoint(AdOverlay.CloseButtonName));
        Assert.Equal(1, lab.Runtime.Time.TimeScale);
        // The coins are checked after the time scale is back to 1 and 2.1 seconds have passed,
        // which leaves room for a reward that arrives with a delay. The view is worth 50 coins.
        lab.Runtime.StepSeconds(2.1f);
        Assert.Equal(coins + 50, lab.Coins);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.PadB)]
    public void The_back_key_leaves_the_ad_before_its_end_without_the_reward_and_gives_the_game_back(Key back)
    {
        using var lab = new ShopLab();
        int coins = lab.Coins;
        Assert.True(lab.Click(ShopLabScene.AdButtonName));
        // Two of the five seconds have passed, so the reward is not yet due when the back key is
        // pressed.
        lab.Runtime.StepSeconds(2);
        Assert.Equal(0, lab.Runtime.Time.TimeScale);

        lab.Runtime.Input.BeginFrame();
        // The key is held for one frame and let go in the next, so the game sees a full press and
        // release.
        lab.Runtime.Input.SetKey(back, true);
        lab.Runtime.Step();
        lab.Runtime.Input.BeginFrame();
        lab.Runtime.Input.SetKey(back, false);
        lab.Runtime.StepFrames(2);

        Assert.Null(MobileAds.Of(lab.Runtime).CurrentPresentation);
        Assert.Equal(1, lab.Runtime.Time.TimeScale);
        // Six more seconds exceed the whole countdown, so a reward still pending from the
        // abandoned ad would have shown up in the coins.
        lab.Runtime.StepSeconds(6);
        Assert.Equal(coins, lab.Coins);
    }
}
