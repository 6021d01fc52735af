using System.Numerics;
using Tovlabrin.Game.Characters;
using Tovlabrin.Game.Economy;
using Tovlabrin.Platform.DailyRewards;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.Purchasing;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Scenes;

/// <summary>
/// The home's word on the time away, once it is settled: the card (<see cref="AwaySummary"/>) after an
/// hour or more, the single line for a shorter absence.
/// </summary>
public sealed class HomeAwayReport : Behaviour
{
    public const string CardName = "AwayCard";

    public CharacterStatsBridge? Bridge;
    public WhileYouWereAwayLine? Line;
    public PopupOpener? CardOpener;
    public float HungerFloor;

    /// <summary>The last card's summary, if one was shown.</summary>
    public AwaySummary? Shown { get; private set; }

    /// <summary>Called once the hunger of the time away has been applied: <paramref name="before"/> and <paramref name="after"/> are the creature's hunger.</summary>
    public void Settled(float before, float after, float requested)
    {
        if (Bridge is null) return;
        if (!AwaySummary.Earns(Bridge.AwayTime) || CardOpener is null)
        {
            Line?.Show(requested);
            return;
        }
        // the time away is counted on the player's local clock, as the save time is written
        var localNow = Profile.UserProfileManager.Instance.LocalNow();
        var (newDay, newWeek) = AwaySummary.PeriodsBegun(localNow - Bridge.AwayTime, localNow);
        Shown = new AwaySummary(
            Bridge.AwayTime,
            Bridge.character.name,
            (int)MathF.Round(before - after, MidpointRounding.AwayFromZero),
            (int)MathF.Round(after, MidpointRounding.AwayFromZero),
            (int)HungerFloor,
            DailyRewards.Of(Runtime).TimeLeft(HomeScene.RewardTimerId, HomeScene.RewardInterval) <= TimeSpan.Zero,
            DailyGift.Of(Runtime).IsReady,
            newDay,
            newWeek,
            VipDaysLeft(Clock.Of(Runtime).UtcNow));
        var summary = Shown;
        CardOpener.OpenPopup(p => ((AwayCard)p).Show(summary));
    }

    private int? VipDaysLeft(DateTime now)
    {
        var end = StandardPurchasingModule.Of(Runtime).SubscriptionEndUtc();
        return end > now ? (int)Math.Ceiling((end.Value - now).TotalDays) : null;
    }
}

/// <summary>The card itself: a heading, the summary's lines and an OK.</summary>
public sealed class AwayCard : Popup
{
    public Text? Body;

    public void Show(AwaySummary summary)
    {
        if (IsAlive(Body)) Body!.Content = string.Join("\n", summary.Lines());
    }

    public static Template CreateTemplate() => Template.FromBuilder("AwayCard", parent =>
    {
        var panel = Widgets.Panel(parent ?? new SceneObject("Popups").Transform, HomeAwayReport.CardName, new Vector2(680, 420));
        var card = panel.SceneObject.AddComponent<AwayCard>();
        var title = Widgets.Label(panel.Transform, "Title", AwaySummary.Heading, new Vector2(600, 56), 34);
        title.Color = HomeSceneUi.Accent;
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(600, 56));
        card.Body = Widgets.Label(panel.Transform, "Body", "", new Vector2(600, 200), 23);
        card.Body.Color = UiPalette.TextDark;
        card.Body.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(600, 200));
        var ok = Widgets.Button(panel.Transform, "AwayOkButton", "OK", new Vector2(200, Widgets.ButtonHeight));
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(200, Widgets.ButtonHeight));
        ok.OnClick.AddListener(card.Close);
        card.CloseButton = ok;
        return panel.SceneObject;
    });
}
