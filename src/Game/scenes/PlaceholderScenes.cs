using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;
using GameData = Tovlabrin.Game.Shell.Data;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// "StartScene" and "HomeScene" as the title reaches them today: a card with the scene's name, what
/// will happen there, and a way back to the title.
/// </summary>
public static class PlaceholderScenes
{
    public static void BuildStart(Runtime runtime) =>
        Build(GameData.scene_start, "Your dragon's story starts here: the tutorial and naming come next.");

    public static void BuildHome(Runtime runtime) =>
        Build(GameData.scene_home, "Welcome home! Your dragon will soon wander here.");

    private static void Build(string name, string line)
    {
        SceneKit.EventSystem();
        SceneKit.Music("bgm_home");

        var canvas = Widgets.Canvas();
        SceneKit.Meadow(canvas.Transform);
        var card = SceneKit.Card(canvas.Transform, name, line, new System.Numerics.Vector2(640, 340));
        SceneKit.SceneButton(card.Transform, "ButtonBack", "Back to Title", TitleScene.Name);
    }
}
