/*
 * Populates the adventure with its villagers, quest targets and scenery, wiring them to the hero's
 * quest log and the world's item list. Build is the entry: it stops early without a quest log,
 * sets up currencies, window and vendor manager, then passes the quests on to one helper for each
 * site. A quest that is not found costs only what depends on it, so most sites still appear as
 * scenery. Models come from ShapeBatch, while separate colliders block the hero or act as trigger
 * volumes.
 */
using System.Numerics;
using Tovlabrin.Game.RpgPack;
using Tovlabrin.Game.RpgPack.Player;
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Game.RpgPack.Vendors;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Content;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.RpgPack.Demo;

/// <summary>
/// The adventure's quest giver and vendor with what their quests need: the elder by the village
/// square with a chain of quests (the ruins, the stray sheep, the well's levers, the wolf leader),
/// the three levers by the well, the ruins, two sheep and their pen, the wolf leader at its camp, and
/// the merchant's stall with its stock and two currencies; the quest and vendor window over them.
/// </summary>
public static class RpgDemoGivers
{
    public const string GiverName = "ElderMaren";
    /// <summary>
    /// Also the key into the trade content: Vendor compares it with the vendor names there, so a
    /// rename on one side alone leaves the merchant without his stock.
    /// </summary>
    public const string VendorName = "Merchant";
    public const string SheepTag = "sheep";
    /// <summary>
    /// These ids must match the hero's quest list, where Build looks them up; the elder and the
    /// merchant offer quests by the same numbers.
    /// </summary>
    public const int RuinsQuest = 100, SheepQuest = 101, LeverQuest = 102, WolfQuest = 103;

    /// <summary>
    /// Static fields are initialised in the order they are written, and ElderBody and MerchantBody
    /// further down read these colours. Keep the colours above the meshes, or the meshes are built
    /// from unset values.
    /// </summary>
    private static readonly Color Robe = Color.FromHex("7C5BA6");
    private static readonly Color Beard = Color.FromHex("EDEAE4");
    private static readonly Color Skin = Color.FromHex("F2C9A0");
    private static readonly Color Apron = Color.FromHex("E9D8A6");
    private static readonly Color Shirt = Color.FromHex("3E8E6A");
    private static readonly Color HairBrown = Color.FromHex("6B4226");
    private static readonly Color Eye = Color.FromHex("2B2233");
    private static readonly Color Wood = Color.FromHex("9A6B3F");
    private static readonly Color DarkWood = Color.FromHex("6E4A2B");
    private static readonly Color Awning = Color.FromHex("D9553B");
    private static readonly Color AwningLight = Color.FromHex("F4E9D8");
    private static readonly Color Stone = Color.FromHex("B9B2A6");
    private static readonly Color StoneDark = Color.FromHex("8E877C");
    private static readonly Color Moss = Color.FromHex("7FA35B");
    private static readonly Color Wool = Color.FromHex("F6F3EA");
    private static readonly Color SheepFace = Color.FromHex("3D3436");
    private static readonly Color WolfGrey = Color.FromHex("6F7479");
    private static readonly Color WolfLight = Color.FromHex("B7BBBF");
    private static readonly Color Metal = Color.FromHex("9AA3AD");
    private static readonly Color LeverRed = Color.FromHex("C8553D");

    public static void Build(RpgDemoWorld world)
    {
        var hero = world.Hero;
        // The hero must already carry its quest manager when Build runs. A missing manager and a
        // manager without a list end in the same warning, and nothing is built.
        var log = hero.Root.GetComponent<vQuestManager>();
        var quests = log?.questListData;
        if (log is null || quests is null)
        {
            world.Runtime.Log.Warning("The adventure has no quest log; the quest giver and the vendor are left out.");
            return;
        }

        TradeContent trade;
        // Broken trade content does not stop the adventure: the error is logged and empty lists
        // stand in, so the elder, the quest sites and the stall are still built.
        try
        {
            trade = TradeContent.LoadDefault(world.Items);
        }
        catch (ContentException e)
        {
            world.Runtime.Log.Error("The merchant cannot trade: the trade content has problems." + Environment.NewLine + e.Message);
            trade = new TradeContent(Array.Empty<Currency>(), Array.Empty<VendorStockDefinition>());
        }
        var currencies = new SceneObject("Currencies").AddComponent<QuestSystemCurrencyManager>();
        currencies.currencies = trade.NewCurrencies();

        // the window before the vendor manager: the manager listens to the window the quest log knows
        var window = QuestVendorWindowBuilder.Build();
        log.inventory = window;
        // The button goes on the HUD's canvas, so the world's HUD has to exist before Build is
        // called.
        QuestVendorWindowBuilder.QuestLogButton(world.Hud.Canvas.Transform, window);
        new SceneObject("VendorManager").AddComponent<vVendorManager>();

        Giver(world, quests);
        Levers(world, quests.Find(LeverQuest));
        Vendor(world, quests, trade);
        Ruins(world, quests.Find(RuinsQuest));
        SheepPen(world, quests.Find(SheepQuest));
        WolfLeader(world, quests.Find(WolfQuest));
    }

    // ---- the elder ----

    private static void Giver(RpgDemoWorld world, vQuestListData quests)
    {
        // on the village square, south-west of the well, looking across it; the way west past the
        // well to the meadow runs before him
        var at = world.Ground(-5.5f, -3.8f);
        // A facing of 90 turns the elder's front, local +Z, towards world +X.
        var giver = Villager(GiverName, at, 90, ElderBody);
        var provider = giver.AddComponent<vQuestProvider>();
        provider.questListData = quests;
        // The references hold ids only, which is why the provider is given the quest list as well.
        // All four quests are offered here; the merchant offers the lever quest too.
        foreach (int id in new[] { RuinsQuest, SheepQuest, LeverQuest, WolfQuest }) provider.providerQuests.Add(new QuestReference(id));
        // the player talks to the elder standing before him
        var volume = giver.AddComponent<BoxCollider>();
        // This box shares the object with the villager's solid capsule; being a trigger, it
        // notices the hero without blocking him.
        volume.IsTrigger = true;
        volume.Size = new Vector3(3.6f, 2.5f, 3.4f);
        // The offset is in the elder's turned frame: with facing 90, local +Z is world +X and
        // local -X is world +Z. The centre thus lies 2 east of him and 1.4 towards +Z, at about
        // (-3.5, -2.4).
        volume.Center = new Vector3(-1.4f, 1.2f, 2f);
        UsableHint.Create(provider, world.Hints, 2.4f);
    }

    // ---- the well's levers ----

    private static void Levers(RpgDemoWorld world, vQuest? quest)
    {
        // Without the quest not even the lever models are made, unlike the ruins, the pen and the
        // wolf.
        if (quest is null) return;
        // The z positions come out as -9.2, -5.7 and -2.2. The action boxes are 2.4 deep, so
        // neighbours 3.5 apart leave a gap of 1.1 and the hero stands in one at a time.
        for (int i = 0; i < 3; i++)
        {
            // beside the path up to the well, the last one at the well itself; far enough apart that
            // each is used on its own
            var at = world.Ground(1.9f, -9.2f + i * 3.5f);
            var lever = new SceneObject($"Lever{i + 1}");
            lever.Transform.Position = at;
            new ShapeBatch()
                .Add(ShapeBatch.Parts.Cube, new Vector3(0, 0.2f, 0), StoneDark, new Vector3(0.6f, 0.4f, 0.6f))
                .Add(ShapeBatch.Parts.Cube, new Vector3(0, 0.42f, 0), Metal, new Vector3(0.5f, 0.06f, 0.5f))
                .Show("Base", lever.Transform);
            // The handle's own origin is at the top of the base and the grip is modelled upwards
            // from it, so turning this transform tips the lever about its foot.
            var handle = new SceneObject("Handle", lever.Transform);
            handle.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
            // Starting tilt; LeverHandle swings it to -40 when the action fires.
            handle.Transform.LocalRotation = Rotations.FromEuler(40, 0, 0);
            new ShapeBatch()
                .Add(ShapeBatch.Parts.Post, new Vector3(0, 0.35f, 0), Metal, new Vector3(0.08f, 0.7f, 0.08f))
                .Add(ShapeBatch.Parts.Ball, new Vector3(0, 0.72f, 0), LeverRed, new Vector3(0.2f, 0.2f, 0.2f))
                .Show("Grip", handle.Transform);

            // the action volume exists only while the quest runs, so a lever pulled too early is not spent
            var volume = new SceneObject($"Lever{i + 1}Action", lever.Transform) { Tag = "questAction" };
            var box = volume.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4f, 2.5f, 2.4f);
            box.Center = new Vector3(0, 1.2f, 0);
            var action = volume.AddComponent<vTriggerGenericQuestAction>();
            // All three levers share this one quest, while each has its own action and so its own
            // triggeredOnce.
            action.quest = quest;
            action.triggerType = vQuestTriggerType.Complete;
            var hint = volume.AddComponent<ActionTrigger>();
            // The action variable is declared inside the loop, so each lambda watches its own
            // lever and the condition turns false once that lever has been pulled.
            UsableHint.Create(hint, world.Hints, 1.5f, () => !action.triggeredOnce);
            var pull = lever.AddComponent<LeverHandle>();
            pull.handle = handle.Transform;
            pull.action = action;
            // The gate sits on the lever because it switches the volume on and off frame by frame.
            // Placed on the volume, it would be switched off together with its target and could
            // not open it again.
            var gate = lever.AddComponent<QuestStateGate>();
            gate.quest = quest;
            gate.target = volume;
            // Closed from the start; the gate opens it on the first frame that finds the quest in
            // progress.
            volume.SetActive(false);
        }
    }

    // ---- the merchant ----

    private static void Vendor(RpgDemoWorld world, vQuestListData quests, TradeContent trade)
    {
        // The same name yields both the object to build under and the spot whose rotation and
        // facing place the merchant.
        var stall = world.Place("VendorStall");
        var spot = world.Spot("VendorStall");
        // the stall's counter faces the square; the merchant stands behind it
        new ShapeBatch()
            .Add(ShapeBatch.Parts.Cube, new Vector3(0, 0.5f, 0), Wood, new Vector3(3.2f, 1f, 1f))
            .Add(ShapeBatch.Parts.Cube, new Vector3(0, 1.02f, 0), DarkWood, new Vector3(3.4f, 0.08f, 1.2f))
            .Add(ShapeBatch.Parts.Post, new Vector3(-1.6f, 1.3f, -1.4f), DarkWood, new Vector3(0.14f, 2.6f, 0.14f))
            .Add(ShapeBatch.Parts.Post, new Vector3(1.6f, 1.3f, -1.4f), DarkWood, new Vector3(0.14f, 2.6f, 0.14f))
            .Add(ShapeBatch.Parts.Post, new Vector3(-1.6f, 1.3f, 0.45f), DarkWood, new Vector3(0.14f, 2.6f, 0.14f))
            .Add(ShapeBatch.Parts.Post, new Vector3(1.6f, 1.3f, 0.45f), DarkWood, new Vector3(0.14f, 2.6f, 0.14f))
            .Add(ShapeBatch.Parts.Cube, new Vector3(-1.2f, 2.7f, -0.5f), Awning, new Vector3(0.8f, 0.12f, 2.4f), Rotations.FromEuler(-12, 0, 0))
            .Add(ShapeBatch.Parts.Cube, new Vector3(-0.4f, 2.7f, -0.5f), AwningLight, new Vector3(0.8f, 0.12f, 2.4f), Rotations.FromEuler(-12, 0, 0))
            .Add(ShapeBatch.Parts.Cube, new Vector3(0.4f, 2.7f, -0.5f), Awning, new Vector3(0.8f, 0.12f, 2.4f), Rotations.FromEuler(-12, 0, 0))
            .Add(ShapeBatch.Parts.Cube, new Vector3(1.2f, 2.7f, -0.5f), AwningLight, new Vector3(0.8f, 0.12f, 2.4f), Rotations.FromEuler(-12, 0, 0))
            // wares on the counter
            .Add(ShapeBatch.Parts.Ball, new Vector3(-1f, 1.2f, 0), Awning, new Vector3(0.25f, 0.3f, 0.25f))
            .Add(ShapeBatch.Parts.Ball, new Vector3(-0.6f, 1.2f, 0.1f), Color.FromHex("5DBB4C"), new Vector3(0.22f, 0.28f, 0.22f))
            .Add(ShapeBatch.Parts.Cube, new Vector3(0.7f, 1.16f, 0), Color.FromHex("E0B040"), new Vector3(0.5f, 0.2f, 0.35f))
            .Show("StallModel", stall.Transform);
        // Only the counter is solid, with the same measures as its wooden block; posts and awning
        // get no collider here.
        var counter = new SceneObject("StallCounter", stall.Transform);
        var solid = counter.AddComponent<BoxCollider>();
        solid.Size = new Vector3(3.2f, 1f, 1f);
        solid.Center = new Vector3(0, 0.5f, 0);

        var facing = spot.Rotation;
        // The offset is turned with the stall, so the merchant stays behind the counter whichever
        // way it faces. The counter's back is at -0.5 and his capsule reaches from -1.5 to -0.7,
        // which leaves 0.2 between them.
        var behind = stall.Transform.Position + Vector3.Transform(new Vector3(0, 0, -1.1f), facing);
        // Only X and Z of the computed point are used; the ground lookup supplies his height.
        var merchant = Villager(VendorName, world.Ground(behind.X, behind.Z), spot.Facing, MerchantBody);
        var seller = merchant.AddComponent<vItemSeller>();
        seller.itemListData = world.Items;
        seller.questListData = quests;
        seller.vendorQuests.Add(new QuestReference(LeverQuest));
        seller.itemsFilter.AddRange(new[] { ItemType.Currency, ItemType.Collectable });
        // Stock is requested only for a vendor the content lists. After a failed load that list is
        // empty, and the seller keeps its own default for vendorItems.
        if (trade.Vendors.Any(v => v.Vendor == VendorName)) seller.vendorItems = trade.StockOf(VendorName);
        // the player stands at the front of the counter
        var volume = merchant.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(11f, 2.5f, 9f);
        // Measured from the merchant, the box runs from -1.9 to 7.1 along his view. The counter's
        // front is 1.6 before him, so the hero can trade from up to 5.5 beyond it.
        volume.Center = new Vector3(0, 1.2f, 2.6f);
        UsableHint.Create(seller, world.Hints, 2.4f);
    }

    // ---- the ruins ----

    private static void Ruins(RpgDemoWorld world, vQuest? quest)
    {
        var ruins = world.Place("Ruins");
        var batch = new ShapeBatch();
        // Each entry is x, z and height; the uneven heights make some columns look broken off.
        var columns = new (float x, float z, float h)[] { (-4, -3, 3.2f), (-4, 3, 1.4f), (4, -3, 2.4f), (4, 3, 3.6f), (0, 4.5f, 0.8f) };
        foreach (var (x, z, h) in columns)
        {
            // Half the height as centre puts the column's foot at 0, and the cap lies on its top:
            // a height of 3.2 gives a cap from 3.2 to 3.4.
            batch.Add(ShapeBatch.Parts.Cylinder, new Vector3(x, h / 2, z), Stone, new Vector3(0.7f, h, 0.7f));
            batch.Add(ShapeBatch.Parts.Cube, new Vector3(x, h + 0.1f, z), StoneDark, new Vector3(0.9f, 0.2f, 0.9f));
        }
        // The beam runs along the row at z 3, from 3.45 to 3.95 high, and meets the 3.6 column
        // there, whose cap ends at 3.8.
        batch.Add(ShapeBatch.Parts.Cube, new Vector3(0, 3.7f, 3), Stone, new Vector3(9f, 0.5f, 0.8f));
        batch.Add(ShapeBatch.Parts.Cube, new Vector3(1.5f, 0.25f, -1), StoneDark, new Vector3(1.4f, 0.5f, 0.9f), Rotations.FromEuler(0, 30, 8));
        batch.Add(ShapeBatch.Parts.Cube, new Vector3(-1.5f, 0.2f, 1), Stone, new Vector3(1.1f, 0.4f, 0.7f), Rotations.FromEuler(0, -20, -6));
        batch.Add(ShapeBatch.Parts.Ball, new Vector3(-4, 0.1f, 3), Moss, new Vector3(1.2f, 0.3f, 1.2f));
        batch.Add(ShapeBatch.Parts.Cube, new Vector3(0, 0.05f, 0), StoneDark, new Vector3(7f, 0.1f, 5f));
        batch.Show("RuinsModel", ruins.Transform);
        // The ruins stand as scenery in any case; only the discovery area needs the quest.
        if (quest is null) return;
        var area = new SceneObject("RuinsDiscovery", ruins.Transform);
        var box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Reaches 5 to either side in x and 4 in z, a little outside the four corner columns, so
        // the hero is noticed as he steps in among them.
        box.Size = new Vector3(10, 4, 8);
        box.Center = new Vector3(0, 2, 0);
        area.AddComponent<vDiscoverQuestTarget>().quest = quest;
    }

    // ---- the sheep and their pen ----

    private static void SheepPen(RpgDemoWorld world, vQuest? quest)
    {
        var pen = world.Place("SheepPen");
        // Fence, escort area and the sheep's idea of home all use this one point; they must stay
        // on the same centre.
        var centre = pen.Transform.Position;
        var fence = new ShapeBatch();
        const float half = 3.5f;
        // Eight steps give t from -3.5 to 3.5, a post per unit on each side. On the gate side only
        // -3.5, -2.5, 2.5 and 3.5 pass the test, so the four middle posts are left out.
        for (int i = 0; i <= 7; i++)
        {
            float t = -half + i;
            fence.Add(ShapeBatch.Parts.Post, new Vector3(t, 0.5f, -half), Wood, new Vector3(0.14f, 1f, 0.14f));
            fence.Add(ShapeBatch.Parts.Post, new Vector3(t, 0.5f, half), Wood, new Vector3(0.14f, 1f, 0.14f));
            fence.Add(ShapeBatch.Parts.Post, new Vector3(-half, 0.5f, t), Wood, new Vector3(0.14f, 1f, 0.14f));
            // the side towards the village is open: the gate
            if (Math.Abs(t) > 1.6f) fence.Add(ShapeBatch.Parts.Post, new Vector3(half, 0.5f, t), Wood, new Vector3(0.14f, 1f, 0.14f));
        }
        foreach (float y in new[] { 0.4f, 0.8f })
        {
            fence.Add(ShapeBatch.Parts.Cube, new Vector3(0, y, -half), DarkWood, new Vector3(half * 2, 0.08f, 0.08f));
            fence.Add(ShapeBatch.Parts.Cube, new Vector3(0, y, half), DarkWood, new Vector3(half * 2, 0.08f, 0.08f));
            fence.Add(ShapeBatch.Parts.Cube, new Vector3(-half, y, 0), DarkWood, new Vector3(0.08f, 0.08f, half * 2));
            // A length of 1.9 centred at 2.55 runs from 1.6 to 3.5, so the two short bars leave a
            // gate 3.2 wide.
            fence.Add(ShapeBatch.Parts.Cube, new Vector3(half, y, -2.55f), DarkWood, new Vector3(0.08f, 0.08f, 1.9f));
            fence.Add(ShapeBatch.Parts.Cube, new Vector3(half, y, 2.55f), DarkWood, new Vector3(0.08f, 0.08f, 1.9f));
        }
        // the fence is drawn in the world's axes, so the gate faces the village (east)
        var model = fence.Show("PenFence");
        // The fence is moved to the pen's position but not parented to it, so a rotation of the
        // place does not turn the gate.
        model.Transform.Position = centre;
        // the fence holds: only the gate lets the hero and the sheep in and out
        Rail(model, new Vector3(0, 0, -half), new Vector3(half * 2 + 0.2f, 0, 0.2f));
        // The extra 0.2 carries each long side past the corners, so that no gap opens where two
        // sides meet.
        Rail(model, new Vector3(0, 0, half), new Vector3(half * 2 + 0.2f, 0, 0.2f));
        Rail(model, new Vector3(-half, 0, 0), new Vector3(0.2f, 0, half * 2 + 0.2f));
        // These run from 1.5 to 3.6 on either side, leaving a passage of 3.0. A sheep is 0.9 wide;
        // keep the opening in step with the drawn gate when changing either.
        Rail(model, new Vector3(half, 0, -2.55f), new Vector3(0.2f, 0, 2.1f));
        Rail(model, new Vector3(half, 0, 2.55f), new Vector3(0.2f, 0, 2.1f));
        // An empty pen remains without the quest; the escort area and the sheep are skipped.
        if (quest is null) return;

        var area = new SceneObject("SheepPenArea");
        area.Transform.Position = centre;
        var box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // The area reaches 3.2 from the centre, inside the fence at 3.5. EscortFollower stops a
        // sheep once it is within 3 of the centre on both axes, so a sheep that settles is already
        // in the area; shrinking the box below that could leave it standing outside.
        box.Size = new Vector3(half * 2 - 0.6f, 3, half * 2 - 0.6f);
        box.Center = new Vector3(0, 1.5f, 0);
        var escort = area.AddComponent<vEscortQuestTarget>();
        escort.quest = quest;
        escort.destroyAfterEscortQuest = true;

        // the strays graze in the meadow east of the pen, on the way from the village
        var strays = new[] { new Vector2(-22, -20), new Vector2(-25, -5) };
        // The second number of each stray is world Z, not height; the ground lookup adds the
        // height.
        for (int i = 0; i < strays.Length; i++) Sheep($"Sheep{i + 1}", world.Ground(strays[i].X, strays[i].Y), quest, centre);
    }

    /// <summary>
    /// Adds one invisible wall to the fence. Callers give only length and thickness; the height
    /// they pass is replaced by 1.2, and the centre at 0.6 puts the wall's foot on the ground, a
    /// little taller than the posts.
    /// </summary>
    private static void Rail(SceneObject fence, Vector3 at, Vector3 size)
    {
        var side = new SceneObject("FenceSide", fence.Transform);
        side.Transform.LocalPosition = at;
        var solid = side.AddComponent<BoxCollider>();
        solid.Size = size with { Y = 1.2f };
        solid.Center = new Vector3(0, 0.6f, 0);
    }

    private static void Sheep(string name, Vector3 at, vQuest quest, Vector3 pen)
    {
        var sheep = new SceneObject(name) { Tag = SheepTag };
        // Kept inactive while it is put together, so that the follower starts with its mover,
        // quest and pen in place; the last line of the method wakes it.
        sheep.SetActive(false);
        // Starts slightly above the ground, and the follower's own fall brings it down.
        sheep.Transform.Position = at + new Vector3(0, 0.1f, 0);
        var mover = sheep.AddComponent<CharacterMover>();
        mover.Radius = 0.45f;
        mover.Height = 0.9f;
        mover.Center = new Vector3(0, 0.45f, 0);
        // The follower moves the sheep through the CharacterMover added above; without one it does
        // nothing at all.
        var follower = sheep.AddComponent<EscortFollower>();
        follower.quest = quest;
        // A world position, since the follower compares it with the sheep's world position.
        follower.penCentre = pen;
        new ShapeBatch()
            .Add(ShapeBatch.Parts.Ball, new Vector3(0, 0.55f, 0), Wool, new Vector3(0.8f, 0.6f, 1.0f))
            .Add(ShapeBatch.Parts.Ball, new Vector3(0, 0.7f, 0.15f), Wool, new Vector3(0.7f, 0.5f, 0.7f))
            .Add(ShapeBatch.Parts.Ball, new Vector3(0, 0.72f, 0.55f), SheepFace, new Vector3(0.34f, 0.38f, 0.4f))
            .Add(ShapeBatch.Parts.SmallBall, new Vector3(-0.09f, 0.8f, 0.73f), Color.White, new Vector3(0.09f, 0.1f, 0.05f))
            .Add(ShapeBatch.Parts.SmallBall, new Vector3(0.09f, 0.8f, 0.73f), Color.White, new Vector3(0.09f, 0.1f, 0.05f))
            .Add(ShapeBatch.Parts.Ball, new Vector3(-0.2f, 0.85f, 0.5f), SheepFace, new Vector3(0.18f, 0.08f, 0.1f))
            .Add(ShapeBatch.Parts.Ball, new Vector3(0.2f, 0.85f, 0.5f), SheepFace, new Vector3(0.18f, 0.08f, 0.1f))
            .Add(ShapeBatch.Parts.Post, new Vector3(-0.22f, 0.15f, 0.28f), SheepFace, new Vector3(0.1f, 0.3f, 0.1f))
            .Add(ShapeBatch.Parts.Post, new Vector3(0.22f, 0.15f, 0.28f), SheepFace, new Vector3(0.1f, 0.3f, 0.1f))
            .Add(ShapeBatch.Parts.Post, new Vector3(-0.22f, 0.15f, -0.28f), SheepFace, new Vector3(0.1f, 0.3f, 0.1f))
            .Add(ShapeBatch.Parts.Post, new Vector3(0.22f, 0.15f, -0.28f), SheepFace, new Vector3(0.1f, 0.3f, 0.1f))
            .Show("Model", sheep.Transform);
        sheep.SetActive(true);
    }

    // ---- the wolf leader ----

    private static void WolfLeader(RpgDemoWorld world, vQuest? quest)
    {
        var camp = world.Place("WolfCamp");
        var at = camp.Transform.Position;
        var wolf = new SceneObject("WolfLeader");
        // Inactive until health, revival and quest target are set, for the same reason as the
        // sheep.
        wolf.SetActive(false);
        wolf.Transform.SetPositionAndRotation(at, camp.Transform.Rotation);
        var body = wolf.AddComponent<CapsuleCollider>();
        body.Radius = 0.5f;
        body.Height = 1.4f;
        body.Center = new Vector3(0, 0.7f, 0);
        var npc = wolf.AddComponent<NpcController>();
        npc.MaxHealth = 60;
        // Comes after MaxHealth so that the wolf starts with the new maximum; ReviveAfterDeath
        // makes the same call when it gets up.
        npc.ResetHealth();
        // The body has to outlast its death: ReviveAfterDeath waits 12 seconds by default and
        // gives up if the character has been destroyed by then.
        npc.DestroyAfterDeathSeconds = -1;
        var model = new ShapeBatch()
            .Add(ShapeBatch.Parts.Ball, new Vector3(0, 0.75f, 0), WolfGrey, new Vector3(0.75f, 0.7f, 1.35f))
            .Add(ShapeBatch.Parts.Ball, new Vector3(0, 0.72f, 0.2f), WolfLight, new Vector3(0.55f, 0.5f, 0.7f))
            .Add(ShapeBatch.Parts.Ball, new Vector3(0, 1.1f, 0.75f), WolfGrey, new Vector3(0.5f, 0.45f, 0.55f))
            .Add(ShapeBatch.Parts.Cone, new Vector3(0, 1.02f, 1.1f), WolfLight, new Vector3(0.24f, 0.4f, 0.22f), Rotations.FromEuler(90, 0, 0))
            .Add(ShapeBatch.Parts.Cone, new Vector3(-0.15f, 1.42f, 0.7f), WolfGrey, new Vector3(0.16f, 0.28f, 0.12f))
            .Add(ShapeBatch.Parts.Cone, new Vector3(0.15f, 1.42f, 0.7f), WolfGrey, new Vector3(0.16f, 0.28f, 0.12f))
            .Add(ShapeBatch.Parts.SmallBall, new Vector3(-0.12f, 1.18f, 0.98f), Color.FromHex("F2C14E"), new Vector3(0.08f, 0.07f, 0.05f))
            .Add(ShapeBatch.Parts.SmallBall, new Vector3(0.12f, 1.18f, 0.98f), Color.FromHex("F2C14E"), new Vector3(0.08f, 0.07f, 0.05f))
            .Add(ShapeBatch.Parts.Post, new Vector3(-0.25f, 0.22f, 0.4f), WolfGrey, new Vector3(0.14f, 0.45f, 0.14f))
            .Add(ShapeBatch.Parts.Post, new Vector3(0.25f, 0.22f, 0.4f), WolfGrey, new Vector3(0.14f, 0.45f, 0.14f))
            .Add(ShapeBatch.Parts.Post, new Vector3(-0.25f, 0.22f, -0.45f), WolfGrey, new Vector3(0.14f, 0.45f, 0.14f))
            .Add(ShapeBatch.Parts.Post, new Vector3(0.25f, 0.22f, -0.45f), WolfGrey, new Vector3(0.14f, 0.45f, 0.14f))
            .Add(ShapeBatch.Parts.Cone, new Vector3(0, 0.85f, -0.85f), WolfGrey, new Vector3(0.2f, 0.6f, 0.2f), Rotations.FromEuler(-110, 0, 0))
            .Show("Model", wolf.Transform);
        var revive = wolf.AddComponent<ReviveAfterDeath>();
        // Only the model is laid on its side and set upright again; the root with the collider
        // keeps its rotation.
        revive.model = model.Transform;
        // Without the quest the wolf still lives, falls and revives at its camp, but its death
        // counts for nothing.
        if (quest is not null) wolf.AddComponent<vKillQuestTarget>().quest = quest;
        wolf.SetActive(true);
    }

    // ---- villagers ----

    private static SceneObject Villager(string name, Vector3 at, float facing, Mesh body)
    {
        // Builds the part both villagers share: a solid body on the root, where the callers add
        // their quest or trade components, and the mesh on a child. Only the yaw is set, so a
        // villager stands upright on sloping ground.
        var villager = new SceneObject(name);
        villager.Transform.SetPositionAndRotation(at, Rotations.FromEuler(0, facing, 0));
        var solid = villager.AddComponent<CapsuleCollider>();
        solid.Radius = 0.4f;
        solid.Height = 1.5f;
        solid.Center = new Vector3(0, 0.75f, 0);
        var model = new SceneObject("Model", villager.Transform);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = body;
        renderer.Material = ShapeBatch.VertexColoured;
        return villager;
    }

    /// <summary>
    /// Adds the head at a fixed height of 1.2, so a body passed in must reach up to about there.
    /// The face looks along +Z, with the pupils at 0.285 just in front of the whites at 0.25. The
    /// batch is returned so that the caller can go on adding.
    /// </summary>
    private static ShapeBatch Head(ShapeBatch batch, Color hair) => batch
        .Add(ShapeBatch.Parts.Ball, new Vector3(0, 1.2f, 0), Skin, new Vector3(0.6f, 0.56f, 0.56f))
        .Add(ShapeBatch.Parts.Ball, new Vector3(0, 1.34f, -0.06f), hair, new Vector3(0.64f, 0.4f, 0.6f))
        .Add(ShapeBatch.Parts.SmallBall, new Vector3(-0.12f, 1.2f, 0.25f), Color.White, new Vector3(0.13f, 0.16f, 0.08f))
        .Add(ShapeBatch.Parts.SmallBall, new Vector3(0.12f, 1.2f, 0.25f), Color.White, new Vector3(0.13f, 0.16f, 0.08f))
        .Add(ShapeBatch.Parts.SmallBall, new Vector3(-0.12f, 1.19f, 0.285f), Eye, new Vector3(0.07f, 0.1f, 0.04f))
        .Add(ShapeBatch.Parts.SmallBall, new Vector3(0.12f, 1.19f, 0.285f), Eye, new Vector3(0.07f, 0.1f, 0.04f));

    /// <summary>
    /// Beard and hat are added after Head because they sit on it. The beard cone is turned by 180
    /// to point downwards.
    /// </summary>
    private static readonly Mesh ElderBody = Head(new ShapeBatch()
            .Add(ShapeBatch.Parts.Cone, new Vector3(0, 0.5f, 0), Robe, new Vector3(0.8f, 1f, 0.75f))
            .Add(ShapeBatch.Parts.Ball, new Vector3(0, 0.85f, 0), Robe, new Vector3(0.62f, 0.5f, 0.55f))
            .Add(ShapeBatch.Parts.Post, new Vector3(0.42f, 0.8f, 0.15f), DarkWood, new Vector3(0.07f, 1.6f, 0.07f)), Beard)
        .Add(ShapeBatch.Parts.Cone, new Vector3(0, 0.98f, 0.22f), Beard, new Vector3(0.36f, 0.36f, 0.2f), Rotations.FromEuler(180, 0, 0))
        .Add(ShapeBatch.Parts.Cone, new Vector3(0, 1.6f, -0.02f), Robe, new Vector3(0.5f, 0.5f, 0.5f))
        .Build("Elder Body");

    /// <summary>
    /// The apron is narrower than the shirt but pushed forward by 0.08: its front reaches 0.33
    /// against the shirt's 0.3, so it shows only before the belly. HairBrown colours the legs as
    /// well as the hair.
    /// </summary>
    private static readonly Mesh MerchantBody = Head(new ShapeBatch()
            .Add(ShapeBatch.Parts.Ball, new Vector3(0, 0.7f, 0), Shirt, new Vector3(0.7f, 0.72f, 0.6f))
            .Add(ShapeBatch.Parts.Ball, new Vector3(0, 0.62f, 0.08f), Apron, new Vector3(0.6f, 0.6f, 0.5f))
            .Add(ShapeBatch.Parts.Post, new Vector3(-0.16f, 0.2f, 0), HairBrown, new Vector3(0.16f, 0.4f, 0.16f))
            .Add(ShapeBatch.Parts.Post, new Vector3(0.16f, 0.2f, 0), HairBrown, new Vector3(0.16f, 0.4f, 0.16f)), HairBrown)
        .Build("Merchant Body");
}
