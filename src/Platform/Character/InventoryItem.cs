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

    /// <summary>Equip the item when it is added (a saved inventory puts its equipment back this way).</summary>
    public bool autoEquip;

    /// <summary>Put it in an equip area's slot when it is added.</summary>
    public bool addToEquipArea;

    /// <summary>The equip area it goes to, −1 for none.</summary>
    public int indexArea = -1;

    public ItemRef() { }

    public ItemRef(int id, int amount = 1)
    {
        this.id = id;
        this.amount = amount;
    }

    public override string ToString() => $"item {id} x{amount}";
}
