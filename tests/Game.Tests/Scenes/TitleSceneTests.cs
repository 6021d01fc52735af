/*
 * Follows the title scene from its opening to the load that the start button asks for. Title
 * creates a world and loads its first scene, running an optional step before the load so that a
 * stored profile or a list of tips is there when the scene starts. The tests then step the runtime
 * and read the animation, the captions and the active scene along the way. Many expected values
 * depend on timing, so a changed duration in the scene can break them.
 */
using System.Numerics;
using Tovlabrin.Game.Characters;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.Scenes;
using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Scenes;

public class TitleSceneTests
{
    /// <summary>
    /// The caller owns the returned world and has to dispose it.
    /// </summary>
    private static GameWorld Title(Action<GameWorld>? before = null)
    {
        var w = new GameWorld();
        before?.Invoke(w);
        w.Load(w.FirstScene);
        return w;
    }

    private static void StoreProfile(GameWorld w, string name)
    {
        var profile = new UserProfile { UserName = name };
        profile.characters.Add(new RPGCharacter());
        DeviceSaveStore.Of(w.Runtime).Save(UserProfile.PrefKey, profile);
    }

    [Theory]
    [InlineData(null, "StartScene")]
    [InlineData("Mira", "HomeScene")]
    [InlineData("Mira wipesavex", "StartScene")]
    public void The_start_button_leads_a_new_player_to_the_tutorial_and_everyone_else_home(string? storedName, string expected)
    {
        // Null stores nothing and leads to the tutorial, and a plain name leads home. A name
        // ending in "wipesavex" is treated as a new player's, although a profile is stored.
        using var w = Title(w => { if (storedName is not null) StoreProfile(w, storedName); });
        Assert.Equal("TitleScene", w.ActiveScene);
        w.StepUntilActive("ButtonStart");
        w.Tap("ButtonStart");
        w.Runtime.StepUntil(() => w.ActiveScene != "TitleScene", maxFrames: 600);
        Assert.Equal(expected, w.ActiveScene);
        Assert.Empty(w.Runtime.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_opening_fades_the_logo_in_settles_the_background_and_ends_on_a_pulsing_start_button()
    {
        using var w = Title();
        var title = w.Find<CanvasGroup>("Title");
        var background = w.Object("BackGround").Transform;
        var start = w.Find<CanvasGroup>("ButtonStart");
        float logoY = title.Transform.LocalPosition.Y;
        Assert.Equal(0f, title.Alpha);
        Assert.Equal(1.05f, background.LocalScale.X);
        Assert.False(w.Object("PanelLogin").ActiveSelf);

        w.Runtime.StepSeconds(1.85f);
        Assert.Equal(1f, title.Alpha);
        w.Runtime.StepUntil(() => w.Object("Loading").ActiveSelf);
        Assert.Equal(1f, background.LocalScale.X);
        w.Runtime.StepSeconds(0.25f); // the bar fades out under the first turns of the dots
        Assert.False(w.Object("DownloadingBar").ActiveSelf);
        Assert.True(w.Object("Loading").ActiveSelf);
        Assert.False(start.SceneObject.ActiveSelf);

        w.Runtime.StepUntil(() => start.SceneObject.ActiveSelf);
        Assert.False(w.Object("Loading").ActiveSelf);
        // Measured from the height read before any time passed, so placing the logo elsewhere in
        // the scene does not matter, but a different rise does.
        Assert.Equal(logoY + 43, title.Transform.LocalPosition.Y, 3);
        Assert.Equal(new Vector3(0.791f), title.Transform.LocalScale);

        var alphas = new List<float>();
        // At 60 frames a second this records about 2.7 seconds. The peak must reach full and the
        // very last sample lie below 0.9, so a new pulse period may call for another frame count.
        for (int i = 0; i < 160; i++)
        {
            w.Runtime.StepFrames(1);
            alphas.Add(start.Alpha);
        }
        Assert.Equal(1f, alphas.Max(), 2);
        Assert.True(alphas[^1] < 0.9f, "the pulse falls again after reaching full");
    }

    [Fact]
    public void The_download_caption_counts_from_0MB_to_64MB()
    {
        using var w = Title();
        var bar = w.Find<DownloadingBar>("DownloadingBar");
        w.Runtime.StepUntil(() => bar.SceneObject.ActiveSelf);
        var captions = new List<string>();
        while (bar.SceneObject.ActiveSelf)
        {
            // A caption is kept only when it differs from the last one. Counting from 0 to 64
            // gives 65 of them, so a skipped megabyte shows as a lower count.
            if (captions.Count == 0 || captions[^1] != bar.textDownlod.Content) captions.Add(bar.textDownlod.Content);
            w.Runtime.StepFrames(1);
        }
        Assert.Equal(65, captions.Count);
        Assert.Equal("<color=#00FFFF>Downloading...</color>0MB/64MB", captions[0]);
        Assert.Equal("<color=#00FFFF>Downloading...</color>64MB/64MB", captions[^1]);
        Assert.Equal(64f, bar.sliderDownload.Value);
    }

    [Fact]
    public void Two_quick_taps_give_one_load_a_blink_after_the_second()
    {
        using var w = Title();
        int loads = 0;
        // Added after Title has loaded the first scene, so the one load expected at the end is the
        // one the taps cause.
        w.Runtime.Scenes.SceneLoaded += _ => loads++;
        w.StepUntilActive("ButtonStart");
        w.Tap("ButtonStart");
        // Half a second is 30 frames, so the second tap falls within the first one's blink. If
        // that tap were ignored, the load would come about 42 frames after it and the check at 69
        // would fail.
        w.Runtime.StepSeconds(0.5f);
        w.Tap("ButtonStart");

        // 1.2 s of blinking at 60 frames a second, give or take the frame the tap lands in
        const int blinkFrames = 72;
        w.Runtime.StepFrames(blinkFrames - 3);
        Assert.False(w.LoadRequested);
        w.Runtime.StepFrames(3);
        Assert.True(w.LoadRequested);
        Assert.Equal(0f, w.Find<CanvasGroup>("ButtonStart").Alpha);

        w.Runtime.StepUntil(() => !w.LoadRequested, maxFrames: 600);
        // Leaves time for a load left over from the first tap to show up in the count.
        w.Runtime.StepSeconds(2);
        Assert.Equal(1, loads);
    }

    /// <summary>
    /// An empty list shows nothing and warns on each of the two ticks that fit into 3.5 seconds. A
    /// list holding one blank tip also shows nothing, but counts as filled and gives no warning.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "", 2)]
    [InlineData(new[] { "Only <color=#D9822B>this</color> tip" }, "Only <color=#D9822B>this</color> tip", 0)]
    [InlineData(new[] { "" }, "", 0)]
    public void Tips_rotate_from_the_list_and_an_empty_list_is_reported_each_tick(string[] messages, string shown, int warnings)
    {
        using var w = Title(w => w.Runtime.Resources.Register(GameSetup.TipsResource,
            new GameTipsMessageDatabase { Messages = messages.ToList<string?>() }));
        var tip = w.Find<Text>("TipContentText");
        w.Runtime.StepSeconds(3.5f);
        Assert.Equal(shown, tip.Content);
        Assert.Equal(warnings, w.Runtime.Log.Messages(LogLevel.Warning).Count(m => m == "Tips StringTable is empty!"));
    }
}
