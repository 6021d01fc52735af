using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// An item: as a definition in a catalogue, and as a stack the player holds (a copy of the
/// definition with its own amount and attributes).
/// </summary>
public sealed class InventoryItem
{
    public int id;
    public string name = "";
    public string description = "";
    public ItemType type;
    public int amount = 1;

    /// <summary>How many fit in one stack; adding more starts a new stack.</summary>
    public int maxStack = 1;

    /// <summary>Name of the icon drawn for it (the interface's icon library).</summary>
    public string iconName = "";

    public List<ItemAttribute> attributes = new();

    /// <summary>What is hung on the body when the item is equipped (a sword, a bow); none for items without a look.</summary>
    public Template? originalObject;

    /// <summary>What lies on the ground when the item is dropped; a plain pick-up when unset.</summary>
    public Template? dropObject;

    public ItemAttribute? GetAttribute(ItemAttributeKind kind) => ItemAttributeHelper.GetAttributeByType(attributes, kind);

    /// <summary>A stack of this definition holding <paramref name="count"/>, with attributes of its own.</summary>
    public InventoryItem NewStack(int count) => new()
    {
        id = id,
        name = name,
        description = description,
        type = type,
        amount = count,
        maxStack = maxStack,
        iconName = iconName,
        attributes = ItemAttributeHelper.CopyAsNew(attributes),
        originalObject = originalObject,
        dropObject = dropObject,
    };

    public override string ToString() => $"{name} ({id}) x{amount}";
}

/// <summary>Names an item by id with an amount, for grants, rewards and saved inventories.</summary>
public sealed class ItemRef
{
    public int id;
    public string name = "";
    public int amount = 1;
    public List<ItemAttribute> attributes = new();

    /// <summary>When set, stacks made for this reference take its attributes instead of the catalogue's.</summary>
    public bool changeAttributes;

    /// <summary>Put the added item into the equip area <see cref="indexArea"/> (without taking it in hand).</summary>
    public bool addToEquipArea;

    /// <summary>Put the added item into the equip area <see cref="indexArea"/> and make it the area's equipped item.</summary>
    public bool autoEquip;

    /// <summary>The equip area (index into the inventory's areas) that <see cref="addToEquipArea"/> and <see cref="autoEquip"/> use.</summary>
    public int indexArea;

    public ItemRef() { }

    public ItemRef(int id, int amount = 1)
    {
        this.id = id;
        this.amount = amount;
    }

    /// <summary>A copy with its own attribute list, so changing the copy never changes this reference.</summary>
    public ItemRef Copy() => new(id, amount)
    {
        name = name,
        attributes = ItemAttributeHelper.CopyAsNew(attributes),
        changeAttributes = changeAttributes,
        addToEquipArea = addToEquipArea,
        autoEquip = autoEquip,
        indexArea = indexArea,
    };

    public override string ToString() => $"item {id} x{amount}";
}
