using Tovlabrin.Game.World;
using Tovlabrin.Platform.Character;

namespace Tovlabrin.Game.Economy;

/// <summary>What an item of the inventory can be used for at home.</summary>
public enum ItemUseKind
{
    /// <summary>Kept, sold or used in a round: the inventory says what it is for.</summary>
    None,
    /// <summary>Put down for the creature, who walks over and eats it.</summary>
    Feed,
    /// <summary>Read to the creature for its experience.</summary>
    Read,
}

/// <summary>The home's uses of items: food feeds, a book with experience teaches; the rest say what they are for.</summary>
public static class ItemUse
{
    public static ItemUseKind Of(InventoryItem item) =>
        FoodFeeder.IsFood(item) ? ItemUseKind.Feed
        : Experience(item) > 0 ? ItemUseKind.Read
        : ItemUseKind.None;

    /// <summary>The experience a book gives; 0 for anything else.</summary>
    public static int Experience(InventoryItem item) => item.GetAttribute(ItemAttributeKind.Experience)?.value ?? 0;

    public static string ButtonCaption(ItemUseKind use) => use switch
    {
        ItemUseKind.Feed => "Feed",
        ItemUseKind.Read => "Read",
        _ => "",
    };

    /// <summary>The line under the item's name: what using it does, or what it is for.</summary>
    public static string Describe(InventoryItem item) => Of(item) switch
    {
        ItemUseKind.Feed => $"Feeds your dragon: +{item.GetAttribute(ItemAttributeKind.Hunger)?.value ?? CreatureEating.DefaultFoodValue} food.",
        ItemUseKind.Read => $"Teaches your dragon: +{Experience(item)} XP.",
        _ => string.IsNullOrWhiteSpace(item.description) ? "Keep it: it may come in useful." : item.description,
    };
}
