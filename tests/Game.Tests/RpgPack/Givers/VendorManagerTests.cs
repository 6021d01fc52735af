/*
 * Runs one purchase, one refused purchase and one sale through the window, with two vendor
 * managers in the scene. Opening the vendor with DoAction fills the window's items, and the
 * window's buy and sell calls then reach the manager, which moves gold, potions and stock
 * together. The managers exist before the world starts, and the first one made must end up as the
 * shared instance.
 */
using Tovlabrin.Game.RpgPack.Vendors;
using Tovlabrin.Game.Tests.RpgPack.Quests;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Tests.RpgPack.Givers;

public class VendorManagerTests
{
    [Fact]
    public void The_window_asks_and_the_first_vendor_manager_trades_with_the_vendor_it_shows()
    {
        using var g = new GiverWorld();
        g.World.Catalogue.items.Add(new InventoryItem { id = 50, name = "Gold Coin", type = ItemType.Currency, maxStack = 999, attributes = { new ItemAttribute(ItemAttributeKind.CurrencyIndexInManager, 0) } });
        g.Vendor.vendorItems.Add(new ItemRef(QuestWorld.Potion, 5) { attributes = { new(ItemAttributeKind.CurrencyIndexInManager, 0), new(ItemAttributeKind.BuyPriceFromVendor, 10), new(ItemAttributeKind.SellPriceToVendor, 4) } });
        var manager = new SceneObject("Vendors").AddComponent<vVendorManager>();
        var second = new SceneObject("MoreVendors").AddComponent<vVendorManager>();
        var bought = new List<(InventoryItem, int)>();
        manager.onBuyItem.AddListener((item, n) => bought.Add((item, n)));
        g.Start();
        g.World.Hold(50, 25);
        g.Vendor.DoAction();
        var potion = g.Window.Items.Single();

        g.Window.OnBuyItem(potion, 3);
        g.Window.OnBuyItem(potion, 2);

        Assert.Same(manager, vVendorManager.Instance);
        // 3 at 10 is more than 25 pays for: refused; 2 goes through
        Assert.Equal((2, 3, 1), (g.World.Items.GetAmount(QuestWorld.Potion), potion.amount, bought.Count));
        Assert.Equal(new[] { (potion, 2) }, bought);
        // Two potions at 10 each come off the 25 gold held, which leaves 5.
        Assert.Equal(5, g.World.Items.GetAmount(50));
        // Selling one potion back pays its sell price of 4, not 10: gold goes from 5 to 9 and the
        // vendor's stock from 3 to 4.
        g.Window.OnSellItem(potion, 1);
        Assert.Equal((1, 4, 9), (g.World.Items.GetAmount(QuestWorld.Potion), potion.amount, g.World.Items.GetAmount(50)));
    }
}
