using System.Numerics;
using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.World;

/// <summary>
/// Makes a creature wander: it walks to random reachable points around itself, pauses, walks on,
/// stands on the ground with its body along the slope, and asks its spawner to put it somewhere
/// else when it cannot find a way or has not left the spot it was placed on. What ends a walk
/// (and so starts a pause through <see cref="Idle"/>) is wired from outside.
/// </summary>
public sealed class AIController : Behaviour
{
    public const string IsRunningParameter = "isRunning";
    public const string IsWalkingParameter = "isWalking";

    /// <summary>A creature nearer than this to where it was placed when the stuck check fires has not got away.</summary>
    public const float StuckDistance = 0.5f;

    public AIBasicInfo info = new();
    public float maxStuckTime;
    public NavAgent? agent;
    public Animator? animator;
    public AISpawner? parentSpawner;

    private int _terrainMask;
    private Sequence? _stuckCheck;

    /// <summary>Where the creature was last placed.</summary>
    public Vector3 SpawnPosition { get; set; }

    protected override void OnSceneStart()
    {
        agent = GetComponent<NavAgent>();
        if (agent is not null)
        {
            agent.UpdateRotation = false;
            agent.UpdateUpAxis = false;
        }
        animator = GetComponent<Animator>();
        parentSpawner = Transform.Parent?.SceneObject.GetComponentInParent<AISpawner>(includeInactive: true);
        _terrainMask = 1 << LayerMask.NameToLayer("Terrain");

        Walk();
        SetRandomDestination();
        maxStuckTime = info.maxIdleTime * 1.5f;
        SpawnPosition = Transform.Position;
        PerformStuckCheck();
    }

    public void Walk()
    {
        SetAnimation(running: false, walking: true);
        if (agent is null) return;
        agent.Speed = info.walkSpeed;
        agent.AngularSpeed = info.walkAngularSpeed;
    }

    /// <summary>Stops for a pause of random length, already heading for the next spot, then walks on.</summary>
    public void Idle()
    {
        SetAnimation(running: false, walking: false);
        if (agent is not null)
        {
            agent.Speed = 0f;
            agent.AngularSpeed = 0f;
        }
        SetRandomDestination();
        StartSequence(WalkAfter(Runtime.Random.Range(info.minIdleTime, info.maxIdleTime)));
    }

    /// <summary>Tells the creature's animation whether it walks; a model whose animation has no such switches is left as it is.</summary>
    private void SetAnimation(bool running, bool walking)
    {
        if (animator is null) return;
        if (animator.HasParameter(IsRunningParameter)) animator.SetBool(IsRunningParameter, running);
        if (animator.HasParameter(IsWalkingParameter)) animator.SetBool(IsWalkingParameter, walking);
    }

    /// <summary>Checks once, <see cref="maxStuckTime"/> from now, that the creature got away; a check still waiting starts over.</summary>
    public void PerformStuckCheck()
    {
        StopSequence(_stuckCheck);
        _stuckCheck = StartSequence(StuckCheckAfter(maxStuckTime));
    }

    public void RespawnIfStuck()
    {
        if (Vector3.Distance(Transform.Position, SpawnPosition) < StuckDistance) parentSpawner?.Respawn(SceneObject);
    }

    /// <summary>The walkable point nearest a random point within <paramref name="radius"/>, or the zero vector when there is none.</summary>
    public Vector3 RandomNavmeshLocation(float radius)
    {
        var around = Runtime.Random.InsideUnitSphere * radius + Transform.Position;
        return NavigationWorld.For(Runtime).SamplePosition(around, radius, NavAreas.WalkableMask, out var hit) ? hit.Position : Vector3.Zero;
    }

    private void SetRandomDestination()
    {
        try
        {
            if (agent is null) throw new InvalidOperationException($"'{Name}' has no navigation agent.");
            agent.SetDestination(RandomNavmeshLocation(info.wanderRadius));
        }
        catch (InvalidOperationException)
        {
            Runtime.Log.Error("Agent can't set himself a destination. Respawn.");
            parentSpawner?.Respawn(SceneObject);
        }
    }

    private IEnumerable<Wait> WalkAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Walk();
    }

    private IEnumerable<Wait> StuckCheckAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        // done waiting: a respawn from here arms a fresh check rather than stopping this one mid-step
        _stuckCheck = null;
        RespawnIfStuck();
    }

    /// <summary>After everything else has moved the creature this frame: onto the ground, facing along the slope towards where it goes.</summary>
    protected override void OnAfterFrame()
    {
        var t = Transform;
        var position = t.Position;
        if (!GroundBelow(position, -t.Up, out var hit)) return;

        if (agent is { Speed: > 0f })
        {
            // the corner ahead on the path (the second of PathCorners), read without copying the path every frame
            var toGoal = (agent.HasPath ? agent.SteeringTarget : agent.Destination) - position;
            var wanted = Rotations.LookRotation(toGoal + t.Forward, hit.Normal);
            t.Rotation = Quaternion.Slerp(t.Rotation, wanted, Math.Clamp(Runtime.Time.DeltaTime * 1.5f, 0f, 1f));
        }
        t.Position = new Vector3(position.X, position.Y - hit.Distance, position.Z);
    }

    /// <summary>
    /// The nearest hit on the "Terrain" layer along the ray. The layer holds the height-field
    /// ground, so its colliders are asked directly: thirty creatures a frame would otherwise pay
    /// for bringing every tree's collider up to date on each ray.
    /// </summary>
    private bool GroundBelow(Vector3 origin, Vector3 direction, out RaycastHit nearest)
    {
        nearest = default;
        bool found = false;
        var ray = new Ray(origin, direction);
        // by index: a foreach over the read-only list would allocate an enumerator every frame
        var terrains = PhysicsWorld.For(Runtime).Terrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            var ground = terrains[i];
            if ((_terrainMask & (1 << ground.Layer)) == 0 || !ground.Raycast(ray, float.PositiveInfinity, out var hit)) continue;
            if (found && hit.Distance >= nearest.Distance) continue;
            nearest = hit;
            found = true;
        }
        return found;
    }
}
