using System.Globalization;
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Economy;

/// <summary>
/// One tab of the missions panel: a row per mission of its period with the task, a bar filling
/// towards the goal, the reward, and a claim button that pays it with the reward flying to its
/// counter. Rebuilt whenever the missions change; the line under the list says when they start afresh.
/// </summary>
public sealed class MissionListView : Behaviour
{
    public const float RowHeight = 92;
    public const string ClaimButtonPrefix = "Claim_";
    public const string ClaimCaption = "Claim";
    public const string ClaimedCaption = "Done";

    public MissionPeriod period;
    public RectTransform? Content;

    /// <summary>"New missions in 5 h 12 min"; none for awards.</summary>
    public Text? ResetText;

    /// <summary>Pays the claimed rewards; found in the scene when unset.</summary>
    public UserInventoryHandler? handler;

    private MissionTracker? _tracker;
    private float _sinceResetText;

    protected override void OnEnable()
    {
        _tracker = MissionTracker.Of(Runtime);
        _tracker.Changed.AddListener(Rebuild);
        // a panel opened after midnight shows the new day's missions
        _tracker.Refresh();
        Rebuild();
    }

    protected override void OnDisable() => _tracker?.Changed.RemoveListener(Rebuild);

    protected override void OnFrame()
    {
        _sinceResetText += Runtime.Time.UnscaledDeltaTime;
        if (_sinceResetText < 1) return;
        _sinceResetText = 0;
        _tracker?.Refresh();
        ShowResetTime();
    }

    /// <summary>Claims the mission, flying its reward from the row's button.</summary>
    public bool Claim(string id)
    {
        if (_tracker is null) return false;
        if (!IsAlive(handler)) handler = Runtime.Scenes.FindObjectOfType<UserInventoryHandler>();
        if (handler is null)
        {
            Runtime.Log.Error($"The mission '{id}' cannot be claimed: the scene has no inventory handler to pay it.");
            return false;
        }
        // the reward flies from the row's button, as the wheel's fly from their segment
        var button = Runtime.Scenes.FindObject(ClaimButtonPrefix + id);
        var from = button?.Transform.Position ?? new Vector3(Runtime.Application.ScreenWidth / 2f, Runtime.Application.ScreenHeight / 2f, 0);
        return _tracker.Claim(id, handler, from);
    }

    private void Rebuild()
    {
        if (Content is null || _tracker is null) return;
        foreach (var row in Content.Transform.Children.ToArray())
        {
            // rows are destroyed at the frame's end; take them out of the layout now
            row.SceneObject.SetActive(false);
            row.SetParent(null, worldPositionStays: false);
            Destroy(row.SceneObject);
        }
        foreach (var status in _tracker.Book.StatusOf(period)) AddRow(status);
        ShowResetTime();
    }

    private void ShowResetTime()
    {
        if (!IsAlive(ResetText) || _tracker is null) return;
        var wait = _tracker.Book.UntilReset(period, PlayerClock.Of(Runtime).UtcNow);
        ResetText!.Content = wait is { } w ? "New missions in " + LocalPeriods.Describe(w) : "Awards are yours to keep.";
    }

    private void AddRow(MissionStatus status)
    {
        var mission = status.Mission;
        var row = Widgets.Panel(Content!.Transform, "Mission " + mission.Id, new Vector2(0, RowHeight));
        row.Color = status.Claimed ? new Color(0.95f, 0.95f, 0.93f, 1) : Color.White;
        row.Shadow = false;
        row.CornerRadius = 14;

        var text = Widgets.Label(row.Transform, "Text", mission.Text, new Vector2(380, 34), 24, Alignment.MiddleLeft);
        text.Color = status.Claimed ? UiPalette.Disabled : UiPalette.TextDark;
        text.Wrap = false;
        text.RectTransform.Place(new Vector2(0, 1), new Vector2(24 + 190, -28), new Vector2(380, 34));

        var bar = Widgets.Slider(row.Transform, "Progress", 0, 1, new Vector2(220, 18));
        bar.Interactable = false;
        bar.HandleRect?.SceneObject.SetActive(false);
        bar.RectTransform.Place(new Vector2(0, 0), new Vector2(24 + 110, 24), new Vector2(220, 18));
        if (bar.FillRect?.SceneObject.GetComponent<Image>() is { } fill) fill.Color = Shell.Utility.HexToColor(status.Claimed ? "BDBDBD" : "7BC67E");
        bar.Value = status.Fraction;
        var count = Widgets.Label(row.Transform, "Count", CountCaption(status), new Vector2(120, 28), 20, Alignment.MiddleLeft);
        count.Color = UiPalette.TextDark;
        count.Wrap = false;
        count.RectTransform.Place(new Vector2(0, 0), new Vector2(24 + 230 + 60, 24), new Vector2(120, 28));

        var reward = mission.Reward;
        var icon = Widgets.Icon(row.Transform, "RewardIcon", reward.Sprite ?? "star", 44);
        icon.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-266, 0), new Vector2(44, 44));
        var amount = Widgets.Label(row.Transform, "RewardAmount", "× " + reward.Count.ToString(CultureInfo.InvariantCulture), new Vector2(80, 34), 22, Alignment.MiddleLeft);
        amount.Color = UiPalette.TextDark;
        amount.Wrap = false;
        amount.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-200, 0), new Vector2(64, 34));

        var claim = Widgets.Button(row.Transform, ClaimButtonPrefix + mission.Id, status.Claimed ? ClaimedCaption : ClaimCaption, new Vector2(150, 60));
        claim.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-95, 0), new Vector2(150, 60));
        claim.Interactable = status.CanClaim;
        if (!status.CanClaim && claim.GetComponent<Image>() is { } look) look.Color = status.Claimed ? Shell.Utility.HexToColor("BDBDBD") : UiPalette.Disabled;
        string id = mission.Id;
        claim.OnClick.AddListener(() => Claim(id));
    }

    private static string CountCaption(MissionStatus status) =>
        status.Mission.Action == PlayAction.LevelReached
            ? $"Level {status.Count.ToString(CultureInfo.InvariantCulture)}/{status.Mission.Goal.ToString(CultureInfo.InvariantCulture)}"
            : $"{status.Count.ToString("n0", CultureInfo.CurrentCulture)}/{status.Mission.Goal.ToString("n0", CultureInfo.CurrentCulture)}";
}

/// <summary>A dot with the number of missions waiting to be claimed, on the button that opens them; hidden while none wait.</summary>
public sealed class MissionClaimBadge : Behaviour
{
    public SceneObject? dot;
    public Text? count;

    private MissionTracker? _tracker;

    protected override void OnSceneStart()
    {
        _tracker = MissionTracker.Of(Runtime);
        _tracker.Changed.AddListener(Show);
        _tracker.Refresh();
        Show();
    }

    protected override void OnDestroy() => _tracker?.Changed.RemoveListener(Show);

    private void Show()
    {
        int waiting = _tracker?.Book.Claimable ?? 0;
        if (SceneObject.IsAlive(dot)) dot!.SetActive(waiting > 0);
        if (IsAlive(count)) count!.Content = waiting.ToString(CultureInfo.InvariantCulture);
    }
}
