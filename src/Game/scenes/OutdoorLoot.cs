using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Scenes;

/// <summary>What every outdoor scene can be searched for: the dig (a button and a key) and treasure chests standing open in the clearing.</summary>
public sealed record OutdoorLootParts(DigLootManager Digger, DigAction Dig, Button DigButton, IReadOnlyList<TreasureChest> Chests);

/// <summary>
/// Adds digging and treasure to the outdoor world: the dig manager with the shipped dig table and
/// its two popups, the dig button above the respawn button and its key, and a few open chests in
/// the clearing whose loot lies in a row in front of them. The claims and pick-ups go to the scene's
/// item manager, which the game's interface brings.
/// </summary>
public static class OutdoorLoot
{
    public const string DigButtonName = "DigButton";
    public const string DigCaption = "Dig (G)";
    public const int Chests = 2;

    /// <summary>The dig button's middle and its top edge, from the bottom of the screen; what a scene adds on the right stacks above it.</summary>
    public const float DigButtonY = 56f + Widgets.ButtonHeight + 16f, DigButtonTop = DigButtonY + Widgets.ButtonHeight / 2;

    /// <summary>Chests stand this far from the middle of the clearing, inside its level part.</summary>
    public const float ChestNear = 7f, ChestFar = 16f;

    public static OutdoorLootParts Build(Runtime runtime, OutdoorWorldParts world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var catalogue = EconomyContent.Of(runtime).Items;
        var content = LootContent.LoadDefault(catalogue);

        var digger = SceneKit.Configure<DigLootManager>(new SceneObject("DigLootManager"), d =>
        {
            d.lootDropTable = content.DigTable(catalogue, runtime.Log);
            d.popupOpener = GamesUi.Opener("LootPopupOpener", GamesLootPopups.LootOffer());
            d.NoItemPopupOpener = GamesUi.Opener("NoLootPopupOpener", GamesLootPopups.NoLoot());
        });

        var button = Widgets.Button(world.Hud.Transform, DigButtonName, DigCaption, new Vector2(220, Widgets.ButtonHeight));
        // right above the respawn button, the other thing the player does with the world itself
        button.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-134f, DigButtonY), new Vector2(220, Widgets.ButtonHeight));
        var dig = SceneKit.Configure<DigAction>(new SceneObject("DigAction"), a =>
        {
            a.digLootManager = digger;
            a.digButton = button;
        });

        var table = content.ChestTable(catalogue, runtime.Log);
        var chests = new List<TreasureChest>();
        float turn = runtime.Random.Range(0f, MathF.Tau);
        for (int i = 0; i < Chests; i++)
        {
            float angle = turn + MathF.Tau * i / Chests + runtime.Random.Range(-0.4f, 0.4f);
            float distance = runtime.Random.Range(ChestNear, ChestFar);
            float x = OutdoorTerrain.Centre.X + distance * MathF.Cos(angle), z = OutdoorTerrain.Centre.Y + distance * MathF.Sin(angle);
            chests.Add(Chest(new Vector3(x, OutdoorTerrain.Height(x, z), z), table, content.ChestDrops));
        }
        ChestOdds(world.Hud.Transform, chests);
        return new OutdoorLootParts(digger, dig, button, chests);
    }

    public const string ChestOddsName = "ChestOdds";

    /// <summary>The line at the top of the game's interface that tells a near chest's odds.</summary>
    private static void ChestOdds(Transform hud, List<TreasureChest> chests)
    {
        var band = Widgets.Panel(hud, ChestOddsName, new Vector2(760, 44));
        band.Color = new Color(0.1f, 0.08f, 0.14f, 0.72f);
        band.Shadow = false;
        band.CornerRadius = 14;
        band.RaycastTarget = false;
        band.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(760, 44));
        var text = Widgets.Label(band.Transform, "Text", "", new Vector2(740, 40), 20);
        text.Color = UiPalette.TextLight;
        text.RectTransform.StretchToParent(4);
        band.SceneObject.SetActive(false);
        SceneKit.Configure<ChestOddsNote>(new SceneObject("ChestOddsNote"), n =>
        {
            n.Chests = chests;
            n.Note = text;
            n.Panel = band.SceneObject;
        });
    }

    /// <summary>An open chest facing the player's start, its loot in a row starting a step in front of its left corner.</summary>
    public static TreasureChest Chest(Vector3 position, GenericLootDropTableTemplate table, int drops)
    {
        var root = new SceneObject("Treasure Chest");
        root.Transform.Position = position;
        ChestModel(root);
        var body = root.AddComponent<BoxCollider>();
        body.Size = new Vector3(1.1f, 0.8f, 0.75f);
        body.Center = new Vector3(0, 0.4f, 0);

        // the row runs along the world's x axis from here, in front of the chest on the side the camera starts
        var spot = new SceneObject("Loot Spot", root.Transform);
        spot.Transform.LocalPosition = new Vector3(-0.5f, 0f, -1.1f);
        return SceneKit.Configure<TreasureChest>(spot, c =>
        {
            c.lootDropTable = table;
            c.numItemsToDrop = drops;
        });
    }

    private static readonly Color Wood = Color.FromBytes(0xA8, 0x6A, 0x32);
    private static readonly Color WoodDark = Color.FromBytes(0x6E, 0x40, 0x1C);
    private static readonly Color Inside = Color.FromBytes(0x3E, 0x24, 0x12);

    private static readonly Mesh Cube = Primitives.Cube(1f);
    private static readonly Mesh Disc = Primitives.Cylinder(0.5f, 1f, 12);

    private static void ChestModel(SceneObject root)
    {
        var model = new SceneObject("Model", root.Transform);
        var cube = Cube;
        PickupModels.Part(model, "Box", cube, Wood, new Vector3(0, 0.3f, 0), new Vector3(1f, 0.6f, 0.66f));
        PickupModels.Part(model, "Inside", cube, Inside, new Vector3(0, 0.58f, 0), new Vector3(0.88f, 0.06f, 0.54f));
        PickupModels.Part(model, "Band Left", cube, PickupModels.GoldEdge, new Vector3(-0.32f, 0.3f, 0), new Vector3(0.08f, 0.62f, 0.68f));
        PickupModels.Part(model, "Band Right", cube, PickupModels.GoldEdge, new Vector3(0.32f, 0.3f, 0), new Vector3(0.08f, 0.62f, 0.68f));
        PickupModels.Part(model, "Base", cube, WoodDark, new Vector3(0, 0.03f, 0), new Vector3(1.06f, 0.06f, 0.72f));
        // the lid stands open, tipped back on its hinge
        var hinge = new SceneObject("Hinge", model.Transform);
        hinge.Transform.LocalPosition = new Vector3(0, 0.6f, 0.33f);
        hinge.Transform.LocalRotation = Rotations.FromEuler(105f, 0, 0);
        PickupModels.Part(hinge, "Lid", cube, Wood, new Vector3(0, 0.08f, -0.33f), new Vector3(1f, 0.16f, 0.66f));
        PickupModels.Part(hinge, "Lock", cube, PickupModels.Gold, new Vector3(0, 0.06f, -0.68f), new Vector3(0.14f, 0.14f, 0.05f));
        for (int i = 0; i < 3; i++)
        {
            var coin = PickupModels.Part(model, "Coin", Disc, PickupModels.Gold,
                new Vector3(-0.25f + 0.25f * i, 0.63f, 0.05f * (i - 1)), new Vector3(0.24f, 0.04f, 0.24f));
            coin.Transform.LocalRotation = Rotations.FromEuler(10f * (i - 1), 0, 15f * (1 - i));
        }
    }
}
