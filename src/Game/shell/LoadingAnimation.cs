using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;

namespace Tovlabrin.Game.Shell;

/// <summary>
/// A row of dots with a wave running along it: a new dot lights up every
/// <see cref="dotAnimDistanceTime"/> seconds and fades back over <see cref="dotAnimTime"/>.
/// </summary>
public abstract class DotWave : Behaviour
{
    private const float RestScale = 0.2f;

    public List<Transform> loadingDot = new();
    public float dotAnimTime = 1f;
    public float dotAnimDistanceTime = 0.2f;
    public int _loadingCount;

    private Sequence? _wave;

    public void Show()
    {
        int n = loadingDot.Count;
        for (int i = 0; i < n; i++)
        {
            var dot = loadingDot[i];
            dot.StopTweens();
            dot.LocalScale = new System.Numerics.Vector3(RestScale + i * (1 - RestScale) / n);
            // the opening fade-back plays on real time, so it looks the same over a paused game
            dot.ScaleTo(RestScale, i * dotAnimTime / n, Ease.InSine).SetUnscaled();
        }
        SceneObject.SetActive(true);
        StopWave();
        if (n > 0) _wave = StartSequence(Wave());
    }

    protected void StopWave()
    {
        StopSequence(_wave);
        _wave = null;
    }

    private IEnumerable<Wait> Wave()
    {
        while (true)
        {
            if (_loadingCount >= loadingDot.Count) _loadingCount = 0;
            var dot = loadingDot[_loadingCount];
            dot.StopTweens();
            dot.LocalScale = System.Numerics.Vector3.One;
            yield return Wait.Seconds(dotAnimDistanceTime);
            dot.ScaleTo(RestScale, dotAnimTime, Ease.InSine);
            _loadingCount = (_loadingCount + 1) % loadingDot.Count;
        }
    }
}

/// <summary>The loading dots of the game's scenes: they start whenever they are shown.</summary>
public sealed class LoadingAnimation : DotWave
{
    protected override void OnEnable() => Show();

    protected override void OnDisable() => StopWave();
}
