namespace Tovlabrin.Platform.Character;

/// <summary>One place in an equip area that can hold an item the player carries.</summary>
public sealed class EquipSlot
{
    public InventoryItem? item;

    public bool HasItem => item is not null;
}

/// <summary>
/// A group of slots for one part of the body ("RightArm", "Head" ...). One slot is the selected one:
/// its item is what the area has equipped.
/// </summary>
public sealed class EquipArea
{
    public string name;
    public List<EquipSlot> equipSlots = new();
    public int indexOfSelectedSlot;

    public EquipArea(string name, int slotCount)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(slotCount);
        this.name = name;
        for (int i = 0; i < slotCount; i++) equipSlots.Add(new EquipSlot());
    }

    /// <summary>The item in the selected slot, if any.</summary>
    public InventoryItem? currentEquippedItem =>
        indexOfSelectedSlot >= 0 && indexOfSelectedSlot < equipSlots.Count ? equipSlots[indexOfSelectedSlot].item : null;

    public bool Holds(InventoryItem stack) => equipSlots.Any(s => ReferenceEquals(s.item, stack));

    public override string ToString() => name;
}

/// <summary>The player's equip areas, in the order they are saved.</summary>
public sealed class Inventory
{
    public List<EquipArea> equipAreas = new();
}
