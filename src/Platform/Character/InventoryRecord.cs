namespace Tovlabrin.Platform.Character;

/// <summary>
/// The saved inventory: the held stacks in order, and per equip area which slot holds which stack
/// (as an index into <see cref="itemReferences"/>) and which slot is selected.
/// </summary>
public sealed class InventoryRecord
{
    public List<ItemEntry> itemReferences = new();
    public List<EquipAreaEntry> equipAreas = new();

    public sealed class ItemEntry
    {
        public int id;
        public int amount;
        public List<ItemAttribute> attributes = new();
    }

    public sealed class EquipAreaEntry
    {
        public List<SlotEntry> slotsData = new();
        public int indexOfSelectedSlot;
    }

    public sealed class SlotEntry
    {
        public bool hasItem;
        public int indexOfItem;
    }
}
