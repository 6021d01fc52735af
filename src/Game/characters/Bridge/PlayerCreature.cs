using System.Numerics;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.Characters;

/// <summary>
/// Puts the player's creature together: the kind's model for its stage on a body that walks (mover and
/// controller), takes hits (health), strikes with its right front claw (melee manager), answers the
/// keyboard (input) and carries its statistics (bridge). Scenes add the camera and the interface.
/// </summary>
public static class PlayerCreature
{
    public const string PlayerTag = "Player";
    public const string BodyName = "Body";
    public const string ClawName = "RightLowerArm";

    /// <summary>Makes the creature of profile character 0 at <paramref name="position"/>, switched on.</summary>
    public static SceneObject Create(DragonDatabase database, RPGCharacter record, Vector3 position, Quaternion rotation,
        float hungerDegenRate = 0f, Action<SceneObject>? beforeActivation = null)
    {
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(record);
        var kind = database.Get(record.dragonIndex);
        var root = new SceneObject("Player Creature") { Tag = PlayerTag, Layer = Layers.Player };
        // everything is set up before anything wakes: the bridge looks its kind up the moment it is created
        root.SetActive(false);
        root.Transform.SetPositionAndRotation(position, rotation);

        root.AddComponent<CharacterMover>();
        root.AddComponent<HealthController>();
        root.AddComponent<PlayerInput>();
        root.AddComponent<ThirdPersonController>();
        var melee = root.AddComponent<MeleeManager>();
        root.AddComponent<CharacterEquipment>();

        var claw = new SceneObject(ClawName, root.Transform);
        var strike = claw.AddComponent<MeleeAttackObject>();
        strike.AttackName = "Claw";
        strike.DamageValue = melee.DefaultDamage.DamageValue;
        var hand = new SceneObject(EquipPoint.RightArm, claw.Transform);
        hand.AddComponent<EquipPoint>();
        melee.AddMember(BodyPart.RightLowerArm, strike);

        kind.TemplateFor(Math.Clamp(record.evolveStage, 0, kind.StageCount - 1)).Create(root.Transform).Name = BodyName;
        Fit(root);

        var bridge = root.AddComponent<CharacterStatsBridge>();
        bridge.dragonDatabase = database;
        bridge.hungerDegenRate = hungerDegenRate;
        beforeActivation?.Invoke(root);
        root.SetActive(true);
        return root;
    }

    /// <summary>Sizes the walking capsule and the claw's reach to the model the creature wears now.</summary>
    public static void Fit(SceneObject creature)
    {
        var model = creature.GetComponentsInChildren<DragonModel>(includeInactive: true).LastOrDefault(m => !m.IsDestroyed && m.SceneObject.ActiveSelf);
        if (model is null) return;
        var shape = model.Shape;
        float height = MathF.Max(shape.Height, 0.5f);
        float scale = height / 1.7f;
        if (creature.GetComponent<CharacterMover>() is { } mover)
        {
            mover.Radius = 0.45f * scale;
            mover.Height = MathF.Max(height * 0.85f, 2 * mover.Radius);
            mover.Center = new Vector3(0, mover.Height / 2, 0);
        }
        if (creature.Transform.Find(ClawName) is { } claw)
        {
            claw.LocalPosition = new Vector3(0.3f * scale, 0.35f * scale, 0.35f * scale);
            if (claw.SceneObject.GetComponent<MeleeAttackObject>() is { } strike)
            {
                strike.HitOffset = new Vector3(-0.3f * scale, 0.2f * scale, 0.55f * scale);
                strike.HitRadius = 0.55f * scale;
            }
        }
    }
}
