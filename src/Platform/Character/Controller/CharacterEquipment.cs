using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Character;

/// <summary>What was put on or taken off, where, and the object that shows it on the body (if any).</summary>
public readonly record struct EquipChange(EquipArea Area, InventoryItem Item, Template? ItemObject);

/// <summary>
/// The body side of equipping: the item manager tells it when an item goes into or out of an equip
/// area, it hangs or removes the item's object on the equip point of the same name, and it announces
/// the change to whoever cares (the statistics, the HUD).
/// </summary>
public sealed class CharacterEquipment : Behaviour
{
    public GameEvent<EquipChange> OnEquipItem { get; } = new();
    public GameEvent<EquipChange> OnUnequipItem { get; } = new();

    /// <summary>The equip points on the body, switched-off ones included.</summary>
    public List<EquipPoint> EquipPoints => SceneObject.GetComponentsInChildren<EquipPoint>(includeInactive: true);

    public EquipPoint? EquipPoint(string name) => EquipPoints.FirstOrDefault(p => p.PointName == name);

    /// <summary>Called by the item manager once <paramref name="item"/> is the equipped item of <paramref name="area"/>.</summary>
    public void EquipItem(EquipArea area, InventoryItem item, Template? itemObject = null)
    {
        ArgumentNullException.ThrowIfNull(area);
        ArgumentNullException.ThrowIfNull(item);
        if (itemObject is not null && EquipPoint(area.name) is { } point)
        {
            var shown = point.EquipWithoutNotice(itemObject);
            foreach (var weapon in shown.GetComponentsInChildren<MeleeWeapon>(includeInactive: true)) weapon.Item = item;
            foreach (var weapon in shown.GetComponentsInChildren<ShooterWeapon>(includeInactive: true)) weapon.Item = item;
            point.AnnounceCreated(shown);
        }
        OnEquipItem.Invoke(new EquipChange(area, item, itemObject));
    }

    /// <summary>Called by the item manager once <paramref name="item"/> has left <paramref name="area"/>.</summary>
    public void UnequipItem(EquipArea area, InventoryItem item, Template? itemObject = null)
    {
        ArgumentNullException.ThrowIfNull(area);
        ArgumentNullException.ThrowIfNull(item);
        EquipPoint(area.name)?.Unequip();
        OnUnequipItem.Invoke(new EquipChange(area, item, itemObject));
    }
}
