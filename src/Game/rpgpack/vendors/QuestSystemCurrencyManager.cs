using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Vendors;

/// <summary>
/// The adventure's currencies. A currency item's <c>CurrencyIndexInManager</c> attribute is an index
/// into <see cref="currencies"/>. The first manager created registers itself and is kept across
/// scene loads; later ones leave it in place.
/// </summary>
public sealed class QuestSystemCurrencyManager : Behaviour
{
    private sealed class Slot
    {
        public QuestSystemCurrencyManager? Instance;
    }

    public List<Currency> currencies = new();

    /// <summary>The registered manager, or null while none lives.</summary>
    public static QuestSystemCurrencyManager? Instance =>
        Runtime.HasCurrent && Runtime.Current.TryGetService<Slot>(out var slot) && IsAlive(slot.Instance) ? slot.Instance : null;

    /// <summary>The currency a currency item's index names, or null when the index names none.</summary>
    public Currency? CurrencyAt(int index) => index >= 0 && index < currencies.Count ? currencies[index] : null;

    protected override void OnCreate()
    {
        var slot = Runtime.Service<Slot>();
        if (IsAlive(slot.Instance)) return;
        slot.Instance = this;
        SceneObject.KeepAcrossLoads(SceneObject);
    }
}
