/*
 * Runs one panel in two modes, export and import, which share a path field, a status line and a Go
 * button. CreateTemplate builds the panel and wires its buttons; Prepare then picks the mode and
 * resets the panel, and Go branches on that mode. An import takes two presses: Check reads the
 * file and holds the archive in Checked, and Replace installs that held archive and restarts the
 * application. Failures that the profile code reports as its own exceptions end up as text in the
 * status line.
 */
using System.Numerics;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.Shell;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.Storage;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// Settings → Export profile / Import profile. Export writes the profile into the folder in the
/// field (the documents folder to begin with). Import reads the file in the field, shows whose it is
/// (name, dragon, level, balances) and replaces the current profile only on "Replace my profile",
/// after which the game starts over on it; a refused file is said with its reason and changes nothing.
/// </summary>
public sealed class ProfilePopup : Popup
{
    public const string ExportCaption = "Export profile", ImportCaption = "Import profile";
    public const string PathFieldName = "ProfilePath", GoButtonName = "ProfileGo", ReplaceButtonName = "ProfileReplace", StatusName = "ProfileStatus";

    /// <summary>
    /// Set by Prepare and read by Go, so one button serves both modes.
    /// </summary>
    public bool Importing;
    /// <summary>
    /// CreateTemplate fills these references; the methods below skip a widget that is null.
    /// </summary>
    public Text? Title;
    public Text? Status;
    public InputField? PathField;
    public Button? GoButton;
    public Button? ReplaceButton;

    /// <summary>The checked file waiting for "Replace my profile".</summary>
    public ProfileArchive? Checked { get; private set; }

    /// <summary>Where the last export went.</summary>
    public string? Written { get; private set; }

    /// <summary>
    /// Call this before showing the popup in either mode: the template leaves the path field empty,
    /// and Go refuses an empty path. Dropping Checked and hiding the replace button keeps an
    /// archive from an earlier visit from being installed.
    /// </summary>
    public void Prepare(bool importing)
    {
        Importing = importing;
        Checked = null;
        if (IsAlive(Title)) Title!.Content = importing ? ImportCaption : ExportCaption;
        // An import starts at the most recently written export in the default folder, or at the
        // folder itself when none is found.
        if (PathField is not null) PathField.Text = importing ? NewestExport(ProfileTransfer.DefaultFolder()) ?? ProfileTransfer.DefaultFolder() : ProfileTransfer.DefaultFolder();
        SetCaption(GoButton, importing ? "Check file" : "Export");
        ReplaceButton?.SceneObject.SetActive(false);
        Say(importing ? "The file to import from:" : "The folder to export to:", good: true);
    }

    /// <summary>Export: writes the file. Import: checks the file and shows what it holds.</summary>
    public void Go()
    {
        // Trimming makes a path of nothing but spaces count as empty, so it is refused before any
        // file work.
        string path = (PathField?.Text ?? "").Trim();
        if (path.Length == 0)
        {
            Say(Importing ? "Type the file to import from." : "Type the folder to export to.", good: false);
            return;
        }
        if (Importing) Check(path);
        else Export(path);
    }

    private void Export(string folder)
    {
        try
        {
            // Thrown to the catch below, so a missing folder is reported in the same form as other
            // storage failures: "Not exported: there is no such folder."
            if (!Directory.Exists(folder)) throw new StoredFileException(folder, "there is no such folder");
            var name = ProfileTransfer.Summary(Runtime).Name;
            var target = Path.Combine(folder, ProfileTransfer.DefaultFileName(name, Clock.Of(Runtime).UtcNow));
            ProfileTransfer.Export(Runtime, target);
            // Reached only when the export did not throw, so a failed attempt leaves the previous
            // path in place.
            Written = target;
            Say("Saved as " + target, good: true);
        }
        catch (StoredFileException e)
        {
            Say($"Not exported: {e.Reason}.", good: false);
        }
        catch (ProfileArchiveException e)
        {
            Say("Not exported: " + e.Message, good: false);
        }
    }

    private void Check(string file)
    {
        // Forget the earlier archive before reading, so a refused file can't leave the previous
        // one ready to install.
        Checked = null;
        ReplaceButton?.SceneObject.SetActive(false);
        try
        {
            var archive = ProfileTransfer.Check(Runtime, file);
            Checked = archive;
            var s = archive.Summary;
            // With an empty name, dragon "Ember", level 3, 1200 coins and 5 gems this starts
            // "Unnamed: Ember, level 3, 1,200 coins, 5 gems" where the culture groups digits with
            // commas; an empty dragon drops out along with its comma.
            Say($"{(s.Name.Length > 0 ? s.Name : "Unnamed")}: {(s.Dragon.Length > 0 ? s.Dragon + ", " : "")}level {s.Level}, {s.Coins:N0} coins, {s.Gems:N0} gems. Your current profile is kept aside.", good: true);
            ReplaceButton?.SceneObject.SetActive(true);
        }
        catch (ProfileArchiveException e)
        {
            Say("Not imported: " + e.Message, good: false);
        }
    }

    /// <summary>Puts the checked profile in place and starts the game over on it.</summary>
    public void Replace()
    {
        // Installs what was checked, not what the path field says now; a path edited since then
        // counts only after another Go.
        if (Checked is not { } archive) return;
        try
        {
            ProfileTransfer.Install(Runtime, archive);
        }
        catch (ProfileArchiveException e)
        {
            Say(e.Message, good: false);
            // Checked and the button stay as they are, so the player can press again.
            return;
        }
        Checked = null;
        Runtime.Application.Restart();
    }

    private void Say(string text, bool good)
    {
        if (!IsAlive(Status)) return;
        Status!.Content = text;
        Status.Color = good ? UiPalette.TextDark : UiPalette.Bad;
    }

    private static void SetCaption(Button? button, string caption)
    {
        // Inactive children are searched too, so the caption changes even while the label is
        // hidden.
        if (button?.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.Content = caption;
    }

    private static string? NewestExport(string folder)
    {
        try
        {
            // The files are enumerated only when FirstOrDefault asks for them, which is still
            // inside the try. A missing folder raises an IOException there and gives null, as does
            // a folder without exports.
            return new DirectoryInfo(folder).EnumerateFiles("*" + ProfileArchive.Extension).OrderByDescending(f => f.LastWriteTimeUtc).FirstOrDefault()?.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return null;
        }
    }

    public static Template CreateTemplate() => Template.FromBuilder("ProfilePopup", parent =>
    {
        var panel = Widgets.Panel(parent ?? new SceneObject("Popups").Transform, "ProfilePopup", new Vector2(760, 440));
        var popup = panel.SceneObject.AddComponent<ProfilePopup>();
        popup.Title = Widgets.Label(panel.Transform, "Title", ExportCaption, new Vector2(600, 56), 34);
        popup.Title.Color = HomeSceneUi.Accent;
        popup.Title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(600, 56));
        popup.Status = Widgets.Label(panel.Transform, StatusName, "", new Vector2(680, 96), 22);
        popup.Status.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(680, 96));
        popup.PathField = Widgets.InputField(panel.Transform, PathFieldName, "", new Vector2(680, 56));
        popup.PathField.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(680, 56));
        popup.GoButton = Widgets.Button(panel.Transform, GoButtonName, "Export", new Vector2(240, Widgets.ButtonHeight));
        popup.GoButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-140, 60), new Vector2(240, Widgets.ButtonHeight));
        popup.GoButton.OnClick.AddListener(popup.Go);
        popup.ReplaceButton = Widgets.Button(panel.Transform, ReplaceButtonName, "Replace my profile", new Vector2(260, Widgets.ButtonHeight));
        popup.ReplaceButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(140, 60), new Vector2(260, Widgets.ButtonHeight));
        popup.ReplaceButton.GetComponent<Image>()!.Color = GameColours.FoeRed;
        popup.ReplaceButton.OnClick.AddListener(popup.Replace);
        // Hidden until Check accepts a file.
        popup.ReplaceButton.SceneObject.SetActive(false);
        var close = Widgets.IconButton(panel.Transform, "CloseButton", "close", 56);
        close.GetComponent<Image>()!.Color = GameColours.FoeRed;
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-16, -16), new Vector2(56, 56));
        popup.CloseButton = close;
        return panel.SceneObject;
    });
}
