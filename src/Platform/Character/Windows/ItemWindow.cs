using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// Lays out one <see cref="ItemSlot"/> per item in a grid (the player's bag, a vendor's stock). Slots
/// are made from <see cref="SlotTemplate"/>, or in the interface's own look when none is set, and
/// kept for the next build, so reopening a window makes nothing new. Pressing a slot calls the
/// submit callback given to <see cref="CreateEquipmentWindow"/>, resting the pointer on it the select callback.
/// </summary>
public sealed class ItemWindow : UiBehaviour
{
    public const float DefaultSlotSize = 96;

    private readonly List<ItemSlot> _slots = new();
    private Action<ItemSlot>? _onSubmit;
    private Action<ItemSlot>? _onSelect;

    /// <summary>What a slot is made from; its root (or a child) carries an <see cref="ItemSlot"/>.</summary>
    public Template? SlotTemplate { get; set; }

    /// <summary>Where the slots go; this element when unset. A grid is added to it if it has no layout.</summary>
    public RectTransform? Content { get; set; }

    public float SlotSize { get; set; } = DefaultSlotSize;

    /// <summary>The slots showing items, in the order of the items.</summary>
    public IReadOnlyList<ItemSlot> Slots => _slots.GetRange(0, ShownCount);

    public int ShownCount { get; private set; }

    /// <summary>Raised with a slot when it is pressed, after the submit callback.</summary>
    public GameEvent<ItemSlot> OnSubmitSlot { get; } = new();

    /// <summary>Raised with a slot when the pointer comes onto it, after the select callback.</summary>
    public GameEvent<ItemSlot> OnSelectSlot { get; } = new();

    /// <summary>Shows <paramref name="items"/>, one slot each, and remembers the callbacks for presses and selections.</summary>
    public void CreateEquipmentWindow(IReadOnlyList<InventoryItem> items, Action<ItemSlot>? onSubmit = null, Action<ItemSlot>? onSelect = null)
    {
        ArgumentNullException.ThrowIfNull(items);
        _onSubmit = onSubmit;
        _onSelect = onSelect;
        var content = Content ?? RectTransform;
        if (content.SceneObject.GetComponent<LayoutGroup>() is null)
        {
            var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
            grid.CellSize = new Vector2(SlotSize, SlotSize);
            grid.Spacing = new Vector2(12, 12);
            grid.Padding = Padding.All(12);
        }
        while (_slots.Count < items.Count) _slots.Add(NewSlot(content.Transform));
        for (int i = 0; i < _slots.Count; i++)
        {
            var slot = _slots[i];
            bool shown = i < items.Count;
            slot.SceneObject.SetActive(shown);
            if (shown) slot.AddItem(items[i]);
            else slot.RemoveItem();
        }
        ShownCount = items.Count;
    }

    private ItemSlot NewSlot(Transform parent)
    {
        ItemSlot slot;
        if (SlotTemplate is not null)
        {
            var made = SlotTemplate.Create(parent);
            made.SetActive(true);
            slot = made.GetComponentInChildren<ItemSlot>()
                ?? throw new InvalidOperationException($"The slot template '{SlotTemplate.Name}' of '{Name}' has no {nameof(ItemSlot)}.");
        }
        else
        {
            slot = DefaultSlot(parent, SlotSize);
        }
        var button = slot.GetComponent<Button>() ?? slot.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(slot.Submit);
        slot.OnSubmit.AddListener(Submitted);
        slot.OnSelect.AddListener(Selected);
        return slot;
    }

    /// <summary>A slot in the interface's look: a light rounded square with the icon and the amount in its corner.</summary>
    public static ItemSlot DefaultSlot(Transform parent, float size = DefaultSlotSize)
    {
        var back = Widgets.Panel(parent, "ItemSlot", new Vector2(size, size));
        back.Color = UiPalette.Field;
        back.CornerRadius = 14;
        back.BorderWidth = 2;
        var slot = back.SceneObject.AddComponent<ItemSlot>();
        slot.icon = Widgets.Icon(back.Transform, "Icon", "", size * 0.6f);
        var amount = Widgets.Label(back.Transform, "Amount", "", new Vector2(size * 0.6f, 26), 20, Alignment.BottomRight);
        amount.RectTransform.Place(new Vector2(1, 0), new Vector2(-6, 4), new Vector2(size * 0.6f, 26));
        amount.RectTransform.Pivot = new Vector2(1, 0);
        amount.Wrap = false;
        slot.amountText = amount;
        slot.RemoveItem();
        return slot;
    }

    private void Submitted(ItemSlot slot)
    {
        _onSubmit?.Invoke(slot);
        OnSubmitSlot.Invoke(slot);
    }

    private void Selected(ItemSlot slot)
    {
        _onSelect?.Invoke(slot);
        OnSelectSlot.Invoke(slot);
    }
}
