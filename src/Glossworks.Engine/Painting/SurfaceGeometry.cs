/*
 * Caches a mesh's vertices in world space with their bounding box, and scans its triangles for ray
 * hits, nearest points and the position of a texture coordinate. Refresh has to run before the
 * searches and again after the mesh or transform changes, because it fills the vertices and box
 * they read; indices and uvs come straight from the mesh. Raycast and Nearest first reject by the
 * box, then keep the best triangle with its barycentric weights, which Uv turns into a texture
 * coordinate. PointAtUv goes the other way, from uv to world.
 */
using System.Numerics;

namespace Glossworks.Engine.Painting;

/// <summary>A point on a mesh in world space with its texture coordinate.</summary>
public readonly record struct SurfacePoint(Vector3 point, Vector2 uv, float distance, int triangle);

/// <summary>
/// World-space triangles of a paintable surface's mesh, rebuilt when the mesh or the transform changes.
/// Answers the two questions the painters ask: where a ray meets the surface and which point of the
/// surface is nearest to a point, each with its texture coordinate.
/// </summary>
internal sealed class SurfaceGeometry
{
    /// <summary>
    /// Null means there is nothing to search, and the searches then return false.
    /// </summary>
    private Mesh? _mesh;
    private int _meshVersion = -1;
    private Matrix4x4 _matrix;
    /// <summary>
    /// Parallel to the mesh's vertices, so the mesh's triangle indices address it directly.
    /// </summary>
    private Vector3[] _world = Array.Empty<Vector3>();
    private Vector3 _min, _max;

    public bool Refresh(Mesh? mesh, Transform transform)
    {
        // Forgetting the mesh also makes the next usable one miss the cache test below and be
        // rebuilt.
        if (mesh == null || mesh.triangles.Length < 3) { _mesh = null; return false; }
        var m = transform.localToWorldMatrix;
        // An in-place edit of the mesh is noticed only through its version number.
        if (ReferenceEquals(mesh, _mesh) && mesh.version == _meshVersion && m == _matrix) return true;
        _mesh = mesh; _meshVersion = mesh.version; _matrix = m;
        var v = mesh.vertices;
        if (_world.Length != v.Length) _world = new Vector3[v.Length];
        // The box starts inside out so that the first vertex sets both corners.
        _min = new Vector3(float.MaxValue); _max = new Vector3(float.MinValue);
        for (int i = 0; i < v.Length; i++)
        {
            var w = Vector3.Transform(v[i], m);
            _world[i] = w;
            _min = Vector3.Min(_min, w); _max = Vector3.Max(_max, w);
        }
        return true;
    }

    /// <summary>
    /// Weights u and v belong to the triangle's second and third corners; the first takes the rest.
    /// A mesh without uvs yields (0, 0).
    /// </summary>
    private Vector2 Uv(int tri, float u, float v)
    {
        var uvs = _mesh!.uv;
        var t = _mesh.triangles;
        if (uvs.Length == 0) return Vector2.Zero;
        var a = uvs[t[tri * 3]]; var b = uvs[t[tri * 3 + 1]]; var c = uvs[t[tri * 3 + 2]];
        return a * (1f - u - v) + b * u + c * v;
    }

    /// <summary>Nearest crossing of the ray within <paramref name="maxDistance"/> (both faces count).</summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out SurfacePoint hit)
    {
        // Distances count in lengths of dir: with a dir of length 2, a distance of 3 lies 6 world
        // units away. Pass a unit vector to get world units.
        hit = default;
        if (_mesh == null) return false;
        if (!RayHitsBox(origin, dir, maxDistance)) return false;
        var t = _mesh.triangles;
        float best = maxDistance; int bestTri = -1; float bu = 0, bv = 0;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = _world[t[i]]; var b = _world[t[i + 1]]; var c = _world[t[i + 2]];
            var e1 = b - a; var e2 = c - a;
            var pv = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, pv);
            // A determinant near zero means the ray runs parallel to the triangle or the triangle
            // has no area. Testing the magnitude, not the sign, lets back faces count.
            if (MathF.Abs(det) < 1e-12f) continue;
            float inv = 1f / det;
            var tv = origin - a;
            float u = Vector3.Dot(tv, pv) * inv;
            if (u < 0f || u > 1f) continue;
            var qv = Vector3.Cross(tv, e1);
            float v = Vector3.Dot(dir, qv) * inv;
            if (v < 0f || u + v > 1f) continue;
            float d = Vector3.Dot(e2, qv) * inv;
            if (d < 0f || d > best) continue;
            best = d; bestTri = i / 3; bu = u; bv = v;
        }
        if (bestTri < 0) return false;
        hit = new SurfacePoint(origin + dir * best, Uv(bestTri, bu, bv), best, bestTri);
        return true;
    }

    private bool RayHitsBox(Vector3 o, Vector3 d, float maxDistance)
    {
        float tmin = 0f, tmax = maxDistance;
        for (int k = 0; k < 3; k++)
        {
            float ok = k == 0 ? o.X : k == 1 ? o.Y : o.Z;
            float dk = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
            float mn = k == 0 ? _min.X : k == 1 ? _min.Y : _min.Z;
            float mx = k == 0 ? _max.X : k == 1 ? _max.Y : _max.Z;
            // A ray parallel to this pair of planes can't be divided by dk; it passes only if it
            // starts between them.
            if (MathF.Abs(dk) < 1e-12f) { if (ok < mn - 1e-5f || ok > mx + 1e-5f) return false; continue; }
            float t1 = (mn - ok) / dk, t2 = (mx - ok) / dk;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The slack keeps a flat mesh, whose box has no thickness on one axis, from being lost
            // to rounding.
            tmin = MathF.Max(tmin, t1 - 1e-5f); tmax = MathF.Min(tmax, t2 + 1e-5f);
            if (tmin > tmax) return false;
        }
        return true;
    }

    /// <summary>The world point of the first triangle whose chart contains <paramref name="uv"/>.</summary>
    public bool PointAtUv(Vector2 uv, out Vector3 point)
    {
        point = default;
        if (_mesh == null || _mesh.uv.Length != _world.Length) return false;
        var t = _mesh.triangles;
        var uvs = _mesh.uv;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector2 a = uvs[t[i]], b = uvs[t[i + 1]], c = uvs[t[i + 2]];
            // Twice the signed uv area. Dividing by it cancels the sign, so mirrored charts work
            // too.
            float det = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            if (MathF.Abs(det) < 1e-12f) continue;
            float u = ((uv.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (uv.Y - a.Y)) / det;
            float v = ((b.X - a.X) * (uv.Y - a.Y) - (uv.X - a.X) * (b.Y - a.Y)) / det;
            // Being negative, it widens all three edges: u + v may reach 1.00001, so a uv on a
            // shared edge doesn't slip between triangles.
            const float e = -1e-5f;
            if (u < e || v < e || u + v > 1f - e) continue;
            point = _world[t[i]] * (1f - u - v) + _world[t[i + 1]] * u + _world[t[i + 2]] * v;
            return true;
        }
        return false;
    }

    /// <summary>The surface point nearest to <paramref name="p"/>, if it lies within <paramref name="radius"/>.</summary>
    public bool Nearest(Vector3 p, float radius, out SurfacePoint nearest)
    {
        nearest = default;
        if (_mesh == null) return false;
        if (p.X < _min.X - radius || p.Y < _min.Y - radius || p.Z < _min.Z - radius ||
            p.X > _max.X + radius || p.Y > _max.Y + radius || p.Z > _max.Z + radius) return false;
        var t = _mesh.triangles;
        // Compared as squares, so a radius of 0.5 starts at 0.25; the root is taken once, for the
        // result.
        float best = radius * radius; int bestTri = -1; float bu = 0, bv = 0; Vector3 bestP = default;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = _world[t[i]]; var b = _world[t[i + 1]]; var c = _world[t[i + 2]];
            var q = ClosestOnTriangle(p, a, b, c, out float u, out float v);
            float d2 = Vector3.DistanceSquared(p, q);
            if (d2 > best) continue;
            best = d2; bestTri = i / 3; bu = u; bv = v; bestP = q;
        }
        if (bestTri < 0) return false;
        nearest = new SurfacePoint(bestP, Uv(bestTri, bu, bv), MathF.Sqrt(best), bestTri);
        return true;
    }

    /// <summary>Closest point of triangle abc to p, with barycentric weights u (of b) and v (of c).</summary>
    internal static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out float u, out float v)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        // The corners and edges are ruled out in turn; only a point projecting inside the triangle
        // reaches the end.
        if (d1 <= 0f && d2 <= 0f) { u = 0; v = 0; return a; }
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) { u = 1; v = 0; return b; }
        float vc = d1 * d4 - d3 * d2;
        // Edge ab. With a (0,0,0), b (4,0,0), c (0,4,0) and p (1,-2,0), d1 is 4 and d3 is -12, so
        // w is 0.25 and the result (1,0,0).
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) { float w = d1 / (d1 - d3); u = w; v = 0; return a + ab * w; }
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) { u = 0; v = 1; return c; }
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) { float w = d2 / (d2 - d6); u = 0; v = w; return a + ac * w; }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            float w = (d4 - d3) / ((d4 - d3) + (d5 - d6));
            // On edge bc corner a has no weight, so u and v sum to 1.
            u = 1f - w; v = w; return b + (c - b) * w;
        }
        // With the same triangle and p (1,1,5), va, vb and vc are 128, 64 and 64, giving u = v =
        // 0.25 and the point (1,1,0).
        float denom = 1f / (va + vb + vc);
        u = vb * denom; v = vc * denom;
        return a + ab * u + ac * v;
    }
}
