using System.Numerics;
using System.Runtime.CompilerServices;

namespace Glossworks.Engine;

/// <summary>
/// The shape of a bounding-volume tree over a mesh's triangles, built once per mesh version in the
/// mesh's own space and shared by every collider using the mesh. Nodes are stored depth first: an
/// inner node's first child follows it, the second is at <see cref="right"/>; leaves hold up to four
/// triangles. Colliders refit the node boxes to their world-space triangles (<see cref="WorldMesh"/>).
/// </summary>
internal sealed class MeshBvh
{
    public const int LeafSize = 4;
    private static readonly ConditionalWeakTable<Mesh, MeshBvh> Cache = new();

    public readonly int version;
    public readonly int[] order;      // triangle numbers in leaf order
    public readonly int[] first;      // leaf: index into order; inner: unused
    public readonly int[] count;      // leaf: triangle count; inner: 0
    public readonly int[] right;      // inner: second child

    private readonly Vector3[] _vertices;
    private readonly int[] _triangles;

    public int NodeCount => count.Length;

    public static MeshBvh For(Mesh mesh)
    {
        lock (Cache)
            if (Cache.TryGetValue(mesh, out var b) && b.Fits(mesh)) return b;
        // built outside the lock, so that trees of different meshes are built on different threads at once
        var made = new MeshBvh(mesh);
        lock (Cache)
        {
            if (Cache.TryGetValue(mesh, out var b) && b.Fits(mesh)) return b;
            Cache.AddOrUpdate(mesh, made);
            return made;
        }
    }

    private bool Fits(Mesh mesh) =>
        version == mesh.version && ReferenceEquals(_vertices, mesh.vertices) && ReferenceEquals(_triangles, mesh.triangles);

    private MeshBvh(Mesh mesh)
    {
        version = mesh.version;
        var v = _vertices = mesh.vertices;
        var tri = _triangles = mesh.triangles;
        int n = tri.Length / 3;
        order = new int[n];
        var centroid = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            centroid[i] = (v[tri[3 * i]] + v[tri[3 * i + 1]] + v[tri[3 * i + 2]]) / 3f;
        }
        var f = new List<int>(); var c = new List<int>(); var r = new List<int>();
        var keys = new float[n];
        if (n > 0) Build(0, n, centroid, keys, f, c, r);
        first = f.ToArray(); count = c.ToArray(); right = r.ToArray();
    }

    private int Build(int start, int end, Vector3[] centroid, float[] keys, List<int> f, List<int> c, List<int> r)
    {
        int node = f.Count;
        f.Add(start); c.Add(0); r.Add(-1);
        int n = end - start;
        if (n <= LeafSize)
        {
            c[node] = n;
            return node;
        }
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        for (int i = start; i < end; i++) { mn = Vector3.Min(mn, centroid[order[i]]); mx = Vector3.Max(mx, centroid[order[i]]); }
        var ext = mx - mn;
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        if (ext[axis] <= 0)
        {
            // all centres coincide: split by position in the list
        }
        else
        {
            for (int i = start; i < end; i++) keys[i] = centroid[order[i]][axis];
            Array.Sort(keys, order, start, n);
        }
        int mid = start + n / 2;
        Build(start, mid, centroid, keys, f, c, r);
        r[node] = Build(mid, end, centroid, keys, f, c, r);
        return node;
    }
}

/// <summary>A collider's mesh in world space: transformed vertices and the tree's boxes refitted to them.</summary>
internal sealed class WorldMesh
{
    public Mesh mesh = null!;
    public MeshBvh bvh = null!;
    public int meshVersion = int.MinValue;
    public Transform? transform;
    public int transformVersion = int.MinValue;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public int[] triangles = Array.Empty<int>();
    public Vector3[] nodeMin = Array.Empty<Vector3>();
    public Vector3[] nodeMax = Array.Empty<Vector3>();

    public bool IsEmpty => bvh.NodeCount == 0;
    public Vector3 Min => nodeMin.Length > 0 ? nodeMin[0] : Vector3.Zero;
    public Vector3 Max => nodeMax.Length > 0 ? nodeMax[0] : Vector3.Zero;

    private Vector3[]? _source;

    /// <summary>Still right for this mesh and transform (a new vertex or index array counts as a change even without <see cref="Mesh.MarkChanged"/>).</summary>
    public bool IsCurrent(Mesh m, Transform t) =>
        ReferenceEquals(mesh, m) && meshVersion == m.version && ReferenceEquals(_source, m.vertices) && ReferenceEquals(triangles, m.triangles)
        && ReferenceEquals(transform, t) && transformVersion == t.version;

    public void Rebuild(Mesh m, Transform t)
    {
        bool newMesh = !ReferenceEquals(mesh, m) || meshVersion != m.version || !ReferenceEquals(_source, m.vertices) || !ReferenceEquals(triangles, m.triangles);
        mesh = m;
        meshVersion = m.version;
        transform = t;
        transformVersion = t.version;
        if (newMesh) bvh = MeshBvh.For(m);
        triangles = m.triangles;
        var local = _source = m.vertices;
        if (vertices.Length != local.Length) vertices = new Vector3[local.Length];
        var M = t.localToWorldMatrix;
        for (int i = 0; i < local.Length; i++) vertices[i] = Vector3.Transform(local[i], M);
        Refit();
    }

    private void Refit()
    {
        int nodes = bvh.NodeCount;
        if (nodeMin.Length != nodes) { nodeMin = new Vector3[nodes]; nodeMax = new Vector3[nodes]; }
        for (int i = nodes - 1; i >= 0; i--)
        {
            int c = bvh.count[i];
            if (c > 0)
            {
                var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
                for (int k = 0; k < c; k++)
                {
                    int tri = bvh.order[bvh.first[i] + k] * 3;
                    for (int j = 0; j < 3; j++)
                    {
                        var p = vertices[triangles[tri + j]];
                        mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p);
                    }
                }
                nodeMin[i] = mn; nodeMax[i] = mx;
            }
            else
            {
                int r = bvh.right[i];
                nodeMin[i] = Vector3.Min(nodeMin[i + 1], nodeMin[r]);
                nodeMax[i] = Vector3.Max(nodeMax[i + 1], nodeMax[r]);
            }
        }
    }

    public void Corners(int triangle, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        int i = triangle * 3;
        a = vertices[triangles[i]]; b = vertices[triangles[i + 1]]; c = vertices[triangles[i + 2]];
    }

    /// <summary>Nearest triangle hit by the ray: distance, triangle and the weights of its corners.</summary>
    public bool Raycast(Vector3 o, Vector3 d, float maxT, out float tBest, out int triBest, out Vector3 weights)
    {
        tBest = maxT; triBest = -1; weights = default;
        if (IsEmpty) return false;
        var inv = Geometry.SafeInverse(d);
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        if (!Geometry.RayAabb(o, inv, nodeMin[0], nodeMax[0], tBest, out _)) return false;
        stack[sp++] = 0;
        while (sp > 0)
        {
            int node = stack[--sp];
            int c = bvh.count[node];
            if (c > 0)
            {
                for (int k = 0; k < c; k++)
                {
                    int tri = bvh.order[bvh.first[node] + k];
                    Corners(tri, out var a, out var b, out var cc);
                    if (Geometry.RayTriangle(o, d, a, b, cc, tBest, out float t, out float u, out float v) && (triBest < 0 || t < tBest))
                    {
                        tBest = t; triBest = tri; weights = new Vector3(1 - u - v, u, v);
                    }
                }
                continue;
            }
            int l = node + 1, r = bvh.right[node];
            bool hl = Geometry.RayAabb(o, inv, nodeMin[l], nodeMax[l], tBest, out float tl);
            bool hr = Geometry.RayAabb(o, inv, nodeMin[r], nodeMax[r], tBest, out float tr);
            if (hl && hr)
            {
                if (tl <= tr) { stack[sp++] = r; stack[sp++] = l; }
                else { stack[sp++] = l; stack[sp++] = r; }
            }
            else if (hl) stack[sp++] = l;
            else if (hr) stack[sp++] = r;
        }
        return triBest >= 0;
    }

    /// <summary>Nearest contact of a swept sphere: distance, triangle, touched point and contact normal.</summary>
    public bool SphereCast(Vector3 o, Vector3 d, float radius, float maxT, out float tBest, out int triBest, out Vector3 point, out Vector3 normal)
    {
        tBest = maxT; triBest = -1; point = default; normal = default;
        if (IsEmpty) return false;
        var inv = Geometry.SafeInverse(d);
        var pad = new Vector3(radius);
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        if (!Geometry.RayAabb(o, inv, nodeMin[0] - pad, nodeMax[0] + pad, tBest, out _)) return false;
        stack[sp++] = 0;
        while (sp > 0)
        {
            int node = stack[--sp];
            int c = bvh.count[node];
            if (c > 0)
            {
                for (int k = 0; k < c; k++)
                {
                    int tri = bvh.order[bvh.first[node] + k];
                    Corners(tri, out var a, out var b, out var cc);
                    // cheap reject: the triangle's bounding sphere stays out of reach of the swept sphere
                    var centre = (a + b + cc) * (1f / 3f);
                    float reach = MathF.Sqrt(MathF.Max(Vector3.DistanceSquared(centre, a), MathF.Max(Vector3.DistanceSquared(centre, b), Vector3.DistanceSquared(centre, cc)))) + radius;
                    var w = centre - o;
                    float along = Vector3.Dot(w, d);
                    if (along < -reach || along - reach > tBest) continue;
                    if (w.LengthSquared() - along * along > reach * reach) continue;
                    if (Geometry.SweepSphereTriangle(o, d, radius, a, b, cc, tBest, out float t, out var p, out var n) && (triBest < 0 || t < tBest))
                    {
                        tBest = t; triBest = tri; point = p; normal = n;
                    }
                }
                continue;
            }
            int l = node + 1, r = bvh.right[node];
            bool hl = Geometry.RayAabb(o, inv, nodeMin[l] - pad, nodeMax[l] + pad, tBest, out float tl);
            bool hr = Geometry.RayAabb(o, inv, nodeMin[r] - pad, nodeMax[r] + pad, tBest, out float tr);
            if (hl && hr)
            {
                if (tl <= tr) { stack[sp++] = r; stack[sp++] = l; }
                else { stack[sp++] = l; stack[sp++] = r; }
            }
            else if (hl) stack[sp++] = l;
            else if (hr) stack[sp++] = r;
        }
        return triBest >= 0;
    }

    /// <summary>
    /// Calls <paramref name="test"/> for every triangle whose node box meets the given box, until it returns true.
    /// The test is a struct, not a delegate: trigger checks run every physics step and a closure each time is garbage.
    /// </summary>
    public bool AnyTriangle<T>(Vector3 min, Vector3 max, ref T test) where T : struct, ITriangleTest
    {
        if (IsEmpty) return false;
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            int node = stack[--sp];
            if (!Overlaps(nodeMin[node], nodeMax[node], min, max)) continue;
            int c = bvh.count[node];
            if (c > 0)
            {
                for (int k = 0; k < c; k++)
                {
                    Corners(bvh.order[bvh.first[node] + k], out var a, out var b, out var cc);
                    if (test.Test(a, b, cc)) return true;
                }
                continue;
            }
            stack[sp++] = bvh.right[node];
            stack[sp++] = node + 1;
        }
        return false;
    }

    /// <summary>The point of the surface nearest to <paramref name="p"/>.</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        if (IsEmpty) return p;
        float best = float.PositiveInfinity;
        var bestPoint = p;
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            int node = stack[--sp];
            var boxPoint = Vector3.Clamp(p, nodeMin[node], nodeMax[node]);
            if (Vector3.DistanceSquared(p, boxPoint) >= best) continue;
            int c = bvh.count[node];
            if (c > 0)
            {
                for (int k = 0; k < c; k++)
                {
                    Corners(bvh.order[bvh.first[node] + k], out var a, out var b, out var cc);
                    var q = Geometry.ClosestPointOnTriangle(p, a, b, cc);
                    float d2 = Vector3.DistanceSquared(p, q);
                    if (d2 < best) { best = d2; bestPoint = q; }
                }
                continue;
            }
            stack[sp++] = bvh.right[node];
            stack[sp++] = node + 1;
        }
        return bestPoint;
    }

    private static bool Overlaps(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
}

/// <summary>A test of one triangle (corners in world space) for <see cref="WorldMesh.AnyTriangle{T}"/>.</summary>
internal interface ITriangleTest
{
    bool Test(Vector3 a, Vector3 b, Vector3 c);
}
