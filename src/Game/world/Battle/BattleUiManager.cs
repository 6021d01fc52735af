using Tovlabrin.Game.Economy;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>
/// The arena's game manager: scores the coins like the playground (the coins at the start, the
/// result with the ad that doubles them at time up), and pays the bonus for every hit on the bonus
/// target with its flying burst.
/// </summary>
public sealed class BattleUiManager : PlaygroundUiManager
{
    /// <summary>What a bonus hit pays (and costs, when it has a price).</summary>
    public InAppItem? bonusItem;

    public Transform? bonusTarget;

    /// <summary>Pays the bonus; the scene's handler when unset.</summary>
    public UserInventoryHandler? inventoryHandler;

    /// <summary>Raised once when time is up, after the result popup opened.</summary>
    public GameEvent OnRoundOver { get; } = new();

    public bool IsRoundOver { get; private set; }

    public BattleUiManager() => RoundName = "Battle round";

    /// <summary>
    /// One hit on the bonus target: the burst starts where the target shows on screen and the
    /// handler pays (or says the player cannot afford it). Every hit pays; nothing limits them.
    /// </summary>
    public void OnBonusTargetHit()
    {
        if (bonusItem is null)
        {
            Runtime.Log.Error("The bonus target was hit, but the arena has no bonus to pay.");
            return;
        }
        // the singleton would make an empty handler of its own, with no balances to pay into
        if (!IsAlive(inventoryHandler)) inventoryHandler = Runtime.Scenes.FindObjectOfType<UserInventoryHandler>();
        if (inventoryHandler is null)
        {
            Runtime.Log.Error($"The bonus '{bonusItem.Name}' couldn't be paid: the arena has no inventory handler.");
            return;
        }
        var from = IsAlive(bonusTarget) ? bonusTarget!.Position : Transform.Position;
        inventoryHandler.SetStartPos(PlayerCreatures.InterfacePosition(Runtime, from));
        inventoryHandler.PurchaseInAppItem(bonusItem, null, true);
        PlayEvents.Report(Runtime, PlayAction.BonusTargetHit);
    }

    /// <summary>Time is up: the result popup in coin mode, and the opponents stop.</summary>
    public override void OnTimeUp()
    {
        base.OnTimeUp();
        if (IsRoundOver) return;
        IsRoundOver = true;
        OnRoundOver.Invoke();
    }
}
