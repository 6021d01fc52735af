using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Environments;

/// <summary>
/// Dresses the outdoor scene once at start and redresses it on a respawn: the next ground, a new
/// environment, every matching object moved to a fresh spot, and the wandering creatures re-placed.
/// The environment manager must start first (it is created earlier in the scene), so the first
/// showing sees the environment it chose.
/// </summary>
public sealed class EnvironmentSpawnManager : Behaviour
{
    public EnvironmentManager? environmentManager;
    public ObjectsSpawner[] objectsSpawners = Array.Empty<ObjectsSpawner>();
    public AISpawner[] aiSpawners = Array.Empty<AISpawner>();
    public GroundSelector? groundSelector;

    protected override void OnSceneStart()
    {
        foreach (var spawner in objectsSpawners)
        {
            spawner.Spawn();
            if (spawner.MatchesCurrentEnvironment) spawner.SetAllActive();
        }
    }

    public void Respawn()
    {
        groundSelector?.SelectNextGround();
        if (environmentManager is not null)
        {
            environmentManager.SetRandomEnvironmentType();
            environmentManager.SetRandomEnvironmentEpoch();
            environmentManager.SetRandomTime();
            environmentManager.SetEnvironment();
        }
        foreach (var spawner in objectsSpawners)
        {
            if (spawner.MatchesCurrentEnvironment)
            {
                spawner.RepositionAll();
                spawner.SetAllActive();
            }
            else
            {
                spawner.SetAllInactive();
            }
        }
        foreach (var spawner in aiSpawners) spawner.RespawnAll();
    }
}
