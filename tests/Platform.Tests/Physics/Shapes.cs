/*
 * Builds scene objects with one collider each for physics tests, and compares vectors with a
 * tolerance. Each builder makes a new scene object, places it through its transform, adds the
 * collider component and only then sets the dimensions. The caller gets the collider back and
 * reaches the object's transform and state through it.
 */
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Platform.Tests.Physics;

/// <summary>Small builders for scenes of colliders.</summary>
internal static class Shapes
{
    public static BoxCollider Box(Vector3 position, Vector3 size, int layer = Layers.Default, string name = "box")
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static SphereCollider Sphere(Vector3 position, float radius, int layer = Layers.Default, string name = "sphere")
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    /// <summary>
    /// Takes no layer, unlike the box and sphere builders, so the capsule keeps whatever layer a
    /// new SceneObject starts on.
    /// </summary>
    public static CapsuleCollider Capsule(Vector3 position, float radius, float height, CapsuleAxis axis = CapsuleAxis.Y, string name = "capsule")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Axis = axis;
        return capsule;
    }

    /// <summary>A terrain on layer "Terrain" whose field is filled from a function of local (x, z).</summary>
    public static TerrainCollider Terrain(Vector3 origin, float size, int resolution, Func<float, float, float> height)
    {
        var o = new SceneObject("terrain") { Layer = Layers.Terrain };
        o.Transform.Position = origin;
        var terrain = o.AddComponent<TerrainCollider>();
        terrain.Field = HeightField.FromFunction(resolution, size, height);
        return terrain;
    }

    /// <summary>
    /// Compares by straight-line distance, not per axis: being off by 0.0008 on both X and Y gives
    /// about 0.00113 and fails the default tolerance. A NaN component fails too, as the comparison
    /// is then false.
    /// </summary>
    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
}
