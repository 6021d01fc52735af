using System.Globalization;
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Menus;

/// <summary>
/// The list of saved games, built each time it is shown: one entry per game directory, in natural
/// order, labelled "Game 1", "Game 2", … by place in the list, each with the picture of that game's
/// latest save. Choosing one opens its checkpoint list.
/// </summary>
/// <remarks>
/// An entry carries its directory's own number and its own picture (<c>Data/Thumb/&lt;g&gt;_0__.tmw</c>), so a
/// game directory removed by hand never makes the list show another game's picture or load another game.
/// Only directories named by a number are games.
/// </remarks>
public sealed class vGameLoader : Behaviour
{
    public const string GameLabel = "Game ";

    public Transform? content;
    public SceneObject? checkpointPanel;
    public Template? gameSlotTemplate;
    public Image? DisplayGameSlotImage;
    public Text? noSavedGamesText;

    /// <summary>The games' pictures by game number (a game without one has none here).</summary>
    public readonly Dictionary<int, Picture> thumbnails = new();

    public int tw = vSaveSystem.ThumbnailSize, th = vSaveSystem.ThumbnailSize;

    /// <summary>Raised with the entry when a game is chosen, after the loader took its number.</summary>
    public GameEvent<vSaveSlot> OnGameChosen { get; } = new();

    private readonly List<SceneObject> _entries = new();

    public IReadOnlyList<SceneObject> Entries => _entries;

    protected override void OnEnable()
    {
        SetNoSavedGames(false);
        var games = ListGames();
        LoadThumbnails(games);
        if (content is not null && gameSlotTemplate is not null)
            for (int k = 0; k < games.Count; k++) AddEntry(k, games[k]);
        SetNoSavedGames(games.Count == 0);
    }

    protected override void OnDisable()
    {
        SetNoSavedGames(false);
        thumbnails.Clear();
        foreach (var entry in _entries) SceneObject.Destroy(entry);
        _entries.Clear();
    }

    /// <summary>The game numbers under the save root, in natural order of their directory names.</summary>
    public List<int> ListGames()
    {
        try
        {
            return vSaveSystem.Of(Runtime).Store.Games()
                .Select(g => g.ToString(CultureInfo.InvariantCulture))
                .Order(AlphanumComparatorFast.Instance)
                .Select(name => int.Parse(name, CultureInfo.InvariantCulture))
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"The saved games cannot be listed: {e.Message}");
            return new List<int>();
        }
    }

    /// <summary>Reads the picture of each listed game from its own file.</summary>
    public void LoadThumbnails() => LoadThumbnails(ListGames());

    private void LoadThumbnails(List<int> games)
    {
        thumbnails.Clear();
        var store = vSaveSystem.Of(Runtime).Store;
        foreach (int game in games)
            if (MenuThumbnails.Load(Runtime, store.GameThumbnailPath(game)) is { } picture) thumbnails[game] = picture;
    }

    /// <summary>The entry's image shows its game's picture; without one the image is left as it is.</summary>
    public void ShowThumbnail(vSaveSlot slot)
    {
        if (!thumbnails.TryGetValue(slot.gameID, out var picture)) return;
        if (ThumbnailImage(slot.SceneObject) is { } image) image.Sprite = MenuThumbnails.Cut(picture, tw, th);
    }

    /// <summary>The entry's picture: the image below its root (the root's own image is the button's face).</summary>
    private static Image? ThumbnailImage(SceneObject entry) =>
        entry.GetComponentsInChildren<Image>(includeInactive: true).FirstOrDefault(i => i.SceneObject != entry) ?? entry.GetComponent<Image>();

    private void AddEntry(int position, int game)
    {
        var entry = gameSlotTemplate!.Create(content);
        entry.SetActive(true);
        _entries.Add(entry);
        var slot = entry.GetComponent<vSaveSlot>() ?? entry.AddComponent<vSaveSlot>();
        slot.gameID = game;
        if (entry.GetComponentInChildren<Text>(includeInactive: true) is { } label)
            label.Content = GameLabel + (position + 1).ToString(CultureInfo.CurrentCulture);
        ShowThumbnail(slot);
        if (entry.GetComponentInChildren<Button>(includeInactive: true) is { } button)
            button.OnClick.AddListener(() => Choose(slot));
    }

    /// <summary>What pressing a game's entry does: the loader takes its number and its checkpoints are listed.</summary>
    public void Choose(vSaveSlot slot)
    {
        slot.UpdateSlot();
        OnGameChosen.Invoke(slot);
        SceneObject.SetActive(false);
        checkpointPanel?.SetActive(true);
    }

    private void SetNoSavedGames(bool shown)
    {
        if (noSavedGamesText is not null) noSavedGamesText.SceneObject.SetActive(shown);
    }
}
