/*
 * Tests the home's panel switching, its status bar, the settling background and the gliding tab
 * highlights. Home builds a controller over panels that write each open and close to one shared
 * log. Click_Panel closes the panel on show, that close brings back panel 0 with every status
 * group, and only then does the new panel open and set its own groups. The last three tests build
 * just the pieces they need and step time to follow the movement.
 */
using System.Numerics;
using Tovlabrin.Game.Shell;
using Tovlabrin.Game.Shell.Ui;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;
using CtrHome = Tovlabrin.Game.Shell.Ui.CtrHome;
using StatusBar = Tovlabrin.Game.Shell.Ui.StatusBar;

namespace Tovlabrin.Game.Tests.Home;

public class HomeFrameTests
{
    /// <summary>Ten panels (panel 0 open), a status bar of three groups and the controller, as a scene sets them up.</summary>
    private sealed class Home
    {
        public readonly CtrHome Ctr;
        public readonly List<PanelBase> Panels = new();
        public readonly SceneObject Energe, Gem, Gold;
        public readonly List<string> Log = new();

        public Home(HomeFixture f, int panels = 10)
        {
            var bar = new SceneObject("StatusBar").AddComponent<StatusBar>();
            Energe = bar.statusEnerge = new SceneObject("Energe", bar.Transform);
            Gem = bar.statusGem = new SceneObject("Gem", bar.Transform);
            Gold = bar.statusGold = new SceneObject("Gold", bar.Transform);
            for (int i = 0; i < panels; i++)
            {
                var panel = new SceneObject("Panel" + i).AddComponent<LoggingPanel>();
                panel.Log = Log;
                // Only panel 0 starts active, which matches the controller's view that the home is
                // on show.
                panel.SceneObject.SetActive(i == 0);
                Panels.Add(panel);
            }
            var host = new SceneObject("CtrHome");
            // The controller must not wake before its status bar and panels are set, so its host
            // stays off until then.
            host.SetActive(false);
            Ctr = host.AddComponent<CtrHome>();
            Ctr.statusBar = bar;
            Ctr.panelBase = Panels;
            host.SetActive(true);
            f.Frame();
            // Drops whatever start-up logged, so a test sees only the effects of its own clicks.
            Log.Clear();
        }

        /// <summary>
        /// One letter per group in a fixed order, with a dash for a hidden one; gold shows as C
        /// because G is the gem group. For example, "--C" means that only gold is visible.
        /// </summary>
        public string Status => $"{(Energe.ActiveSelf ? 'E' : '-')}{(Gem.ActiveSelf ? 'G' : '-')}{(Gold.ActiveSelf ? 'C' : '-')}";
    }

    private sealed class LoggingPanel : PanelBase
    {
        /// <summary>
        /// Must be set straight after the panel is added, before anything opens or closes it.
        /// </summary>
        public List<string> Log = null!;
        public override void Open() { Log.Add("open " + Name); base.Open(); }
        /// <summary>
        /// The entry is written before the base call because closing a panel reopens the home from
        /// within; logged afterwards, "open Panel0" would come ahead of the close that caused it.
        /// </summary>
        public override void Close() { Log.Add("close " + Name); base.Close(); }
    }

    /// <summary>
    /// Panel 0 has no row: it is already on show, and a click on the panel on show changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1, "-GC")]
    [InlineData(2, "--C")]
    [InlineData(3, "EGC")]
    [InlineData(4, "-GC")]
    [InlineData(5, "---")]
    [InlineData(6, "---")]
    [InlineData(7, "-GC")]
    [InlineData(8, "---")]
    [InlineData(9, "---")]
    public void Each_panel_shows_its_status_groups(int panel, string status)
    {
        using var f = new HomeFixture();
        var home = new Home(f);
        home.Ctr.Click_Panel(panel);
        Assert.Equal(status, home.Status);
        Assert.Equal(panel, home.Ctr.panelNum);
        Assert.True(home.Panels[panel].SceneObject.ActiveSelf);
        // panel 0 was closed by the switch and reopened by the close, so the home stays beneath
        Assert.True(home.Panels[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void Panels_from_ten_up_leave_the_status_bar_as_it_was()
    {
        // Twelve panels are needed so that numbers 10 and 11 exist and are not refused.
        using var f = new HomeFixture();
        var home = new Home(f, panels: 12);
        home.Ctr.Click_Panel(5);
        home.Ctr.Click_Panel(11);
        // the close of panel 5 shows every group again; panel 11 leaves them so
        Assert.Equal("EGC", home.Status);
        // Hides two groups by hand. The next click closes panel 11, which shows every group again,
        // so "EGC" below comes from that close and not from panel 10.
        home.Ctr.SetStatus(false, true, false);
        home.Ctr.Click_Panel(10);
        Assert.Equal("EGC", home.Status);
    }

    [Fact]
    public void Switching_from_two_to_five_closes_two_reopens_home_then_opens_five_with_every_group_hidden()
    {
        using var f = new HomeFixture();
        var home = new Home(f);
        home.Ctr.Click_Panel(2);
        home.Log.Clear();

        home.Ctr.Click_Panel(5);

        // The close has to finish, home included, before panel 5 opens; the other way round, the
        // home would show every group again over panel 5.
        Assert.Equal(new[] { "close Panel2", "open Panel0", "open Panel5" }, home.Log);
        Assert.False(home.Panels[2].SceneObject.ActiveSelf);
        Assert.Equal("---", home.Status);
        Assert.Equal(5, home.Ctr.panelNum);
    }

    [Fact]
    public void Clicking_the_panel_on_show_does_nothing()
    {
        using var f = new HomeFixture();
        var home = new Home(f);
        home.Ctr.Click_Panel(3);
        // Panel 3 shows all three groups, so this different state would be overwritten if the
        // click below ran the switch again.
        home.Ctr.SetStatus(false, false, true);
        home.Log.Clear();

        home.Ctr.Click_Panel(3);

        Assert.Empty(home.Log);
        Assert.Equal("--C", home.Status);
    }

    /// <summary>
    /// The two numbers just outside the valid range of 0 to 9.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void A_panel_that_does_not_exist_is_refused_before_anything_closes(int panel)
    {
        using var f = new HomeFixture();
        var home = new Home(f);
        home.Ctr.Click_Panel(4);
        home.Log.Clear();

        home.Ctr.Click_Panel(panel);

        // An empty log shows that the number was checked before the open panel was closed; a late
        // check would have left the player on the home.
        Assert.Empty(home.Log);
        Assert.Equal(4, home.Ctr.panelNum);
        Assert.True(home.Panels[4].SceneObject.ActiveSelf);
        Assert.Contains(f.Runtime.Log.Messages(LogLevel.Error), m => m.Contains($"no panel {panel}"));
    }

    [Fact]
    public void Closing_a_panel_brings_back_home_with_every_group()
    {
        using var f = new HomeFixture();
        var home = new Home(f);
        home.Ctr.Click_Panel(6);
        // The panel is closed directly, not through the controller, so the controller has to learn
        // of it from the panel.
        home.Panels[6].Close();
        Assert.Equal(0, home.Ctr.panelNum);
        Assert.Equal("EGC", home.Status);
        Assert.Same(home.Ctr, PlayManager.Instance.CurrentCtr);
    }

    [Fact]
    public void The_background_settles_from_a_little_larger_over_one_and_a_half_seconds()
    {
        using var f = new HomeFixture();
        var background = new SceneObject("BackGround");
        var host = new SceneObject("CtrHome");
        host.SetActive(false);
        var ctr = host.AddComponent<CtrHome>();
        ctr.backGround = background.Transform;
        ctr.panelBase = new List<PanelBase> { new SceneObject("P0").AddComponent<PanelHome>() };
        host.SetActive(true);
        f.Frame();
        Assert.Equal(1.05f, background.Transform.LocalScale.X, 3);
        f.Seconds(0.75f);
        // Halfway through the 1.5 seconds, half of the extra 0.05 is left: 1 + 0.025.
        Assert.Equal(1.025f, background.Transform.LocalScale.X, 2);
        f.Seconds(0.8f);
        // By now 1.55 seconds have passed, so the scale must have landed on exactly one and not
        // merely come close.
        Assert.Equal(Vector3.One, background.Transform.LocalScale);
    }

    [Fact]
    public void Tabs_show_one_list_colour_the_caption_and_glide_the_highlight_to_the_tab()
    {
        using var f = new HomeFixture();
        var panel = new SceneObject("PanelMission").AddComponent<PanelMission>();
        panel.colorDefault = Color.Grey;
        panel.colorFocus = Color.Red;
        panel.focus = new SceneObject("Focus").Transform;
        // The lists run in parallel: entry i of each belongs to tab i, so every tab needs an entry
        // in all of them. The anchors sit at heights 500, 420 and 340.
        for (int i = 0; i < 3; i++)
        {
            panel.scrollRect.Add(new SceneObject("List" + i).AddComponent<ScrollRect>());
            panel.textTap.Add(new SceneObject("Caption" + i).AddComponent<Text>());
            var anchor = new SceneObject("Anchor" + i).Transform;
            anchor.Position = new Vector3(100, 500 - 80 * i, 0);
            panel.menuTransform.Add(anchor);
            panel.iconTap.Add(new SceneObject("Icon" + i).AddComponent<Image>());
            panel.spriteDefault.Add("idle" + i);
            panel.spriteActive.Add("active" + i);
        }
        f.Frame();

        panel.Click_Tap(2);
        f.Seconds(0.1f);
        float halfway = panel.focus.Position.Y;
        f.Seconds(0.15f);

        Assert.Equal(new[] { false, false, true }, panel.scrollRect.Select(s => s.SceneObject.ActiveSelf));
        Assert.Equal(new[] { Color.Grey, Color.Grey, Color.Red }, panel.textTap.Select(t => t.Color));
        Assert.Equal(new[] { "idle0", "idle1", "active2" }, panel.iconTap.Select(i => i.Icon));
        // The highlight starts at height 0 and ends at 340, so a value strictly between shows a
        // glide and not a jump.
        Assert.InRange(halfway, 1, 339);
        // Both waits together make 0.25 seconds, by which time the glide must be over.
        Assert.Equal(340, panel.focus.Position.Y, 3);
    }

    [Fact]
    public void The_shop_highlight_follows_the_caption_across()
    {
        using var f = new HomeFixture();
        var panel = new SceneObject("PanelShop").AddComponent<PanelShop>();
        panel.focus = new SceneObject("Focus").Transform;
        for (int i = 0; i < 2; i++)
        {
            panel.scrollRect.Add(new SceneObject("List" + i).AddComponent<ScrollRect>());
            var caption = new SceneObject("Caption" + i).AddComponent<Text>();
            // This panel gets no anchors, so the highlight must take its target from the captions,
            // at 300 and 500 across.
            caption.Transform.Position = new Vector3(300 + 200 * i, 600, 0);
            panel.textTap.Add(caption);
        }
        // Starts on the first caption, so that the move to the second is purely sideways and the
        // height of 600 has to hold.
        panel.focus.Position = new Vector3(300, 600, 0);
        f.Frame();
        panel.Click_Tap(1);
        f.Seconds(0.3f);
        Assert.Equal(new Vector3(500, 600, 0), panel.focus.Position);
    }
}
