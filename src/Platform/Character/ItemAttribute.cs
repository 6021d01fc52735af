namespace Tovlabrin.Platform.Character;

/// <summary>One property of an item (how much hunger it stills, its sell price ...). Stored with the inventory.</summary>
public sealed class ItemAttribute
{
    public ItemAttributeKind name;
    public int value;
    public bool isOpen;
    public bool isBool;

    public ItemAttribute() { }

    public ItemAttribute(ItemAttributeKind name, int value)
    {
        this.name = name;
        this.value = value;
    }

    public ItemAttribute Copy() => new() { name = name, value = value, isOpen = isOpen, isBool = isBool };

    public override string ToString() => $"{name} {value}";
}

public static class ItemAttributeHelper
{
    /// <summary>The first attribute of that kind, or null.</summary>
    public static ItemAttribute? GetAttributeByType(IEnumerable<ItemAttribute>? attributes, ItemAttributeKind kind) =>
        attributes?.FirstOrDefault(a => a is not null && a.name == kind);

    /// <summary>A new list of new attribute records, so changing the copy never changes the original.</summary>
    public static List<ItemAttribute> CopyAsNew(IEnumerable<ItemAttribute>? attributes) =>
        attributes is null ? new List<ItemAttribute>() : attributes.Where(a => a is not null).Select(a => a.Copy()).ToList();
}
