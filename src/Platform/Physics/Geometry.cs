/*
 * Computes distances, overlaps and ray entries from plain vectors and keeps no state between
 * calls. ConvexShape picks the method that fits its two cores and adds the rounding radii itself,
 * so the segment methods know nothing of thickness. Point, segment and ray queries on a box first
 * turn their input into the box's local frame, where the box is axis-aligned and a clamp gives the
 * nearest point; that relies on unit rotations and non-negative half extents. RayBox and
 * RayCapsule need a unit direction for their distances to be lengths, and report a miss as false,
 * while the sphere and triangle ray methods return +∞ so that callers can take a minimum.
 */
using System.Numerics;

namespace Tovlabrin.Platform.Physics;

/// <summary>Closest points, overlaps and ray entries for the primitive shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Projects p onto the line and clamps the parameter to the segment; t is 0 at a and 1 at b.
    /// </summary>
    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment shorter than about a millionth of a unit counts as the point a, which avoids
        // dividing by a zero length.
        t = len2 < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The closest pair of points of two segments (either may be a single point).</summary>
    public static void ClosestPointsSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        // Degenerate segments are sorted out first, because a and e become divisors below.
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a < 1e-12f && e < 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a < 1e-12f)
        {
            s = 0;
            // The first segment is a point, so this is a plain projection of p1 onto the second.
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e < 1e-12f)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Solves for the nearest point on the first line, clamped to its segment. Parallel
                // segments have no single answer and a denominator near zero, so s starts at 0 and
                // t follows from it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t makes the earlier s stale, so s is solved again for that end. With
                // (0,0,0)-(4,0,0) and (2,1,0)-(3,2,0), s is first 0.25 and t is -1; t becomes 0
                // and s becomes 0.5, giving (2,0,0) and (2,1,0).
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// A point inside the box is left alone by the clamp and so comes back as itself, up to
    /// rounding.
    /// </summary>
    public static Vector3 ClosestPointOnBox(Vector3 p, Vector3 center, Quaternion rotation, Vector3 half)
    {
        var local = Vector3.Transform(p - center, Quaternion.Conjugate(rotation));
        var clamped = Vector3.Clamp(local, -half, half);
        return center + Vector3.Transform(clamped, rotation);
    }

    /// <summary>
    /// Closest points of a segment and a box. The squared distance from the segment's points to a
    /// convex box is a convex function of the segment parameter, so a golden-section search finds
    /// its minimum exactly enough without a case analysis of edges and faces.
    /// </summary>
    public static void ClosestPointsSegmentBox(Vector3 a, Vector3 b, in ConvexShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        // The conjugate undoes the rotation only for a unit quaternion. Distances are unchanged in
        // the local frame, so the search can run there entirely.
        var inverse = Quaternion.Conjugate(box.Rotation);
        var la = Vector3.Transform(a - box.A, inverse);
        var lb = Vector3.Transform(b - box.A, inverse);
        var half = box.HalfExtents;
        float t;
        if (Vector3.DistanceSquared(la, lb) < 1e-12f)
        {
            t = 0;
        }
        else
        {
            // This ratio squared equals one minus itself, so one of the two probes lands where the
            // next round needs it and each round costs one new distance. From probes 0.382 and
            // 0.618, keeping the left part gives 0.236 and 0.382.
            const float ratio = 0.618034f;
            float lo = 0, hi = 1;
            float x1 = hi - ratio * (hi - lo), x2 = lo + ratio * (hi - lo);
            float f1 = BoxDistance2(Vector3.Lerp(la, lb, x1), half), f2 = BoxDistance2(Vector3.Lerp(la, lb, x2), half);
            // Each round keeps 0.618 of the interval, so 40 rounds shrink it to about 4e-9 of the
            // segment, finer than a float resolves near 1.
            for (int i = 0; i < 40; i++)
            {
                // Equal distances keep the left part, which still holds a minimum because the
                // function is convex.
                if (f1 <= f2)
                {
                    hi = x2;
                    x2 = x1;
                    f2 = f1;
                    x1 = hi - ratio * (hi - lo);
                    f1 = BoxDistance2(Vector3.Lerp(la, lb, x1), half);
                }
                else
                {
                    lo = x1;
                    x1 = x2;
                    f1 = f2;
                    x2 = lo + ratio * (hi - lo);
                    f2 = BoxDistance2(Vector3.Lerp(la, lb, x2), half);
                }
            }
            t = (lo + hi) * 0.5f;
            // the ends are where most contacts are: do not lose them to the search's last interval
            if (BoxDistance2(la, half) <= BoxDistance2(Vector3.Lerp(la, lb, t), half)) t = 0;
            if (BoxDistance2(lb, half) < BoxDistance2(Vector3.Lerp(la, lb, t), half)) t = 1;
        }
        var local = Vector3.Lerp(la, lb, t);
        // The same t serves in world space, since a rotation and a shift keep proportions along
        // the segment.
        onSegment = Vector3.Lerp(a, b, t);
        onBox = box.A + Vector3.Transform(Vector3.Clamp(local, -half, half), box.Rotation);
    }

    private static float BoxDistance2(Vector3 local, Vector3 half) =>
        Vector3.DistanceSquared(local, Vector3.Clamp(local, -half, half));

    /// <summary>For a point inside a box: the outward normal of the nearest face and how far that face is.</summary>
    public static void BoxExit(Vector3 p, in ConvexShape box, out Vector3 normal, out float distance)
    {
        var local = Vector3.Transform(p - box.A, Quaternion.Conjugate(box.Rotation));
        int best = 0;
        distance = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            // Depth below the nearer of the two faces on this axis. For half extents (1, 2, 3) and
            // local point (0.5, -1.9, 0) the depths are 0.5, 0.1 and 3, so the exit is along -Y at
            // 0.1.
            float d = box.HalfExtents[axis] - MathF.Abs(local[axis]);
            if (d < distance)
            {
                distance = d;
                best = axis;
            }
        }
        var n = Vector3.Zero;
        // A point exactly in the middle leaves on the positive side, so the normal is never zero.
        n[best] = local[best] >= 0 ? 1f : -1f;
        normal = Vector3.Transform(n, box.Rotation);
        // Rounding can leave the point slightly outside a face, which would give a negative depth.
        distance = MathF.Max(distance, 0f);
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public static bool BoxesOverlap(in ConvexShape a, in ConvexShape b)
    {
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        Axes(a.Rotation, axesA);
        Axes(b.Rotation, axesB);
        var d = b.A - a.A;
        for (int i = 0; i < 3; i++)
        {
            // The three face normals of each box come first; one separating axis is enough to end
            // the test.
            if (Separated(axesA[i], d, a, axesA, b, axesB)) return false;
            if (Separated(axesB[i], d, a, axesA, b, axesB)) return false;
        }
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            // Two boxes can also be kept apart edge against edge, which only the cross products of
            // their edge directions reveal.
            var axis = Vector3.Cross(axesA[i], axesB[j]);
            if (axis.LengthSquared() < 1e-10f) continue; // parallel edges: the face axes already decide
            if (Separated(axis, d, a, axesA, b, axesB)) return false;
        }
        return true;
    }

    private static void Axes(Quaternion q, Span<Vector3> into)
    {
        into[0] = Vector3.Transform(Vector3.UnitX, q);
        into[1] = Vector3.Transform(Vector3.UnitY, q);
        into[2] = Vector3.Transform(Vector3.UnitZ, q);
    }

    /// <summary>
    /// Compares the distance between centres along the axis with the sum of both boxes' half widths
    /// along it. The axis need not have unit length, as both sides scale with it. Boxes that just
    /// touch are not separated: centres 2 apart with half widths of 1 give 2 &gt; 2, which is
    /// false.
    /// </summary>
    private static bool Separated(Vector3 axis, Vector3 d, in ConvexShape a, Span<Vector3> axesA, in ConvexShape b, Span<Vector3> axesB)
    {
        float ra = 0, rb = 0;
        for (int k = 0; k < 3; k++)
        {
            ra += a.HalfExtents[k] * MathF.Abs(Vector3.Dot(axesA[k], axis));
            rb += b.HalfExtents[k] * MathF.Abs(Vector3.Dot(axesB[k], axis));
        }
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }

    public static bool RayBox(Vector3 origin, Vector3 dir, Vector3 center, Quaternion rotation, Vector3 half, float maxDistance,
        out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var inverse = Quaternion.Conjugate(rotation);
        var o = Vector3.Transform(origin - center, inverse);
        var d = Vector3.Transform(dir, inverse);
        // Only a start strictly inside is refused here; a ray starting on a face and heading
        // inward hits at distance 0.
        if (MathF.Abs(o.X) < half.X && MathF.Abs(o.Y) < half.Y && MathF.Abs(o.Z) < half.Z) return false;
        // The ray is inside the box while it is between both faces on all three axes, so entry is
        // the latest of the near crossings and exit the earliest of the far ones.
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], h = half[axis];
            // A ray parallel to these faces never crosses them: it either misses outright or this
            // axis sets no limit.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -h || oa > h) return false;
                continue;
            }
            float t1 = (-h - oa) / da, t2 = (h - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter)
            {
                tEnter = t1;
                enterAxis = axis;
            }
            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit) return false;
        }
        // A negative entry means the box lies behind the origin or the ray is leaving it.
        if (enterAxis < 0 || tEnter < 0 || tEnter > maxDistance) return false;
        var n = Vector3.Zero;
        // The face that was entered looks back against the ray: from x = -5 along +X into a half
        // extent of 1, entry is at 4 and the normal is -X.
        n[enterAxis] = d[enterAxis] > 0 ? -1f : 1f;
        normal = Vector3.Transform(n, rotation);
        distance = tEnter;
        return true;
    }

    /// <summary>Ray against a capsule (a sphere when both ends coincide).</summary>
    public static bool RayCapsule(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, float radius, float maxDistance,
        out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        if (Vector3.DistanceSquared(origin, ClosestPointOnSegment(origin, a, b, out _)) < radius * radius) return false;
        float best = float.PositiveInfinity;
        var ba = b - a;
        float baba = ba.LengthSquared();
        if (baba > 1e-12f)
        {
            // the side wall: an infinite cylinder, kept where the hit projects inside the segment
            var oa = origin - a;
            float bard = Vector3.Dot(ba, dir), baoa = Vector3.Dot(ba, oa);
            // The quadratic is scaled by the squared axis length, so the axis is never normalized.
            // It shrinks to zero for a ray parallel to the axis, which can enter only through the
            // end spheres.
            float qa = baba - bard * bard;
            if (qa > 1e-10f)
            {
                float qb = baba * Vector3.Dot(dir, oa) - baoa * bard;
                float qc = baba * oa.LengthSquared() - baoa * baoa - radius * radius * baba;
                float h = qb * qb - qa * qc;
                if (h >= 0)
                {
                    float t = (-qb - MathF.Sqrt(h)) / qa;
                    float y = baoa + t * bard;
                    // y is the hit's projection on the axis, scaled by the squared length. For a
                    // capsule (0,0,0)-(0,2,0) of radius 0.5 and a ray from (-3,1,0) along +X, t is
                    // 2.5 and y is 2, within 0 to 4.
                    if (t >= 0 && y >= 0 && y <= baba) best = t;
                }
            }
        }
        // The end spheres lie wholly within the capsule, so the smallest of the three distances is
        // the true entry.
        best = MathF.Min(best, RaySphere(origin, dir, a, radius));
        if (baba > 1e-12f) best = MathF.Min(best, RaySphere(origin, dir, b, radius));
        if (float.IsPositiveInfinity(best) || best > maxDistance) return false;
        distance = best;
        var point = origin + dir * best;
        var core = ClosestPointOnSegment(point, a, b, out _);
        var n = point - core;
        // With a radius near zero the hit lies on the core and has no outward direction, so the
        // normal faces back along the ray.
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    private static float RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float radius)
    {
        var oc = origin - center;
        float b = Vector3.Dot(oc, dir);
        float c = oc.LengthSquared() - radius * radius;
        float h = b * b - c;
        if (h < 0) return float.PositiveInfinity;
        // Only the near crossing counts, so a start inside the sphere gives a negative t and +∞.
        float t = -b - MathF.Sqrt(h);
        return t >= 0 ? t : float.PositiveInfinity;
    }

    /// <summary>
    /// Two-sided ray–triangle test (Möller–Trumbore); the distance along the ray or +∞. A ray that
    /// starts on the surface itself (a creature standing on the ground casting down) meets it at 0,
    /// whatever the rounding says.
    /// </summary>
    public static float RayTriangle(Vector3 origin, Vector3 dir, Vector3 v0, Vector3 v1, Vector3 v2)
    {
        var e1 = v1 - v0;
        var e2 = v2 - v0;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        // The determinant vanishes when the ray runs parallel to the plane or the triangle has no
        // area. Its sign is not tested, which is what makes both sides count.
        if (MathF.Abs(det) < 1e-12f) return float.PositiveInfinity;
        float inv = 1f / det;
        var s = origin - v0;
        float u = Vector3.Dot(s, p) * inv;
        // Slack on the barycentric limits, so that rounding at an edge shared by two triangles
        // does not make both miss.
        const float edge = 1e-6f;
        if (u < -edge || u > 1 + edge) return float.PositiveInfinity;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < -edge || u + v > 1 + edge) return float.PositiveInfinity;
        float t = Vector3.Dot(e2, q) * inv;
        const float onSurface = 1e-4f;
        return t >= 0 ? t : t >= -onSurface ? 0f : float.PositiveInfinity;
    }

    /// <summary>The point of triangle (a, b, c) nearest to <paramref name="p"/> (Ericson's region walk).</summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        // The corner and edge regions are tested before the interior, and each return narrows what
        // the later formulas have to handle.
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // Beyond edge ab, between its ends. For a = (0,0,0), b = (4,0,0), c = (0,0,4) and p =
        // (1,0,-2), d1 is 4 and d3 is -12, so the answer lies a quarter along: (1,0,0).
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        // The two differences are the projections of p on edge bc measured from b and from c.
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // In the interior, va, vb and vc are the corner weights before scaling. In the same
        // triangle p = (1,5,1) gives 128, 64 and 64, hence (1,0,1) straight below it.
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
