using System.Globalization;
using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Monetisation;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Purchasing;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// The shop's content: one tile per product of the store (the six gem packs and the weekly VIP),
/// each with its store price. A bought pack's gems fly from its tile to the gem counter; the VIP tile
/// says until when it runs.
/// </summary>
public static class ShopPanel
{
    public const int Columns = 4;
    public const float Gap = 16;

    public const string RestoreButtonName = "RestorePurchasesButton";

    /// <summary>The name of the tile's buy button for a product: "BuyGEM4_99", ..., "BuyVIP".</summary>
    public static string ButtonName(PurchaseItem item) =>
        item.payoutSubtype == PayoutSubtype.VIP_WEEKLY_SUBSCRIPTION ? "BuyVIP" : "Buy" + item.skuName;

    /// <summary>
    /// Fills <paramref name="panel"/> with the tiles and puts the shop's <see cref="Purchaser"/> on it,
    /// its gem event wired to <paramref name="handler"/> (so the scene must not wire one of its own).
    /// The handler's collect renderer plays the burst towards its gem counter.
    /// </summary>
    public static ShopPanelView Fill(RectTransform panel, UserInventoryHandler handler, PurchaseItemDatabase? products = null)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(handler);
        var database = products ?? StoreContent.Of(panel.Runtime).Database;

        var grid = Widgets.Element(panel.Transform, "ShopGrid", Vector2.Zero);
        grid.StretchToParent(Gap);
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = Columns;
        layout.Spacing = new Vector2(Gap, Gap);
        layout.ChildAlignment = Alignment.MiddleCenter;
        var cell = CellSize(grid.Size, database.Items.Count);
        layout.CellSize = cell;

        // the view goes on an object that is still inactive, so its purchaser starts with everything set
        var holder = new SceneObject("Shop", panel.Transform);
        holder.SetActive(false);
        var purchaser = holder.AddComponent<Purchaser>();
        purchaser.PurchaseItemDatabase = database;
        var view = holder.AddComponent<ShopPanelView>();
        view.Purchaser = purchaser;
        view.Handler = handler;
        foreach (var item in database.Items) view.Tiles.Add(Tile(grid.Transform, item, purchaser, cell.Y));
        // earlier purchases come back on their own everywhere but on Apple's stores, which want a tap
        if (panel.Runtime.Application.IsApplePlatform) RestoreTile(grid.Transform, purchaser);
        purchaser.GemAddEvent.AddListener(view.Grant);
        purchaser.Refused.AddListener(handler.ShowRefusal);
        holder.SetActive(true);
        return view;
    }

    private static Vector2 CellSize(Vector2 area, int count)
    {
        int rows = Math.Max(1, (count + Columns - 1) / Columns);
        float width = (area.X - Gap * (Columns - 1)) / Columns;
        float height = (area.Y - Gap * (rows - 1)) / rows;
        // a panel not laid out yet still gets tiles big enough to read
        return new Vector2(width >= 160 ? MathF.Min(width, 260) : 220, height >= 200 ? MathF.Min(height, 300) : 260);
    }

    private static ShopTile Tile(Transform grid, PurchaseItem item, Purchaser purchaser, float height)
    {
        bool vip = item.payoutSubtype == PayoutSubtype.VIP_WEEKLY_SUBSCRIPTION;
        var tile = Widgets.Panel(grid, "Tile" + ButtonName(item)[3..], Vector2.Zero);
        tile.Color = Color.White;
        tile.BorderWidth = 2;
        tile.BorderColor = vip ? Color.FromBytes(0xF6, 0xC3, 0x43) : Color.FromBytes(0xB8, 0x8C, 0xFF);

        // the texts and the button keep their size from the bottom up; the art takes what is left above
        // them, so a shorter tile (the home's shop) shrinks its picture rather than overlapping its words
        float artBottom = 132, artTop = height - 6;
        float scale = Math.Clamp((artTop - artBottom) / ArtHeight, 0.4f, 1f);
        var art = Widgets.Element(tile.Transform, "Art", new Vector2(150, ArtHeight));
        art.Place(new Vector2(0.5f, 0), new Vector2(0, (artBottom + artTop) / 2), new Vector2(150, ArtHeight));
        art.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
        int icons = vip ? 1 : 1 + Tier(item) / 2;
        for (int i = 0; i < icons; i++)
        {
            float x = (i - (icons - 1) / 2f) * 34;
            var icon = Widgets.Icon(art.Transform, "Icon", vip ? "star" : "gem", icons == 1 ? 84 : 64);
            icon.RectTransform.Place(new Vector2(0.5f), new Vector2(x, i % 2 == 0 ? 0 : 10), icon.RectTransform.SizeDelta);
        }

        var title = Widgets.Label(tile.Transform, "Title", item.Name, new Vector2(200, 26), 20);
        title.Color = UiPalette.TextDark;
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 117), new Vector2(200, 26));
        var detail = Widgets.Label(tile.Transform, "Detail", vip ? "Seven days" : Gems(item), new Vector2(220, 40), vip ? 17 : 24);
        detail.Color = UiPalette.TextDark;
        detail.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 84), new Vector2(220, 40));

        var button = Widgets.Button(tile.Transform, ButtonName(item), "…", new Vector2(180, 52));
        button.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(180, 52));
        button.OnClick.AddListener(() => purchaser.BuyPurchaseItem(item));
        return new ShopTile(item, button, button.GetComponentInChildren<Text>(includeInactive: true)!, detail);
    }

    private const float ArtHeight = 96;

    private static void RestoreTile(Transform grid, Purchaser purchaser)
    {
        var tile = Widgets.Element(grid, "TileRestore", Vector2.Zero);
        var button = Widgets.Button(tile.Transform, RestoreButtonName, "Restore purchases", new Vector2(200, 52));
        button.GetComponent<Image>()!.Color = UiPalette.Disabled;
        button.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(200, 52));
        button.OnClick.AddListener(purchaser.RestorePurchases);
    }

    private static int Tier(PurchaseItem item) => Math.Max(0, (int)item.skuName - 1);

    private static string Gems(PurchaseItem item) => item.payoutItem is { } pack
        ? pack.Count.ToString("N0", CultureInfo.InvariantCulture) + " gems"
        : item.payoutQuantity.ToString("N0", CultureInfo.InvariantCulture);
}

/// <summary>One product's tile: its buy button, the button's caption and the line under the title.</summary>
public sealed record ShopTile(PurchaseItem Item, Button Button, Text Caption, Text Detail);

/// <summary>
/// Keeps the shop's tiles in line with the store: prices once the store has answered, the VIP's end
/// date while it runs, and the gems of a bought pack flying out of that pack's tile.
/// </summary>
public sealed class ShopPanelView : Behaviour
{
    public const string Waiting = "…";
    public const string Unavailable = "Unavailable";

    public Purchaser Purchaser = null!;
    public UserInventoryHandler Handler = null!;
    public List<ShopTile> Tiles { get; } = new();

    protected override void OnFrame() => Refresh();

    public void Refresh()
    {
        var controller = Purchaser.IsInitialized() ? Purchaser.m_StoreController : null;
        var state = Runtime.TryGetService<StandardPurchasingModule>(out var store) ? store.State : PurchasingState.NotInitialized;
        foreach (var tile in Tiles)
        {
            var product = controller?.Products.WithId(tile.Item.getSkuNameString());
            if (product is null)
            {
                tile.Caption.Content = state == PurchasingState.Failed || controller is not null ? Unavailable : Waiting;
                tile.Button.Interactable = false;
                continue;
            }
            if (product.Subscription is { IsActive: true } running)
            {
                tile.Caption.Content = "Active";
                tile.Button.Interactable = false;
                tile.Detail.Content = "Active until\n" + EndDate(running.ExpireDateUtc);
                continue;
            }
            if (tile.Item.payoutSubtype == PayoutSubtype.VIP_WEEKLY_SUBSCRIPTION) tile.Detail.Content = PeriodText(product);
            tile.Caption.Content = product.AvailableToPurchase ? product.Metadata.LocalizedPriceString : Unavailable;
            tile.Button.Interactable = product.AvailableToPurchase;
        }
    }

    /// <summary>How the shop writes a subscription's end: the player's own date and time.</summary>
    public static string EndDate(DateTime utc) => utc.ToLocalTime().ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture);

    private static string PeriodText(Product product) =>
        product.Metadata.SubscriptionPeriod is { TotalDays: 7 } ? "Seven days" : product.Metadata.LocalizedDescription;

    /// <summary>
    /// Grants a bought pack; its gems leave from the tile that sold it. The store has already been
    /// told the purchase is complete, so the gems are granted and saved now, while they fly, rather
    /// than after the burst: leaving the home or closing the game meanwhile must not lose what was paid for.
    /// </summary>
    public void Grant(InAppItem pack)
    {
        var tile = Tiles.FirstOrDefault(t => ReferenceEquals(t.Item.payoutItem, pack));
        if (tile is not null) Handler.StartPos = tile.Button.Transform.Position;
        bool granted;
        using (CoinLedger.Of(Runtime).For("Store: " + (tile?.Item.Name ?? CoinLedger.Readable(pack.Name))))
            granted = Handler.GrantItem(pack);
        if (!granted) return;
        if (Handler.collectItemRenderer is { } burst && !(burst is Component { IsDestroyed: true }))
            burst.CollectItems(Handler.StartPos, UserInventoryHandler.InAppItemIdToCollectableItemType[pack.Id], pack.Count, 0);
    }
}
