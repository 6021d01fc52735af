using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Environments;

/// <summary>Slow motion for buttons and scene events; every scene starts at normal speed, whatever the last one left.</summary>
public sealed class TimeScaleController : Behaviour
{
    protected override void OnSceneStart() => ResetTimeScale();

    public void ResetTimeScale() => Runtime.Time.TimeScale = 1f;

    public void SlowTime75Percent() => Runtime.Time.TimeScale = 0.25f;

    public void SlowTime85Percent() => Runtime.Time.TimeScale = 0.15f;
}
