using System.Globalization;
using Tovlabrin.Game.Economy;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.World;

/// <summary>One line of a loot table's published odds.</summary>
public sealed record LootOdds(string? Icon, string Caption, int Percent, bool Drawn)
{
    public const string NothingCaption = "Nothing";

    /// <summary>"30%": whole percentages, which add up to 100 over a table.</summary>
    public string PercentText => DrawOdds.Text(Percent);

    /// <summary>The line of one table entry: its loot's first item (with its amount), or nothing.</summary>
    public static LootOdds Of(GenericLootDropItemTemplate entry, int percent, bool drawn)
    {
        if (entry.item is null) return new LootOdds(null, NothingCaption, percent, drawn);
        var collection = LootObjects.CollectionOf(entry.item);
        var first = collection?.items.FirstOrDefault();
        var definition = first is null ? null : collection!.Definition(first);
        string caption = definition is null ? Template.StripCloneSuffix(entry.item.Name)
            : first!.amount > 1 ? $"{definition.name} × {first.amount}" : definition.name;
        return new LootOdds(definition?.iconName, caption, percent, drawn);
    }

    /// <summary>Every entry of <paramref name="table"/> with its published chance.</summary>
    public static IReadOnlyList<LootOdds> Table(GenericLootDropTableTemplate table, GenericLootDropItemTemplate? drawn = null)
    {
        var percents = table.PublishedOdds();
        return table.lootDropItems.Select((e, i) => Of(e, percents[i], e == drawn)).ToList();
    }
}

/// <summary>
/// The offer of a dug-up item: the item in its slot, the odds of everything the dig could have
/// turned up, and the claim button behind a rewarded ad. It closes by itself once the item is claimed.
/// </summary>
public sealed class LootOfferPopup : Popup
{
    public ItemSlot? slot;
    public Text? ItemName;
    public Transform? OddsContent;

    /// <summary>A row of the odds; its root carries a <see cref="LootOddsRow"/>.</summary>
    public Template? OddsRowTemplate;

    public LootItemManager? LootItemManager => GetComponent<LootItemManager>();

    public void ShowItem(InventoryItem offered)
    {
        ArgumentNullException.ThrowIfNull(offered);
        if (IsAlive(slot)) slot!.AddItem(offered);
        if (IsAlive(ItemName))
            ItemName!.Content = offered.amount > 1 ? string.Format(CultureInfo.CurrentCulture, "{0} × {1:n0}", offered.name, offered.amount) : offered.name;
    }

    public void ShowOdds(IEnumerable<LootOdds> odds)
    {
        if (!IsAlive(OddsContent) || OddsRowTemplate is null) return;
        foreach (var child in OddsContent!.Children.ToArray()) Destroy(child.SceneObject);
        foreach (var line in odds) OddsRowTemplate.Create<LootOddsRow>(OddsContent).Show(line);
    }

    protected override void OnOpen()
    {
        // the claim's own listeners were added when the offer was filled; closing comes after them
        if (LootItemManager?.claimButton is { IsDestroyed: false } claim) claim.RewardEvent.AddListener(Close);
    }
}

/// <summary>One line of the odds: what it is and its chance, the drawn one marked.</summary>
public sealed class LootOddsRow : UiBehaviour
{
    public Image? icon;
    public Text? caption;
    public Text? percent;
    public Graphic? drawnMark;

    public void Show(LootOdds odds)
    {
        if (IsAlive(icon))
        {
            icon!.Icon = odds.Icon;
            icon.Enabled = odds.Icon is not null;
        }
        if (IsAlive(caption)) caption!.Content = odds.Caption;
        if (IsAlive(percent)) percent!.Content = odds.PercentText;
        if (IsAlive(drawnMark)) drawnMark!.Enabled = odds.Drawn;
    }
}
