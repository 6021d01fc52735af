using System.Numerics;
using Tovlabrin.Game.RpgPack.Player;
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Content;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Demo;

/// <summary>
/// The adventure's quests in "RpgDemo": the quest log on the hero, the status lines on the HUD, the
/// herbs of the quest that starts by itself, the notice board with the timed moonbloom dash, the
/// chore board with the village chores, and their pick-ups at the world's named places. A broken
/// quest list keeps the adventure from starting and says why.
/// </summary>
public static class RpgDemoQuests
{
    public const int HerbQuest = 1, DashQuest = 2, ChoresQuest = 3, FeatherQuest = 4, MushroomQuest = 5, BerryQuest = 6;

    private static readonly Material Leaf = new("Herb Leaf", Hex("5DBB4C"));
    private static readonly Material Petal = new("Moonbloom", Hex("CFC6FF")) { Emission = Hex("3A3270") };
    private static readonly Material Cap = new("Mushroom Cap", Hex("D9553B"));
    private static readonly Material Berry = new("Berry", Hex("6E3BB5"));
    private static readonly Material Feather = new("Feather", Hex("F4F1E8"));
    private static readonly Material Wood = new("Board Wood", Hex("9A6B3F"));
    private static readonly Material Paper = new("Board Notes", Hex("F6EBC8"));

    // one mesh per shape, shared by every pick-up and board: the window uploads each mesh once, and a
    // copy per object would stall a frame whenever a new one comes into view
    private static readonly Mesh Post = Primitives.Box(new Vector3(0.15f, 1.8f, 0.15f));
    private static readonly Mesh Plank = Primitives.Box(new Vector3(1.9f, 1f, 0.1f));
    private static readonly Mesh Notes = Primitives.Box(new Vector3(1.2f, 0.6f, 0.04f));
    private static readonly Mesh LeafShape = Primitives.Cone(0.12f, 0.55f, 5);
    private static readonly Mesh Stem = Primitives.Cylinder(0.04f, 0.6f, 5);
    private static readonly Mesh BloomHead = Primitives.Sphere(0.22f, 6, 4);
    private static readonly Mesh Stalk = Primitives.Cylinder(0.08f, 0.3f, 6);
    private static readonly Mesh CapShape = Primitives.Cone(0.28f, 0.2f, 8);
    private static readonly Mesh Bush = Primitives.Sphere(0.4f, 6, 4);
    private static readonly Mesh BerryShape = Primitives.Sphere(0.09f, 5, 3);
    private static readonly Mesh Vane = Primitives.Box(new Vector3(0.12f, 0.5f, 0.03f));

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException($"'{hex}' is not a colour.", nameof(hex));

    /// <summary>The adventure's quest area: one line in <see cref="RpgDemoScene.Areas"/>.</summary>
    public static void Build(RpgDemoWorld world)
    {
        // a broken quest list sends the player back to the add-on's main menu, whose Quit leads to the title
        Build(world.Hero.Controller, world.Hud.Canvas.Transform, world.Hints, p => world.Ground(p.X, p.Z), RpgPack.Persistence.vSaveSystem.LoadMainMenu);
    }

    /// <summary>
    /// Adds the quests to the scene around its named places. <paramref name="ground"/> puts a point of
    /// the world on the ground; <paramref name="backToTitle"/> is what the refusal panel's button does;
    /// <paramref name="questFile"/> replaces the shipped quest list. Null when the list was refused.
    /// </summary>
    public static vQuestListData? Build(ThirdPersonController player, Transform hud, Transform hints, Func<Vector3, Vector3> ground, Action backToTitle, string? questFile = null)
    {
        var items = player.GetComponent<ItemManager>() ?? throw new InvalidOperationException("The adventure's hero needs an item manager for its quests.");
        vQuestListData quests;
        try
        {
            quests = QuestListFile.Load(questFile ?? ContentFile.ShippedPath(QuestListFile.ShippedRelativePath), items.ItemListData ?? new ItemListData());
        }
        catch (ContentException e)
        {
            player.Runtime.Log.Error("The adventure cannot start: its quest list has problems." + Environment.NewLine + e.Message);
            Refuse(player, hud, e.Problems, backToTitle);
            return null;
        }

        var log = player.SceneObject.AddComponent<vQuestManager>();
        log.keepAcrossSceneLoads = false;
        log.questListData = quests;
        log.itemManager = items;
        log.goToNextQuestInListOnFailure = true;
        player.SceneObject.AddComponent<vGenericQuestAction>();
        vQuestStatusDisplay.Create(hud);

        Place("HerbMeadow", meadow =>
        {
            // three along the way in from the village, one deeper in the meadow
            var offsets = new[] { new Vector3(8.6f, 0, -1.7f), new Vector3(6.4f, 0, 1.1f), new Vector3(4.2f, 0, 3.9f), new Vector3(-4, 0, -3) };
            for (int i = 0; i < offsets.Length; i++) Pickup($"Herb{i + 1}", ground(meadow.Position + offsets[i]), quests.Find(HerbQuest)!, HerbModel);
        });
        Place("NoticeBoard", board =>
        {
            var dash = quests.Find(DashQuest)!;
            Board(board.SceneObject, dash, hints);
            // the moonblooms open when the dash is taken, out on the far field behind the board: 76 m,
            // which takes a walker 35 s and a runner about 20; they close again if the time runs out
            var away = new[] { new Vector3(-16, 0, 24), new Vector3(-34, 0, 38), new Vector3(-20, 0, 58) };
            var blooms = new List<SceneObject>();
            for (int i = 0; i < away.Length; i++)
            {
                var bloom = Pickup($"Moonbloom{i + 1}", ground(board.Position + away[i]), dash, BloomModel);
                bloom.SetActive(false);
                blooms.Add(bloom);
            }
            void Open(bool open)
            {
                foreach (var bloom in blooms)
                    if (SceneObject.IsAlive(bloom)) bloom.SetActive(open);
            }
            log.onAcceptQuest.AddListener((accepted, _, _) => { if (accepted.id == dash.id) Open(true); });
            log.onDeclineQuest.AddListener(declined => { if (declined.id == dash.id) Open(false); });
        });
        Place("QuestGiverHouse", house =>
        {
            var chores = new SceneObject("ChoreBoard");
            chores.Transform.SetPositionAndRotation(ground(house.Position + Vector3.Transform(new Vector3(3.5f, 0, 4.5f), house.Rotation)), house.Rotation);
            Board(chores, quests.Find(ChoresQuest)!, hints);
        });
        Place("SheepPen", pen =>
        {
            Pickup("Feather1", ground(pen.Position + new Vector3(2, 0, 1)), quests.Find(FeatherQuest)!, FeatherModel);
            Pickup("Feather2", ground(pen.Position + new Vector3(-2, 0, 2)), quests.Find(FeatherQuest)!, FeatherModel);
        });
        Place("WolfCamp", camp =>
        {
            Pickup("Mushroom1", ground(camp.Position + new Vector3(-8, 0, -4)), quests.Find(MushroomQuest)!, MushroomModel);
            Pickup("Mushroom2", ground(camp.Position + new Vector3(-5, 0, -8)), quests.Find(MushroomQuest)!, MushroomModel);
        });
        Place("Ruins", ruins =>
        {
            Pickup("Berries1", ground(ruins.Position + new Vector3(-5, 0, 4)), quests.Find(BerryQuest)!, BerryModel);
            Pickup("Berries2", ground(ruins.Position + new Vector3(-7, 0, -1)), quests.Find(BerryQuest)!, BerryModel);
        });
        return quests;
    }

    private static void Place(string marker, Action<Transform> build)
    {
        if (SceneObject.Find(marker) is { } place) build(place.Transform);
        else Runtime.Current.Log.Warning($"The adventure has no place named '{marker}'; its quest pieces are left out.");
    }

    /// <summary>A quest pick-up: walk through it and its item goes into the hero's bag, and the quest counts it.</summary>
    private static SceneObject Pickup(string name, Vector3 at, vQuest quest, Func<Transform, SceneObject> model)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var volume = o.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        // a generous reach: walking through the plant picks it, no need to step on its centre
        volume.Radius = 1.5f;
        volume.Center = new Vector3(0, 0.6f, 0);
        var collection = o.AddComponent<ItemCollection>();
        collection.items.Add(new ItemRef(quest.gatherItem?.id ?? -1, 1) { name = quest.gatherItem?.name ?? "" });
        o.AddComponent<ItemPickup>().AutoAction = true;
        o.AddComponent<vQuestTarget>().quest = quest;
        o.AddComponent<vQuestItemCollection>();
        model(o.Transform).AddComponent<PickupBob>();
        return o;
    }

    /// <summary>A board on two posts; standing before it, E takes the quest pinned to it (once).</summary>
    private static void Board(SceneObject o, vQuest quest, Transform hints)
    {
        o.Tag = "questAction";
        var volume = o.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(4, 3, 4);
        volume.Center = new Vector3(0, 1.5f, 0);
        var action = o.AddComponent<vTriggerGenericQuestAction>();
        action.quest = quest;
        action.triggerType = vQuestTriggerType.AcceptOnly;
        // the trigger only tells the hint that the hero stands at the board; the quest action reads the button itself
        var nearby = o.AddComponent<ActionTrigger>();
        UsableHint.Create(nearby, hints, 2.6f, () => !action.triggeredOnce);
        Part(o.Transform, "PostLeft", Post, Wood, new Vector3(-0.8f, 0.9f, 0));
        Part(o.Transform, "PostRight", Post, Wood, new Vector3(0.8f, 0.9f, 0));
        Part(o.Transform, "Board", Plank, Wood, new Vector3(0, 1.5f, 0));
        Part(o.Transform, "Notes", Notes, Paper, new Vector3(0, 1.5f, -0.07f));
    }

    private static SceneObject HerbModel(Transform parent)
    {
        var model = new SceneObject("Model", parent);
        for (int i = 0; i < 3; i++)
        {
            float angle = i * MathF.Tau / 3;
            var leaf = Part(model.Transform, "Leaf", LeafShape, Leaf, new Vector3(MathF.Cos(angle) * 0.12f, 0.28f, MathF.Sin(angle) * 0.12f));
            leaf.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(angle, 0.3f, 0);
        }
        return model;
    }

    private static SceneObject BloomModel(Transform parent)
    {
        var model = new SceneObject("Model", parent);
        Part(model.Transform, "Stem", Stem, Leaf, new Vector3(0, 0.3f, 0));
        Part(model.Transform, "Bloom", BloomHead, Petal, new Vector3(0, 0.7f, 0));
        return model;
    }

    private static SceneObject MushroomModel(Transform parent)
    {
        var model = new SceneObject("Model", parent);
        Part(model.Transform, "Stalk", Stalk, Paper, new Vector3(0, 0.15f, 0));
        Part(model.Transform, "Cap", CapShape, Cap, new Vector3(0, 0.38f, 0));
        return model;
    }

    private static SceneObject BerryModel(Transform parent)
    {
        var model = new SceneObject("Model", parent);
        Part(model.Transform, "Bush", Bush, Leaf, new Vector3(0, 0.35f, 0));
        for (int i = 0; i < 4; i++)
        {
            float angle = i * MathF.Tau / 4;
            Part(model.Transform, "Berry", BerryShape, Berry, new Vector3(MathF.Cos(angle) * 0.36f, 0.45f, MathF.Sin(angle) * 0.36f));
        }
        return model;
    }

    private static SceneObject FeatherModel(Transform parent)
    {
        var model = new SceneObject("Model", parent);
        var vane = Part(model.Transform, "Vane", Vane, Feather, new Vector3(0, 0.35f, 0));
        vane.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, 0, 0.5f);
        return model;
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

    /// <summary>The panel that stands in for the adventure when its quest list is broken: what is wrong, and the way back.</summary>
    private static void Refuse(ThirdPersonController player, Transform hud, IReadOnlyList<ContentProblem> problems, Action backToTitle)
    {
        player.LockMovement = true;
        var panel = Widgets.Panel(hud, "QuestListProblems", new Vector2(1000, 560));
        panel.Color = UiPalette.Panel;
        var lines = problems.Take(12).Select(p => $"{p.Field}: {p.Message}").ToList();
        if (problems.Count > lines.Count) lines.Add($"... and {problems.Count - lines.Count} more (see the log)");
        Widgets.Label(panel.Transform, "Heading", "The adventure cannot start", new Vector2(940, 60), 34).Color = UiPalette.TextDark;
        var text = Widgets.Label(panel.Transform, "Problems", "Its quest list has problems:\n" + string.Join("\n", lines), new Vector2(940, 380), 18, Alignment.TopLeft);
        text.Color = UiPalette.TextDark;
        text.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -20);
        var back = Widgets.Button(panel.Transform, "ButtonBackToTitle", "Back to the main menu", new Vector2(320, Widgets.ButtonHeight));
        back.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -230);
        back.OnClick.AddListener(backToTitle);
    }
}

/// <summary>Pick-ups turn slowly and bob, so they catch the eye among the grass.</summary>
public sealed class PickupBob : Behaviour
{
    private float _phase;
    private Vector3 _rest;

    protected override void OnSceneStart()
    {
        _rest = Transform.LocalPosition;
        _phase = (Transform.Position.X + Transform.Position.Z) * 0.37f;
    }

    protected override void OnFrame()
    {
        _phase += Runtime.Time.DeltaTime;
        Transform.LocalPosition = _rest + new Vector3(0, 0.08f * MathF.Sin(_phase * 2.2f), 0);
        Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(_phase * 0.9f, 0, 0);
    }
}
