using System.Numerics;

namespace Glossworks.Engine;

/// <summary>Exact intersection and distance tests between rays, swept spheres, triangles and boxes.</summary>
internal static class Geometry
{
    /// <summary>1 / d per axis, with zero components made tiny so that slab tests never divide by zero.</summary>
    public static Vector3 SafeInverse(Vector3 d) => new(
        1f / (MathF.Abs(d.X) < 1e-30f ? 1e-30f : d.X),
        1f / (MathF.Abs(d.Y) < 1e-30f ? 1e-30f : d.Y),
        1f / (MathF.Abs(d.Z) < 1e-30f ? 1e-30f : d.Z));

    /// <summary>Slab test; <paramref name="tEnter"/> is the entry distance, 0 when starting inside.</summary>
    public static bool RayAabb(Vector3 o, Vector3 invD, Vector3 min, Vector3 max, float maxT, out float tEnter)
    {
        var t0 = (min - o) * invD;
        var t1 = (max - o) * invD;
        var tn = Vector3.Min(t0, t1);
        var tf = Vector3.Max(t0, t1);
        float near = MathF.Max(MathF.Max(tn.X, tn.Y), MathF.Max(tn.Z, 0f));
        float far = MathF.Min(MathF.Min(tf.X, tf.Y), MathF.Min(tf.Z, maxT));
        tEnter = near;
        return near <= far;
    }

    /// <summary>Möller–Trumbore, both faces. u, v weight the second and third corners.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, float maxT,
        out float t, out float u, out float v)
    {
        t = u = v = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-30f) return false;
        float inv = 1f / det;
        var s = o - a;
        u = Vector3.Dot(s, p) * inv;
        const float Eps = 1e-6f;
        if (u < -Eps || u > 1f + Eps) return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(d, q) * inv;
        if (v < -Eps || u + v > 1f + Eps) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f && t <= maxT;
    }

    /// <summary>Barycentric weights (of a, b, c) of a point in the triangle's plane.</summary>
    public static Vector3 Barycentric(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var v0 = b - a; var v1 = c - a; var v2 = p - a;
        float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
        float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
        float den = d00 * d11 - d01 * d01;
        if (MathF.Abs(den) < 1e-30f) return new Vector3(1, 0, 0);
        float v = (d11 * d20 - d01 * d21) / den;
        float w = (d00 * d21 - d01 * d20) / den;
        return new Vector3(1f - v - w, v, w);
    }

    /// <summary>Closest point of a triangle to <paramref name="p"/> (Ericson's region test).</summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float den = 1f / (va + vb + vc);
        return a + ab * (vb * den) + ac * (vc * den);
    }

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float l = ab.LengthSquared();
        if (l <= 0) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / l, 0f, 1f);
    }

    /// <summary>First distance at which the ray comes within <paramref name="r"/> of point <paramref name="c"/> (not from inside).</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t)
    {
        t = 0;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        if (cc > 0 && b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0) t = 0;
        return t <= maxT;
    }

    /// <summary>First distance at which the ray comes within <paramref name="r"/> of the inner part of segment a–b (the round ends are separate sphere tests).</summary>
    public static bool RayCylinder(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxT, out float t)
    {
        t = 0;
        var ab = b - a; var ao = o - a;
        float abab = Vector3.Dot(ab, ab);
        if (abab <= 0) return false;
        float abd = Vector3.Dot(ab, d), abao = Vector3.Dot(ab, ao);
        float A = abab - abd * abd;
        if (A < 1e-12f * abab) return false;   // moving along the edge: the end spheres decide
        float B = abab * Vector3.Dot(ao, d) - abao * abd;
        float C = abab * Vector3.Dot(ao, ao) - abao * abao - r * r * abab;
        float disc = B * B - A * C;
        if (disc < 0) return false;
        t = (-B - MathF.Sqrt(disc)) / A;
        if (t < 0 || t > maxT) return false;
        float s = (abao + t * abd) / abab;
        return s >= 0 && s <= 1;
    }

    /// <summary>
    /// A sphere of radius <paramref name="r"/> swept from <paramref name="o"/> along unit <paramref name="d"/>
    /// against a triangle: the first distance at which they touch, the touched point on the triangle and the
    /// contact normal (from the triangle towards the sphere). An initial overlap reports distance 0 and the
    /// triangle's point closest to the start.
    /// </summary>
    public static bool SweepSphereTriangle(Vector3 o, Vector3 d, float r, Vector3 a, Vector3 b, Vector3 c, float maxT,
        out float t, out Vector3 point, out Vector3 normal)
    {
        t = 0; point = default; normal = default;
        var n = Vector3.Cross(b - a, c - a);
        float nl = n.Length();
        if (nl <= 0) return false;
        n /= nl;
        float s0 = Vector3.Dot(o - a, n), sd = Vector3.Dot(d, n);
        if (MathF.Abs(s0) > r)
        {
            // first the sphere must reach the plane; touching the face there comes before any edge or corner
            if (s0 * sd >= 0) return false;
            float side = s0 > 0 ? 1f : -1f;
            float tf = (side * r - s0) / sd;
            if (tf > maxT) return false;
            var q = o + d * tf - n * (side * r);
            var w = Barycentric(q, a, b, c);
            if (w.X >= -1e-6f && w.Y >= -1e-6f && w.Z >= -1e-6f)
            {
                t = tf; point = q; normal = n * side;
                return true;
            }
        }
        else
        {
            var closest = ClosestPointOnTriangle(o, a, b, c);
            if (Vector3.DistanceSquared(closest, o) <= r * r)
            {
                point = closest;
                normal = -d;
                return true;
            }
        }
        float best = float.PositiveInfinity;
        Span<Vector3> v = stackalloc Vector3[] { a, b, c };
        for (int i = 0; i < 3; i++)
        {
            var p0 = v[i]; var p1 = v[(i + 1) % 3];
            if (RayCylinder(o, d, p0, p1, r, MathF.Min(best, maxT), out float te) && te < best)
            {
                best = te;
                point = ClosestPointOnSegment(o + d * te, p0, p1);
            }
            if (RaySphere(o, d, p0, r, MathF.Min(best, maxT), out float tv) && tv < best)
            {
                best = tv;
                point = p0;
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        var centre = o + d * t;
        normal = centre - point;
        normal = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : -d;
        return true;
    }

    /// <summary>Separating-axis test of a triangle against a box centred at the origin with half size <paramref name="e"/>
    /// (triangle already in the box's frame).</summary>
    public static bool TriangleAabb(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 e)
    {
        // box axes
        if (MathF.Max(v0.X, MathF.Max(v1.X, v2.X)) < -e.X || MathF.Min(v0.X, MathF.Min(v1.X, v2.X)) > e.X) return false;
        if (MathF.Max(v0.Y, MathF.Max(v1.Y, v2.Y)) < -e.Y || MathF.Min(v0.Y, MathF.Min(v1.Y, v2.Y)) > e.Y) return false;
        if (MathF.Max(v0.Z, MathF.Max(v1.Z, v2.Z)) < -e.Z || MathF.Min(v0.Z, MathF.Min(v1.Z, v2.Z)) > e.Z) return false;
        // triangle normal
        var f0 = v1 - v0; var f1 = v2 - v1; var f2 = v0 - v2;
        var n = Vector3.Cross(f0, f1);
        float rn = e.X * MathF.Abs(n.X) + e.Y * MathF.Abs(n.Y) + e.Z * MathF.Abs(n.Z);
        if (MathF.Abs(Vector3.Dot(n, v0)) > rn) return false;
        // the nine edge cross products
        Span<Vector3> edges = stackalloc Vector3[] { f0, f1, f2 };
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        foreach (var u in axes)
            foreach (var f in edges)
            {
                var ax = Vector3.Cross(u, f);
                if (ax.LengthSquared() < 1e-20f) continue;
                float p0 = Vector3.Dot(v0, ax), p1 = Vector3.Dot(v1, ax), p2 = Vector3.Dot(v2, ax);
                float r = e.X * MathF.Abs(ax.X) + e.Y * MathF.Abs(ax.Y) + e.Z * MathF.Abs(ax.Z);
                if (MathF.Max(p0, MathF.Max(p1, p2)) < -r || MathF.Min(p0, MathF.Min(p1, p2)) > r) return false;
            }
        return true;
    }
}
