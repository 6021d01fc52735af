using Tovlabrin.Game.Profile;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Economy;

/// <summary>
/// The creature wheel a new player spins: its segments stand for the creature kinds in database
/// order, and the chosen one becomes the kind of the player's creature. The profile is saved later,
/// with the next profile save.
/// </summary>
public sealed class CharacterSpinWheel : SpinWheel
{
    public SelectedCharacterPanelHandler? SelectedCharacterPanel;

    protected override void OnItemSelected(int targetIndex, SceneObject item)
    {
        var image = item.GetComponent<Image>() ?? item.GetComponentInChildren<Image>(includeInactive: true);
        if (SelectedCharacterPanel is not null && image is not null) SelectedCharacterPanel.Show(item.Transform.Position, image);
        var characters = UserProfileManager.Instance.CurrentUserProfile.characters;
        if (characters.Count == 0)
        {
            Runtime.Log.Error("The profile holds no creature to give the chosen kind to.");
            return;
        }
        characters[0].dragonIndex = targetIndex;
    }
}
