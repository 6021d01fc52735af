namespace Tovlabrin.Platform.Ads;

/// <summary>
/// Every callback the ad network makes waits here until the frame system hands it out, so game code
/// is only ever called from the frame loop and never from inside its own call into the network.
/// </summary>
internal sealed class AdEventQueue
{
    private readonly Queue<(RewardedAd? Ad, Action Call)> _pending = new();

    public int Count => _pending.Count;

    public void Post(RewardedAd? ad, Action call) => _pending.Enqueue((ad, call));

    public void Dispatch()
    {
        // what a handler posts (a reload, a show) is answered next frame, as the network would
        int due = _pending.Count;
        for (int i = 0; i < due; i++)
        {
            // taken off before the call: a handler that throws loses its own call, not the rest of the queue
            var (ad, call) = _pending.Dequeue();
            if (ad is { IsDestroyed: true }) continue;
            call();
        }
    }
}
