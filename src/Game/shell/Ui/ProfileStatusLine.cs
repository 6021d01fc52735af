using Tovlabrin.Game.Profile;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Shell.Ui;

/// <summary>One line saying who is playing and how far their dragon has come.</summary>
public sealed class ProfileStatusLine : Behaviour
{
    public Text text = null!;

    protected override void OnSceneStart()
    {
        // the line holds the name the player typed, shown as typed and never as markup
        text.RichText = false;
        text.Content = Describe(UserProfileManager.Instance.CurrentUserProfile);
    }

    public static string Describe(UserProfile profile)
    {
        string who = string.IsNullOrEmpty(profile.UserName) ? "New player" : profile.UserName;
        return profile.characters.Count == 0
            ? $"{who} - no dragon yet"
            : $"{who} - dragon level {profile.characters[0].level}";
    }
}
