using Tovlabrin.Game.Profile;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Shell;

/// <summary>
/// The game's title: the opening with rotating tips, then the start button, which leads a new
/// player to the tutorial and everyone else home.
/// </summary>
public sealed class TitleSceneManager : TitleDriver
{
    public Text TipContentText = null!;
    public GameTipsMessageDatabase gameTipsMessageDatabase = null!;

    protected override void BeginOpening() => InvokeRepeating(nameof(RandomTip), 0.3f, 3f);

    protected override void AfterDownload() => Login();

    protected override string NextScene() =>
        UserProfileManager.Instance.RequiresTutorial ? Data.scene_start : Data.scene_home;

    public void RandomTip() => RandomTips.Show(Runtime, gameTipsMessageDatabase, TipContentText);
}
