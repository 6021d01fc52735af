using System.Globalization;
using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// The shop's History: the coin and gem history newest first, one row per entry with its time, what it
/// was for, what it moved and the balances it left. Rebuilt while shown, whenever the history grows.
/// </summary>
public sealed class LedgerList : Behaviour
{
    public const float RowHeight = 48;
    public const string EmptyText = "Nothing yet: coins and gems you win, buy or spend are listed here.";

    private CoinLedger? _listeningTo;
    private int _shownCount = -1;

    /// <summary>Where the rows go (a scroll view's content).</summary>
    public RectTransform? Content { get; set; }

    public Text? EmptyNote { get; set; }

    public int RowCount => Content is null ? 0 : Content.Transform.Children.Count;

    protected override void OnEnable()
    {
        _listeningTo ??= CoinLedger.Of(Runtime);
        _listeningTo.Changed.AddListener(Rebuild);
        Rebuild();
    }

    protected override void OnDisable() => _listeningTo?.Changed.RemoveListener(Rebuild);

    /// <summary>How an entry's change reads: "+50 coins", "−10 gems, +100 coins", "+3 × Apple, −20 coins".</summary>
    public static string Change(LedgerEntry entry)
    {
        var parts = new List<string>(3);
        if (entry.Items is { } items) parts.Add("+" + items);
        if (entry.Gems != 0) parts.Add(Signed(entry.Gems) + (Math.Abs(entry.Gems) == 1 ? " gem" : " gems"));
        if (entry.Coins != 0) parts.Add(Signed(entry.Coins) + (Math.Abs(entry.Coins) == 1 ? " coin" : " coins"));
        return string.Join(", ", parts);
    }

    /// <summary>How an entry's balances read: "1,250 coins", "40 gems · 1,250 coins".</summary>
    public static string After(LedgerEntry entry)
    {
        var parts = new List<string>(2);
        if (entry.GemsAfter is { } gems) parts.Add(gems.ToString("N0", CultureInfo.InvariantCulture) + " gems");
        if (entry.CoinsAfter is { } coins) parts.Add(coins.ToString("N0", CultureInfo.InvariantCulture) + " coins");
        return string.Join(" · ", parts);
    }

    private static string Signed(int amount) =>
        (amount > 0 ? "+" : "\u2212") + Math.Abs((long)amount).ToString("N0", CultureInfo.InvariantCulture);

    private void Rebuild()
    {
        if (Content is null || _listeningTo is null) return;
        var entries = _listeningTo.Entries;
        if (entries.Count == _shownCount && entries.Count < CoinLedger.Capacity) return;
        _shownCount = entries.Count;
        foreach (var row in Content.Transform.Children.ToArray())
        {
            // rows are destroyed at the frame's end; take them out of the layout now
            row.SceneObject.SetActive(false);
            row.SetParent(null, worldPositionStays: false);
            Destroy(row.SceneObject);
        }
        for (int i = entries.Count - 1; i >= 0; i--) AddRow(entries[i]);
        EmptyNote?.SceneObject.SetActive(entries.Count == 0);
    }

    private void AddRow(LedgerEntry entry)
    {
        var row = Widgets.Element(Content!.Transform, "Entry", new Vector2(0, RowHeight));
        Cell(row, "Time", entry.TimeUtc.ToLocalTime().ToString("d MMM HH:mm", CultureInfo.InvariantCulture), 10, 140, Alignment.MiddleLeft);
        Cell(row, "For", entry.For, 160, 320, Alignment.MiddleLeft);
        var change = Cell(row, "Change", Change(entry), 480, 190, Alignment.MiddleRight);
        change.Color = entry.Coins + entry.Gems >= 0 ? UiPalette.Good : UiPalette.Bad;
        // the balances keep to the row's right edge, however wide the list is
        var after = Cell(row, "After", After(entry), 0, 250, Alignment.MiddleRight);
        after.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-20 - 125, 0), new Vector2(250, 40));
    }

    private static Text Cell(RectTransform row, string name, string content, float left, float width, Alignment alignment)
    {
        var text = Widgets.Label(row.Transform, name, content, new Vector2(width, 40), 20, alignment);
        text.Color = UiPalette.TextDark;
        text.Wrap = false;
        text.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(left + width / 2, 0), new Vector2(width, 40));
        return text;
    }
}
