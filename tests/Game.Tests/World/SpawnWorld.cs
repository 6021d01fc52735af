using System.Numerics;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.Tests.World;

/// <summary>A small world for the spawners and creatures: a patch of terrain, and boxes where the ground must not be taken.</summary>
internal sealed class SpawnWorld : IDisposable
{
    private readonly TestRuntime _test;

    public SpawnWorld(int seed = 1, float size = 100f, Vector3? origin = null, Func<float, float, float>? height = null, bool navigation = true)
    {
        _test = new TestRuntime(seed);
        Terrain = new SceneObject("Terrain") { Layer = Layers.Terrain };
        Terrain.Transform.Position = origin ?? Vector3.Zero;
        Field = HeightField.FromFunction((int)(size / 2f) + 1, size, height ?? ((_, _) => 0f));
        Terrain.AddComponent<TerrainCollider>().Field = Field;
        if (navigation) Terrain.AddComponent<NavSurface>().CellSize = 1f;
    }

    public Runtime Runtime => _test.Runtime;
    public SceneObject Terrain { get; }
    public HeightField Field { get; }

    public float GroundAt(float x, float z) => Terrain.GetComponent<TerrainCollider>()!.TrySampleHeight(x, z, out float h) ? h : float.NaN;

    /// <summary>A solid box on the default layer: rays from above stop on it instead of on the terrain.</summary>
    public SceneObject Box(Vector3 centre, Vector3 size)
    {
        var box = new SceneObject("Box");
        box.Transform.Position = centre;
        box.AddComponent<BoxCollider>().Size = size;
        return box;
    }

    /// <summary>A wandering creature template: controller, agent, animation switches and the pause on arrival, as the outdoor scenes make them.</summary>
    public static Template Creature(AIBasicInfo? info = null) => Template.FromBuilder("Creature", parent =>
    {
        var o = parent is null ? new SceneObject("Creature") : new SceneObject("Creature", parent);
        var agent = o.AddComponent<NavAgent>();
        agent.StoppingDistance = 0.3f;
        var moves = new AnimatorController("Creature").AddBool(AIController.IsWalkingParameter).AddBool(AIController.IsRunningParameter);
        moves.AddLayer("Base Layer").AddState("Idle");
        o.AddComponent<Animator>().Controller = moves;
        o.AddComponent<AIController>().info = info ?? new AIBasicInfo();
        o.AddComponent<IdleOnArrival>();
        return o;
    });

    public AISpawner Spawner(Vector3 at, float size, Vector2 clearCentre, float clearRadius, int count, Template? agent)
    {
        var spawner = new SceneObject("Spawner").AddComponent<AISpawner>();
        spawner.Transform.Position = at;
        spawner.size = size;
        spawner.blankSpaceCenterPosition = clearCentre;
        spawner.blankSpaceRadius = clearRadius;
        spawner.agentsCount = count;
        spawner.agent = agent;
        return spawner;
    }

    public void Dispose() => _test.Dispose();
}
