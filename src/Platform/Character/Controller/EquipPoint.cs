using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// A place on the body where equipment is shown ("RightArm", "LeftArm", "Armour" ...). The item
/// manager calls <see cref="Equip"/> with the item's object when the player equips it here, and
/// <see cref="Unequip"/> when it comes off; listeners hear of every object created.
/// </summary>
public sealed class EquipPoint : Behaviour
{
    public const string RightArm = "RightArm";

    /// <summary>The name the item manager's equip areas refer to; the object's name when unset.</summary>
    public string? EquipPointName { get; set; }

    public string PointName => EquipPointName ?? Name;

    /// <summary>Where equipment hangs; this object when unset.</summary>
    public Transform? Handler { get; set; }

    public SceneObject? EquippedObject { get; private set; }

    /// <summary>Raised with each object created here, once it hangs in place.</summary>
    public GameEvent<SceneObject> OnWeaponCreated { get; } = new();

    /// <summary>Replaces what hangs here with a new copy of <paramref name="equipment"/>.</summary>
    public SceneObject Equip(Template equipment)
    {
        ArgumentNullException.ThrowIfNull(equipment);
        Unequip();
        var created = equipment.Create(Handler ?? Transform);
        created.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        created.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        var owner = Transform.Root.SceneObject;
        foreach (var striker in created.GetComponentsInChildren<MeleeAttackObject>(includeInactive: true)) striker.Owner = owner;
        foreach (var shooter in created.GetComponentsInChildren<ShooterWeapon>(includeInactive: true)) shooter.Owner = owner;
        EquippedObject = created;
        OnWeaponCreated.Invoke(created);
        return created;
    }

    /// <summary>Takes down what hangs here (destroyed at the end of the frame; switched off at once).</summary>
    public void Unequip()
    {
        if (EquippedObject is null) return;
        EquippedObject.SetActive(false);
        Destroy(EquippedObject);
        EquippedObject = null;
    }
}
