using Tovlabrin.Game.RpgPack.Demo;
using Tovlabrin.Game.RpgPack.Menus;
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.RpgPack.Menus;

/// <summary>
/// The adventure's main menu on a data directory of its own, with saved games written as the save
/// system writes them: each checkpoint's picture one flat colour, so a test can tell whose picture shows.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    public const string QuitScene = "TheTitle";

    private readonly TestRuntime _test = new();

    public MenuWorld()
    {
        Runtime.Application.ReportScreenSize(1280, 800);
        Runtime.Scenes.Register(RpgDemoMenuScene.Name, _ => Menu = RpgDemoMenuScene.Build(Runtime, QuitScene));
        Runtime.Scenes.Register(QuitScene, _ => new SceneObject("Title"));
    }

    public Runtime Runtime => _test.Runtime;
    public string DataDirectory => _test.DataDirectory;
    public RpgDemoMenuScene.Parts Menu { get; private set; } = null!;
    public CheckpointStore Store => vSaveSystem.Of(Runtime).Store;
    public vQuestSystemLevelLoader Loader => vQuestSystemLevelLoader.instance!;

    public void Open()
    {
        Runtime.Scenes.LoadScene(RpgDemoMenuScene.Name);
        Runtime.StepFrames(3);
    }

    /// <summary>A new checkpoint of <paramref name="game"/> (−1: a new game) whose picture is <paramref name="picture"/>, or none.</summary>
    public (int Game, int Checkpoint) Save(int game, Color? picture) => Store.Write(game, new CheckpointContents
    {
        PlayerFile = [1, 2, 3],
        SceneName = "Village",
        Thumbnail = picture is { } c ? Flat(c) : null,
    });

    public static byte[] Flat(Color c)
    {
        var rgba = new byte[8 * 8 * 4];
        for (int i = 0; i < rgba.Length; i += 4)
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), 255);
        return Png.EncodeRgb(8, 8, rgba);
    }

    /// <summary>The colour an image's picture shows, or null while it shows none.</summary>
    public static Color? Shown(Image image) => image.Sprite?.Picture?.ColorAt(0, 0);

    public void Show(Page page)
    {
        Menu.Menu.animator!.SetInteger(vMainMenu.NavigationParameter, (int)page);
        Runtime.StepFrames(2);
    }

    public static string Label(SceneObject entry) => entry.GetComponentInChildren<Text>(includeInactive: true)!.Content;

    public static Image Thumbnail(SceneObject entry) => entry.GetComponentsInChildren<Image>(includeInactive: true).First(i => i.SceneObject != entry);

    public static Button Button(SceneObject entry) => entry.GetComponent<Button>()!;

    public void Dispose() => _test.Dispose();
}
