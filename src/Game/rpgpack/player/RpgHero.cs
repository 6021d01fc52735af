using System.Numerics;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Game.RpgPack.Player;

/// <summary>
/// The add-on's hero: a friendly rounded figure (big head, round body, stubby limbs) on a body that
/// walks and runs (mover, controller), takes hits (health), strikes with its right arm or the sword
/// in that hand (melee manager, equip point "RightArm"), answers the keyboard, carries items and
/// hears of every action it does at a trigger. Scenes add the camera, the HUD and the level manager.
/// </summary>
public static class RpgHero
{
    public const string PlayerTag = "Player";
    public const string ModelName = "Model";
    public const string ArmName = "RightLowerArm";
    public const float Height = 1.5f;

    public static readonly Color Skin = Color.FromHex("F2C9A0");
    public static readonly Color Tunic = Color.FromHex("3F7CC4");
    public static readonly Color Trousers = Color.FromHex("5B4636");
    public static readonly Color Hair = Color.FromHex("7A4A26");
    public static readonly Color Eye = Color.FromHex("2B2233");

    /// <summary>The parts game code reaches the hero through.</summary>
    public sealed record Parts(SceneObject Root, ThirdPersonController Controller, HealthController Health, ItemManager Items, MeleeManager Melee, PlayerInput Input);

    /// <summary>
    /// Makes the hero at <paramref name="position"/>, facing <paramref name="facingDegrees"/> (0 is +Z),
    /// with its items from <paramref name="catalogue"/>. The item manager keeps to the game's own saves,
    /// not the device store, and starts with <paramref name="startItems"/>.
    /// </summary>
    public static Parts Create(Vector3 position, float facingDegrees, ItemListData catalogue, IEnumerable<ItemRef>? startItems = null)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        var root = new SceneObject("Hero") { Tag = PlayerTag, Layer = Layers.Player };
        // everything is in place before anything wakes, as scene data would be
        root.SetActive(false);
        root.Transform.SetPositionAndRotation(position, Rotations.FromEuler(0, facingDegrees, 0));

        var mover = root.AddComponent<CharacterMover>();
        mover.Radius = 0.35f;
        mover.Height = Height;
        mover.Center = new Vector3(0, Height / 2, 0);
        var health = root.AddComponent<HealthController>();
        health.HealthRecovery = 2f;
        health.HealthRecoveryDelay = 4f;
        var input = root.AddComponent<PlayerInput>();
        var controller = root.AddComponent<ThirdPersonController>();
        // the keys walk; Shift runs
        controller.FreeSpeed.WalkByDefault = true;
        controller.StrafeSpeed.WalkByDefault = true;
        controller.WalkVelocity = 2.2f;
        controller.SprintVelocity = 5.2f;
        var melee = root.AddComponent<MeleeManager>();
        melee.DefaultDamage = new Damage(8) { AttackName = "Fist" };
        var equipment = root.AddComponent<CharacterEquipment>();
        var items = root.AddComponent<ItemManager>();
        items.SaveToStore = false;
        items.Equipment = equipment;
        items.ItemListData = catalogue;
        items.Inventory.equipAreas.Add(new EquipArea(EquipPoint.RightArm, 1));
        if (startItems is not null) items.startItems.AddRange(startItems);
        root.AddComponent<ActionListener>();

        var model = new SceneObject(ModelName, root.Transform);
        BuildBody(model.Transform);
        var leftLeg = Limb(model.Transform, "LeftLeg", new Vector3(-0.17f, 0.42f, 0), LegMesh);
        var rightLeg = Limb(model.Transform, "RightLeg", new Vector3(0.17f, 0.42f, 0), LegMesh);
        var leftArm = Limb(model.Transform, "LeftArm", new Vector3(-0.36f, 0.88f, 0), ArmMesh);
        var rightArm = Limb(model.Transform, ArmName, new Vector3(0.36f, 0.88f, 0), ArmMesh);

        var fist = rightArm.SceneObject.AddComponent<MeleeAttackObject>();
        fist.AttackName = "Fist";
        fist.DamageValue = melee.DefaultDamage.DamageValue;
        // in the arm's own space, below the hand: a swing brings it through the space ahead of the chest
        fist.HitOffset = new Vector3(0, -0.5f, 0.15f);
        fist.HitRadius = 0.6f;
        melee.AddMember(BodyPart.RightLowerArm, fist);
        var hand = new SceneObject(EquipPoint.RightArm, rightArm);
        hand.Transform.LocalPosition = new Vector3(0, -0.42f, 0.04f);
        // a sword is built blade up; the hand holds it down and a little ahead, so a swing carries it through the front
        hand.Transform.LocalRotation = Rotations.FromEuler(150, 0, 0);
        hand.AddComponent<EquipPoint>();

        var motion = root.AddComponent<HeroMotion>();
        motion.LeftLeg = leftLeg;
        motion.RightLeg = rightLeg;
        motion.LeftArm = leftArm;
        motion.RightArm = rightArm;
        motion.Model = model.Transform;

        root.SetActive(true);
        return new Parts(root, controller, health, items, melee, input);
    }

    private static readonly Mesh LegMesh = new ShapeBatch()
        .Add(ShapeBatch.Parts.Capsule, new Vector3(0, -0.2f, 0), Trousers, new Vector3(0.2f, 0.2f, 0.2f))
        .Add(ShapeBatch.Parts.Ball, new Vector3(0, -0.38f, 0.05f), Hair, new Vector3(0.22f, 0.14f, 0.3f))
        .Build("Hero Leg");

    private static readonly Mesh ArmMesh = new ShapeBatch()
        .Add(ShapeBatch.Parts.Capsule, new Vector3(0, -0.18f, 0), Tunic, new Vector3(0.16f, 0.18f, 0.16f))
        .Add(ShapeBatch.Parts.Ball, new Vector3(0, -0.4f, 0), Skin, new Vector3(0.17f, 0.17f, 0.17f))
        .Build("Hero Arm");

    private static readonly Mesh BodyMesh = new ShapeBatch()
        // round body and belt
        .Add(ShapeBatch.Parts.Ball, new Vector3(0, 0.72f, 0), Tunic, new Vector3(0.66f, 0.62f, 0.56f))
        .Add(ShapeBatch.Parts.Cylinder, new Vector3(0, 0.56f, 0), Trousers, new Vector3(0.6f, 0.08f, 0.52f))
        // the big head, its hair and a tuft
        .Add(ShapeBatch.Parts.Ball, new Vector3(0, 1.2f, 0), Skin, new Vector3(0.62f, 0.58f, 0.58f))
        .Add(ShapeBatch.Parts.Ball, new Vector3(0, 1.33f, -0.05f), Hair, new Vector3(0.66f, 0.42f, 0.62f))
        .Add(ShapeBatch.Parts.Cone, new Vector3(0.05f, 1.56f, 0.02f), Hair, new Vector3(0.16f, 0.2f, 0.16f), Rotations.FromEuler(0, 0, -25))
        // big friendly eyes with a glint, and rosy cheeks
        .Add(ShapeBatch.Parts.SmallBall, new Vector3(-0.12f, 1.2f, 0.26f), Color.White, new Vector3(0.14f, 0.17f, 0.08f))
        .Add(ShapeBatch.Parts.SmallBall, new Vector3(0.12f, 1.2f, 0.26f), Color.White, new Vector3(0.14f, 0.17f, 0.08f))
        .Add(ShapeBatch.Parts.SmallBall, new Vector3(-0.12f, 1.19f, 0.295f), Eye, new Vector3(0.08f, 0.11f, 0.04f))
        .Add(ShapeBatch.Parts.SmallBall, new Vector3(0.12f, 1.19f, 0.295f), Eye, new Vector3(0.08f, 0.11f, 0.04f))
        .Add(ShapeBatch.Parts.SmallBall, new Vector3(-0.2f, 1.1f, 0.22f), Color.FromHex("F29A8E"), new Vector3(0.08f, 0.05f, 0.04f))
        .Add(ShapeBatch.Parts.SmallBall, new Vector3(0.2f, 1.1f, 0.22f), Color.FromHex("F29A8E"), new Vector3(0.08f, 0.05f, 0.04f))
        .Build("Hero Body");

    private static void BuildBody(Transform model)
    {
        var body = new SceneObject("Body", model);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = BodyMesh;
        renderer.Material = ShapeBatch.VertexColoured;
    }

    /// <summary>A limb that turns at its top (hip or shoulder).</summary>
    private static Transform Limb(Transform model, string name, Vector3 joint, Mesh mesh)
    {
        var pivot = new SceneObject(name, model);
        pivot.Transform.LocalPosition = joint;
        var renderer = pivot.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = ShapeBatch.VertexColoured;
        return pivot.Transform;
    }
}
