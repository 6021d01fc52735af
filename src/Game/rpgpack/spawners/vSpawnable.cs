using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Spawners;

/// <summary>
/// One kind of object a spawner makes: the template, how many per wave and how fast, where, and how
/// its death is waited for before the pool destroys it. The pool and the spawner tell templates apart
/// by identity, so two entries with equal settings are still two kinds.
/// </summary>
public sealed class vSpawnable
{
    /// <summary>The death animation is looked for on this animator layer unless a template says otherwise.</summary>
    public const int DefaultDeadAnimationLayer = 5;

    /// <summary>What is created.</summary>
    public Template? template;

    /// <summary>First part of every created object's name; the save system also files the objects under it.</summary>
    public string instancePrefix = "";

    /// <summary>Objects of this template per wave.</summary>
    public int maxInstancesPerWave = 1;

    /// <summary>Range, in seconds of game time, of the random wait before each object.</summary>
    public float minSpawnTime, maxSpawnTime;

    /// <summary>How far from its spawn point, in every direction on the ground, an object may appear.</summary>
    public float spawnRadius;

    /// <summary>
    /// The room one object needs: a spot is free when no solid collider other than the ground lies
    /// within this radius of the body. Kept apart from <see cref="spawnRadius"/>, since testing the
    /// whole spread for emptiness would find the camp's own earlier arrivals and refuse every spot.
    /// </summary>
    public float freeSpaceRadius = 0.5f;

    /// <summary>Name of the death state on <see cref="deadAnimationLayer"/>.</summary>
    public string deadAnimationState = "Dead";

    /// <summary>How far (normalized) the death state must have played before the wait after it begins.</summary>
    public float normalizedTimeToInitiateDestroy = 1f;

    /// <summary>Seconds of game time between the death animation and the object's destruction.</summary>
    public float waitNSecondsAfterAnimToDestroy;

    /// <summary>
    /// The animator layer the death state plays on. An animator with fewer layers has no death
    /// animation as far as the pool is concerned, and the object goes after the fixed wait alone.
    /// </summary>
    public int deadAnimationLayer = DefaultDeadAnimationLayer;

    /// <summary>
    /// Seconds of game time the pool waits for the death state at most; an object whose animator never
    /// gets there (a missing state, a stuck transition) is removed anyway, so its wave can end.
    /// </summary>
    public float deadAnimationTimeout = 10f;

    /// <summary>First wave (1-based) this template takes part in; 0 = from the first.</summary>
    public int spawnAtWave;

    /// <summary>The 0-based wave index this template sits out; 0 = none.</summary>
    public int lastWave;

    /// <summary>Candidate spawn points; empty = the spawner's own position.</summary>
    public List<Transform> spawnPoints = new();

    /// <summary>Parent of created objects; none puts them at the top of the scene.</summary>
    public Transform? parentTransform;

    /// <summary>Whether this template takes part in the wave of 0-based index <paramref name="wave"/>.</summary>
    public bool TakesPartIn(int wave) =>
        (spawnAtWave == 0 || wave + 1 >= spawnAtWave) && (lastWave == 0 || wave != lastWave);

    public override string ToString() => instancePrefix.Length > 0 ? instancePrefix : template?.Name ?? "spawnable";
}
