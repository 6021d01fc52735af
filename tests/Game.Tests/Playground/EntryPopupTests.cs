/*
 * Follows the popup that sells entry to a game: it shows a PlaygroundConfig, checks the balance,
 * starts a scene load and takes the fee only once that scene has started. PlaygroundWorld supplies
 * the economy, the games and the popup, and OpenEntry is given the call that prepares it. The
 * tests then press OkButton and step the runtime, because loading and paying happen over later
 * frames. Failed loads and short balances are covered too, and neither may cost the player
 * anything.
 */
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Shell;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Playground;

public sealed class EntryPopupTests
{
    /// <summary>
    /// Reads what the player would see: inactive children are skipped and order is kept, so callers
    /// can compare whole lists. A tile without an icon name gives an empty string instead of
    /// failing.
    /// </summary>
    private static List<string> Tiles(EnterPlaygroundPopup popup) =>
        popup.RewardContent!.Children.Where(c => c.SceneObject.ActiveSelf)
            .Select(c => c.SceneObject.GetComponent<PlaygroundRewardDisplay>()!.icon!.Icon ?? "").ToList();

    private static List<string> Captions(EnterPlaygroundPopup popup) =>
        popup.RewardContent!.Children.Where(c => c.SceneObject.ActiveSelf)
            .Select(c => c.SceneObject.GetComponent<PlaygroundRewardDisplay>()!.text!.Content).ToList();

    /// <summary>
    /// The methods are listed by name because test data is easier to carry as strings; nameof keeps
    /// the names right when a method is renamed. Each row pairs the method with its index in
    /// Playgrounds and the scene it must load.
    /// </summary>
    public static TheoryData<string, int, string> Games => new()
    {
        { nameof(EnterPlaygroundPopup.PrepareForFarm), PlaygroundDatabase.Farm, Data.scene_farm },
        { nameof(EnterPlaygroundPopup.PrepareForPlayground), PlaygroundDatabase.Playground, Data.scene_play_ground },
        { nameof(EnterPlaygroundPopup.PrepareForBattle), PlaygroundDatabase.Battle, Data.scene_battle },
    };

    /// <summary>
    /// GetMethod finds public methods only, so a Prepare method made private would come back null
    /// and fail here.
    /// </summary>
    private static void Prepare(EnterPlaygroundPopup popup, string operation) =>
        typeof(EnterPlaygroundPopup).GetMethod(operation)!.Invoke(popup, null);

    [Theory]
    [MemberData(nameof(Games))]
    public void Each_game_shows_its_configuration_and_entering_pays_the_price_and_loads_its_scene(string operation, int index, string scene)
    {
        using var world = new PlaygroundWorld();
        var config = world.Games.Playgrounds[index];
        int coins = world.Coins = 500;
        var popup = world.OpenEntry(p => Prepare(p, operation));

        Assert.Equal(config.Title, popup.Title!.Content);
        Assert.Equal(config.Description, popup.DescriptionText!.Content);
        Assert.Equal(config.Cost.Cost.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.CostText!.Content);
        // The expected icons are built in display order: the configured items first, then coins,
        // then experience. The popup must show them in that same order.
        var icons = config.RewardCatalogItemIds.Select(id => world.Economy.Content.Items.Find(id)!.iconName).ToList();
        // every game pays coins and experience besides its items
        icons.Add("coin");
        icons.Add("star");
        Assert.Equal(icons, Tiles(popup));
        Assert.Equal(new[] { EnterPlaygroundPopup.CoinsCaption, EnterPlaygroundPopup.ExperienceCaption }, Captions(popup).TakeLast(2));
        Assert.False(popup.ShortfallText!.SceneObject.ActiveSelf);

        popup.OkButton!.OnClick.Invoke();
        // Only the request is made at the tap; the scene itself changes during the seconds stepped
        // below.
        Assert.True(world.LoadRequested);
        // the price is owed until the game's scene has started; a second tap while it loads owes nothing more
        Assert.Equal(coins, world.Coins);
        Assert.False(popup.OkButton.IsInteractable());
        popup.OkButton.OnClick.Invoke();

        // Time for the load to finish. The fee is then taken once, although the button was invoked
        // twice.
        world.Runtime.StepSeconds(3);
        Assert.Equal(scene, world.ActiveScene);
        Assert.Equal(coins - config.Cost.Cost, world.Coins);
    }

    [Fact]
    public void A_game_whose_scene_fails_to_start_costs_nothing()
    {
        using var world = new PlaygroundWorld();
        // Registers a scene that exists and can be loaded but throws while starting, which is the
        // moment between leaving the old scene and owing the fee.
        world.Runtime.Scenes.Register("BrokenGame", _ => new SceneObject("Broken").AddComponent<FailsOnStart>());
        var config = world.Games.Playgrounds[PlaygroundDatabase.Playground];
        world.Coins = 500;
        // The 500 coins are written to storage first, so that the file read below has a balance to
        // show. Had the fee been taken and saved before the failure, it would show less.
        Assert.True(Tovlabrin.Game.Profile.VariablePersistence.Instance.Save());
        var popup = world.OpenEntry(p => p.Prepare(config, () => PlayManager.Instance.LoadScene("BrokenGame"), coinTile: true));

        popup.OkButton!.OnClick.Invoke();
        // The exception from the scene's start comes out through the stepping call, so it must be
        // caught here for the test to go on to the stored data.
        Assert.ThrowsAny<Exception>(() => world.Runtime.StepSeconds(3));
        // the game stops here; what the next start finds is the balance from before the fee
        var stored = System.Text.Json.JsonDocument.Parse(Tovlabrin.Platform.Storage.DeviceSaveStore.Of(world.Runtime).LoadText("ScriptableObjectVariable"));
        Assert.Equal(500, stored.RootElement.GetProperty("Data").GetProperty(world.Economy.Coins.Guid).GetProperty("Value").GetInt32());

        // a load that ends where it began (no such scene) takes nothing either, and says so
        using var again = new PlaygroundWorld();
        again.Coins = 500;
        var second = again.OpenEntry(p => p.Prepare(config, () => PlayManager.Instance.LoadScene("NoSuchGame"), coinTile: true));
        second.OkButton!.OnClick.Invoke();
        again.Runtime.StepSeconds(3);
        Assert.Equal(500, again.Coins);
        Assert.Contains(again.Runtime.Log.Messages(LogLevel.Warning), m => m.Contains("entry fee") && m.Contains("was not taken"));
    }

    /// <summary>
    /// Stands in a scene only to throw when that scene starts.
    /// </summary>
    private sealed class FailsOnStart : Behaviour
    {
        protected override void OnSceneStart() => throw new InvalidOperationException("a scene that cannot start");
    }

    [Fact]
    public void Opening_the_popup_again_shows_each_reward_tile_once_and_the_new_games_tiles_only()
    {
        using var world = new PlaygroundWorld();
        var popup = world.OpenEntry(p => p.PrepareForPlayground());
        var playground = Tiles(popup);
        popup.PrepareForPlayground();
        // The step lets the tiles of the earlier preparation go before the children are counted.
        world.Runtime.Step();
        Assert.Equal(playground, Tiles(popup));
        // Children also counts inactive tiles, which Tiles leaves out, so old tiles that were
        // merely hidden would be caught here.
        Assert.Equal(playground.Count, popup.RewardContent!.Children.Count);

        popup.PrepareForFarm();
        world.Runtime.Step();
        // The two extra tiles are coins and experience, which come on top of the configured items.
        Assert.Equal(world.Games.Playgrounds[PlaygroundDatabase.Farm].RewardCatalogItemIds.Length + 2, popup.RewardContent.Children.Count);
    }

    [Fact]
    public void The_tiles_name_each_reward_with_how_many_one_find_gives()
    {
        using var world = new PlaygroundWorld();
        // Rewards and amounts are matched by position: item 5 with 2 reads "Apple × 2", while item
        // 7 with 1 reads "Food Plate" with no number.
        var config = new PlaygroundConfig
        {
            Title = "Test Run",
            RewardCatalogItemIds = new[] { 5, 7 },
            RewardAmounts = new[] { 2, 1 },
            Cost = world.Economy.Content.InAppItems["PlaygroundEntryPrice"],
        };
        var popup = world.OpenEntry(p => p.Prepare(config, () => { }, coinTile: true));
        Assert.Equal(new[] { "Apple × 2", "Food Plate", "Coins", "XP" }, Captions(popup));
    }

    [Fact]
    public void Without_enough_coins_the_insufficient_balance_popup_shows_and_nothing_is_loaded_or_taken()
    {
        using var world = new PlaygroundWorld();
        var price = world.Games.Playgrounds[PlaygroundDatabase.Playground].Cost.Cost;
        // One coin short is the tightest case, and it makes the shortfall exactly 1, which also
        // tests the singular "coin" in the message.
        world.Coins = price - 1;
        var popup = world.OpenEntry(p => p.PrepareForPlayground());

        // the play button shows it before the tap, and still answers it
        Assert.Equal(InsufficientBalancePopup.ShortfallText(InAppItemId.COIN, 1), popup.ShortfallText!.Content);
        Assert.True(popup.ShortfallText.SceneObject.ActiveSelf);
        // The button is coloured as unaffordable but stays clickable, since the tap is what opens
        // the explanation.
        Assert.Equal(popup.CannotPayColour, popup.OkButton!.TargetGraphic!.Color);
        popup.OkButton!.OnClick.Invoke();
        world.Runtime.StepSeconds(0.5f);
        Assert.True(world.Find<InsufficientBalancePopup>() is { IsOpen: true });
        Assert.Equal("coin", world.Find<InsufficientBalancePopup>()!.Cost!.Icon);
        Assert.Equal("You need 1 more coin.", world.Find<InsufficientBalancePopup>()!.Message!.Content);
        // it lies over the entry popup, its dim between them: one close button to reach, and Esc closes it first
        var shortOf = world.Find<InsufficientBalancePopup>()!;
        Assert.Same(shortOf, Platform.Popups.PopupStack.Of(world.Runtime).Top);
        Assert.True(shortOf.Layer!.GetComponent<Platform.UI.Canvas>()!.SortingOrder > popup.SortingOrder);
        Assert.False(world.LoadRequested);
        Assert.Equal(price - 1, world.Coins);
        // the player may top up and try again from the same popup
        Assert.True(popup.OkButton.IsInteractable());
        // Long enough for a load to have finished, had one been started by mistake.
        world.Runtime.StepSeconds(3);
        Assert.Equal(PlaygroundWorld.SceneName, world.ActiveScene);

        // The balance now equals the price exactly, which must be enough and leaves 0.
        world.Coins = price;
        popup.OkButton.OnClick.Invoke();
        Assert.True(world.LoadRequested);
        world.Runtime.StepSeconds(3);
        Assert.Equal(0, world.Coins);
    }

    [Fact]
    public void An_empty_description_hides_its_line_and_an_unknown_reward_is_left_out_with_a_warning()
    {
        using var world = new PlaygroundWorld();
        // No description is set, and 404 is an id the catalogue lacks, placed between two good
        // ones to show that the rewards after it still appear.
        var config = new PlaygroundConfig
        {
            Title = "Test Run",
            RewardCatalogItemIds = new[] { 5, 404, 7 },
            Cost = world.Economy.Content.InAppItems["PlaygroundEntryPrice"],
        };
        var popup = world.OpenEntry(p => p.Prepare(config, () => { }, coinTile: false));

        Assert.False(popup.DescriptionText!.SceneObject.ActiveSelf);
        // Without the coin tile only the experience star follows the items.
        Assert.Equal(new[] { "apple", "food", "star" }, Tiles(popup));
        Assert.Contains(world.Runtime.Log.Messages(LogLevel.Warning), m => m.Contains("reward 404"));
    }
}
