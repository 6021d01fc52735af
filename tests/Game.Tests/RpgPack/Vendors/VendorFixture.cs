/*
 * Sets up the common ground of the vendor tests: a runtime, one item catalogue and a player whose
 * item manager reads it. Tests build stock entries with Stock, hand them to Vendor, fill the
 * player's bag with Give and compare Holdings around a trade. Player and vendors share the same
 * catalogue object, so a trade that altered its records would show everywhere.
 */
using Tovlabrin.Game.RpgPack.Vendors;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.RpgPack.Vendors;

/// <summary>A player with an item manager, a catalogue with two currencies, and a way to make vendors.</summary>
internal sealed class VendorFixture : IDisposable
{
    /// <summary>
    /// Item ids in the catalogue. They are not currency indexes: the gold coin has id 1 but stands
    /// for currency 0.
    /// </summary>
    public const int Gold = 1, Silver = 2, Potion = 10, Sword = 11, Bread = 12, Ring = 13;
    public const int GoldIndex = 0, SilverIndex = 1;

    private readonly TestRuntime _process = new();

    /// <summary>
    /// Field and property initialisers run before this body, so the runtime and the catalogue exist
    /// when the player is created.
    /// </summary>
    public VendorFixture()
    {
        Player = new SceneObject("Player").AddComponent<ItemManager>();
        Player.ItemListData = Catalogue;
    }

    public Runtime Runtime => _process.Runtime;
    public Log Log => Runtime.Log;
    public ItemManager Player { get; }

    public ItemListData Catalogue { get; } = new()
    {
        Name = "AdventureItems",
        items =
        {
            Money(Gold, "Gold Coin", GoldIndex),
            Money(Silver, "Silver Coin", SilverIndex),
            new InventoryItem { id = Potion, name = "Potion", maxStack = 20 },
            new InventoryItem { id = Sword, name = "Sword", type = ItemType.MeleeWeapon, attributes = { new ItemAttribute(ItemAttributeKind.Damage, 8) } },
            new InventoryItem { id = Bread, name = "Bread", maxStack = 20 },
            new InventoryItem { id = Ring, name = "Ring", maxStack = 5 },
        },
    };

    /// <summary>
    /// The index attribute is what ties a coin to its currency; the item's name plays no part in it
    /// here.
    /// </summary>
    private static InventoryItem Money(int id, string name, int index) => new()
    {
        id = id, name = name, type = ItemType.Currency, maxStack = 9999,
        attributes = { new ItemAttribute(ItemAttributeKind.CurrencyIndexInManager, index) },
    };

    /// <summary>
    /// Null leaves the attribute out altogether, which differs from zero: buy: 0 is a free item,
    /// buy: null an item without a price.
    /// </summary>
    public static ItemRef Stock(int id, int amount, int? buy = 10, int? sell = 4, int? currency = GoldIndex)
    {
        var entry = new ItemRef(id, amount);
        if (currency is { } c) entry.attributes.Add(new ItemAttribute(ItemAttributeKind.CurrencyIndexInManager, c));
        if (buy is { } b) entry.attributes.Add(new ItemAttribute(ItemAttributeKind.BuyPriceFromVendor, b));
        if (sell is { } s) entry.attributes.Add(new ItemAttribute(ItemAttributeKind.SellPriceToVendor, s));
        return entry;
    }

    public vItemSeller Vendor(string name, params ItemRef[] stock)
    {
        var vendor = new SceneObject(name).AddComponent<vItemSeller>();
        vendor.itemListData = Catalogue;
        vendor.vendorItems.AddRange(stock);
        return vendor;
    }

    /// <summary>
    /// Asserts, so that a bag refusing the items fails in the setup and not later as a puzzling
    /// trade result.
    /// </summary>
    public void Give(int id, int amount) => Assert.True(Player.AddItem(new ItemRef(id, amount)));

    /// <summary>What the player holds, by id, for comparing before and after.</summary>
    public Dictionary<int, int> Holdings() => Player.Items.GroupBy(i => i.id).ToDictionary(g => g.Key, g => g.Sum(i => i.amount));

    public void Dispose() => _process.Dispose();
}
