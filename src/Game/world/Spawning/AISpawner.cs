using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;

namespace Tovlabrin.Game.World;

/// <summary>
/// Scatters wandering creatures over a square of terrain, keeping a circle around the player's
/// spawn point clear, and re-places any creature that asks for it.
/// </summary>
public sealed class AISpawner : Behaviour
{
    public float size = 300f;
    public Vector2 blankSpaceCenterPosition = new(500f, 500f);
    public float blankSpaceRadius = 30f;
    public Template? agent;
    public List<SceneObject> agents = new();
    public int agentsCount = 30;

    protected override void OnSceneStart()
    {
        if (agent is null)
        {
            if (agentsCount > 0) Runtime.Log.Error($"{Name} has no creature template to spawn.");
            return;
        }
        for (int i = 0; i < agentsCount; i++)
        {
            // a start attempt that lands in the clear circle is given up, not drawn again
            var hit = SpawnDraws.Until(DrawHit, hit => !hit.OutsideCircle(blankSpaceCenterPosition, blankSpaceRadius) ? SpawnVerdict.Drop
                : hit.OnTerrain ? SpawnVerdict.Accept : SpawnVerdict.Redraw, out bool gaveUp);
            if (gaveUp) Runtime.Log.Error($"{Name} found no terrain for creature {i + 1} after {SpawnDraws.MaxDraws} draws; it is left out.");
            if (hit is not { } ground) continue;

            var copy = agent.Create(ground.Point, Quaternion.Identity, Transform);
            copy.Name = $"{agent.Name}_{i + 1}";
            agents.Add(copy);
        }
    }

    /// <summary>Puts the creature on a fresh spot of terrain outside the clear circle and restarts its stuck check.</summary>
    public void Respawn(SceneObject creature)
    {
        if (!SceneObject.IsAlive(creature)) return;
        var navigation = creature.GetComponent<NavAgent>();
        if (navigation is not null) navigation.Enabled = false;

        var hit = SpawnDraws.Until(DrawHit, hit => hit.OutsideCircle(blankSpaceCenterPosition, blankSpaceRadius) && hit.OnTerrain ? SpawnVerdict.Accept : SpawnVerdict.Redraw, out bool gaveUp);
        if (hit is not { } ground)
        {
            // no new check is armed: a creature that cannot be moved would only be tried again and again
            Runtime.Log.Error($"{Name} found no terrain to move {creature.Name} to after {SpawnDraws.MaxDraws} draws; it stays where it was.");
            if (navigation is not null) navigation.Enabled = true;
            return;
        }
        creature.Transform.Position = ground.Point;
        var controller = creature.GetComponent<AIController>();
        if (controller is not null) controller.SpawnPosition = ground.Point;
        if (navigation is not null) navigation.Enabled = true;
        controller?.PerformStuckCheck();
    }

    public void RespawnAll()
    {
        foreach (var creature in agents.ToArray()) Respawn(creature);
    }

    private SpawnHit DrawHit() => SpawnHit.InSquare(Runtime, Transform.Position, size);
}
