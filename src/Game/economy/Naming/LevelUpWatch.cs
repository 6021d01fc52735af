using Tovlabrin.Game.Profile;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.Economy;

/// <summary>
/// Opens the level-up popup when the creature has reached a higher level than the player last saw,
/// wherever it levelled up. The level last shown is kept in the preferences, so a level gained in a
/// timed game is celebrated once, back home, and never again.
/// </summary>
public sealed class LevelUpWatch : Behaviour
{
    public const string SeenLevelKey = "LevelUpWatch.SeenLevel";

    public IPopupOpener? LevelUpPopup;

    protected override void OnSceneStart() => Check();

    /// <summary>True when a popup was opened.</summary>
    public bool Check()
    {
        var characters = UserProfileManager.Instance.CurrentUserProfile.characters;
        if (characters.Count == 0) return false;
        int level = characters[0].level;
        var prefs = Preferences.Of(Runtime);
        bool firstLook = !prefs.HasKey(SeenLevelKey);
        int seen = prefs.GetInt(SeenLevelKey, level);
        if (firstLook || level != seen) prefs.SetInt(SeenLevelKey, level);
        // a new creature (a reset profile) starts lower; that is no level-up
        if (firstLook || level <= seen) return false;
        if (LevelUpPopup is null)
        {
            Runtime.Log.Error($"The level-up watch '{Name}' has no popup to open.");
            return false;
        }
        return LevelUpPopup.OpenPopup() is not null;
    }
}
