using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Economy;

/// <summary>Brings the player's stored items back when the scene starts, a moment after everything is set up.</summary>
public sealed class InventoryItemLoader : Behaviour
{
    public const float LoadDelaySeconds = 0.1f;

    /// <summary>The item manager to load; found among this object's ancestors when unset.</summary>
    public ItemManager? itemManager;

    protected override void OnSceneStart()
    {
        if (!IsAlive(itemManager)) itemManager = GetComponentInParent<ItemManager>();
        if (itemManager is null) return;
        StartSequence(LoadSoon(itemManager));
    }

    private static IEnumerable<Wait> LoadSoon(ItemManager manager)
    {
        yield return Wait.Seconds(LoadDelaySeconds);
        if (IsAlive(manager)) manager.LoadInventory();
    }
}
