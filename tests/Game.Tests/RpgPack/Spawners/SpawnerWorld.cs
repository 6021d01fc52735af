using System.Numerics;
using Tovlabrin.Game.RpgPack.Spawners;
using Tovlabrin.Game.Tests.RpgPack.Quests;
using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.Tests.RpgPack.Spawners;

/// <summary>How a test creature's death shows on its animator.</summary>
public enum DeathLook
{
    /// <summary>An animator with the death state on layer 5, played when the creature dies.</summary>
    PlaysOnLayer5,
    /// <summary>An animator of two layers: no layer 5 to look at.</summary>
    TwoLayers,
    /// <summary>No animator at all.</summary>
    NoAnimator,
    /// <summary>An animator with a layer 5 whose death state never plays.</summary>
    NeverPlays,
}

/// <summary>
/// Flat ground (top at y = 0) on the terrain layer, a spawner whose 20 × 20 region sits at the origin,
/// and a player tagged "Player" that starts far outside it.
/// </summary>
internal sealed class SpawnerWorld : IDisposable
{
    public const int DeathLayer = 5;
    public const float DeathSeconds = 1f;

    public static readonly Vector3 Outside = new(80, 1, 80);

    public readonly TestRuntime Test;

    /// <param name="quests">A player with a quest log to bind the spawner's quest to; none gives a bare player.</param>
    public SpawnerWorld(QuestWorld? quests = null)
    {
        Quests = quests;
        Test = quests?.Test ?? new TestRuntime();
        Ground = new SceneObject("Ground") { Layer = Layers.Terrain };
        Ground.Transform.Position = new Vector3(0, -0.5f, 0);
        Ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);

        Player = quests?.Player ?? new SceneObject("Player") { Tag = "Player" };
        Player.Layer = Layers.Player;
        Player.Transform.Position = Outside;
        Player.AddComponent<SphereCollider>().Radius = 0.5f;

        var region = new SceneObject("Camp");
        var trigger = region.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(20, 10, 20);
        trigger.IsTrigger = true;
        Spawner = region.AddComponent<vQuestSystemSpawner>();
        Spawner.waveCount = 0;
    }

    public QuestWorld? Quests { get; }
    public Runtime Runtime => Test.Runtime;
    public SceneObject Ground { get; }
    public SceneObject Player { get; }
    public vQuestSystemSpawner Spawner { get; }
    public vGlobalObjectPool Pool => vGlobalObjectPool.For(Runtime);

    /// <summary>A template of creatures with health (so their deaths reach the spawner), added to the spawner.</summary>
    public vSpawnable Creatures(string prefix = "wolf", int perWave = 2, float minWait = 1, float maxWait = 2, DeathLook death = DeathLook.PlaysOnLayer5,
        float afterDeath = 0.5f, float radius = 3f)
    {
        var spawnable = new vSpawnable
        {
            template = Creature(death),
            instancePrefix = prefix,
            maxInstancesPerWave = perWave,
            minSpawnTime = minWait,
            maxSpawnTime = maxWait,
            spawnRadius = radius,
            deadAnimationState = "Dead",
            normalizedTimeToInitiateDestroy = 0.9f,
            waitNSecondsAfterAnimToDestroy = afterDeath,
        };
        Spawner.templates.Add(spawnable);
        return spawnable;
    }

    public static Template Creature(DeathLook death) => Template.FromBuilder("Wolf", parent =>
    {
        var o = new SceneObject("Wolf", parent) { Layer = Layers.Creature };
        o.AddComponent<SphereCollider>().Radius = 0.4f;
        var health = o.AddComponent<NpcController>();
        health.MaxHealth = 10;
        health.DestroyAfterDeathSeconds = -1; // the pool removes it
        if (death == DeathLook.NoAnimator) return o;
        var controller = new AnimatorController("Wolf");
        int layers = death == DeathLook.TwoLayers ? 2 : DeathLayer + 1;
        for (int i = 0; i < layers; i++)
        {
            var layer = controller.AddLayer("Layer" + i);
            layer.AddState("Idle");
            if (i == DeathLayer) layer.AddState("Dead", DeathSeconds, loop: false);
        }
        var animator = o.AddComponent<Animator>();
        animator.Controller = controller;
        if (death == DeathLook.PlaysOnLayer5) health.OnDead.AddListener(_ => animator.Play("Dead", DeathLayer));
        return o;
    });

    public List<SceneObject> Live(vSpawnable template) => Pool.GetPoolForSpawner(Spawner, template).Where(SceneObject.IsAlive).ToList();

    public static void Kill(SceneObject creature) => creature.GetComponent<HealthController>()!.TakeDamage(new Damage(1000));

    public void WalkIn()
    {
        Player.Transform.Position = new Vector3(0, 1, 0);
        Runtime.Step();
    }

    public void WalkOut()
    {
        Player.Transform.Position = Outside;
        Runtime.Step();
    }

    public IEnumerable<string> Warnings => Runtime.Log.Messages(LogLevel.Warning);

    public IEnumerable<string> Errors => Runtime.Log.Messages(LogLevel.Error);

    public void Dispose() => Test.Dispose();
}
