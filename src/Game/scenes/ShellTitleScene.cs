/*
 * Puts the sign-in title together: TitleParts builds the widgets, and a CtrTitle component is
 * wired to them to drive the scene.
 */
using Tovlabrin.Game.Shell.Ui;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;
using ShellData = Tovlabrin.Game.Shell.Ui.Data;

namespace Tovlabrin.Game.Scenes;

/// <summary>"0_Title": the interface shell's title, where the player signs in before the start button shows.</summary>
public static class ShellTitleScene
{
    public const string Name = ShellData.scene_title;

    public static void Build(Runtime runtime)
    {
        SceneKit.EventSystem();
        SceneKit.Music("bgm_title");

        var canvas = Widgets.Canvas();
        var parts = TitleParts.Build(canvas.Transform, withTips: false);
        // The controller is made before the start button gets its listeners, because one of them
        // is the driver's own Click_Start.
        var driver = SceneKit.Configure<CtrTitle>(new SceneObject("CtrTitle"), parts.Wire);
        parts.StartButton.OnClick.AddListener(SceneKit.Click);
        parts.StartButton.OnClick.AddListener(driver.Click_Start);
    }
}
