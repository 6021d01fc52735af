using System.Globalization;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.DailyRewards;

/// <summary>
/// A button that gives something once per interval. It shows the time left on its caption, or
/// <see cref="ReadyText"/> once the time has run out. A tap tells the package's listener the button's
/// id and whether the time had run out; a tap on a due button is the claim, so its timer starts over.
/// </summary>
public sealed class TimerButton : Behaviour
{
    private TimeSpan _interval = TimeSpan.FromHours(4);
    private Button? _button;
    private string? _shown;

    /// <summary>Names the button's timer; two buttons with one id share it.</summary>
    public string Id { get; set; } = "";

    public TimeSpan Interval
    {
        get => _interval;
        set
        {
            if (value <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(value), value, "A timer button's interval must be longer than zero.");
            _interval = value;
        }
    }

    /// <summary>Where the time left is shown; may be unset.</summary>
    public Text? TimeText { get; set; }

    public string ReadyText { get; set; } = "Ready!";

    private DailyRewards Package => DailyRewards.Of(Runtime);

    public TimeSpan TimeLeft => Package.TimeLeft(Id, _interval);

    public bool IsExpired => TimeLeft == TimeSpan.Zero;

    protected override void OnCreate()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(Click);
    }

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(Click);

    protected override void OnSceneStart()
    {
        if (string.IsNullOrWhiteSpace(Id)) Runtime.Log.Error($"The timer button '{Name}' has no id, so its claims cannot be kept.");
        ShowTimeLeft();
    }

    protected override void OnFrame() => ShowTimeLeft();

    /// <summary>What a tap does: claim when due, then tell the listener.</summary>
    public void Click()
    {
        bool expired = IsExpired;
        if (expired) Package.RecordClaim(Id, Package.UtcNow);
        ShowTimeLeft();
        Package.TimerButtonClicked.Invoke(Id, expired);
    }

    /// <summary>"03:59:12": whole seconds rounded up, so the caption never reads 00:00:00 while still waiting.</summary>
    public static string FormatTimeLeft(TimeSpan left)
    {
        long seconds = (long)Math.Ceiling(left.TotalSeconds - 1e-9);
        if (seconds < 0) seconds = 0;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds / 60 % 60, seconds % 60);
    }

    private void ShowTimeLeft()
    {
        if (TimeText is null) return;
        var left = TimeLeft;
        string caption = left == TimeSpan.Zero ? ReadyText : FormatTimeLeft(left);
        if (caption == _shown) return;
        _shown = caption;
        TimeText.Content = caption;
    }
}
