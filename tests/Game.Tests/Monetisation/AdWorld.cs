using Tovlabrin.Game.Monetisation;
using Tovlabrin.Platform.Ads;
using Tovlabrin.Platform.Analytics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Monetisation;

/// <summary>
/// A runtime with the simulated ad network, the ad manager and a journal of what the buttons raised,
/// each entry stamped with the time scale at that moment.
/// </summary>
internal sealed class AdWorld : IDisposable
{
    private readonly TestRuntime _test;
    private readonly Canvas _canvas;

    public AdWorld(AdSettings settings, int seed = 1)
    {
        _test = new TestRuntime(seed);
        Ads = MobileAds.Of(Runtime);
        Ads.Settings = settings;
        _canvas = Widgets.Canvas();
    }

    public Runtime Runtime => _test.Runtime;
    public string DataDirectory => _test.DataDirectory;
    public MobileAds Ads { get; }
    public AdManager Manager => AdManager.Instance;
    public List<string> Journal { get; } = new();

    /// <summary>Starts the network and the manager as the game does, and waits until every load has answered.</summary>
    public void Start()
    {
        Ads.Initialize(_ => { });
        Manager.Init();
        Runtime.StepSeconds((float)Ads.Settings.LoadLatencySeconds + 0.1f);
    }

    public RewardedAdsButton Button(AD_ID kind, string name = "AdButton")
    {
        var button = new SceneObject(name, _canvas.Transform).AddComponent<RewardedAdsButton>();
        button.AdID = kind;
        button.RewardEvent.AddListener(() => Note($"{name} reward"));
        button.OnCloseEvent.AddListener(() => Note($"{name} close"));
        button.DelayedOnClick.AddListener(() => Note($"{name} delayed"));
        // the button wires its click at scene start, which is the first frame it is alive in
        Runtime.Step();
        return button;
    }

    public void Note(string what) => Journal.Add($"{what} @{Runtime.Time.TimeScale}");

    /// <summary>Runs the ad on screen to the end of its countdown and closes it as the player would.</summary>
    public void WatchToEndAndClose()
    {
        var shown = Ads.CurrentPresentation ?? throw new InvalidOperationException("no ad is on screen");
        Runtime.StepUntil(() => shown.CloseEnabled, maxFrames: 10_000);
        Runtime.Step();
        shown.Close();
        Runtime.Step();
    }

    public IReadOnlyList<AnalyticsEvent> Events => AnalyticsService.Of(Runtime).ReadBack().Events;

    /// <summary>The ad events as "name placement key=value ...", extra data in key order.</summary>
    public List<string> AdEvents() => Events
        .Where(e => e.Name.StartsWith("ad_", StringComparison.Ordinal))
        .Select(e =>
        {
            var extra = e.Parameters.Where(p => p.Key is "loaded" or "shown" or "message").OrderBy(p => p.Key, StringComparer.Ordinal)
                .Select(p => $" {p.Key}={p.Value}");
            return $"{e.Name} {e[StandardEvents.PlacementId]}{string.Concat(extra)}";
        })
        .ToList();

    public void Dispose() => _test.Dispose();
}
