using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Physics;

/// <summary>
/// A shape on a scene object that ray casts, overlaps and movers meet. It takes part while it is
/// enabled and its object is active; the object's layer decides which masks see it. A trigger is a
/// volume that reports what enters and leaves it (see <see cref="ITriggerHandler"/>) instead of
/// blocking movers.
/// </summary>
public abstract class Collider : Behaviour
{
    // bookkeeping of the world this collider is registered with
    internal PhysicsWorld? World;
    internal int Id;
    internal int SeenVersion = -1;
    internal long SeenShape = -1;
    internal Bounds IndexedBounds;
    internal int CellMinX, CellMinZ, CellMaxX, CellMaxZ;
    internal bool InLargeList;
    internal int Stamp;

    /// <summary>Whether this is a trigger volume rather than a solid.</summary>
    public bool IsTrigger { get; set; }

    public int Layer => SceneObject.Layer;

    /// <summary>The world-space box around the shape as it is now.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Bumped when a shape setting changes, so the world re-indexes the collider.</summary>
    private protected int ShapeVersion;

    internal virtual long ShapeStamp => ShapeVersion;

    private protected void ShapeChanged() => ShapeVersion++;

    /// <summary>
    /// Casts a ray against this collider alone, whatever its layer or trigger flag. A ray that
    /// starts inside a solid shape does not hit it.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!PhysicsWorld.TryNormalize(ray.Direction, out var dir)) throw new ArgumentException("A ray needs a direction that is not zero.", nameof(ray));
        if (float.IsNaN(maxDistance) || maxDistance < 0) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The distance must be zero or more.");
        if (!RaycastShape(ray.Origin, dir, maxDistance, out float distance, out var normal)) return false;
        hit = new RaycastHit(ray.Origin + dir * distance, normal, distance, this);
        return true;
    }

    /// <summary>The point of this collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public virtual Vector3 ClosestPoint(Vector3 position) => GetShape().ClosestPoint(position);

    internal virtual bool RaycastShape(Vector3 origin, Vector3 unitDirection, float maxDistance, out float distance, out Vector3 normal) =>
        GetShape().Raycast(origin, unitDirection, maxDistance, out distance, out normal);

    internal virtual bool OverlapsSphere(Vector3 center, float radius) =>
        GetShape().Overlaps(ConvexShape.Sphere(center, radius));

    /// <summary>The convex form of this collider; false for shapes that have none (terrain).</summary>
    internal abstract bool TryGetShape(out ConvexShape shape);

    private ConvexShape GetShape() =>
        TryGetShape(out var shape) ? shape : throw new InvalidOperationException($"{GetType().Name} has no convex shape.");

    protected override void OnEnable() => PhysicsWorld.For(Runtime).Add(this);

    protected override void OnDisable() => World?.Remove(this);

    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        World = null;
        Id = 0;
        SeenVersion = -1;
        SeenShape = -1;
        InLargeList = false;
        Stamp = 0;
    }

    private protected static float CheckNonNegative(float value, string name)
    {
        if (float.IsNaN(value) || value < 0 || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of zero or more.");
        return value;
    }
}
