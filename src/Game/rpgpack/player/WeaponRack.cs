using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Player;

/// <summary>
/// A rack holding a weapon: the action puts it in the hero's hand (equip area
/// <see cref="EquipArea"/>) and takes it off the rack. A hero who already carries it is told so.
/// </summary>
public sealed class WeaponRack : Behaviour
{
    public int ItemId { get; set; }
    public int EquipArea { get; set; }

    /// <summary>The weapon shown on the rack while it hangs there.</summary>
    public SceneObject? Display { get; set; }

    public bool HasWeapon => Display is not { ActiveSelf: false };

    protected override void OnCreate() => GetComponent<ActionTrigger>()?.OnDoAction.AddListener(Take);

    public void Take(SceneObject hero)
    {
        if (hero.GetComponent<ItemManager>() is not { } items) return;
        string name = items.ItemListData?.Find(ItemId)?.name ?? "weapon";
        if (items.ContainItem(ItemId) || !HasWeapon)
        {
            HudTextDisplay.Instance?.ShowText("You already carry the " + name);
            return;
        }
        if (!items.AddItem(new ItemRef(ItemId) { autoEquip = true, indexArea = EquipArea })) return;
        Display?.SetActive(false);
        ItemCollectionDisplay.Instance?.FadeText(name, 1.5f, 1f);
    }
}
