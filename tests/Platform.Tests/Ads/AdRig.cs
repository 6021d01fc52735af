using Tovlabrin.Platform.Ads;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tests.Ads;

/// <summary>
/// A runtime with the ad SDK and a journal of everything the SDK said, in order. Every entry checks it
/// was delivered from inside a frame, so each test also guards the main-thread promise.
/// </summary>
internal sealed class AdRig : IDisposable
{
    public const string Unit = "pub-7311024/1001";
    public const string OtherUnit = "pub-7311024/1002";

    private readonly TestRuntime _test;

    public AdRig(AdSettings? settings = null, int seed = 1, bool initialise = true)
    {
        _test = new TestRuntime(seed);
        Ads = MobileAds.Of(Runtime);
        Ads.Settings = settings ?? new AdSettings { LoadLatencySeconds = 0 };
        if (initialise) Ads.Initialize(_ => Note("initialised"));
    }

    public Runtime Runtime => _test.Runtime;
    public string DataDirectory => _test.DataDirectory;
    public MobileAds Ads { get; }
    public List<string> Journal { get; } = new();

    public void Note(string entry)
    {
        Assert.True(Runtime.IsInFrame, $"'{entry}' was delivered outside the frame loop");
        Journal.Add(entry);
    }

    /// <summary>Requests a load and records its answer; the ad lands in the returned box.</summary>
    public Box<RewardedAd> Load(string unit = Unit)
    {
        var box = new Box<RewardedAd>();
        Ads.LoadRewardedAd(unit, AdRequest.Default, (ad, error) =>
        {
            Assert.True((ad is null) != (error is null), "a load answers with an ad or an error, never both or neither");
            Note(ad is not null ? $"loaded {unit}" : $"load failed {error!.Code}");
            box.Value = ad;
            box.Answered = true;
        });
        return box;
    }

    /// <summary>Loads one ad and steps until it is here, with the journal cleared after.</summary>
    public RewardedAd Loaded(string unit = Unit)
    {
        var box = Load(unit);
        Runtime.StepUntil(() => box.Answered, maxFrames: 10_000);
        Journal.Clear();
        return box.Value ?? throw new InvalidOperationException("the rig's load was not filled");
    }

    public void Listen(RewardedAd ad)
    {
        ad.Opened.AddListener(() => Note("opened"));
        ad.FailedToShow.AddListener(e => Note($"failed to show {e.Code}"));
        ad.Paid.AddListener(v => Note($"paid {v}"));
        ad.Closed.AddListener(() => Note("closed"));
    }

    public void Show(RewardedAd ad) => ad.Show(r => Note($"reward {r.Type} {r.Amount}"));

    public void Dispose() => _test.Dispose();

    public sealed class Box<T> where T : class
    {
        public T? Value;
        public bool Answered;
    }
}
