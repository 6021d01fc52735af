using Tovlabrin.Game.Economy;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Monetisation;

/// <summary>The products of the in-app store. The names make the store ids, so they never change.</summary>
public enum SkuName
{
    UNKNOWN = 0,
    GEM0_99 = 1,
    GEM1_99 = 2,
    GEM4_99 = 3,
    GEM9_99 = 4,
    GEM49_99 = 5,
    GEM99_99 = 6,
}

/// <summary>What a product pays out once bought.</summary>
public enum PayoutSubtype
{
    UNKNOWN = 0,
    GEM = 1,
    VIP_WEEKLY_SUBSCRIPTION = 2,
}

/// <summary>One product of the in-app store: its name, what it pays out and, for a gem pack, the grant.</summary>
public sealed class PurchaseItem : DataAsset
{
    public const string packagename = "com.morvessaline.tovlabrin";

    public SkuName skuName;
    public PayoutSubtype payoutSubtype;

    /// <summary>How much it pays out; analytics reports it as the price of every step of a purchase.</summary>
    public int payoutQuantity;

    /// <summary>What a gem pack grants through the inventory handler; none for the subscription.</summary>
    public InAppItem? payoutItem;

    public PurchaseItem() { }

    public PurchaseItem(SkuName skuName, PayoutSubtype payoutSubtype, int payoutQuantity)
    {
        this.skuName = skuName;
        this.payoutSubtype = payoutSubtype;
        this.payoutQuantity = payoutQuantity;
    }

    public SkuName getSkuName() => skuName;

    /// <summary>The id the store knows the product by: the package name, a dot, the product's name in lower case.</summary>
    public string getSkuNameString() => packagename + "." + skuName.ToString().ToLowerInvariant();

    public PayoutSubtype GetPayoutSubtype() => payoutSubtype;
    public int GetPayoutQuantity() => payoutQuantity;
    public InAppItem? GetInAppItem() => payoutItem;

    public override string ToString() => getSkuNameString();
}

/// <summary>The products the game registers with the store, in the order the shop shows them.</summary>
public sealed class PurchaseItemDatabase : DataAsset
{
    public List<PurchaseItem> Items = new();
}
