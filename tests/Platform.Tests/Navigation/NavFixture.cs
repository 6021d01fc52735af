/*
 * Builds the scene shared by navigation tests: a terrain and a NavSurface on one ground object,
 * with helpers that drop obstacles and agents into it. The constructor starts the TestRuntime
 * before it makes any SceneObject, and disposing the fixture disposes that runtime.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Navigation;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Platform.Tests.Navigation;

/// <summary>
/// A 100 × 100 field with 1-unit cells: flat at height 0 up to x = 60, a 60° ramp from x = 60 to 70
/// and a flat plateau beyond it that no walkable way reaches.
/// </summary>
internal sealed class NavFixture : IDisposable
{
    /// <summary>
    /// About 17.32: the rise of a 60° ramp over its 10 units of run.
    /// </summary>
    public static readonly float RampTop = 10 * MathF.Tan(60 * MathF.PI / 180f);

    public NavFixture(int seed = 1)
    {
        Test = new TestRuntime(seed);
        var ground = new SceneObject("ground") { Layer = Layers.Terrain };
        var terrain = ground.AddComponent<TerrainCollider>();
        // 101 samples across 100 units give the 1-unit cells. Halfway up the ramp, at x = 65, the
        // height is 5 * 17.32 / 10 = 8.66.
        terrain.Field = HeightField.FromFunction(101, 100, (x, _) => x <= 60 ? 0 : x >= 70 ? RampTop : (x - 60) * RampTop / 10);
        Surface = ground.AddComponent<NavSurface>();
    }

    public TestRuntime Test { get; }
    public Runtime Runtime => Test.Runtime;
    public NavSurface Surface { get; }
    public NavigationWorld World => NavigationWorld.Current;

    public NavMeshObstacle Obstacle(Vector3 position, Vector3 size, string name = "rock")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var obstacle = o.AddComponent<NavMeshObstacle>();
        obstacle.Size = size;
        return obstacle;
    }

    public NavAgent Agent(Vector3 position, string name = "creature")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return o.AddComponent<NavAgent>();
    }

    public void Dispose() => Test.Dispose();
}
