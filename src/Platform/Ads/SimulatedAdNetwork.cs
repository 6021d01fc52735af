using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Ads;

/// <summary>
/// The local stand-in for an ad network: answers load requests after the configured latency, fills
/// them at the configured rate and sometimes fails to show. Every draw comes from the runtime's
/// generator, so a seeded run serves the same ads.
/// </summary>
internal sealed class SimulatedAdNetwork
{
    public const string Name = "Simulated Ad Network";

    // sums of many float frame lengths miss an exact latency by a hair; a microsecond is below any frame
    private const double Tolerance = 1e-6;

    private readonly Rng _random;
    private readonly List<PendingLoad> _loads = new();

    public SimulatedAdNetwork(Rng random) => _random = random;

    public int PendingLoadCount => _loads.Count;

    /// <summary>Asks for an ad; <paramref name="answered"/> gets whether one was filled once the latency has passed.</summary>
    public void Request(double latencySeconds, Action<bool> answered) => _loads.Add(new PendingLoad(latencySeconds, answered));

    /// <summary>Moves pending loads on by <paramref name="realSeconds"/> and answers those that are due, in request order.</summary>
    public void Advance(double realSeconds, double fillRate)
    {
        if (_loads.Count == 0) return;
        var due = new List<PendingLoad>();
        for (int i = 0; i < _loads.Count; i++)
        {
            var load = _loads[i];
            load.Remaining -= realSeconds;
            if (load.Remaining > Tolerance) continue;
            due.Add(load);
            _loads.RemoveAt(i--);
        }
        foreach (var load in due) load.Answered(Draw(fillRate));
    }

    public bool ShowFails(double failureRate) => Draw(failureRate);

    /// <summary>True with probability <paramref name="chance"/>; the ends never draw, so 0 and 1 are exact.</summary>
    private bool Draw(double chance)
    {
        if (chance <= 0) return false;
        if (chance >= 1) return true;
        return _random.Value < chance;
    }

    private sealed class PendingLoad(double remaining, Action<bool> answered)
    {
        public double Remaining { get; set; } = remaining;
        public Action<bool> Answered { get; } = answered;
    }
}
