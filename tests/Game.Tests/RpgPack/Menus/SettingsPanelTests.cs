/*
 * Checks which tabs the settings page shows and how its controls and the stored settings follow
 * each other. The constructor builds a page on a fresh test runtime and steps two frames before
 * the test body looks at it; xUnit makes a new instance for each test, so no tab or setting
 * carries over. The tab test drives the panel's Display methods and hands the expected tabs to
 * AssertShown, while the slider test finds controls by object name and compares them with
 * PlayerSettings.
 */
using Tovlabrin.Game.RpgPack.Menus;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;
using Tovlabrin.Platform.UI;
using Tab = Tovlabrin.Game.RpgPack.Menus.Settings;

namespace Tovlabrin.Game.Tests.RpgPack.Menus;

/// <summary>The settings page as the main menu builds it: its tabs, and its controls as views of the player's settings.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    private readonly TestRuntime _test = new();
    private readonly SettingsPage.Parts _page;

    public SettingsPanelTests()
    {
        var canvas = Widgets.Canvas("Menu");
        _page = SettingsPage.Build(_test.Runtime, canvas.Transform, new System.Numerics.Vector2(1040, 620), () => { });
        _test.Runtime.StepFrames(2);
    }

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Sorted by enum value because AssertShown compares sequences, so expected tabs must be passed
    /// in enum order, such as KeyBindings before Movement.
    /// </summary>
    private Tab[] Open => _page.Tabs.Where(t => t.Value.Selected).Select(t => t.Key).Order().ToArray();

    private void AssertShown(params Tab[] open)
    {
        Assert.Equal(open, Open);
        // Closed tabs are checked as well: a tab missing from the list must have both its panel
        // and its button background inactive.
        foreach (var (tab, component) in _page.Tabs)
        {
            Assert.Equal(open.Contains(tab), component.panel!.ActiveSelf);
            Assert.Equal(open.Contains(tab), component.button!.background!.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_page_opens_on_game_and_key_binding_sub_tabs_keep_their_parent_open()
    {
        AssertShown(Tab.Game);
        Assert.True(_page.Tabs[Tab.Movement].IsChildTab);
        Assert.False(_page.Tabs[Tab.KeyBindings].IsChildTab);

        _page.Panel.DisplayKeyBindings();
        AssertShown(Tab.KeyBindings, Tab.Movement);
        _page.Panel.DisplayCombatKeyBindings();
        AssertShown(Tab.KeyBindings, Tab.Combat);
        _page.Panel.DisplayGeneralKeyBindings();
        AssertShown(Tab.KeyBindings, Tab.General);

        // a top tab closes the key bindings and every one of its sub-tabs
        _page.Panel.DisplayVideoSettings();
        AssertShown(Tab.Video);
        _page.Panel.DisplayControlSettings();
        AssertShown(Tab.Controls);

        // shown again, the page starts over on Game
        _page.Panel.SceneObject.SetActive(false);
        _page.Panel.SceneObject.SetActive(true);
        AssertShown(Tab.Game);
    }

    [Fact]
    public void Sliders_and_the_store_move_together_so_another_panel_sees_every_change()
    {
        var settings = PlayerSettings.Of(_test.Runtime);
        var music = _test.Runtime.Scenes.FindObjectIncludingInactive("MusicSlider")!.GetComponent<Slider>()!;
        var scale = _test.Runtime.Scenes.FindObjectIncludingInactive("InterfaceSizeSlider")!.GetComponent<Slider>()!;

        music.Value = 25;
        Assert.Equal(25, settings.MusicVolume.Value);
        // The link is tested the other way round here: writing the setting must move the slider
        // and rewrite the number beside it.
        settings.MusicVolume.Value = 60;
        Assert.Equal(60, music.Value);
        Assert.Equal("60", _test.Runtime.Scenes.FindObjectIncludingInactive("MusicValue")!.GetComponent<Text>()!.Content);

        var fullScreen = _test.Runtime.Scenes.FindObjectIncludingInactive("FullScreenToggle")!.GetComponent<Toggle>()!;
        fullScreen.IsOn = true;
        Assert.True(settings.FullScreen.Value);

        // 122 is stored as 120, so the slider's raw value is adjusted on its way into the setting.
        scale.Value = 122;
        Assert.Equal(120, settings.UiScale.Value);
        // A second settings object over the same data directory sees both values, which shows they
        // reached storage without an explicit save call in this test.
        var next = new PlayerSettings(new Preferences(_test.DataDirectory, _test.Runtime.Log));
        Assert.Equal((60f, 120), (next.MusicVolume.Value, next.UiScale.Value));
    }
}
