/*
 * Fills the label once, at scene start, from the current profile's first character, so it does not
 * follow later level changes.
 */
using System.Globalization;
using Tovlabrin.Game.Profile;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Economy;

/// <summary>The level-up popup: shows the creature's new level.</summary>
public sealed class LevelUpPopupManager : Behaviour
{
    public Text? LevelText;

    protected override void OnSceneStart()
    {
        // An empty character list leaves the label's existing text in place.
        var characters = UserProfileManager.Instance.CurrentUserProfile.characters;
        if (LevelText is not null && characters.Count > 0) LevelText.Content = characters[0].level.ToString(CultureInfo.InvariantCulture);
    }
}
