using System.Globalization;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Economy;

/// <summary>
/// The home's daily gift: the coins on offer while today's gift waits, and the time to the next one
/// once it is taken. A tap pays it, the coins flying from the button to the counter.
/// </summary>
public sealed class DailyGiftButton : Behaviour
{
    public const string ReadyCaption = "Take it!";

    public InAppItem? gift;
    public Button? button;
    public Text? caption;

    /// <summary>Pays the gift; found in the scene when unset.</summary>
    public UserInventoryHandler? handler;

    private float _sinceRefresh = float.MaxValue;

    protected override void OnSceneStart()
    {
        button?.OnClick.AddListener(() => Claim());
        Refresh();
    }

    protected override void OnFrame()
    {
        _sinceRefresh += Runtime.Time.UnscaledDeltaTime;
        if (_sinceRefresh >= 1) Refresh();
    }

    public bool Claim()
    {
        if (gift is null) return false;
        if (!IsAlive(handler)) handler = Runtime.Scenes.FindObjectOfType<UserInventoryHandler>();
        if (handler is null)
        {
            Runtime.Log.Error("The daily gift cannot be paid: the scene has no inventory handler.");
            return false;
        }
        bool paid = DailyGift.Of(Runtime).Claim(gift, handler, IsAlive(button) ? button!.Transform.Position : Transform.Position);
        Refresh();
        return paid;
    }

    private void Refresh()
    {
        _sinceRefresh = 0;
        var daily = DailyGift.Of(Runtime);
        bool ready = daily.IsReady;
        if (IsAlive(button)) button!.Interactable = ready;
        if (!IsAlive(caption)) return;
        caption!.Content = ready ? ReadyCaption + " +" + (gift?.Count ?? 0).ToString(CultureInfo.InvariantCulture) : LocalPeriods.Describe(daily.UntilNext);
    }
}
