using System.Globalization;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Character;

/// <summary>A place in an interface that shows one item: its icon and, for more than one, how many.</summary>
public sealed class ItemSlot : UiBehaviour
{
    public Image? icon;
    public Text? amountText;

    /// <summary>The item shown; none while the slot is empty.</summary>
    public InventoryItem? item { get; private set; }

    public bool isValid => item is not null;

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
}
