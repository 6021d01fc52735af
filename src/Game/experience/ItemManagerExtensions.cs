using Tovlabrin.Platform.Character;

namespace Tovlabrin.Game.Experience;

public static class ItemManagerExtensions
{
    /// <summary>
    /// The first equip point (of that name, when one is given) that holds an object whose item, the
    /// equipped item of the area of the point's name, is of <paramref name="type"/>; none when there is none.
    /// </summary>
    public static EquipPoint? GetCurrentlyEquippedWeapon(this ItemManager manager, ItemType type, string? equipPointName = null)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var equipment = manager.Equipment ?? manager.GetComponent<CharacterEquipment>();
        if (equipment is null || equipment.IsDestroyed) return null;
        foreach (var point in equipment.EquipPoints)
        {
            if (equipPointName is not null && point.PointName != equipPointName) continue;
            if (point.EquippedObject is not { IsDestroyed: false }) continue;
            var area = manager.Inventory.equipAreas.Find(a => a.name == point.PointName);
            if (area?.currentEquippedItem is { } item && item.type == type) return point;
        }
        return null;
    }
}
