/*
 * Drives the economy lab scene as a player would, by clicking its buttons and reading what its
 * texts show. The constructor registers and loads the scene and lets it run briefly, so each test
 * begins with a scene of its own. Click turns a button name into a screen point and plays a press
 * and a release, and Counter reads the displayed number. Results are compared with the balances in
 * EconomyContent, so the tests do not depend on the shipped starting values.
 */
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Economy;

public class EconomyLabSceneTests : IDisposable
{
    private readonly TestRuntime _test = new();
    private readonly EconomyContent _content;

    /// <summary>
    /// The scene must be registered before it can be loaded by name, and the steps afterwards give
    /// its objects time to start and lay out before a click point is looked up.
    /// </summary>
    public EconomyLabSceneTests()
    {
        EconomyLabScene.Register(Runtime);
        _content = EconomyContent.Of(Runtime);
        Runtime.Scenes.LoadScene(EconomyLabScene.SceneName);
        Runtime.StepSeconds(0.2f);
    }

    private Runtime Runtime => _test.Runtime;

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Press and release each need their own input frame and step, because a button set and cleared
    /// within one frame would not be seen as held. The pointer is not moved between them, so the
    /// release lands on the same point. A name without a click point throws at once, which is
    /// clearer than a later failed comparison.
    /// </summary>
    private void Click(string name)
    {
        var point = UiSystem.Of(Runtime).FindClickPoint(name) ?? throw new InvalidOperationException($"'{name}' is not on screen.");
        Runtime.Input.BeginFrame();
        Runtime.Input.SetPointer(point);
        Runtime.Input.SetButton(MouseButton.Left, true);
        Runtime.Step();
        Runtime.Input.BeginFrame();
        Runtime.Input.SetButton(MouseButton.Left, false);
        Runtime.Step();
    }

    /// <summary>
    /// Reads the Text on the child named Value, not the balance itself, so a counter that stops
    /// following its variable is noticed.
    /// </summary>
    private string Counter(string name) => Runtime.Scenes.FindObject(name)!.Transform.Find("Value")!.SceneObject.GetComponent<Text>()!.Content;

    [Fact]
    public void The_counters_follow_purchases_and_the_inventory_list_follows_grants()
    {
        Assert.Equal(_content.Gems.StartingValue.ToString("N0"), Counter("GemCounter"));
        Assert.Equal(_content.Coins.StartingValue.ToString("N0"), Counter("CoinCounter"));

        Click("BuyCoinsButton");
        // The button sells 100 coins for 10 gems. Both sides are formatted with N0, so digit
        // grouping matches once a balance passes 999.
        Assert.Equal((_content.Gems.StartingValue - 10).ToString("N0"), Counter("GemCounter"));
        Assert.Equal((_content.Coins.StartingValue + 100).ToString("N0"), Counter("CoinCounter"));

        var list = Runtime.Scenes.FindObjectOfType<EconomyLabInventoryList>()!;
        Assert.Equal(0, list.RowCount);
        Click("FreeApplesButton");
        // Three apples share one row with the amount x3; they do not make three rows.
        Assert.Equal(1, list.RowCount);
        Assert.Equal("x3", Runtime.Scenes.FindObject("Row Apple")!.Transform.Find("Amount")!.SceneObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_dear_button_opens_the_insufficient_balance_popup_with_the_gem_icon_and_changes_nothing()
    {
        var gems = _content.GemBalance(Runtime).Value;
        Click("RoyalFeastButton");
        var popup = Runtime.Scenes.FindObjectOfType<InsufficientBalancePopup>()!;
        Assert.Equal("gem", popup.Cost!.Icon);
        Assert.Equal(gems, _content.GemBalance(Runtime).Value);
        Assert.True(Runtime.Scenes.FindObject("UserInventoryHandler")!.GetComponent<Platform.Audio.AudioSource>()!.IsPlaying);

        // The popup is given its full opening time before the click, and its closing time before
        // the check that it is gone.
        Runtime.StepSeconds(Popup.OpenSeconds);
        Click("CloseButton");
        Runtime.StepSeconds(Popup.CloseSeconds);
        Assert.Null(Runtime.Scenes.FindObjectOfType<InsufficientBalancePopup>());
    }

    [Fact]
    public void Every_button_is_on_screen_at_the_reference_resolution_and_large_enough_to_tap()
    {
        var window = new RectangleF(0, 0, 1280, 800);
        foreach (var (name, _, _) in EconomyLabScene.ShopButtons)
        {
            Assert.NotNull(UiSystem.Of(Runtime).FindClickPoint(name));
            var rect = Runtime.Scenes.FindObject(name)!.GetComponent<RectTransform>()!.WindowRect;
            Assert.True(rect.Height >= 56, $"{name} is {rect.Height} tall");
            // Touching the window edge is allowed; only a button reaching past it fails.
            Assert.True(rect.X >= window.X && rect.Right <= window.Right && rect.Y >= window.Y && rect.Bottom <= window.Bottom, $"{name} at {rect}");
        }
    }
}
