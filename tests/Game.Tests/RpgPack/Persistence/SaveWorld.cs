/*
 * Gives the persistence tests a complete small game that they drive frame by frame. The
 * constructor makes the runtime, registers the scenes and puts the slot to load into the loader;
 * the objects appear when Start loads the village and Build fills the public fields, which are
 * null until then. Touch and LeaveStones move the player in and out of the stones' triggers, so
 * saves come about as in play. Dispose ends the runtime and then removes the data directory if
 * this world chose it.
 */
using System.Numerics;
using Tovlabrin.Game.Experience;
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.Tests.RpgPack.Persistence;

/// <summary>
/// A small adventure scene ("Village") on a data directory of its own: a player with health, items and an
/// equip area, two checkpoint stones, a villager and a wolf, a door, a chest, a camera for the thumbnails.
/// A second world on the same data directory is the game started again.
/// </summary>
internal sealed class SaveWorld : IDisposable
{
    /// <summary>
    /// Part of the saved data as well: the level file is Village.tmw, and deleted objects are
    /// recorded with the prefix "Village_".
    /// </summary>
    public const string Scene = "Village";
    public const int Apple = 1, Sword = 2;

    /// <summary>
    /// True when no directory was passed in. A directory from the caller outlives the world, so
    /// that a second world can load what the first one saved.
    /// </summary>
    private readonly bool _ownsData;

    /// <summary>
    /// Game -1 stands for no saved game yet, and the first checkpoint then becomes 0/0. Passing
    /// game 0 and checkpoint 1 makes Start load 0/1.
    /// </summary>
    public SaveWorld(string? dataDirectory = null, int game = -1, int checkpoint = 0)
    {
        _ownsData = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "tovlabrin-saves", Guid.NewGuid().ToString("N"));
        Runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = DataDirectory });
        // Build runs whenever the village is loaded, not here, so loading it again points the
        // fields at new objects.
        Runtime.Scenes.Register(Scene, _ => Build());
        Runtime.Scenes.Register("Elsewhere", _ => new SceneObject("Nothing"));
        var loaderObject = new SceneObject("LevelLoader");
        Loader = loaderObject.AddComponent<vQuestSystemLevelLoader>();
        Loader.startScene = Scene;
        Loader.currentGameID = game;
        Loader.currentCheckpoint = checkpoint;
    }

    public Runtime Runtime { get; }
    public string DataDirectory { get; }
    public vQuestSystemLevelLoader Loader { get; }
    public vSaveSystem Saves => vSaveSystem.Of(Runtime);
    public CheckpointStore Store => Saves.Store;

    /// <summary>
    /// Shared by the player's items and the chest, so an id means the same item on both sides when
    /// the chest is emptied.
    /// </summary>
    public readonly ItemListData Catalogue = new()
    {
        Name = "Items",
        items =
        {
            new InventoryItem { id = Apple, name = "Apple", maxStack = 10, attributes = { new ItemAttribute(ItemAttributeKind.Health, 10) } },
            new InventoryItem { id = Sword, name = "Sword", type = ItemType.MeleeWeapon },
        },
    };

    public SceneObject Player = null!;
    public ThirdPersonController Controller = null!;
    public HealthController Health = null!;
    public ItemManager Items = null!;
    public vPersistenceManager Manager = null!;
    public vLevelManager Levels = null!;
    public vCheckPoint Stone1 = null!, Stone2 = null!;
    public NpcController Villager = null!;
    public SceneObject Wolf = null!;
    public SimpleDoor Door = null!;
    public ItemCollection Chest = null!;

    private void Build()
    {
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 5, -10);

        var ground = new SceneObject("Ground");
        // The box is 1 high, so its centre at -0.5 puts the walking surface at height 0, where the
        // stones and characters are placed.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<MeshRenderer>().Mesh = Primitives.Box(new Vector3(40, 1, 40));
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);

        Player = new SceneObject("Player") { Tag = "Player", Layer = Layers.Player };
        // Inactive until all its components are added and configured, so that activation does not
        // meet a half-built player.
        Player.SetActive(false);
        Player.AddComponent<CharacterMover>();
        Health = Player.AddComponent<HealthController>();
        Controller = Player.AddComponent<ThirdPersonController>();
        Items = Player.AddComponent<ItemManager>();
        Items.ItemListData = Catalogue;
        Items.SaveToStore = false;
        Items.Inventory.equipAreas.Add(new EquipArea("RightArm", 2));
        Levels = Player.AddComponent<vLevelManager>();
        Manager = Player.AddComponent<vPersistenceManager>();
        Manager.noQuestManager = true;
        // In seconds. The test of a stone arming again waits 2.1, so both have to change together.
        Manager.checkPointActivationDelay = 2f;
        Player.SetActive(true);

        Stone1 = Stone("CheckpointStone1", new Vector3(5, 0, 0));
        Stone2 = Stone("CheckpointStone2", new Vector3(-5, 0, 3));

        Villager = Savable("Villager", new Vector3(2, 0, 2)).AddComponent<NpcController>();
        Wolf = Savable("Wolf", new Vector3(8, 0, 8));
        Wolf.AddComponent<NpcController>();
        Door = Savable("Door", new Vector3(0, 0, 6)).AddComponent<SimpleDoor>();
        var chest = Savable("Chest", new Vector3(-2, 0, -2));
        chest.AddComponent<BoxCollider>().IsTrigger = true;
        Chest = chest.AddComponent<ItemCollection>();
        Chest.ItemListData = Catalogue;
        // Three apples fit into one stack of at most 10; the restored inventory is checked for
        // this amount.
        Chest.items.Add(new ItemRef(Apple, 3));
    }

    private vCheckPoint Stone(string name, Vector3 at)
    {
        var stone = new SceneObject(name);
        stone.Transform.Position = at;
        var box = stone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Centred on the stone, the box reaches 1 unit to each side and 3 up and down. A player
        // put at the stone's position is inside, and the middle of the village is outside both
        // boxes.
        box.Size = new Vector3(2, 6, 2);
        return stone.AddComponent<vCheckPoint>();
    }

    /// <summary>
    /// The vCanSaveYou component goes on first; callers then add what gives the object its state,
    /// such as health or a door.
    /// </summary>
    private static SceneObject Savable(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<vCanSaveYou>();
        return o;
    }

    /// <summary>Starts the game as a menu does: the loader's slot, the scene its player file names.</summary>
    public void Start()
    {
        Loader.LoadGame(resetInitialLoading: true);
        try
        {
            // Not loading is also true before loading has begun, so the scene's name and the
            // completed first load are asked for as well.
            Runtime.StepUntil(() => Runtime.Scenes.ActiveScene.Name == Scene && !vSaveSystem.IsLoading && vSaveSystem.firstTimeLoadComplete, maxFrames: 200);
        }
        catch (TimeoutException)
        {
            // The bare timeout would not say what went wrong, so the log goes into the message.
            throw new TimeoutException("The game did not start: " + string.Join(" | ", Runtime.Log.Entries.Select(e => e.Message)));
        }
        Runtime.StepFrames(2);
    }

    /// <summary>The player steps onto a checkpoint stone (its trigger hears it as in play) and off again.</summary>
    public void Touch(vCheckPoint stone)
    {
        var at = stone.Transform.Position;
        Controller.Teleport(at, Player.Transform.Rotation);
        // Frames must run for the physics to notice the player in the trigger and for the save to
        // be taken.
        Runtime.StepFrames(3);
        // the files are written beside the frames; a test looks at them once they are there
        Saves.FinishWriting();
        // Stepping off lets a later Touch of the same stone count as entering it anew.
        LeaveStones();
    }

    /// <summary>Out of every stone's trigger, to the middle of the village.</summary>
    public void LeaveStones()
    {
        Controller.Teleport(Vector3.Zero, Player.Transform.Rotation);
        Runtime.StepFrames(2);
    }

    public IEnumerable<string> Errors => Runtime.Log.Messages(LogLevel.Error);

    /// <summary>
    /// HUD texts are looked up in the log, where they stand as "HUD: " and the text. The whole
    /// message must match, not a part of it.
    /// </summary>
    public bool Said(string hudText) => Runtime.Log.Messages(LogLevel.Info).Contains("HUD: " + hudText);

    public void Dispose()
    {
        // The runtime goes first, so that it no longer uses the directory when that is deleted.
        Runtime.Dispose();
        if (_ownsData && Directory.Exists(DataDirectory)) Directory.Delete(DataDirectory, recursive: true);
    }
}
