using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Economy;

/// <summary>A currency balance as authored: the identifier its saved value is found by, its name and what a new player has.</summary>
public sealed record BalanceDefinition(string Guid, string Name, int StartingValue);

/// <summary>The in-app items of the game by name.</summary>
public sealed class InAppItemCatalog
{
    private readonly Dictionary<string, InAppItem> _byName;

    public InAppItemCatalog(IEnumerable<InAppItem> items)
    {
        Items = items.ToList();
        _byName = Items.ToDictionary(i => i.Name, StringComparer.Ordinal);
    }

    public IReadOnlyList<InAppItem> Items { get; }

    public InAppItem this[string name] =>
        _byName.TryGetValue(name, out var item) ? item : throw new KeyNotFoundException($"There is no in-app item named '{name}'.");

    public bool TryGet(string name, out InAppItem item) => _byName.TryGetValue(name, out item!);
}

/// <summary>
/// The economy's game data: the item catalogue, the in-app items and the two balances. Read once per
/// process; the balance variables are the process's shared ones, so every scene sees the same coins.
/// </summary>
public sealed class EconomyContent
{
    public EconomyContent(ItemListData items, InAppItemCatalog inAppItems, BalanceDefinition gems, BalanceDefinition coins)
    {
        Items = items;
        InAppItems = inAppItems;
        Gems = gems;
        Coins = coins;
    }

    public ItemListData Items { get; }
    public InAppItemCatalog InAppItems { get; }
    public BalanceDefinition Gems { get; }
    public BalanceDefinition Coins { get; }

    /// <summary>The shipped content for this runtime, its icons checked against the runtime's icon library.</summary>
    public static EconomyContent Of(Runtime runtime) => runtime.Service(() =>
    {
        var icons = UiSystem.Of(runtime).Icons;
        EconomyIcons.Register(icons);
        return EconomyContentLoader.LoadDefault(icons.Contains);
    });

    public IntVar GemBalance(Runtime runtime) => Balance(runtime, Gems);

    public IntVar CoinBalance(Runtime runtime) => Balance(runtime, Coins);

    /// <summary>The process's variable for the balance, made with its starting value on first use.</summary>
    public static IntVar Balance(Runtime runtime, BalanceDefinition definition) =>
        VariableRegistry.Of(runtime).GetOrCreate<IntVar>(definition.Guid, v =>
        {
            v.Name = definition.Name;
            v.Value = definition.StartingValue;
        });
}
