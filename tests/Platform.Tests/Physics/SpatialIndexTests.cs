/*
 * Checks the physics world's ray and sphere queries against a plain loop over all colliders in a
 * seeded random scene. The test builds 400 mixed colliders and a terrain, and its local Compare
 * asks both sides the same questions. Compare runs three times: on the fresh scene, right after
 * moves and switch-offs in the same frame, and after a step. Scene and queries draw from the same
 * runtime generator, so the order of the draws matters for repeating a run.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;
using static Tovlabrin.Platform.Tests.Physics.Shapes;

namespace Tovlabrin.Platform.Tests.Physics;

public class SpatialIndexTests
{
    /// <summary>Every collider tested against the ray on its own: what the grid must agree with.</summary>
    private static (Collider? Collider, float Distance) BruteNearest(IEnumerable<Collider> all, Ray ray, float max)
    {
        Collider? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var c in all)
        {
            if (!c.IsActiveAndEnabled || !c.Raycast(ray, max, out var hit)) continue;
            // At equal distance the lower Id wins, so the answer does not depend on the order of
            // the list, and the world's Raycast has to break ties the same way.
            if (hit.Distance < bestDistance || (hit.Distance == bestDistance && c.Id < best!.Id))
            {
                best = c;
                bestDistance = hit.Distance;
            }
        }
        return (best, bestDistance);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_grid_agrees_with_brute_force_on_a_random_scene_before_and_after_moves(int seed)
    {
        using var t = new TestRuntime(seed);
        var rng = t.Runtime.Random;
        var all = new List<Collider>();
        Vector3 RandomPoint(float spread) => new(rng.Range(-spread, spread), rng.Range(-5f, 5f), rng.Range(-spread, spread));
        for (int i = 0; i < 400; i++)
        {
            Collider c = (i % 3) switch
            {
                0 => Box(RandomPoint(100), new Vector3(rng.Range(0.2f, 6f), rng.Range(0.2f, 6f), rng.Range(0.2f, 30f))),
                1 => Sphere(RandomPoint(100), rng.Range(0.1f, 4f)),
                _ => Capsule(RandomPoint(100), rng.Range(0.1f, 2f), rng.Range(0.5f, 12f), (CapsuleAxis)rng.Range(0, 3)),
            };
            c.Transform.Rotation = Quaternion.Normalize(new Quaternion(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f)));
            all.Add(c);
        }
        all.Add(Terrain(new Vector3(-120, -8, -120), 240, 49, (x, z) => 3 * MathF.Sin(x * 0.1f) * MathF.Cos(z * 0.13f)));
        var world = PhysicsWorld.Current;

        void Compare()
        {
            for (int q = 0; q < 300; q++)
            {
                var origin = RandomPoint(130);
                // Every fifth ray points straight down and every second one has no length limit,
                // so of 300 rays 60 fall vertically and 150 are unbounded.
                var dir = q % 5 == 0 ? -Vector3.UnitY : new Vector3(rng.Range(-1f, 1f), rng.Range(-0.3f, 0.3f), rng.Range(-1f, 1f));
                float max = q % 2 == 0 ? float.PositiveInfinity : rng.Range(1f, 80f);
                var ray = new Ray(origin, dir);
                var (expected, distance) = BruteNearest(all, ray, max);
                Assert.Equal(expected is not null, world.Raycast(ray, out var hit, max, PhysicsWorld.AllLayers));
                if (expected is null) continue;
                Assert.Same(expected, hit.Collider);
                // Compared without tolerance: the world must report exactly the distance the
                // collider's own Raycast gives.
                Assert.Equal(distance, hit.Distance);

                var everything = world.RaycastAll(ray, max, PhysicsWorld.AllLayers).Select(h => h.Collider).ToHashSet();
                var bruteAll = all.Where(c => c.IsActiveAndEnabled && c.Raycast(ray, max, out _)).ToHashSet();
                Assert.True(bruteAll.SetEquals(everything));

                var center = RandomPoint(110);
                float radius = rng.Range(0.5f, 15f);
                var overlap = world.OverlapSphere(center, radius);
                // The expected side is sorted by Id and comparing sequences checks order too, so
                // OverlapSphere must return its colliders in Id order.
                Assert.Equal(all.Where(c => c.IsActiveAndEnabled && c.OverlapsSphere(center, radius)).OrderBy(c => c.Id), overlap);
            }
        }

        Compare();
        // move half, switch some off, then ask again within the same frame and after stepping
        for (int i = 0; i < all.Count - 1; i += 2) all[i].Transform.Position += new Vector3(rng.Range(-40f, 40f), 0, rng.Range(-40f, 40f));
        // Indices 1, 8, 15 and so on switch off 57 colliders, some of which (8, 22) were just
        // moved. Stopping before Count - 1 leaves the terrain, added last, enabled.
        for (int i = 1; i < all.Count - 1; i += 7) all[i].Enabled = false;
        Compare();
        t.Runtime.Step();
        Compare();
    }
}
