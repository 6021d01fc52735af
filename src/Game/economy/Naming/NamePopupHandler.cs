using System.Globalization;
using Tovlabrin.Game.Profile;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Economy;

/// <summary>
/// The name popup: the first naming, which cannot be left, or a rename for a price, which can.
/// The field holds no more than the longest valid name. The confirm button turns green and usable
/// only while the typed name is valid, and the message under the field says what is wrong as the
/// player types (a name emptied again, typing past the limit, a character no font can show).
/// Confirming pays the price through the inventory handler and stores the name before the price is taken.
/// </summary>
public sealed class NamePopupHandler : PopupOpener
{
    public const int MaxNameLength = 24;
    public const string EmptyNameMessage = "Name must be non-empty";
    public const string LongNameMessage = "Name must have less than 25 characters";
    public const string FreeCaption = "Free";
    public const string UndrawableMessage = "That character can't be shown in a name";

    public InputField? UserName;
    public Button? OkButton;
    public Button? CostButton;
    public Button? CloseButton;

    /// <summary>The confirm button's look while the name is invalid, and while it is valid.</summary>
    public Color ButtonGrey = UiPalette.Disabled;
    public Color ButtonGreen = UiPalette.Confirm;

    public Text? CostText;

    /// <summary>The price's currency beside <see cref="CostText"/>; hidden while the rename is free.</summary>
    public Image? CostIcon;

    public Text? ErrorMessage;

    /// <summary>Raised with the new name once it is stored.</summary>
    public GameEvent<string> NameIsChanged = new();

    public InAppItem? Cost;

    /// <summary>True for a rename; whoever opens the popup sets it before the popup's first frame.</summary>
    public bool isEdittingName;

    public Popup? popup;
    public Button? activeOkButton;

    private bool _confirmed;

    private UserProfileManager Profiles => UserProfileManager.Instance;

    private SceneObject? MessageBox => ErrorMessage?.Transform.Parent?.SceneObject;

    protected override void OnSceneStart()
    {
        popup = GetComponent<Popup>();
        if (isEdittingName)
        {
            if (CostText is not null) CostText.Content = RenameIsFree ? FreeCaption : Math.Abs(Cost?.Cost ?? 0).ToString(CultureInfo.InvariantCulture);
            CostIcon?.SceneObject.SetActive(!RenameIsFree);
            CloseButton?.SceneObject.SetActive(true);
            CostButton?.SceneObject.SetActive(true);
            OkButton?.SceneObject.SetActive(false);
            activeOkButton = CostButton;
            if (popup is not null && CloseButton is not null) popup.CloseButton = CloseButton;
        }
        else
        {
            CloseButton?.SceneObject.SetActive(false);
            CostButton?.SceneObject.SetActive(false);
            OkButton?.SceneObject.SetActive(true);
            activeOkButton = OkButton;
        }
        MessageBox?.SetActive(false);
        if (UserName is null)
        {
            Runtime.Log.Error($"The name popup '{Name}' has no name field.");
            return;
        }
        UserName.CharacterLimit = MaxNameLength;
        UserName.OnValueChanged.AddListener(TypedNameChanged);
        UserName.OnLimitReached.AddListener(LimitReached);
        UserName.OnCharacterRefused.AddListener(CharacterRefused);
        // Enter in the field confirms, as the button does
        UserName.OnSubmit.AddListener(Submitted);
        if (isEdittingName) UserName.Text = Profiles.CurrentUserProfile.UserName ?? "";
        ShowValidity(UserName.Text);
        UserName.ActivateInputField();
    }

    protected override void OnDestroy()
    {
        UserName?.OnValueChanged.RemoveListener(TypedNameChanged);
        UserName?.OnSubmit.RemoveListener(Submitted);
        UserName?.OnLimitReached.RemoveListener(LimitReached);
        UserName?.OnCharacterRefused.RemoveListener(CharacterRefused);
    }

    /// <summary>The first change of a name costs nothing: a player who mistyped it is not charged for putting it right.</summary>
    public bool RenameIsFree => isEdittingName && Profiles.CurrentUserProfile.renames == 0;

    /// <summary>Empty when <paramref name="name"/> is a valid name, otherwise the message saying what is wrong with it.</summary>
    public Optional<string> validateName(string? name)
    {
        // length is counted in 16-bit text units, as the platform's text type counts it
        int length = name?.Length ?? 0;
        if (length == 0) return EmptyNameMessage;
        if (length > MaxNameLength) return LongNameMessage;
        return Optional<string>.Empty();
    }

    /// <summary>What both confirm buttons do.</summary>
    public void ConfirmNameChange()
    {
        if (_confirmed || popup is { IsClosing: true }) return;
        string typed = UserName?.Text ?? "";
        var profile = Profiles.CurrentUserProfile;
        if (isEdittingName && string.Equals(typed, profile.UserName, StringComparison.Ordinal))
        {
            // nothing changes, so nothing is charged
            ClosePopup();
            return;
        }
        var message = validateName(typed);
        if (message.HasValue)
        {
            ShowMessage(message.Value);
            return;
        }
        if (RenameIsFree)
        {
            updateUserName(typed);
            return;
        }
        if (Cost is null)
        {
            // a first naming cannot be left, so a missing price must not keep the player in it for good
            Runtime.Log.Warning($"The name popup '{Name}' has no price set, so the name is taken free of charge.");
            updateUserName(typed);
            return;
        }
        UserInventoryHandler.Instance.PurchaseInAppItem(Cost, () => updateUserName(typed), false);
    }

    public void updateUserName(string newName)
    {
        _confirmed = true;
        var profile = Profiles.CurrentUserProfile;
        profile.UserName = newName;
        if (isEdittingName) profile.renames++;
        Profiles.SaveUserProfilePref(profile);
        NameIsChanged.Invoke(newName);
        ClosePopup();
        MessageBox?.SetActive(false);
    }

    private void Submitted(string _) => ConfirmNameChange();

    private void TypedNameChanged(string typed)
    {
        // the message follows the name as it is now: what is wrong with it, or nothing
        var problem = validateName(typed);
        if (problem.HasValue) ShowMessage(problem.Value);
        else MessageBox?.SetActive(false);
        ShowValidity(typed);
    }

    private void LimitReached() => ShowMessage(LongNameMessage);

    private void CharacterRefused(string _) => ShowMessage(UndrawableMessage);

    private void ShowValidity(string typed)
    {
        if (activeOkButton is null) return;
        bool valid = !validateName(typed).HasValue;
        activeOkButton.Interactable = valid;
        if (activeOkButton.TargetGraphic is { } look) look.Color = valid ? ButtonGreen : ButtonGrey;
    }

    private void ShowMessage(string message)
    {
        if (ErrorMessage is not null) ErrorMessage.Content = message;
        MessageBox?.SetActive(true);
    }

    private void ClosePopup()
    {
        if (popup is not null) popup.Close();
        else Destroy(SceneObject);
    }
}
