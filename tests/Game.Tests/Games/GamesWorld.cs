using System.Numerics;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.Tests.Games;

/// <summary>
/// A runtime with one scene built by the test, the item catalogue of the pet game in small, and
/// the player's item manager; the scene is loaded by <see cref="Load"/>.
/// </summary>
internal sealed class GamesWorld : IDisposable
{
    public const string SceneName = "Field";

    private readonly TestRuntime _test;

    public GamesWorld(int seed = 1) => _test = new TestRuntime(seed);

    public static readonly ItemListData Catalogue = new()
    {
        Name = "PetItems",
        items =
        {
            new InventoryItem { id = 1, name = "Heart Charm", maxStack = 20, iconName = "heart" },
            new InventoryItem { id = 5, name = "Apple", maxStack = 30, iconName = "apple", attributes = { new ItemAttribute(ItemAttributeKind.Hunger, 10) } },
            new InventoryItem { id = 7, name = "Food Plate", maxStack = 10, iconName = "food" },
            new InventoryItem { id = 8, name = "XP Book", maxStack = 10, iconName = "book", attributes = { new ItemAttribute(ItemAttributeKind.Experience, 50) } },
            new InventoryItem { id = 12, name = "Pumpkin", maxStack = 50, iconName = "food" },
        },
    };

    public Runtime Runtime => _test.Runtime;
    public ItemManager Items { get; private set; } = null!;

    /// <summary>Builds the scene (the item manager first, then <paramref name="build"/>) and runs its first frame.</summary>
    public void Load(Action build)
    {
        Runtime.Scenes.Register(SceneName, _ =>
        {
            Items = new SceneObject("Player Items").AddComponent<ItemManager>();
            Items.ItemListData = Catalogue;
            build();
        });
        Runtime.Scenes.LoadScene(SceneName);
        Runtime.Step();
    }

    /// <summary>A stand-in for the player's creature: a tagged body that triggers pick-ups.</summary>
    public static SceneObject Creature(Vector3 position, string tag = PlayerCreatures.PlayerTag)
    {
        var creature = new SceneObject("Creature") { Tag = tag, Layer = Layers.Player };
        creature.Transform.Position = position;
        creature.AddComponent<SphereCollider>().Radius = 0.4f;
        return creature;
    }

    public T? Find<T>() where T : class => Runtime.Scenes.FindObjectOfType<T>();

    public List<T> FindAll<T>() where T : class => Runtime.Scenes.FindObjectsOfType<T>();

    public IEnumerable<string> Errors => Runtime.Log.Messages(LogLevel.Error);

    public int Held(int id) => Items.GetAmount(id);

    public void Dispose() => _test.Dispose();
}
