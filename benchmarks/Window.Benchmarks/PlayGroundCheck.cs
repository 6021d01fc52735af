using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Benchmarks;

/// <summary>What the playground benchmarks rely on about the scene.</summary>
internal static class PlayGroundCheck
{
    /// <summary>
    /// Fails unless the world is what the benchmark says it times: the spawner asked for thirty creatures
    /// and nearly all are out (a start spot drawn inside the clear circle is given up, by design), and
    /// the player's creature spawned. Returns how many creatures walk.
    /// </summary>
    public static int Populated(Runtime runtime)
    {
        var creatures = runtime.Scenes.FindObjectOfType<AISpawner>() ?? throw new InvalidOperationException("The playground has no creature spawner.");
        int asked = Game.Scenes.OutdoorWorld.WanderingCreatures;
        int walking = creatures.agents.Count(a => a is { IsDestroyed: false, ActiveInHierarchy: true });
        if (creatures.agentsCount != asked || walking < asked - 3) throw new InvalidOperationException($"{walking} of {creatures.agentsCount} creatures are out; the benchmark times {asked}.");
        var player = runtime.Scenes.FindObjectOfType<SpawnManager>()?.player;
        if (player is null || player.IsDestroyed) throw new InvalidOperationException("The player's creature was not spawned.");
        Console.WriteLine($"// playground: {walking} of {asked} creatures out, the player's creature spawned");
        return walking;
    }

    /// <summary>Takes every component's own per-frame work away: the engine still walks them, but calls nothing and runs no sequence.</summary>
    public static void RemoveFrameWork(Runtime runtime)
    {
        foreach (var root in runtime.Scenes.Roots())
            foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
            {
                if (c is Behaviour b) b.StopAllSequences();
                c.FrameReady = false;
            }
    }
}
