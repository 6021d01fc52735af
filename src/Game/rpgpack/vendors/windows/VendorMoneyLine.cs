/*
 * Rebuilds the whole text from the current currencies and the player's items, both when enabled
 * and whenever Rebuild is called, so nothing is cached but the inventory reference.
 */
using System.Globalization;
using System.Text;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Vendors;

/// <summary>
/// The vendor page's money line: what the player holds of each currency, and how the first currency
/// converts into the others ("1 Gold = 10 Silver").
/// </summary>
public class VendorMoneyLine : UiBehaviour, IInventoryPageContent
{
    public Text? text;
    public vCustomInventory? inventory;

    protected override void OnEnable() => Rebuild();

    public void Rebuild()
    {
        inventory ??= GetComponentInParent<vCustomInventory>(includeInactive: true);
        if (!IsAlive(text)) return;
        text!.Content = Describe(QuestSystemCurrencyManager.Instance?.currencies, inventory?.PlayerItems);
    }

    /// <summary>
    /// Gives an empty text without currencies or a player. Holding 12 Gold and 30 Silver at a rate
    /// of 10 gives "Your money: 12 Gold, 30 Silver   (1 Gold = 10 Silver)".
    /// </summary>
    internal static string Describe(IReadOnlyList<Currency>? currencies, Platform.Character.ItemManager? player)
    {
        if (currencies is null || currencies.Count == 0 || player is null) return "";
        var line = new StringBuilder("Your money: ");
        for (int i = 0; i < currencies.Count; i++)
        {
            if (i > 0) line.Append(", ");
            // Holdings are looked up by position, so the list's order must agree with the currency
            // indexes.
            line.Append(CurrencyItems.MoneyHeld(player, i).ToString(CultureInfo.InvariantCulture)).Append(' ').Append(currencies[i].name);
        }
        var first = currencies[0];
        for (int i = 1; i < currencies.Count; i++)
        {
            // A currency the first has no rate for is still listed above, just without a
            // conversion.
            if (first.GetConversionRateFor(currencies[i]) is null) continue;
            float rate = CurrencyControl.Instance.Convert(first, currencies[i], 1, isSellingPrice: false);
            line.Append("   (1 ").Append(first.name).Append(" = ").Append(rate.ToString("0.##", CultureInfo.InvariantCulture)).Append(' ').Append(currencies[i].name).Append(')');
        }
        return line.ToString();
    }
}
