using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Character;

/// <summary>Raised for each stack an addition went into, with how many went there.</summary>
public readonly record struct ItemAdded(InventoryItem Item, int Amount);

/// <summary>Raised when items were dropped: what left the inventory and the pick-up that now holds it.</summary>
public readonly record struct ItemDropped(ItemRef Item, SceneObject Pickup);

/// <summary>
/// The items a character holds, in stacks made from an item catalogue, and what its equip areas
/// hold. Every change is written to the device save store at once (under <see cref="SaveKey"/>), so
/// a crash never costs a grant; <see cref="LoadInventory"/> puts the stored inventory back. A game
/// that keeps the inventory in saves of its own switches that off (<see cref="SaveToStore"/>).
/// With <see cref="Equipment"/> set, the equipped item of each area is hung on the body.
/// </summary>
/// <remarks>
/// The stored inventory is read before the first change, whoever asks first: a grant made before the
/// scene's loader got round to loading would otherwise be saved over everything the player owned.
/// </remarks>
public sealed class ItemManager : Behaviour
{
    public const string DefaultSaveKey = "inventoryData";

    private List<InventoryItem> _items = new();

    // stored stacks of ids the catalogue does not have (a catalogue set up wrongly, or an older game):
    // written back with every save rather than lost
    private List<InventoryRecord.ItemEntry> _unknownEntries = new();
    private bool _loaded;
    private bool _loading;
    private bool _storedInventoryFound;
    private Dictionary<EquipArea, InventoryItem> _shownOnBody = new();
    private int _changingTogether;
    private bool _changedTogether;

    /// <summary>The catalogue items are made from; set by the scene.</summary>
    public ItemListData? ItemListData { get; set; }

    /// <summary>The equip areas, in the order they are saved; set up by the scene.</summary>
    public Inventory Inventory { get; set; } = new();

    /// <summary>The store key of the saved inventory.</summary>
    public string SaveKey { get; set; } = DefaultSaveKey;

    /// <summary>Whether the inventory is read from and written to the device save store; on by default.</summary>
    public bool SaveToStore { get; set; } = true;

    /// <summary>The body the equipped items are shown on; none shows nothing (the items are still equipped).</summary>
    public CharacterEquipment? Equipment { get; set; }

    /// <summary>What a new character starts with, granted once when the scene starts and nothing was stored.</summary>
    public List<ItemRef> startItems = new();

    /// <summary>True once the start items were handed out (or were not needed because a stored inventory was found).</summary>
    public bool StartItemsGranted { get; private set; }

    /// <summary>Where dropped items appear, relative to the character: ahead of its feet.</summary>
    public System.Numerics.Vector3 DropOffset { get; set; } = new(0, 0.3f, 1.2f);

    /// <summary>The stacks held, in the order they were made.</summary>
    public IReadOnlyList<InventoryItem> Items => _items;

    /// <summary>Raised for every stack that received items.</summary>
    public GameEvent<ItemAdded> OnAddItem { get; } = new();

    /// <summary>Raised after any change of the held items or the equipment, loading included.</summary>
    public GameEvent OnChangeItems { get; } = new();

    /// <summary>Raised after the inventory was written to the store.</summary>
    public GameEvent OnSaveItems { get; } = new();

    /// <summary>Raised for every drop, with the pick-up it made.</summary>
    public GameEvent<ItemDropped> OnDropItem { get; } = new();

    private string CatalogueName => ItemListData is { } c ? c.Name : "(none)";

    public InventoryItem? GetItem(int id) => _items.FirstOrDefault(i => i.id == id);

    public IEnumerable<InventoryItem> GetItems(int id) => _items.Where(i => i.id == id);

    public bool ContainItem(int id) => GetItem(id) is not null;

    /// <summary>How many of the item are held over all its stacks.</summary>
    public int GetAmount(int id) => _items.Where(i => i.id == id).Sum(i => i.amount);

    /// <summary>
    /// Adds the referenced amount: first onto the stacks of the item that have room, then in new
    /// stacks. False (with the reason in the log, nothing added) when the reference cannot be added.
    /// </summary>
    public bool AddItem(ItemRef itemRef)
    {
        ArgumentNullException.ThrowIfNull(itemRef);
        var definition = Definition(itemRef.id, "cannot be added");
        if (definition is null) return false;
        if (itemRef.amount <= 0)
        {
            Runtime.Log.Error($"Item {itemRef.id} ({definition.name}) cannot be added {itemRef.amount} times; an amount must be 1 or more.");
            return false;
        }
        EnsureLoaded();

        int perStack = Math.Max(1, definition.maxStack);
        int remaining = itemRef.amount;
        var added = new List<ItemAdded>();
        foreach (var stack in _items)
        {
            if (remaining == 0) break;
            if (stack.id != itemRef.id || stack.amount >= perStack) continue;
            int put = Math.Min(perStack - stack.amount, remaining);
            stack.amount += put;
            remaining -= put;
            added.Add(new ItemAdded(stack, put));
        }
        while (remaining > 0)
        {
            int put = Math.Min(perStack, remaining);
            var stack = definition.NewStack(put);
            if (itemRef.changeAttributes) stack.attributes = ItemAttributeHelper.CopyAsNew(itemRef.attributes);
            _items.Add(stack);
            remaining -= put;
            added.Add(new ItemAdded(stack, put));
        }
        foreach (var a in added) OnAddItem.Invoke(a);
        if (itemRef.autoEquip || itemRef.addToEquipArea)
        {
            // the stack the addition ended in is the one put in the area, so a second sword goes in hand, not the first again
            if (!PutInArea(added[^1].Item, itemRef.indexArea, itemRef.autoEquip))
                Runtime.Log.Warning($"{definition.name} was added but could not go into equip area {itemRef.indexArea}.");
        }
        Changed();
        return true;
    }

    /// <summary>
    /// Puts a held item into a slot of the equip area <paramref name="indexArea"/>: the slot it already
    /// has there, else the first empty slot, else the selected one (replacing what it held). With
    /// <paramref name="autoEquip"/> that slot becomes the selected one, so the item is in hand.
    /// <paramref name="item"/> may be a held stack or a catalogue entry (then a held stack of its id that
    /// is not in the area yet is used). False, with the reason in the log, when nothing could be put there.
    /// </summary>
    public bool AutoEquipItem(InventoryItem item, int indexArea, bool autoEquip = true)
    {
        ArgumentNullException.ThrowIfNull(item);
        EnsureLoaded();
        if (!PutInArea(item, indexArea, autoEquip)) return false;
        Changed();
        return true;
    }

    private bool PutInArea(InventoryItem item, int indexArea, bool select)
    {
        if (indexArea < 0 || indexArea >= Inventory.equipAreas.Count)
        {
            Runtime.Log.Error($"{item.name} cannot be equipped: ItemManager '{Name}' has no equip area {indexArea}.");
            return false;
        }
        var area = Inventory.equipAreas[indexArea];
        var stack = _items.Contains(item) ? item
            : _items.FirstOrDefault(i => i.id == item.id && !area.Holds(i)) ?? _items.FirstOrDefault(i => i.id == item.id);
        if (stack is null)
        {
            Runtime.Log.Error($"{item.name} ({item.id}) cannot be equipped: it is not held by '{Name}'.");
            return false;
        }
        int slot = area.equipSlots.FindIndex(s => ReferenceEquals(s.item, stack));
        if (slot < 0) slot = area.equipSlots.FindIndex(s => s.item is null);
        if (slot < 0) slot = Math.Clamp(area.indexOfSelectedSlot, 0, area.equipSlots.Count - 1);
        area.equipSlots[slot].item = stack;
        if (select) area.indexOfSelectedSlot = slot;
        return true;
    }

    /// <summary>Whether a stack of the item sits in any slot of any equip area.</summary>
    public bool ItemIsInSomeEquipArea(int id) => Inventory.equipAreas.Any(a => a.equipSlots.Any(s => s.item?.id == id));

    /// <summary>Whether a stack of the item sits in a slot of the area <paramref name="indexOfArea"/>.</summary>
    public bool ItemIsInSpecificEquipArea(int id, int indexOfArea) =>
        indexOfArea >= 0 && indexOfArea < Inventory.equipAreas.Count && Inventory.equipAreas[indexOfArea].equipSlots.Any(s => s.item?.id == id);

    /// <summary>Whether the item is the equipped (selected) item of some area: in hand or worn.</summary>
    public bool ItemIsEquipped(int id) => Inventory.equipAreas.Any(a => a.currentEquippedItem?.id == id);

    /// <summary>Every stack that sits in a slot of an equip area, area by area.</summary>
    public List<InventoryItem> GetAllItemInAllEquipArea() =>
        Inventory.equipAreas.SelectMany(a => a.equipSlots).Where(s => s.item is not null).Select(s => s.item!).ToList();

    /// <summary>Takes every item away and empties every slot.</summary>
    public void ClearItems()
    {
        EnsureLoaded();
        _items.Clear();
        foreach (var area in Inventory.equipAreas)
            foreach (var slot in area.equipSlots) slot.item = null;
        Changed();
    }

    /// <summary>
    /// Takes <paramref name="amount"/> out of <paramref name="stack"/> and lays it on the ground ahead of
    /// the character as a pick-up (<see cref="ItemPickup"/>): the item's drop object, or a plain one.
    /// Null (nothing taken) when the stack is not held or holds fewer.
    /// </summary>
    public SceneObject? DropItem(InventoryItem stack, int amount)
    {
        ArgumentNullException.ThrowIfNull(stack);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(amount);
        EnsureLoaded();
        if (!_items.Contains(stack) || stack.amount < amount)
        {
            Runtime.Log.Error($"{amount} of {stack} cannot be dropped: '{Name}' does not hold that many in that stack.");
            return null;
        }
        stack.amount -= amount;
        if (stack.amount == 0) Forget(stack);
        var dropped = new ItemRef(stack.id, amount) { name = stack.name, changeAttributes = true, attributes = ItemAttributeHelper.CopyAsNew(stack.attributes) };
        var pickup = ItemPickup.Create(stack.dropObject, dropped, ItemListData, Transform.TransformPoint(DropOffset));
        Changed();
        OnDropItem.Invoke(new ItemDropped(dropped, pickup));
        return pickup;
    }

    protected override void OnSceneStart()
    {
        // a manager given no start items touches nothing at start, so the pet game's inventory still loads on first use
        if (startItems.Count > 0) GrantStartItems();
        else RefreshEquipment();
    }

    /// <summary>Hands out <see cref="startItems"/> unless that was done or a stored inventory was found.</summary>
    public void GrantStartItems()
    {
        if (StartItemsGranted) return;
        EnsureLoaded();
        StartItemsGranted = true;
        if (_storedInventoryFound) return;
        foreach (var itemRef in startItems) AddItem(itemRef.Copy());
        RefreshEquipment();
    }

    /// <summary>
    /// Takes <paramref name="amount"/> of the item away, newest stacks first; emptied stacks leave their
    /// slots. False (nothing taken) when fewer are held.
    /// </summary>
    public bool RemoveItem(int id, int amount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(amount);
        EnsureLoaded();
        if (GetAmount(id) < amount) return false;
        for (int i = _items.Count - 1; i >= 0 && amount > 0; i--)
        {
            var stack = _items[i];
            if (stack.id != id) continue;
            int take = Math.Min(stack.amount, amount);
            stack.amount -= take;
            amount -= take;
            if (stack.amount == 0) Forget(stack);
        }
        Changed();
        return true;
    }

    /// <summary>Puts a held stack into a slot of an equip area (replacing what the slot held).</summary>
    public bool EquipItem(int areaIndex, int slotIndex, InventoryItem stack)
    {
        ArgumentNullException.ThrowIfNull(stack);
        EnsureLoaded();
        if (!_items.Contains(stack))
        {
            Runtime.Log.Error($"{stack} cannot be equipped: it is not held by '{Name}'.");
            return false;
        }
        if (Slot(areaIndex, slotIndex) is not { } slot) return false;
        slot.item = stack;
        Changed();
        return true;
    }

    public bool UnequipItem(int areaIndex, int slotIndex)
    {
        EnsureLoaded();
        if (Slot(areaIndex, slotIndex) is not { } slot) return false;
        slot.item = null;
        Changed();
        return true;
    }

    /// <summary>Makes a slot the selected one of its area, so its item is what the area has equipped.</summary>
    public bool SelectEquipSlot(int areaIndex, int slotIndex)
    {
        EnsureLoaded();
        if (Slot(areaIndex, slotIndex) is null) return false;
        Inventory.equipAreas[areaIndex].indexOfSelectedSlot = slotIndex;
        Changed();
        return true;
    }

    /// <summary>The inventory as it is saved.</summary>
    public InventoryRecord ToRecord()
    {
        var record = new InventoryRecord();
        foreach (var stack in _items)
            record.itemReferences.Add(new InventoryRecord.ItemEntry { id = stack.id, amount = stack.amount, attributes = ItemAttributeHelper.CopyAsNew(stack.attributes) });
        foreach (var entry in _unknownEntries)
            record.itemReferences.Add(new InventoryRecord.ItemEntry { id = entry.id, amount = entry.amount, attributes = ItemAttributeHelper.CopyAsNew(entry.attributes) });
        foreach (var area in Inventory.equipAreas)
        {
            var areaEntry = new InventoryRecord.EquipAreaEntry { indexOfSelectedSlot = area.indexOfSelectedSlot };
            foreach (var slot in area.equipSlots)
            {
                int index = slot.item is null ? -1 : _items.IndexOf(slot.item);
                areaEntry.slotsData.Add(new InventoryRecord.SlotEntry { hasItem = index >= 0, indexOfItem = index });
            }
            record.equipAreas.Add(areaEntry);
        }
        return record;
    }

    /// <summary>Writes the inventory to the store and raises <see cref="OnSaveItems"/>; false when nothing was written.</summary>
    public bool SaveInventory()
    {
        if (!SaveToStore) return false;
        EnsureLoaded();
        if (!InventorySaveHelper.Save(Runtime, SaveKey, ToRecord())) return false;
        OnSaveItems.Invoke();
        return true;
    }

    /// <summary>
    /// Replaces the held items and the equipment with the stored inventory. Stored entries that do not
    /// fit (ids the catalogue lacks, amounts below 1, slots pointing nowhere) are reported in the log and
    /// left out; nothing stored, or a store that cannot be read, leaves everything as it is.
    /// </summary>
    public void LoadInventory()
    {
        if (ItemListData is null)
        {
            Runtime.Log.Error($"ItemManager '{Name}' has no item catalogue; the stored inventory was not loaded.");
            return;
        }
        _loaded = true;
        var record = InventorySaveHelper.Load(Runtime, SaveKey);
        if (record is null) return;
        _storedInventoryFound = true;
        _loading = true;
        try
        {
            Apply(record);
        }
        finally
        {
            _loading = false;
        }
        Changed();
    }

    private void Apply(InventoryRecord record)
    {
        _items.Clear();
        _unknownEntries.Clear();
        // each stored entry's stack, by its index in the stored list (null when it was left out)
        var stacks = new List<InventoryItem?>();
        var entries = record.itemReferences ?? new List<InventoryRecord.ItemEntry>();
        for (int i = 0; i < entries.Count; i++)
        {
            stacks.Add(null);
            var entry = entries[i];
            if (entry is null) continue;
            if (entry.amount <= 0)
            {
                Runtime.Log.Warning($"The stored inventory's entry {i} (item {entry.id}) has the amount {entry.amount}; it is left out.");
                continue;
            }
            var definition = ItemListData!.Find(entry.id);
            if (definition is null)
            {
                Runtime.Log.Warning($"The stored inventory holds item {entry.id} x{entry.amount}, which the item catalogue '{CatalogueName}' does not have; it stays in the save but is not held.");
                _unknownEntries.Add(entry);
                continue;
            }
            var stack = definition.NewStack(entry.amount);
            if (entry.attributes is not null) stack.attributes = ItemAttributeHelper.CopyAsNew(entry.attributes);
            _items.Add(stack);
            stacks[i] = stack;
        }

        var areas = record.equipAreas ?? new List<InventoryRecord.EquipAreaEntry>();
        if (areas.Count > Inventory.equipAreas.Count)
            Runtime.Log.Warning($"The stored inventory has {areas.Count} equip areas, '{Name}' has {Inventory.equipAreas.Count}; the extra ones are left out.");
        for (int a = 0; a < Inventory.equipAreas.Count; a++)
        {
            var area = Inventory.equipAreas[a];
            foreach (var slot in area.equipSlots) slot.item = null;
            if (a >= areas.Count || areas[a] is not { } stored) continue;
            var slots = stored.slotsData ?? new List<InventoryRecord.SlotEntry>();
            for (int s = 0; s < Math.Min(slots.Count, area.equipSlots.Count); s++)
            {
                if (slots[s] is not { hasItem: true } slotEntry) continue;
                int index = slotEntry.indexOfItem;
                if (index >= 0 && index < stacks.Count && stacks[index] is { } stack) area.equipSlots[s].item = stack;
                else Runtime.Log.Warning($"Slot {s} of the equip area '{area.name}' was stored holding entry {index}, which is not held; the slot is empty.");
            }
            area.indexOfSelectedSlot = stored.indexOfSelectedSlot >= 0 && stored.indexOfSelectedSlot < area.equipSlots.Count ? stored.indexOfSelectedSlot : 0;
        }
    }

    private void EnsureLoaded()
    {
        if (SaveToStore && !_loaded && !_loading) LoadInventory();
    }

    /// <summary>
    /// Runs several changes as one (a trade: money out, goods in): listeners hear of them and the store
    /// receives them once, after the last, so no half of them is ever saved alone.
    /// </summary>
    public void ChangeTogether(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        EnsureLoaded();
        _changingTogether++;
        try
        {
            changes();
        }
        finally
        {
            if (--_changingTogether == 0 && _changedTogether)
            {
                _changedTogether = false;
                Changed();
            }
        }
    }

    private void Changed()
    {
        if (_changingTogether > 0)
        {
            _changedTogether = true;
            return;
        }
        RefreshEquipment();
        OnChangeItems.Invoke();
        if (!_loading && SaveToStore) SaveInventory();
    }

    /// <summary>Hangs the equipped item of every area on the body, and takes down what left.</summary>
    private void RefreshEquipment()
    {
        if (Equipment is not { IsDestroyed: false } equipment) return;
        foreach (var area in Inventory.equipAreas)
        {
            var now = area.currentEquippedItem;
            _shownOnBody.TryGetValue(area, out var shown);
            if (ReferenceEquals(now, shown)) continue;
            if (shown is not null)
            {
                _shownOnBody.Remove(area);
                equipment.UnequipItem(area, shown, shown.originalObject);
            }
            if (now is null) continue;
            _shownOnBody[area] = now;
            equipment.EquipItem(area, now, now.originalObject);
        }
    }

    private void Forget(InventoryItem stack)
    {
        _items.Remove(stack);
        foreach (var area in Inventory.equipAreas)
            foreach (var slot in area.equipSlots)
                if (ReferenceEquals(slot.item, stack)) slot.item = null;
    }

    private InventoryItem? Definition(int id, string what)
    {
        if (ItemListData is null)
        {
            Runtime.Log.Error($"Item {id} {what}: ItemManager '{Name}' has no item catalogue.");
            return null;
        }
        var definition = ItemListData.Find(id);
        if (definition is null) Runtime.Log.Error($"Item {id} {what}: the item catalogue '{CatalogueName}' has no item with that id.");
        return definition;
    }

    private EquipSlot? Slot(int areaIndex, int slotIndex)
    {
        if (areaIndex < 0 || areaIndex >= Inventory.equipAreas.Count)
        {
            Runtime.Log.Error($"ItemManager '{Name}' has no equip area {areaIndex}.");
            return null;
        }
        var area = Inventory.equipAreas[areaIndex];
        if (slotIndex < 0 || slotIndex >= area.equipSlots.Count)
        {
            Runtime.Log.Error($"The equip area '{area.name}' has no slot {slotIndex}.");
            return null;
        }
        return area.equipSlots[slotIndex];
    }

    // a copy made from a template is a character of its own: same areas, nothing held until it loads
    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _items = new List<InventoryItem>();
        _unknownEntries = new List<InventoryRecord.ItemEntry>();
        _loaded = _loading = _storedInventoryFound = false;
        StartItemsGranted = false;
        _shownOnBody = new Dictionary<EquipArea, InventoryItem>();
        startItems = startItems.Select(r => r.Copy()).ToList();
        var inventory = new Inventory();
        foreach (var area in Inventory.equipAreas) inventory.equipAreas.Add(new EquipArea(area.name, area.equipSlots.Count));
        Inventory = inventory;
    }
}
