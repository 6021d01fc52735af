using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>
/// Holds which game and checkpoint are current (−1 as the game: a new one, numbered at its first save),
/// the scene a new game starts in and the main menu's scene. One per process: the first one made wins
/// and is kept across scene loads; later ones do nothing.
/// </summary>
public sealed class vQuestSystemLevelLoader : Behaviour
{
    public const string DefaultMainMenuScene = "LevelLoader";

    public int currentGameID;
    public int currentCheckpoint;
    public string startScene = "";
    public string mainMenuScene = DefaultMainMenuScene;

    /// <summary>Load the current slot as soon as the loader is made.</summary>
    public bool immediateLoad;

    public static vQuestSystemLevelLoader? instance => ClassInstance<vQuestSystemLevelLoader>.Current;

    public int CurrentGameID => currentGameID;
    public int CurrentCheckPointID => currentCheckpoint;

    public void UpdateGameID(int gameID) => currentGameID = gameID;
    public void UpdateCheckPointID(int checkPointID) => currentCheckpoint = checkPointID;

    /// <summary>Loads the current slot; with <paramref name="resetInitialLoading"/> the player is read from it afresh.</summary>
    public void LoadGame(bool resetInitialLoading)
    {
        if (resetInitialLoading) vSaveSystem.ResetInitialLoad();
        vSaveSystem.LoadGame();
    }

    public void LoadMainMenu() => vSaveSystem.LoadMainMenu();

    protected override void OnCreate()
    {
        if (!ClassInstance<vQuestSystemLevelLoader>.TryClaim(this)) return;
        if (Transform.Parent is null) SceneObject.KeepAcrossLoads(SceneObject);
    }

    // at the first frame rather than at creation, so the settings the scene gives it are in place
    protected override void OnSceneStart()
    {
        if (immediateLoad && instance == this) LoadGame(false);
    }

    protected override void OnDestroy() => ClassInstance<vQuestSystemLevelLoader>.Release(this);
}
