/*
 * Shows the stacks of an ItemManager as rows under Content and follows its OnChangeItems event
 * while enabled. Assigning ItemManager, enabling the component or a change of items leads to
 * Rebuild, which clears the old rows and calls AddRow for each stack. Assigning Content or
 * EmptyNote redraws nothing, so set both before ItemManager.
 */
using System.Numerics;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Scenes;

/// <summary>The lab's list of held stacks: one row per stack with its icon, name and amount, rebuilt on every change.</summary>
public sealed class EconomyLabInventoryList : Behaviour
{
    public const float RowHeight = 56;

    /// <summary>
    /// The manager Rebuild is subscribed to, kept apart from _itemManager so that the listener is
    /// removed from the one it was added to.
    /// </summary>
    private ItemManager? _listeningTo;
    private ItemManager? _itemManager;

    public ItemManager? ItemManager
    {
        get => _itemManager;
        set
        {
            // Must run before the field changes: it drops the old subscription and clears
            // _listeningTo, without which OnEnable would return early.
            OnDisable();
            _itemManager = value;
            if (IsActiveAndEnabled) OnEnable();
        }
    }

    /// <summary>Where the rows go (a scroll view's content).</summary>
    public RectTransform? Content { get; set; }

    /// <summary>Shown while nothing is held.</summary>
    public Text? EmptyNote { get; set; }

    public int RowCount => Content is null ? 0 : Content.Transform.Children.Count;

    protected override void OnEnable()
    {
        if (_listeningTo is not null) return;
        _listeningTo = ItemManager;
        _listeningTo?.OnChangeItems.AddListener(Rebuild);
        Rebuild();
    }

    protected override void OnDisable()
    {
        _listeningTo?.OnChangeItems.RemoveListener(Rebuild);
        _listeningTo = null;
    }

    private void Rebuild()
    {
        // Without a Content or a manager, rows and note stay untouched.
        if (Content is null || ItemManager is null) return;
        // Walks a copy, since detaching a row changes the parent's children.
        foreach (var row in Content.Transform.Children.ToArray())
        {
            // rows are destroyed at the frame's end; take them out of the layout now
            row.SceneObject.SetActive(false);
            row.SetParent(null, worldPositionStays: false);
            Destroy(row.SceneObject);
        }
        foreach (var stack in ItemManager.Items) AddRow(stack);
        if (EmptyNote is not null) EmptyNote.SceneObject.SetActive(ItemManager.Items.Count == 0);
    }

    private void AddRow(InventoryItem stack)
    {
        var row = Widgets.Element(Content!.Transform, "Row " + stack.name, new Vector2(0, RowHeight));
        var icon = Widgets.Icon(row.Transform, "Icon", stack.iconName, 44);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(44, 44));
        var name = Widgets.Label(row.Transform, "Name", stack.name, new Vector2(280, 40), 24, Alignment.MiddleLeft);
        name.Color = UiPalette.TextDark;
        name.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(210, 0), new Vector2(280, 40));
        var amount = Widgets.Label(row.Transform, "Amount", "x" + stack.amount, new Vector2(100, 40), 24, Alignment.MiddleRight);
        amount.Color = UiPalette.TextDark;
        amount.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-62, 0), new Vector2(100, 40));
    }
}
