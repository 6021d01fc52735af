using System.Numerics;
using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.RpgPack.Demo;

/// <summary>
/// What the adventure's village saves: two checkpoint stones, a villager with health, the door and the
/// chest, each savable object marked, and the hero's persistence manager, at the village's marked places.
/// </summary>
public static class RpgDemoSaves
{
    public const string Stone1 = "CheckpointStone1", Stone2 = "CheckpointStone2", Door = "Door", Chest = "Chest", Villager = "Villager";

    private static readonly Material StoneLook = new("CheckpointStone", new Color(0.55f, 0.58f, 0.62f));
    private static readonly Material RuneLook = new("CheckpointRune", new Color(0.35f, 0.75f, 1f)) { Emission = new Color(0.2f, 0.5f, 0.9f) };
    private static readonly Material WoodLook = new("DoorWood", new Color(0.45f, 0.3f, 0.18f));
    private static readonly Material ChestLook = new("ChestWood", new Color(0.6f, 0.4f, 0.2f));
    private static readonly Material ClothLook = new("VillagerCloth", new Color(0.3f, 0.55f, 0.35f));
    private static readonly Material SkinLook = new("VillagerSkin", new Color(0.93f, 0.76f, 0.6f));

    /// <summary>The village's saving pieces, at its marked places.</summary>
    public static void Build(RpgDemoWorld world)
    {
        // a game entered from the adventure's own entry is a new game until its first save numbers it
        if (vQuestSystemLevelLoader.instance is null)
        {
            var loader = new SceneObject("LevelLoader").AddComponent<vQuestSystemLevelLoader>();
            loader.currentGameID = -1;
            loader.startScene = RpgDemoScene.Name;
        }

        var hero = world.Hero.Root;
        var manager = hero.AddComponent<vPersistenceManager>();
        // each build of the adventure makes its hero afresh, so this one must not outlive its scene
        manager.keepAcrossSceneLoads = false;
        manager.checkPointActivationDelay = 3f;
        manager.noQuestManager = hero.GetComponent<RpgPack.Quests.vQuestManager>() is null;
        hero.AddComponent<vDestroyAtTitleScreen>();

        CheckpointStone(world.Place(Stone1));
        CheckpointStone(world.Place(Stone2));
        VillagerAt(NextTo(world, "Well", Villager, new Vector3(2.2f, 0, 1.2f)));
        DoorAt(world.Place(Door));
        ChestAt(world.Place(Chest), world.Items, ChestContents(world.Items));

        // a weapon taken off its rack stays taken: the rack's shown weapon is saved as hidden
        foreach (var rack in world.Runtime.Scenes.FindObjectsOfType<RpgPack.Player.WeaponRack>(includeInactive: true))
            if (rack.Display is { } shown && shown.GetComponent<vCanSaveYou>() is null) shown.AddComponent<vCanSaveYou>();

        // the other areas' spawners, vendors, characters, pick-ups and doors are saved too; records find their
        // objects by name and parent, so only those the scene names once are marked (a second would get the first's state)
        var candidates = world.Runtime.Scenes.FindObjectsOfType<Transform>(includeInactive: true)
            .Select(t => t.SceneObject)
            .Where(o => o != hero && o.GetComponent<vCanSaveYou>() is null && SavableKinds.KindOf(o) != SerializationStrategies.Default)
            .ToList();
        foreach (var group in candidates.GroupBy(o => (o.Name, Parent: o.Transform.Parent?.SceneObject.Name ?? "")))
            if (group.Count() == 1) group.First().AddComponent<vCanSaveYou>();
    }

    /// <summary>A new object a little way from a marked place, standing on the ground.</summary>
    private static SceneObject NextTo(RpgDemoWorld world, string place, string name, Vector3 offset)
    {
        var spot = world.Spot(place);
        var made = new SceneObject(name);
        made.Transform.SetPositionAndRotation(world.Ground(spot.X + offset.X, spot.Z + offset.Z), spot.Rotation);
        return made;
    }

    /// <summary>The adventure's entry starts a new game: the next save numbers it, and nothing of an earlier game is read.</summary>
    public static void StartNewGame()
    {
        if (vQuestSystemLevelLoader.instance is { } loader)
        {
            loader.UpdateGameID(-1);
            loader.UpdateCheckPointID(0);
        }
        if (Runtime.HasCurrent) vSaveSystem.ResetInitialLoad();
    }

    /// <summary>Two of every potion-like item and a purse of currency; a sword when the catalogue has nothing else.</summary>
    private static List<ItemRef> ChestContents(ItemListData catalogue)
    {
        var items = catalogue.items.Where(i => i.type == ItemType.Consumable).Select(i => new ItemRef(i.id, 2) { name = i.name })
            .Concat(catalogue.items.Where(i => i.type == ItemType.Currency).Select(i => new ItemRef(i.id, 25) { name = i.name }))
            .ToList();
        if (items.Count == 0 && catalogue.items.FirstOrDefault() is { } any) items.Add(new ItemRef(any.id) { name = any.name });
        return items;
    }

    private static void CheckpointStone(SceneObject place)
    {
        // the stone stands beside the spot a load puts the player on, not on it
        Part(place, "Stone", Primitives.Box(new Vector3(0.8f, 1.6f, 0.5f)), StoneLook, new Vector3(-1.1f, 0.8f, 0.4f));
        Part(place, "Rune", Primitives.Box(new Vector3(0.3f, 0.3f, 0.52f)), RuneLook, new Vector3(-1.1f, 1.1f, 0.4f));
        var volume = place.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(2.5f, 3f, 2.5f);
        volume.Center = new Vector3(0, 1.5f, 0);
        place.AddComponent<vCheckPoint>();
    }

    private static void VillagerAt(SceneObject place)
    {
        Part(place, "Body", Primitives.Box(new Vector3(0.5f, 0.9f, 0.35f)), ClothLook, new Vector3(0, 0.75f, 0));
        Part(place, "Head", Primitives.Sphere(0.22f), SkinLook, new Vector3(0, 1.45f, 0));
        var body = place.AddComponent<CapsuleCollider>();
        body.Height = 1.7f;
        body.Radius = 0.3f;
        body.Center = new Vector3(0, 0.85f, 0);
        var npc = place.AddComponent<NpcController>();
        npc.MaxHealth = 100;
        place.AddComponent<vCanSaveYou>();
    }

    private static void DoorAt(SceneObject place)
    {
        var hinge = new SceneObject("Hinge", place.Transform);
        hinge.Transform.LocalPosition = new Vector3(-0.7f, 0, 0);
        Part(hinge, "Leaf", Primitives.Box(new Vector3(1.4f, 2.2f, 0.12f)), WoodLook, new Vector3(0.7f, 1.1f, 0));
        var volume = place.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(3f, 2.5f, 3f);
        volume.Center = new Vector3(0, 1.25f, 0);
        place.AddComponent<SimpleDoor>().Hinge = hinge.Transform;
        place.AddComponent<vCanSaveYou>();
    }

    private static void ChestAt(SceneObject place, ItemListData catalogue, IReadOnlyList<ItemRef> items)
    {
        Part(place, "Box", Primitives.Box(new Vector3(1f, 0.6f, 0.6f)), ChestLook, new Vector3(0, 0.3f, 0));
        Part(place, "Lid", Primitives.Box(new Vector3(1.05f, 0.15f, 0.65f)), WoodLook, new Vector3(0, 0.68f, 0));
        var volume = place.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(2f, 1.5f, 2f);
        volume.Center = new Vector3(0, 0.75f, 0);
        var collection = place.AddComponent<ItemCollection>();
        collection.ItemListData = catalogue;
        foreach (var item in items) collection.items.Add(item.Copy());
        place.AddComponent<ItemPickup>().KeepWhenEmpty = true;
        place.AddComponent<vCanSaveYou>();
    }

    private static void Part(SceneObject parent, string name, Mesh mesh, Material look, Vector3 at)
    {
        var part = new SceneObject(name, parent.Transform);
        part.Transform.LocalPosition = at;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = look;
    }
}
