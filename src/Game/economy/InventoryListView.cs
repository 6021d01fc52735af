using System.Globalization;
using System.Numerics;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Economy;

/// <summary>
/// The home's inventory: a row per kind of item held with its icon, name, how many, and what it is
/// for; food and books carry a button that uses one (feed the dragon, read to it). Every use goes
/// through the inventory handler, which takes the item out and saves at once. Rebuilt on every change.
/// </summary>
public sealed class InventoryListView : Behaviour
{
    public const float RowHeight = 84;
    public const string UseButtonPrefix = "Use_";

    public ItemManager? itemManager;
    public UserInventoryHandler? handler;
    public RectTransform? Content;
    public Text? EmptyNote;

    /// <summary>What using an item of that kind does; false when it cannot be used now (the dragon is eating).</summary>
    public Dictionary<ItemUseKind, Func<InventoryItem, bool>> uses = new();

    /// <summary>Raised after an item was used, with what it was.</summary>
    public GameEvent<InventoryItem> OnUsed = new();

    private ItemManager? _listeningTo;

    protected override void OnEnable()
    {
        _listeningTo = itemManager;
        _listeningTo?.OnChangeItems.AddListener(Rebuild);
        Rebuild();
    }

    protected override void OnDisable()
    {
        _listeningTo?.OnChangeItems.RemoveListener(Rebuild);
        _listeningTo = null;
    }

    /// <summary>Uses one of item <paramref name="id"/>; false when none is held, it has no use, or it cannot be used now.</summary>
    public bool Use(int id)
    {
        if (!IsAlive(handler) || itemManager?.GetItem(id) is not { } held) return false;
        if (!uses.TryGetValue(ItemUse.Of(held), out var apply)) return false;
        InventoryItem? used = null;
        bool Apply(InventoryItem item)
        {
            if (!apply(item)) return false;
            used = item;
            return true;
        }
        if (!handler!.UseItem(id, Apply)) return false;
        OnUsed.Invoke(used!);
        return true;
    }

    private void Rebuild()
    {
        if (Content is null || itemManager is null) return;
        foreach (var row in Content.Transform.Children.ToArray())
        {
            // rows are destroyed at the frame's end; take them out of the layout now
            row.SceneObject.SetActive(false);
            row.SetParent(null, worldPositionStays: false);
            Destroy(row.SceneObject);
        }
        var kinds = itemManager.Items.GroupBy(i => i.id).Select(g => g.First().NewStack(g.Sum(i => i.amount))).ToList();
        foreach (var stack in kinds) AddRow(stack);
        EmptyNote?.SceneObject.SetActive(kinds.Count == 0);
    }

    private void AddRow(InventoryItem stack)
    {
        var row = Widgets.Panel(Content!.Transform, "Row " + stack.name, new Vector2(0, RowHeight));
        row.Color = Color.White;
        row.Shadow = false;
        row.CornerRadius = 14;
        var icon = Widgets.Icon(row.Transform, "Icon", stack.iconName, 52);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(52, 52));
        var name = Widgets.Label(row.Transform, "Name", stack.name + "  × " + stack.amount.ToString(CultureInfo.InvariantCulture), new Vector2(460, 32), 24, Alignment.MiddleLeft);
        name.Color = UiPalette.TextDark;
        name.Wrap = false;
        name.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(88 + 230, 14), new Vector2(460, 32));
        var about = Widgets.Label(row.Transform, "About", ItemUse.Describe(stack), new Vector2(560, 26), 18, Alignment.MiddleLeft);
        about.Color = Shell.Utility.HexToColor("6B6170");
        about.Wrap = false;
        about.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(88 + 280, -18), new Vector2(560, 26));

        var use = ItemUse.Of(stack);
        if (use == ItemUseKind.None || !uses.ContainsKey(use)) return;
        var button = Widgets.Button(row.Transform, UseButtonPrefix + stack.id.ToString(CultureInfo.InvariantCulture), ItemUse.ButtonCaption(use), new Vector2(150, 60));
        button.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-95, 0), new Vector2(150, 60));
        int id = stack.id;
        button.OnClick.AddListener(() => Use(id));
    }
}
