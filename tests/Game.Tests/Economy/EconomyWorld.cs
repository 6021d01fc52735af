/*
 * Builds the small shop scene that the economy tests run in and gives them short ways to read its
 * outcome. The constructor creates the two balance variables, registers a scene whose builder
 * wires them to the persistence, the item manager and the inventory handler, then loads it and
 * steps one frame. After that, tests act on Handler and read Balances, Items, Acquisitions,
 * Errors, OpenPopup and VariablesSaved. Currency and CatalogueItem make the items to buy, and
 * RecordingRenderer stands in for the collect animation.
 */
using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Profile;
using Tovlabrin.Platform.Analytics;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.Tests.Economy;

/// <summary>Records the bursts it is asked to play.</summary>
internal sealed class RecordingRenderer : ICollectItemRenderer
{
    public List<(Vector3 Start, CollectableItemType Type, int Amount, float Delay)> Bursts { get; } = new();

    /// <summary>
    /// Only notes the request and grants nothing, so a test can tell a burst that was asked for
    /// from its effects.
    /// </summary>
    public void CollectItems(Vector3 startPosition, CollectableItemType itemType, int amount, float delay) =>
        Bursts.Add((startPosition, itemType, amount, delay));
}

/// <summary>
/// A scene that pays out: the two balances (saved by the variable persistence), a player with an item
/// manager, and the inventory handler with its pop sound and the insufficient-balance popup.
/// </summary>
internal sealed class EconomyWorld : IDisposable
{
    public const string SceneName = "Shop";
    /// <summary>
    /// The identifiers are constants so that a test can build a second set of variables under the
    /// same ones and load what this world saved.
    /// </summary>
    public const string GemGuid = "0a5c3d1e-0000-4000-8000-000000000001";
    public const string CoinGuid = "0a5c3d1e-0000-4000-8000-000000000002";

    private readonly TestRuntime _test;

    /// <summary>
    /// The values are set before the scene is built, so its components see the requested balances
    /// from the start. With itemManager false the player object is left out altogether and Items
    /// stays null.
    /// </summary>
    public EconomyWorld(int gems = 0, int coins = 0, bool itemManager = true)
    {
        _test = new TestRuntime();
        Gems = new IntVar { Guid = GemGuid, Name = "Gems" };
        Coins = new IntVar { Guid = CoinGuid, Name = "Coins" };
        Gems.Value = gems;
        Coins.Value = coins;
        var variables = new VariableManager { Name = "Balances", Variables = { Gems, Coins } };
        Runtime.Scenes.Register("Elsewhere", _ => { });
        Runtime.Scenes.Register(SceneName, _ =>
        {
            new SceneObject("Persistence").AddComponent<VariablePersistence>().VariableManager = variables;
            if (itemManager)
            {
                Items = new SceneObject("Player").AddComponent<ItemManager>();
                Items.ItemListData = Catalogue;
            }
            var handlerObject = new SceneObject("Handler");
            Pop = handlerObject.AddComponent<AudioSource>();
            Pop.Clip = new AudioClip("pop", 8000, 1, new float[4000]);
            // Tests read Pop.IsPlaying as the sign of a refusal, so the sound must not start by
            // itself when the scene is created.
            Pop.PlayOnCreate = false;
            Handler = handlerObject.AddComponent<UserInventoryHandler>();
            // The references wrap the same variables that Gems and Coins expose, so a purchase
            // shows up in Balances without a further lookup.
            Handler.GemReference = new IntReference(Gems);
            Handler.CoinReference = new IntReference(Coins);
            Handler.PopAudioSource = Pop;
            Handler.PopupTemplate = InsufficientBalancePopup.CreateTemplate();
        });
        Runtime.Scenes.LoadScene(SceneName);
        // One frame lets the new components start before a test calls the handler.
        Runtime.StepFrames(1);
    }

    /// <summary>
    /// This one static object is shared by the worlds and by the loader tests. A test that needs
    /// other items should assign a different list to its manager and leave this one unchanged.
    /// </summary>
    public static readonly ItemListData Catalogue = new()
    {
        Name = "PetItems",
        items =
        {
            new InventoryItem { id = 5, name = "Apple", maxStack = 30, iconName = "apple" },
            new InventoryItem { id = 7, name = "Food Plate", maxStack = 10, iconName = "food" },
            new InventoryItem { id = 9, name = "Dragon Stew", maxStack = 5, iconName = "stew" },
        },
    };

    public Runtime Runtime => _test.Runtime;
    public string DataDirectory => _test.DataDirectory;
    public IntVar Gems { get; }
    public IntVar Coins { get; }
    public ItemManager? Items { get; private set; }
    /// <summary>
    /// Filled in by the scene builder during the constructor, which is why the null-forgiving start
    /// value is not seen by tests.
    /// </summary>
    public UserInventoryHandler Handler { get; private set; } = null!;
    public AudioSource Pop { get; private set; } = null!;

    public (int Gems, int Coins) Balances => (Gems.Value, Coins.Value);

    /// <summary>
    /// Reads the recorded events back on each access and keeps only item acquisitions, so a list
    /// taken before a purchase does not grow afterwards.
    /// </summary>
    public IReadOnlyList<AnalyticsEvent> Acquisitions =>
        AnalyticsService.Of(Runtime).ReadBack().Events.Where(e => e.Name == StandardEvents.ItemAcquired).ToList();

    /// <summary>
    /// Tells only that something was stored under the key, not which values; a test that cares
    /// about them has to load them.
    /// </summary>
    public bool VariablesSaved => DeviceSaveStore.Of(Runtime).HasKey(VariablePersistence.PrefKey);

    public InsufficientBalancePopup? OpenPopup => Runtime.Scenes.FindObjectOfType<InsufficientBalancePopup>();

    public IEnumerable<string> Errors => Runtime.Log.Messages(LogLevel.Error);

    /// <summary>
    /// CatalogItemId is left at its default, which makes this a currency grant. The icon names are
    /// the lower-case ids, so GEM gives gem.
    /// </summary>
    public static InAppItem Currency(string name, InAppItemId id, int count, InAppItemId costItem, int cost) => new()
    {
        Name = name,
        Id = id,
        Count = count,
        CostItem = costItem,
        Cost = cost,
        Sprite = id.ToString().ToLowerInvariant(),
        CostItemSprite = costItem.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// The price defaults to zero coins, so the item is free unless a test sets a cost. Sprite is
    /// left unset.
    /// </summary>
    public static InAppItem CatalogueItem(string name, int catalogItemId, InAppItemId id, int count, InAppItemId costItem = InAppItemId.COIN, int cost = 0) => new()
    {
        Name = name,
        CatalogItemId = catalogItemId,
        Id = id,
        Count = count,
        CostItem = costItem,
        Cost = cost,
        CostItemSprite = costItem.ToString().ToLowerInvariant(),
    };

    public void Dispose() => _test.Dispose();
}
