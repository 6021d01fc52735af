/*
 * Plays the installed game through its home scene: buying gems and items, opening panels, moving
 * volume sliders, spinning the reward wheel and watching its ad. The Home helper builds a seeded
 * runtime with a fixed clock, loads the scene and turns clicks into pointer input at the place
 * where an element is drawn. Tests click, step frames or seconds so that panels and flights
 * progress, then read balances, scene objects, logs and recorded analytics. Tests about
 * persistence call Restart, which ends one runtime and starts another on the same data directory.
 * Ownership of that directory moves with it, so the last Home in the chain deletes it.
 */
using System.Numerics;
using Tovlabrin.Game.Characters;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Monetisation;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Platform.Ads;
using Tovlabrin.Platform.Analytics;
using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.Purchasing;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Monetisation;

/// <summary>
/// The whole game installed as the desktop runs it, opened on the home of a named player, played with
/// the pointer where things are drawn. A restart is the next run on the same data directory.
/// </summary>
internal sealed class Home : IDisposable
{
    private readonly string _data;
    /// <summary>
    /// Decides whether Dispose deletes the data directory. It is not readonly because Restart sets
    /// it on the new instance after the constructor has run.
    /// </summary>
    private bool _ownsData;

    /// <summary>
    /// Order matters here: the clock is registered before the game is installed, and the ad
    /// settings and saved profile are in place before the home scene loads. The final second gives
    /// the scene time to start and, with the default 0.5 s latency, the ads time to load.
    /// </summary>
    public Home(AdSettings? ads = null, string? dataDirectory = null, string platform = "Linux")
    {
        _ownsData = dataDirectory is null;
        _data = dataDirectory ?? Path.Combine(Path.GetTempPath(), "tovlabrin-tests", Guid.NewGuid().ToString("N"));
        Runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = _data, Platform = platform });
        Runtime.Application.ReportScreenSize(1280, 800);
        Runtime.SetService<IClock>(new FixedClock(ShopWorld.Start));
        GameSetup.Install(Runtime);
        MobileAds.Of(Runtime).Settings = ads ?? new AdSettings { LoadLatencySeconds = 0.5, CountdownSeconds = 5 };
        // Runs for a fresh directory alone. After a restart _ownsData is still false at this
        // point, so the profile left by the previous run is kept instead of being overwritten.
        if (_ownsData) UserProfileManager.Instance.SaveUserProfilePref(new UserProfile { UserName = "Mira", characters = { new RPGCharacter() } });
        Runtime.Scenes.LoadScene(HomeScene.Name);
        Runtime.StepSeconds(1);
    }

    public Runtime Runtime { get; }
    public string DataDirectory => _data;
    public UiSystem Ui => UiSystem.Of(Runtime);
    public int Gems => EconomyContent.Of(Runtime).GemBalance(Runtime).Value;
    public int Coins => EconomyContent.Of(Runtime).CoinBalance(Runtime).Value;
    public CollectItemRenderer Burst => Runtime.Scenes.FindObjectOfType<CollectItemRenderer>()!;
    public ShopPanelView Shop => Runtime.Scenes.FindObjectOfType<ShopPanelView>(includeInactive: true)!;
    /// <summary>
    /// Inactive objects are found too, so tests can inspect hidden menus and closed tabs. The
    /// result is assumed to exist: a misspelt name surfaces as a null reference in the calling
    /// test.
    /// </summary>
    public SceneObject Object(string name) => Runtime.Scenes.FindObjectIncludingInactive(name)!;

    /// <summary>
    /// Counts the items in flight as the pool's size minus those still waiting in its queue: with a
    /// pool of 20 and 14 queued, 6 are flying. Kinds other than gems and coins are counted against
    /// the inventory queue.
    /// </summary>
    public int Flying(CollectableItemType kind) => kind switch
    {
        CollectableItemType.GEM => Burst.GetMaxItem(kind) - Burst.gemQueue.Count,
        CollectableItemType.COIN => Burst.GetMaxItem(kind) - Burst.coinQueue.Count,
        _ => Burst.GetMaxItem(kind) - Burst.inventoryQueue.Count,
    };

    /// <summary>Presses and releases the pointer over the element; false when it is not on screen.</summary>
    public bool Click(string name)
    {
        // The pattern both rejects null and unwraps the point, so an element without a clickable
        // place sends no input at all.
        if (Ui.FindClickPoint(name) is not { } point) return false;
        // Press and release go into two separate frames at the same point, so the interface sees
        // the button go down and then up. A click therefore advances the game by two frames.
        Frame(point, down: true);
        Frame(point, down: false);
        return true;
    }

    private void Frame(Vector2 point, bool down)
    {
        // The input frame has to be opened before the pointer and button are set, and Step then
        // processes them.
        Runtime.Input.BeginFrame();
        Runtime.Input.SetPointer(point);
        Runtime.Input.SetButton(MouseButton.Left, down);
        Runtime.Step();
    }

    /// <summary>
    /// Lists the recorded transaction events as "context item", in the order they are read back, so
    /// a test can check the stages of a purchase as plain strings.
    /// </summary>
    public List<string> Transactions() => AnalyticsService.Of(Runtime).ReadBack().Events
        .Where(e => e.Name == StandardEvents.Transaction)
        .Select(e => $"{e[StandardEvents.TransactionContext]} {e[StandardEvents.ItemId]}")
        .ToList();

    /// <summary>
    /// Ends this run and opens the next on the same files. Callers must replace their variable with
    /// the result and not dispose the old Home again: it still counts as owner and would delete the
    /// directory under the new run.
    /// </summary>
    public Home Restart()
    {
        Runtime.Dispose();
        // the next run owns the data directory and removes it when it is done
        return new Home(dataDirectory: _data) { _ownsData = true };
    }

    public void Dispose()
    {
        // The runtime goes first, so whatever it still writes or holds open is finished before the
        // directory is removed.
        Runtime.Dispose();
        if (_ownsData && Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }
}

public class HomeShopTests
{
    private const string PackId = "com.morvessaline.tovlabrin.gem4_99";

    [Fact]
    public void A_gem_pack_bought_in_the_home_shop_flies_from_its_tile_to_the_gem_counter_and_outlives_a_restart()
    {
        // A try/finally is used because the variable is reassigned by the restart, which a using
        // declaration does not allow. The finally block disposes whichever run is current.
        var home = new Home();
        try
        {
            int before = home.Gems;
            Assert.True(home.Click("ShopButton"));
            home.Runtime.StepSeconds(0.5f);
            // the gem tab opens first and every product shows its store price
            Assert.Equal(new[] { "$0.99", "$1.99", "$4.99", "$9.99", "$49.99", "$99.99", "$2.99" }, home.Shop.Tiles.Select(t => t.Caption.Content));
            var pack = home.Shop.Tiles.First(t => t.Item.skuName == SkuName.GEM4_99);
            int gems = pack.Item.payoutItem!.Count;

            Assert.True(home.Click("BuyGEM4_99"));
            // Waits slightly longer than the dialog takes to open before looking for its price and
            // buy button.
            home.Runtime.StepSeconds(StoreDialogOverlay.OpenSeconds + 0.05f);
            Assert.Equal("$4.99", home.Runtime.Scenes.FindObject("StorePrice")!.GetComponent<Text>()!.Content);
            Assert.True(home.Click(StoreDialogOverlay.BuyButtonName));
            home.Runtime.StepFrames(3);

            // The whole pool is in the air just after the purchase, starting at the tile's own
            // button and aimed at the icon in the gem counter.
            Assert.Equal(home.Burst.maxItems, home.Flying(CollectableItemType.GEM));
            Assert.Equal(pack.Button.Transform.Position, home.Object("UserInventoryHandler").GetComponent<UserInventoryHandler>()!.StartPos);
            Assert.Equal(home.Object("StatusGem").Transform.Find("Icon")!.Position, home.Burst.GetTargetPosition(CollectableItemType.GEM));
            // The balance already holds the full pack while the gems are still flying, so the
            // animation only pictures a grant that has been made.
            Assert.Equal(before + gems, home.Gems);
            // Other products may record transactions too, so the list is narrowed to this pack's
            // id before the three stages are compared in order.
            Assert.Equal(new[] { "Transaction Triggered", "Transaction Started", "Transaction completed" }.Select(c => $"{c} {PackId}"),
                home.Transactions().Where(t => t.EndsWith(PackId, StringComparison.Ordinal)));

            // closed while the gems are still in the air: nothing that was paid for is lost
            home = home.Restart();
            Assert.Equal(before + gems, home.Gems);
            Assert.Equal(home.Gems.ToString(System.Globalization.CultureInfo.InvariantCulture), home.Object("StatusGem").Transform.Find("Value")!.SceneObject.GetComponent<Text>()!.Content);
        }
        finally
        {
            home.Dispose();
        }
    }

    [Fact]
    public void Every_item_on_sale_in_the_home_shop_can_be_bought_and_flies_to_the_inventory_or_its_counter()
    {
        using var home = new Home();
        var content = EconomyContent.Of(home.Runtime);
        // Both balances are filled once, before the loop, and must last for every purchase in it.
        // If prices or items are added, 5000 may no longer be enough and the insufficient balance
        // check below will fail.
        content.GemBalance(home.Runtime).Value = 5000;
        content.CoinBalance(home.Runtime).Value = 5000;
        var items = home.Runtime.Scenes.FindObjectOfType<Platform.Character.ItemManager>()!;
        foreach (var name in HomeScene.ShopTabs.SelectMany(t => t.Items))
        {
            var item = content.InAppItems[name];
            // Balances are read afresh for each item, so each comparison covers one purchase.
            // Currency items skip the inventory count, since they are checked through the
            // balances.
            int gems = home.Gems, coins = home.Coins, owned = item.GrantsCurrency ? 0 : items.GetAmount(item.CatalogItemId);
            // The button is invoked directly rather than clicked, so items on tabs that are not
            // open can be bought as well.
            home.Object("Offer " + name).Transform.Find("BuyButton")!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
            home.Runtime.StepFrames(2);
            Assert.True(home.Flying(UserInventoryHandler.InAppItemIdToCollectableItemType[item.Id]) > 0, name);
            // Waiting out the flight returns the items to their pool, so the next item's count is
            // not raised by leftovers from this one.
            home.Runtime.StepSeconds(UserInventoryHandler.CollectAnimationSeconds + 0.5f);

            Assert.Empty(home.Runtime.Log.Messages(LogLevel.Error));
            Assert.Null(home.Runtime.Scenes.FindObjectOfType<InsufficientBalancePopup>());
            // Splits the price by currency into a gem part and a coin part: an item costing 30
            // gems gives (30, 0), one costing 30 coins gives (0, 30). The checks below subtract
            // both parts and, for currency items, add the amount granted.
            var (paidGems, paidCoins) = item.CostItem == InAppItemId.GEM ? (item.Cost, 0) : (0, item.Cost);
            if (item.GrantsCurrency)
                Assert.Equal((gems - paidGems + (item.Id == InAppItemId.GEM ? item.Count : 0), coins - paidCoins + (item.Id == InAppItemId.COIN ? item.Count : 0)), (home.Gems, home.Coins));
            else
            {
                Assert.Equal((gems - paidGems, coins - paidCoins), (home.Gems, home.Coins));
                Assert.Equal(owned + item.Count, items.GetAmount(item.CatalogItemId));
            }
        }
    }

    [Fact]
    public void The_home_menus_step_aside_while_a_panel_is_open_and_come_back_when_it_closes()
    {
        using var home = new Home();
        string[] menus = { "ShopButton", "HeroesButton", "PlaygroundButton", "RewardButton" };
        Assert.All(menus, m => Assert.NotNull(home.Ui.FindClickPoint(m)));

        Assert.True(home.Click("ShopButton"));
        home.Runtime.StepSeconds(0.5f);
        // While the shop is open the holders around the buttons must be inactive, which is
        // stricter than the buttons being covered by the panel. The name is passed along so that a
        // failure tells which menu stayed.
        Assert.All(menus, m => Assert.False(home.Object(m + "Holder").ActiveInHierarchy, m));

        Assert.True(home.Click("CloseButton"));
        home.Runtime.StepSeconds(0.5f);
        Assert.All(menus, m => Assert.NotNull(home.Ui.FindClickPoint(m)));
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void The_home_s_buttons_and_counters_lie_inside_the_window_with_room_for_their_shadows(int width, int height)
    {
        using var home = new Home();
        // The home was built at 1280 by 800, so the second case also exercises a resize after
        // loading. The two frames further down let the layout settle before anything is measured.
        home.Runtime.Application.ReportScreenSize(width, height);
        // the ad's offer shows while the free spin counts down; its place is checked all the same
        home.Object(HomeSceneShop.RewardAdButton).SetActive(true);
        home.Runtime.StepFrames(2);
        string[] names = { "ShopButton", "InventoryButton", "HeroesButton", "MissionsButton", "SettingsButton", "PlaygroundButton", "FarmButton",
            "BattleButton", "RewardButton", HomeSceneShop.RewardAdButton, "UserBadge", "StatusGem", "StatusGold" };
        foreach (var name in names)
        {
            var rect = home.Object(name).GetComponent<RectTransform>()!.WindowRect;
            // A margin of 12 is kept on each side: in a 1280 by 800 window the right edge may
            // reach 1268 and the bottom edge 788.
            Assert.True(rect.X >= 12 && rect.Y >= 12 && rect.Right <= width - 12 && rect.Bottom <= height - 12, $"{name} at {rect} in {width} x {height}");
        }
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(2, "-2")]
    public void The_heroes_page_pictures_the_dragon_at_its_evolution_stage(int stage, string suffix)
    {
        using var home = new Home();
        var creature = UserProfileManager.Instance.CurrentUserProfile.characters[0];
        // The stage is set before the page is opened, because the portrait is chosen from the
        // profile then. Stage 0 uses the plain dragon name and stage 2 appends "-2".
        creature.evolveStage = stage;
        var kind = Tovlabrin.Game.World.DragonContentLoader.LoadDefault().Dragons[creature.dragonIndex];

        Assert.True(home.Click("HeroesButton"));
        home.Runtime.StepSeconds(0.5f);
        var portrait = home.Object("Portrait").GetComponent<Image>()!;
        Assert.Equal("dragon-" + kind.Name + suffix, portrait.Icon);
        // A name that matches the pattern is not enough: the icon must also be registered with the
        // interface.
        Assert.True(home.Ui.Icons.Contains(portrait.Icon!));
    }

    [Fact]
    public void The_volume_sliders_are_stored_when_moved_and_come_back_after_a_restart_at_the_mixer_too()
    {
        var home = new Home();
        try
        {
            Assert.True(home.Click("SettingsButton"));
            home.Runtime.StepSeconds(0.5f);
            // Values are set on the slider components, with no other action before the restart
            // that could save them. 14 and 100 are an ordinary level and the top of the range.
            home.Object("SliderBarSoundFx").GetComponent<Slider>()!.Value = 14;
            home.Object("SliderBarMusic").GetComponent<Slider>()!.Value = 100;
            // closed without a grant or anything else that saves: the sliders stored themselves
            home = home.Restart();
            Assert.True(home.Click("SettingsButton"));
            home.Runtime.StepSeconds(0.5f);

            Assert.Equal(14, home.Object("SliderBarSoundFx").GetComponent<Slider>()!.Value);
            Assert.Equal(100, home.Object("SliderBarMusic").GetComponent<Slider>()!.Value);
            var mixer = Tovlabrin.Game.Shell.Audio.SoundManager.Instance.mixer!;
            Assert.True(mixer.GetFloat(AudioMixer.EffectGroup, out float effects));
            Assert.True(mixer.GetFloat(AudioMixer.BgmGroup, out float music));
            // The mixer holds decibels rather than slider values. The effects level is compared
            // through the game's own conversion, while full volume must come out as 0 dB, meaning
            // no attenuation.
            Assert.Equal(Tovlabrin.Game.Shell.SoundVolumes.ToDecibels(14), effects, 3);
            Assert.Equal(0, music, 3);
        }
        finally
        {
            home.Dispose();
        }
    }

    [Fact]
    public void The_reward_wheel_at_home_flies_its_reward_to_the_matching_counter_with_its_sound()
    {
        using var home = new Home();
        var pops = new List<CollectableItemType>();
        // Subscribed before the spin so the event is not missed. The kind of reward is taken from
        // it, so the checks below hold for whichever prize the wheel lands on.
        home.Burst.ItemPopsEvent += (_, e) => pops.Add(e.ItemType);
        Assert.Equal(home.Object("InventoryButton").Transform.Position, home.Burst.GetTargetPosition(CollectableItemType.INVENTORY));
        Assert.Equal(home.Object("StatusGold").Transform.Find("Icon")!.Position, home.Burst.GetTargetPosition(CollectableItemType.COIN));

        Assert.True(home.Click("RewardButton"));
        home.Runtime.StepSeconds(0.5f);
        var wheel = home.Runtime.Scenes.FindObjectOfType<TimedRewardSpinWheel>()!;
        Assert.True(home.Click("SpinButton"));
        home.Runtime.StepUntil(() => !wheel.IsSpinning, maxFrames: 600);

        Assert.Single(pops);
        Assert.True(home.Flying(pops[0]) > 0);
        Assert.NotNull(home.Burst.itemTypeToSoundDictionary[pops[0]]);
    }

    [Fact]
    public void The_wheel_s_ad_is_offered_while_the_free_spin_waits_and_opens_the_wheel_once_the_ad_has_paid()
    {
        using var home = new Home();
        var offer = home.Object(HomeSceneShop.RewardAdButton);
        Assert.False(offer.ActiveInHierarchy);

        // the free spin is claimed, so its timer runs and the ad is offered
        Assert.True(home.Click("RewardButton"));
        home.Runtime.StepSeconds(0.5f);
        // The reward popup is closed so that the home and its offer are back in view; the
        // following second lets the offer appear.
        home.Runtime.Scenes.FindObjectOfType<Popup>()!.Close();
        home.Runtime.StepSeconds(1);
        Assert.True(offer.ActiveInHierarchy);

        Assert.True(home.Click(HomeSceneShop.RewardAdButton));
        var ads = MobileAds.Of(home.Runtime);
        Assert.NotNull(ads.CurrentPresentation);
        // The game is paused while the ad is on screen, yet the ad's countdown still reaches its
        // end below, so it does not depend on the time scale.
        Assert.Equal(0, home.Runtime.Time.TimeScale);
        home.Runtime.StepUntil(() => ads.CurrentPresentation!.CloseEnabled, maxFrames: 600);
        home.Runtime.StepFrames(2);
        // The wheel is already there before the ad is closed: the reward comes with the end of the
        // countdown, and closing restores the time scale and leaves the offer hidden.
        Assert.NotNull(home.Runtime.Scenes.FindObjectOfType<TimedRewardSpinWheel>());
        Assert.True(home.Click(AdOverlay.CloseButtonName));
        home.Runtime.StepFrames(2);

        Assert.Equal(1, home.Runtime.Time.TimeScale);
        Assert.False(offer.ActiveInHierarchy);
    }

    [Fact]
    public void Without_ads_the_wheel_s_offer_opens_the_wheel_at_once_and_the_game_runs_on()
    {
        // A fill rate of 0 means that no ad can be loaded. The offer must still lead to the wheel,
        // without showing a presentation or leaving the game paused.
        using var home = new Home(new AdSettings { FillRate = 0, LoadLatencySeconds = 0.5 });
        Assert.True(home.Click("RewardButton"));
        home.Runtime.StepSeconds(0.5f);
        home.Runtime.Scenes.FindObjectOfType<Popup>()!.Close();
        home.Runtime.StepSeconds(1);

        Assert.True(home.Click(HomeSceneShop.RewardAdButton));
        home.Runtime.StepFrames(2);

        Assert.Null(MobileAds.Of(home.Runtime).CurrentPresentation);
        Assert.NotNull(home.Runtime.Scenes.FindObjectOfType<TimedRewardSpinWheel>());
        Assert.Equal(1, home.Runtime.Time.TimeScale);
    }

    [Theory]
    [InlineData("OSX", true)]
    [InlineData("Linux", false)]
    public void Restoring_purchases_is_offered_in_the_shop_on_apple_platforms_only(string platform, bool offered)
    {
        using var home = new Home(platform: platform);
        Assert.True(home.Click("ShopButton"));
        home.Runtime.StepSeconds(0.5f);

        // Click returns false when the button is not on screen, so one comparison checks presence
        // on one platform and absence on the other.
        Assert.Equal(offered, home.Click(ShopPanel.RestoreButtonName));
        if (offered)
        {
            home.Runtime.StepFrames(3);
            Assert.Contains("RestorePurchases started ...", home.Runtime.Log.Messages(LogLevel.Info));
            Assert.Contains("RestorePurchases continuing: True. If no further messages, no purchases available to restore.", home.Runtime.Log.Messages(LogLevel.Info));
        }
    }
}
