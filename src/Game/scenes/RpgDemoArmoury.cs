/*
 * Supplies the village sword's mesh and combat values, and builds the props where the hero picks
 * it up and tries it out. GiveLooks ties a template to the catalogue's sword item, while Build
 * fills two named places of the world with a rack and a dummy. Both paths draw the sword from one
 * shared mesh, and both find the item through SwordId.
 */
using System.Numerics;
using Tovlabrin.Game.Experience;
using Tovlabrin.Game.RpgPack;
using Tovlabrin.Game.RpgPack.Player;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.RpgPack.Demo;

/// <summary>
/// Where the hero arms itself: a weapon rack with the village sword, whose damage follows the
/// "SwordDamage" trend, and a straw dummy beside it that shows what each strike deals.
/// </summary>
public static class RpgDemoArmoury
{
    /// <summary>
    /// Must match an id in the item list: GiveLooks searches the catalogue for it and the rack
    /// receives it as its ItemId.
    /// </summary>
    public const int SwordId = 1;
    public const string SwordTrend = "SwordDamage";

    /// <summary>
    /// The origin lies in the grip and the blade rises along +Y, centred at 0.62. HitOffset in
    /// SwordLook relies on this, so moving the parts means moving the hit point too.
    /// </summary>
    private static readonly Mesh SwordMesh = new ShapeBatch()
        .Add(ShapeBatch.Parts.Cube, new Vector3(0, 0.62f, 0), Color.FromHex("DDE3EA"), new Vector3(0.1f, 0.95f, 0.035f))
        .Add(ShapeBatch.Parts.Roof, new Vector3(0, 1.16f, 0), Color.FromHex("DDE3EA"), new Vector3(0.1f, 0.14f, 0.04f), Rotations.FromEuler(0, 45, 0))
        .Add(ShapeBatch.Parts.Cube, new Vector3(0, 0.14f, 0), Color.FromHex("E0B84A"), new Vector3(0.42f, 0.07f, 0.1f))
        .Add(ShapeBatch.Parts.Cube, new Vector3(0, -0.02f, 0), Color.FromHex("6B4A2E"), new Vector3(0.07f, 0.26f, 0.07f))
        .Add(ShapeBatch.Parts.SmallBall, new Vector3(0, -0.17f, 0), Color.FromHex("E0B84A"), new Vector3(0.11f))
        .Build("Sword");

    /// <summary>Gives the catalogue's items what they look like in hand.</summary>
    public static void GiveLooks(ItemListData catalogue)
    {
        // A catalogue without this id is left as it is, with no error.
        if (catalogue.Find(SwordId) is { } sword) sword.originalObject = SwordLook(sword);
    }

    private static Template SwordLook(InventoryItem item) => Template.FromBuilder(item.name, parent =>
    {
        var o = parent is null ? new SceneObject(item.name) : new SceneObject(item.name, parent);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = SwordMesh;
        renderer.Material = ShapeBatch.VertexColoured;
        var weapon = o.AddComponent<MeleeWeapon>();
        weapon.AttackName = item.name;
        // The fallback counts only when the item lacks the attribute; a stored value of 0 stays 0.
        weapon.DamageValue = item.GetAttribute(ItemAttributeKind.Damage)?.value ?? 10;
        weapon.StaminaCost = item.GetAttribute(ItemAttributeKind.StaminaCost)?.value ?? 15;
        // The hit sphere sits mid-blade: 0.65 with a radius of 0.8 spans -0.15 to 1.45 along the
        // sword, from the grip to beyond the tip.
        weapon.HitOffset = new Vector3(0, 0.65f, 0);
        weapon.HitRadius = 0.8f;
        var marker = o.AddComponent<MeleeWeaponStatComponent>();
        marker.trendID = SwordTrend;
        marker.type = BaseStatTypes.MeleeWeapon;
        return o;
    });

    public static void Build(RpgDemoWorld world)
    {
        Rack(world, world.Place("WeaponRack"));
        Dummy(world, world.Place("TrainingDummy"));
    }

    private static void Rack(RpgDemoWorld world, SceneObject rack)
    {
        var wood = Color.FromHex("8A5E3B");
        var frame = new ShapeBatch()
            .Add(ShapeBatch.Parts.Cube, new Vector3(-0.8f, 0.75f, 0), wood, new Vector3(0.16f, 1.5f, 0.16f))
            .Add(ShapeBatch.Parts.Cube, new Vector3(0.8f, 0.75f, 0), wood, new Vector3(0.16f, 1.5f, 0.16f))
            .Add(ShapeBatch.Parts.Cube, new Vector3(0, 1.35f, 0), wood, new Vector3(1.9f, 0.14f, 0.16f))
            .Add(ShapeBatch.Parts.Cube, new Vector3(0, 0.3f, 0), wood, new Vector3(1.9f, 0.12f, 0.3f))
            .Show("Frame", rack.Transform);
        var solid = frame.AddComponent<BoxCollider>();
        solid.Size = new Vector3(2f, 1.5f, 0.5f);
        solid.Center = new Vector3(0, 0.75f, 0);

        // The displayed sword is an object of its own, apart from the frame, so the rack component
        // can be handed it alone. It is only a picture, with no weapon component.
        var display = new SceneObject("Sword On Rack", rack.Transform);
        display.Transform.LocalPosition = new Vector3(0, 0.45f, 0.12f);
        var shown = display.AddComponent<MeshRenderer>();
        shown.Mesh = SwordMesh;
        shown.Material = ShapeBatch.VertexColoured;

        // A second, larger box on the rack's root notices the hero; the solid one on the frame
        // blocks him. Centred at 1.5 with height 3, it starts at the rack's foot.
        var volume = rack.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(5f, 3f, 5f);
        volume.Center = new Vector3(0, 1.5f, 0);
        var trigger = rack.AddComponent<ActionTrigger>();
        var weapons = rack.AddComponent<WeaponRack>();
        weapons.ItemId = SwordId;
        weapons.EquipArea = 0;
        weapons.Display = display;
        // The condition is a lambda, so the hint can ask for the rack's present state instead of
        // keeping the value from build time.
        UsableHint.Create(trigger, world.Hints, 2.3f, () => weapons.HasWeapon);
    }

    private static void Dummy(RpgDemoWorld world, SceneObject dummy)
    {
        var straw = Color.FromHex("E2C76B");
        new ShapeBatch()
            .Add(ShapeBatch.Parts.Post, new Vector3(0, 0.6f, 0), Color.FromHex("7A5235"), new Vector3(0.14f, 1.2f, 0.14f))
            .Add(ShapeBatch.Parts.Cylinder, new Vector3(0, 0.05f, 0), Color.FromHex("7A5235"), new Vector3(0.9f, 0.1f, 0.9f))
            .Show("Post", dummy.Transform);
        // The straw figure hangs under its own transform, which goes to TrainingDummy below; post
        // and collider belong to the root and do not move with it.
        var body = new SceneObject("Straw", dummy.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        new ShapeBatch()
            .Add(ShapeBatch.Parts.Capsule, new Vector3(0, 0.35f, 0), straw, new Vector3(0.55f, 0.42f, 0.45f))
            .Add(ShapeBatch.Parts.Ball, new Vector3(0, 1.0f, 0), straw, new Vector3(0.45f))
            .Add(ShapeBatch.Parts.Cube, new Vector3(0, 0.55f, 0), Color.FromHex("B2452E"), new Vector3(1.3f, 0.14f, 0.14f))
            .Add(ShapeBatch.Parts.Cube, new Vector3(0, 0.2f, 0.2f), Color.FromHex("B2452E"), new Vector3(0.3f, 0.3f, 0.04f))
            .Show("Figure", body.Transform);
        var capsule = dummy.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2.1f;
        capsule.Center = new Vector3(0, 1.05f, 0);
        TrainingDummy.Create(dummy, world.Hints, body.Transform);
    }
}
