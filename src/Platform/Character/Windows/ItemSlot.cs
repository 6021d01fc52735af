using System.Globalization;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// A place in an interface that shows one item: its icon and, for more than one, how many. A slot
/// is selected when the pointer rests on it and submitted when it is pressed (through
/// <see cref="Submit"/>, which the <see cref="ItemWindow"/> wires to the slot's button).
/// </summary>
public sealed class ItemSlot : UiBehaviour, IPointerEnterHandler
{
    public Image? icon;
    public Text? amountText;

    /// <summary>The item shown; none while the slot is empty.</summary>
    public InventoryItem? item { get; private set; }

    public bool isValid => item is not null;

    /// <summary>Raised with this slot when it is pressed.</summary>
    public GameEvent<ItemSlot> OnSubmit { get; } = new();

    /// <summary>Raised with this slot when the pointer comes onto it.</summary>
    public GameEvent<ItemSlot> OnSelect { get; } = new();

    public void AddItem(InventoryItem newItem)
    {
        item = newItem ?? throw new ArgumentNullException(nameof(newItem));
        if (IsAlive(icon))
        {
            icon!.Icon = newItem.iconName;
            icon.Enabled = true;
        }
        if (IsAlive(amountText)) amountText!.Content = newItem.amount > 1 ? newItem.amount.ToString(CultureInfo.InvariantCulture) : "";
    }

    public void RemoveItem()
    {
        item = null;
        if (IsAlive(icon)) icon!.Enabled = false;
        if (IsAlive(amountText)) amountText!.Content = "";
    }

    public void Submit() => OnSubmit.Invoke(this);

    public void Select() => OnSelect.Invoke(this);

    public void OnPointerEnter(PointerEventData eventData) => Select();
}
