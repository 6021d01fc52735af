using System.Numerics;

namespace Tovlabrin.Platform.Physics;

/// <summary>
/// A convex collider in world space, reduced to a core and a rounding radius: a sphere is a point
/// with a radius, a capsule a segment with a radius, a box an oriented box with none. Every query
/// between two shapes then comes down to the distance between their cores.
/// </summary>
internal readonly struct ConvexShape
{
    public readonly bool IsBox;
    public readonly Vector3 A;
    public readonly Vector3 B;
    public readonly float Radius;
    public readonly Quaternion Rotation;
    public readonly Vector3 HalfExtents;

    private ConvexShape(bool isBox, Vector3 a, Vector3 b, float radius, Quaternion rotation, Vector3 halfExtents)
    {
        IsBox = isBox;
        A = a;
        B = b;
        Radius = radius;
        Rotation = rotation;
        HalfExtents = halfExtents;
    }

    public static ConvexShape Sphere(Vector3 center, float radius) => new(false, center, center, radius, Quaternion.Identity, default);

    public static ConvexShape Capsule(Vector3 a, Vector3 b, float radius) => new(false, a, b, radius, Quaternion.Identity, default);

    public static ConvexShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) => new(true, center, center, 0f, rotation, halfExtents);

    public Bounds Bounds
    {
        get
        {
            if (!IsBox) return new Bounds(Vector3.Min(A, B) - new Vector3(Radius), Vector3.Max(A, B) + new Vector3(Radius));
            var m = Matrix4x4.CreateFromQuaternion(Rotation);
            var ext = new Vector3(
                MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
                MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
                MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
            return Bounds.FromCenter(A, ext);
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        if (IsBox) return Geometry.ClosestPointOnBox(p, A, Rotation, HalfExtents);
        var core = Geometry.ClosestPointOnSegment(p, A, B, out _);
        var d = p - core;
        float len = d.Length();
        return len <= Radius ? p : core + d * (Radius / len);
    }

    public bool Overlaps(in ConvexShape other)
    {
        if (IsBox && other.IsBox) return Geometry.BoxesOverlap(this, other);
        if (IsBox) return other.Overlaps(this);
        float reach = Radius + other.Radius;
        if (other.IsBox)
        {
            Geometry.ClosestPointsSegmentBox(A, B, other, out var onSegment, out var onBox);
            return Vector3.DistanceSquared(onSegment, onBox) <= reach * reach;
        }
        Geometry.ClosestPointsSegmentSegment(A, B, other.A, other.B, out var c1, out var c2);
        return Vector3.DistanceSquared(c1, c2) <= reach * reach;
    }

    /// <summary>
    /// How far this rounded shape (a capsule or sphere) sinks into <paramref name="other"/> and the
    /// direction that pushes it out, with the point of <paramref name="other"/> it presses on; false
    /// when they do not touch.
    /// </summary>
    public bool Penetration(in ConvexShape other, out Vector3 normal, out float depth, out Vector3 contact)
    {
        normal = default;
        depth = 0;
        float reach = Radius + other.Radius;
        Vector3 mine, theirs;
        if (other.IsBox) Geometry.ClosestPointsSegmentBox(A, B, other, out mine, out theirs);
        else Geometry.ClosestPointsSegmentSegment(A, B, other.A, other.B, out mine, out theirs);
        contact = theirs;
        var gap = mine - theirs;
        float dist = gap.Length();
        if (dist >= reach) return false;
        if (dist > 1e-5f)
        {
            normal = gap / dist;
            depth = reach - dist;
            return true;
        }
        // the cores touch: leave through the nearest box face, or sideways from the other core
        if (other.IsBox)
        {
            Geometry.BoxExit(mine, other, out normal, out float inside);
            depth = inside + reach;
            return true;
        }
        var away = (A + B) * 0.5f - (other.A + other.B) * 0.5f;
        away.Y = 0;
        normal = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : Vector3.UnitX;
        depth = reach;
        return true;
    }

    /// <summary>The first entry of a ray into the shape; a ray starting inside does not hit it.</summary>
    public bool Raycast(Vector3 origin, Vector3 unitDirection, float maxDistance, out float distance, out Vector3 normal)
    {
        return IsBox
            ? Geometry.RayBox(origin, unitDirection, A, Rotation, HalfExtents, maxDistance, out distance, out normal)
            : Geometry.RayCapsule(origin, unitDirection, A, B, Radius, maxDistance, out distance, out normal);
    }
}
