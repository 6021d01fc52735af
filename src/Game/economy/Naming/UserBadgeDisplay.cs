using System.Globalization;
using Tovlabrin.Game.Profile;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Economy;

/// <summary>
/// The badge with the player's name and the creature's level. A player without a name is asked for
/// one at once; a tap on the badge offers a rename.
/// </summary>
public sealed class UserBadgeDisplay : Behaviour
{
    public IPopupOpener? EnterUserNamePopup;
    public Text? UserNameText;
    public Text? LevelText;

    private UserProfileManager Profiles => UserProfileManager.Instance;

    protected override void OnSceneStart()
    {
        if (Profiles.RequiresName) OpenNamePopup(rename: false);
        else ShowName(Profiles.CurrentUserProfile.UserName);
        ShowLevel();
    }

    public void EditUserName() => OpenNamePopup(rename: true);

    public void ShowLevel()
    {
        var characters = Profiles.CurrentUserProfile.characters;
        if (LevelText is not null && characters.Count > 0) LevelText.Content = characters[0].level.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowName(string? name)
    {
        if (UserNameText is null) return;
        // the player typed it: "<color=red>" in a name is shown as typed, never as markup
        UserNameText.RichText = false;
        UserNameText.Content = name ?? "";
    }

    private void OpenNamePopup(bool rename)
    {
        if (EnterUserNamePopup is null)
        {
            Runtime.Log.Error($"The user badge '{Name}' has no name popup to open.");
            return;
        }
        EnterUserNamePopup.OpenPopup(popup =>
        {
            var handler = popup.GetComponent<NamePopupHandler>();
            if (handler is null)
            {
                Runtime.Log.Error($"The name popup '{popup.Name}' has no {nameof(NamePopupHandler)}.");
                return;
            }
            handler.isEdittingName = rename;
            // the badge shows the new name as soon as it is stored
            handler.NameIsChanged.AddListener(ShowName);
        });
    }
}
