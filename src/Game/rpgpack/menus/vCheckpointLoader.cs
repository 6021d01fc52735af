using System.Globalization;
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Menus;

/// <summary>
/// The checkpoints of the chosen game, built each time the list is shown: one entry per checkpoint
/// directory in natural order, labelled with the time the checkpoint was made; the pointer over an
/// entry shows its picture, a press loads it.
/// </summary>
/// <remarks>
/// Each checkpoint's picture is looked up in its own directory, so one without a picture never shifts
/// the others. A checkpoint the save system finds damaged (or written with another key) is listed
/// with the reason and cannot be pressed; the others load as usual.
/// </remarks>
public sealed class vCheckpointLoader : Behaviour
{
    public const string DamagedLabel = "damaged";

    public Transform? content;
    public Template? checkpointSlotTemplate;
    public Image? checkpointImage;

    /// <summary>The checkpoints' pictures by checkpoint number, decoded the first time each is shown.</summary>
    public readonly Dictionary<int, Picture> thumbnails = new();

    // where each loadable checkpoint's picture is; only the one under the pointer is ever shown, so a
    // long list opens without decoding fifty pictures first
    private readonly Dictionary<int, string> _thumbnailFiles = new();

    public int tw = vSaveSystem.ThumbnailSize, th = vSaveSystem.ThumbnailSize;

    private readonly List<SceneObject> _entries = new();
    private List<CheckpointInfo> _listed = new();

    public IReadOnlyList<SceneObject> Entries => _entries;

    protected override void OnEnable()
    {
        HideThumbnail();
        _listed = ListCheckpoints();
        if (content is not null && checkpointSlotTemplate is not null)
            foreach (var info in _listed) AddEntry(info);
        LoadThumbnails();
    }

    protected override void OnDisable()
    {
        foreach (var entry in _entries) SceneObject.Destroy(entry);
        _entries.Clear();
        thumbnails.Clear();
        _thumbnailFiles.Clear();
        _listed.Clear();
    }

    /// <summary>The current game's checkpoints as the save system finds them, in natural order of their directory names.</summary>
    public List<CheckpointInfo> ListCheckpoints()
    {
        if (vQuestSystemLevelLoader.instance is not { currentGameID: >= 0 } loader) return new List<CheckpointInfo>();
        try
        {
            return vSaveSystem.Of(Runtime).Store.Checkpoints(loader.currentGameID)
                .OrderBy(c => c.Checkpoint.ToString(CultureInfo.InvariantCulture), AlphanumComparatorFast.Instance)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"The checkpoints of game {loader.currentGameID} cannot be listed: {e.Message}");
            return new List<CheckpointInfo>();
        }
    }

    /// <summary>Takes each listed checkpoint's picture from its own directory (read when it is first shown).</summary>
    public void LoadThumbnails()
    {
        thumbnails.Clear();
        _thumbnailFiles.Clear();
        foreach (var info in _listed)
            if (info.IsLoadable && info.Thumbnail is { } file) _thumbnailFiles[info.Checkpoint] = file;
    }

    /// <summary>The big image shows the checkpoint's picture, fully opaque; without one nothing changes.</summary>
    public void ShowThumbnail(vCheckPointSlot slot)
    {
        if (checkpointImage is null || Thumbnail(slot.checkpointID) is not { } picture) return;
        checkpointImage.Sprite = MenuThumbnails.Cut(picture, tw, th);
        checkpointImage.Alpha = 1;
    }

    private Picture? Thumbnail(int checkpoint)
    {
        if (thumbnails.TryGetValue(checkpoint, out var picture)) return picture;
        // a file that cannot be shown is tried once; the checkpoint then shows none
        if (!_thumbnailFiles.Remove(checkpoint, out var file) || MenuThumbnails.Load(Runtime, file) is not { } read) return null;
        return thumbnails[checkpoint] = read;
    }

    public void HideThumbnail()
    {
        if (checkpointImage is not null) checkpointImage.Alpha = 0;
    }

    /// <summary>What an entry says: when the checkpoint was made, in the player's clock and culture, and why it cannot be loaded if so.</summary>
    public static string Label(CheckpointInfo info)
    {
        var when = info.CreatedUtc == DateTime.MinValue ? "?" : info.CreatedUtc.ToLocalTime().ToString("G", CultureInfo.CurrentCulture);
        return info.IsLoadable ? when : $"{when} ({CheckpointStore.Describe(info)})";
    }

    private void AddEntry(CheckpointInfo info)
    {
        var entry = checkpointSlotTemplate!.Create(content);
        entry.SetActive(true);
        _entries.Add(entry);
        var slot = entry.GetComponent<vCheckPointSlot>() ?? entry.AddComponent<vCheckPointSlot>();
        slot.checkpointID = info.Checkpoint;
        if (entry.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.Content = Label(info);
        var menu = SceneObject.GetComponentInParent<vMainMenu>(includeInactive: true) ?? vMainMenu.Instance;
        if (entry.GetComponentInChildren<Button>(includeInactive: true) is not { } button) return;
        button.Interactable = info.IsLoadable;
        if (info.IsLoadable) button.OnClick.AddListener(() => Load(slot, menu));
    }

    /// <summary>What pressing a checkpoint's entry does: the game goes on from that checkpoint.</summary>
    public void Load(vCheckPointSlot slot, vMainMenu? menu)
    {
        ThirdPersonController.Instance?.GetComponent<vPersistenceManager>()?.DetachFromScene();
        slot.UpdateSlot();
        menu?.ResumeGame();
        vQuestSystemLevelLoader.instance?.LoadGame(true);
    }
}
