/*
 * Computes with boxes as plain values, each operation returning a new result and changing nothing.
 * No constructor check keeps Min at or below Max, so callers must supply ordered corners.
 */
using System.Numerics;

namespace Tovlabrin.Platform.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public static Bounds FromCenter(Vector3 center, Vector3 extents) => new(center - extents, center + extents);

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// Inclusive comparisons make boxes that only share a face count as intersecting.
    /// </summary>
    public bool Intersects(in Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public Bounds Expanded(float amount) => new(Min - new Vector3(amount), Max + new Vector3(amount));

    public Bounds Encapsulate(in Bounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>The entry and exit distances of a ray through this box (slab test); false when it misses.</summary>
    public bool IntersectRay(Vector3 origin, Vector3 direction, out float tEnter, out float tExit)
    {
        // Distances are multiples of the direction's length, and tEnter is negative when the
        // origin is inside.
        tEnter = float.NegativeInfinity;
        tExit = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], lo = Min[axis], hi = Max[axis];
            // A ray parallel to this slab would divide by nearly zero, so it only has to start
            // between the two faces.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            // A negative direction meets the high face first: o=5, d=-1, lo=2, hi=4 gives 3 and 1,
            // swapped to 1 and 3.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tEnter = MathF.Max(tEnter, t1);
            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit) return false;
        }
        return true;
    }
}
