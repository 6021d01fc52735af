using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Vendors;

/// <summary>(item, amount): a purchase or sale asked for, or one carried out.</summary>
public sealed class OnTradeItemEvent : GameEventBase<Action<InventoryItem, int>>
{
    public void Invoke(InventoryItem item, int amount) => Raise((item, amount), static (l, a) => l(a.item, a.amount));
}
