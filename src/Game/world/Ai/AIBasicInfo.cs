using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>
/// How a wandering creature moves, shared by every creature made from one asset. The wandering
/// controller reads the wander radius, the walking speeds and the pause lengths; the sight and
/// chase values are kept for creatures that will one day notice the player.
/// </summary>
public sealed class AIBasicInfo : DataAsset
{
    public float wanderRadius = 30f;
    public float visibleRadius = 8f;
    public float fieldOfView = 45f;
    public float detectionRadius = 6f;
    public float criticalDetectionRadius = 3f;
    public float stealthLevelDetectionLimit = 0.75f;
    public float catchDistance = 1f;
    public float walkSpeed = 0.5f;
    public float walkAngularSpeed = 120f;
    public float runSpeed = 6f;
    public float runAngularSpeed = 600f;
    public float maxIdleTime = 6f;
    public float minIdleTime = 2f;
}
