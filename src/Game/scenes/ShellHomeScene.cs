using Tovlabrin.Game.Shell.Ui;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;
using ShellData = Tovlabrin.Game.Shell.Ui.Data;

namespace Tovlabrin.Game.Scenes;

/// <summary>"1_Home": the interface shell's home, for now a card with the player's status and a way back.</summary>
public static class ShellHomeScene
{
    public const string Name = ShellData.scene_home;

    public static void Build(Runtime runtime)
    {
        SceneKit.EventSystem();
        SceneKit.Music("bgm_home");

        var canvas = Widgets.Canvas();
        SceneKit.Meadow(canvas.Transform);
        var card = SceneKit.Card(canvas.Transform, Name, "", new System.Numerics.Vector2(640, 340));
        var line = card.Transform.Find("Line")!.SceneObject.GetComponent<Text>()!;
        SceneKit.Configure<ProfileStatusLine>(line.SceneObject, s => s.text = line);
        SceneKit.SceneButton(card.Transform, "ButtonBack", "Back to Title", ShellData.scene_title);
    }
}
