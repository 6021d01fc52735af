using System.Numerics;
using Tovlabrin.Game.RpgPack.Creatures;
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Game.RpgPack.Spawners;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Content;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Demo;

/// <summary>
/// The adventure's wolves in "RpgDemo": the wolf camp with its fire and tents, whose spawner sends
/// three packs of two while "Clear the camp" runs (the elder gives it; each wolf that falls counts
/// for it), and a den in the woods that fills whenever the hero walks in. The spawners and the wolves are content
/// ("spawners.json"); each stands at the world's place of the name its entry gives.
/// </summary>
public static class RpgDemoWolves
{
    public const int CampQuest = 201;

    private static readonly Material Stone = new("Camp Stone", Color.FromBytes(0x8E, 0x8A, 0x84));
    private static readonly Material Log = new("Camp Log", Color.FromBytes(0x6B, 0x45, 0x28));
    private static readonly Material Ember = new("Embers", Color.FromBytes(0xE8, 0x6A, 0x2A)) { Emission = Color.FromBytes(0x7A, 0x24, 0x08) };
    private static readonly Material Hide = new("Tent Hide", Color.FromBytes(0x9C, 0x7A, 0x58));
    private static readonly Material Bone = new("Bone", Color.FromBytes(0xEE, 0xE8, 0xD8));
    private static readonly Material Coin = new("Coin", Color.FromBytes(0xF6, 0xC3, 0x3B));

    /// <summary>The adventure's area: the wolves' health bars on a layer of their own under the HUD, the quests from the hero's quest log.</summary>
    public static void Build(RpgDemoWorld world)
    {
        var bars = Widgets.Canvas("Enemy Health", 1).Transform;
        var quests = world.Hero.Root.GetComponent<vQuestManager>()?.questListData;
        var spawners = Build(world.Hero.Controller, bars, p => world.Ground(p.X, p.Z), quests);
        HuntingGrounds(world.Runtime, spawners);
    }

    /// <summary>How far round a spawner the wolves may run: its region and the chase beyond it.</summary>
    private const float HuntingReach = 40f;

    /// <summary>
    /// The wolves run on a navigation grid over the terrain, with the tree trunks and walls round the
    /// spawners carved out of it, so a pack runs round the trees instead of through them.
    /// </summary>
    private static void HuntingGrounds(Runtime runtime, IReadOnlyList<vQuestSystemSpawner> spawners)
    {
        var physics = PhysicsWorld.For(runtime);
        foreach (var terrain in physics.Terrains)
            if (terrain.GetComponent<NavSurface>() is null) terrain.SceneObject.AddComponent<NavSurface>().CellSize = 1f;
        var near = new List<Collider>();
        foreach (var spawner in spawners)
        {
            physics.OverlapSphere(spawner.Transform.Position, HuntingReach, near, ~(1 << Layers.IgnoreRaycast), QueryTriggers.Ignore);
            foreach (var collider in near)
            {
                if (collider is TerrainCollider or CharacterMover || collider.GetComponent<NavMeshObstacle>() is not null) continue;
                if (collider.GetComponentInParent<CharacterBase>() is not null) continue;
                var obstacle = collider.SceneObject.AddComponent<NavMeshObstacle>();
                switch (collider)
                {
                    case CapsuleCollider capsule:
                        obstacle.Shape = NavObstacleShape.Capsule;
                        obstacle.Center = capsule.Center;
                        obstacle.Radius = capsule.Radius;
                        obstacle.Height = capsule.Height;
                        break;
                    case BoxCollider box:
                        obstacle.Center = box.Center;
                        obstacle.Size = box.Size;
                        break;
                    case SphereCollider sphere:
                        obstacle.Shape = NavObstacleShape.Capsule;
                        obstacle.Center = sphere.Center;
                        obstacle.Radius = sphere.Radius;
                        obstacle.Height = sphere.Radius * 2;
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Adds the camp and the den. <paramref name="bars"/> is the interface the wolves' health bars go on; <paramref name="ground"/> puts a point of the world on the ground;
    /// <paramref name="quests"/> is the adventure's quest list (none leaves the camp without its quest);
    /// <paramref name="spawnerFile"/> replaces the shipped spawners.
    /// </summary>
    public static IReadOnlyList<vQuestSystemSpawner> Build(ThirdPersonController player, Transform bars, Func<Vector3, Vector3> ground, vQuestListData? quests, string? spawnerFile = null)
    {
        var runtime = player.Runtime;
        SpawnerContent content;
        try
        {
            content = spawnerFile is null ? SpawnerContent.LoadDefault() : SpawnerContent.Load(spawnerFile);
        }
        catch (ContentException e)
        {
            // the rest of the adventure plays on; only the fights are missing
            runtime.Log.Error("The adventure's wolves are left out: their spawner file has problems." + Environment.NewLine + e.Message);
            return Array.Empty<vQuestSystemSpawner>();
        }

        var catalogue = player.GetComponent<ItemManager>()?.ItemListData;
        if (content.Wolf.DropItemId >= 0 && catalogue?.Find(content.Wolf.DropItemId) is null)
            runtime.Log.Warning($"spawners.json: wolf.dropItem: the hero's item list has no item {content.Wolf.DropItemId}; it drops by id without a name.");
        var dropLook = Template.FromBuilder("Coins", CoinsLook);

        var spawners = new List<vQuestSystemSpawner>();
        foreach (var definition in content.Spawners)
        {
            if (SceneObject.Find(definition.Marker) is not { } marker)
            {
                runtime.Log.Warning($"The adventure has no place named '{definition.Marker}'; spawner '{definition.Name}' is left out.");
                continue;
            }
            var at = ground(marker.Transform.Position);
            var quest = definition.Quest == -1 ? null : quests?.Find(definition.Quest);
            if (definition.Quest != -1 && quest is null)
                runtime.Log.Warning($"Spawner '{definition.Name}' is bound to quest {definition.Quest}, which the quest list does not have.");
            var wolf = Template.FromBuilder(Wolves.TemplateName, parent =>
            {
                var built = Wolves.Build(content.Wolf, parent, bars, catalogue, dropLook);
                if (quest is not null) CountsForQuest(built, quest);
                return built;
            });
            spawners.Add(Spawner(definition, at, wolf));
            if (definition.Marker == "WolfCamp") Camp(at, ground);
            if (quest is not null) OfferedByItsGiver(quest, runtime);
        }
        return spawners;
    }

    private static vQuestSystemSpawner Spawner(SpawnerDefinition definition, Vector3 at, Template wolf)
    {
        var o = new SceneObject(definition.Name) { Layer = Layers.IgnoreRaycast };
        o.Transform.Position = at;
        var region = o.AddComponent<BoxCollider>();
        region.IsTrigger = true;
        region.Size = definition.Region;
        region.Center = new Vector3(0, definition.Region.Y / 2, 0);
        var spawner = o.AddComponent<vQuestSystemSpawner>();
        SpawnerContent.Apply(definition, spawner, wolf);
        return spawner;
    }

    /// <summary>A wolf of the camp acts on the camp's quest as a target when it falls, so the quest counts every one.</summary>
    private static void CountsForQuest(SceneObject wolf, vQuest quest)
    {
        var target = wolf.AddComponent<vQuestTarget>();
        target.quest = quest;
        wolf.GetComponent<CharacterBase>()!.OnDeath.AddListener(_ => target.OnTargetAction());
    }

    /// <summary>The giver the quest list names for a spawner's quest offers it, after the quests it gives already.</summary>
    private static void OfferedByItsGiver(vQuest quest, Runtime runtime)
    {
        if (quest.ProviderName.Length == 0) return;
        var provider = SceneObject.Find(quest.ProviderName)?.GetComponent<vQuestProvider>();
        if (provider is null)
        {
            runtime.Log.Warning($"Quest {quest.id} is given by '{quest.ProviderName}', who is not in the adventure; nobody offers it.");
            return;
        }
        if (!provider.providerQuests.Exists(r => r.id == quest.id)) provider.providerQuests.Add(new QuestReference(quest.id));
    }

    /// <summary>The camp itself: a ring of stones round glowing embers, two hide tents and scattered bones.</summary>
    private static void Camp(Vector3 at, Func<Vector3, Vector3> ground)
    {
        var camp = new SceneObject("WolfCampProps");
        camp.Transform.Position = at;
        // the fire off the middle, where the wolf leader stands
        var fire = ground(at + new Vector3(-3.5f, 0, -2.5f)) - at;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            Part(camp.Transform, "Stone", Primitives.Sphere(0.22f, 6, 4), Stone, fire + new Vector3(MathF.Cos(a) * 0.8f, 0.08f, MathF.Sin(a) * 0.8f));
        }
        var logA = Part(camp.Transform, "Log", Primitives.Cylinder(0.1f, 1.1f, 6), Log, fire + new Vector3(0, 0.12f, 0));
        logA.Transform.LocalRotation = Rotations.FromEuler(0, 30, 90);
        var logB = Part(camp.Transform, "Log", Primitives.Cylinder(0.1f, 1.1f, 6), Log, fire + new Vector3(0, 0.16f, 0));
        logB.Transform.LocalRotation = Rotations.FromEuler(0, -40, 90);
        Part(camp.Transform, "Embers", Primitives.Sphere(0.3f, 6, 3), Ember, fire + new Vector3(0, 0.1f, 0)).Transform.LocalScale = new Vector3(1, 0.4f, 1);
        foreach (var (offset, turn) in new[] { (new Vector3(-6, 0, 5), 20f), (new Vector3(6.5f, 0, 4.5f), -35f) })
        {
            var tent = Part(camp.Transform, "Tent", Primitives.Cone(1.3f, 1.9f, 6), Hide, ground(at + offset) - at + new Vector3(0, 0.95f, 0));
            tent.Transform.LocalRotation = Rotations.FromEuler(0, turn, 0);
        }
        foreach (var offset in new[] { new Vector3(2.5f, 0, -1.5f), new Vector3(-2.8f, 0, 1.2f), new Vector3(1.2f, 0, 3.4f) })
        {
            var bone = Part(camp.Transform, "Bone", Primitives.Cylinder(0.05f, 0.55f, 5), Bone, ground(at + offset) - at + new Vector3(0, 0.05f, 0));
            bone.Transform.LocalRotation = Rotations.FromEuler(0, offset.X * 40, 90);
        }
    }

    /// <summary>A little heap of gold coins, what a wolf leaves behind.</summary>
    private static SceneObject CoinsLook(Transform? parent)
    {
        var o = new SceneObject("Coins", parent);
        for (int i = 0; i < 3; i++)
            Part(o.Transform, "Coin", Primitives.Cylinder(0.16f, 0.05f, 10), Coin, new Vector3(0.08f * i - 0.08f, 0.03f + 0.05f * i, 0.04f * (i % 2)));
        return o;
    }

    private static SceneObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return o;
    }
}
