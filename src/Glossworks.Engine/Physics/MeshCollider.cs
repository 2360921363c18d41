using System.Numerics;

namespace Glossworks.Engine;

/// <summary>
/// Collides with the triangles of a mesh: <see cref="sharedMesh"/>, or the object's <see cref="MeshFilter"/>
/// mesh when that is null. The triangles are kept in world space (rebuilt when the transform or the mesh
/// changes) under a bounding-volume tree, so casts against meshes of thousands of triangles stay in
/// microseconds. Both faces of every triangle can be hit. Mesh-against-mesh trigger contacts compare
/// bounds only.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh;
    private WorldMesh? _world;

    public Mesh? mesh => sharedMesh ?? GetComponent<MeshFilter>()?.mesh;

    /// <summary>Builds the collision tree of <paramref name="mesh"/> ahead of its first collider (on any thread; the tree is shared).</summary>
    public static void Prepare(Mesh mesh) => MeshBvh.For(mesh);

    internal WorldMesh? Current()
    {
        var m = mesh;
        if (m == null || m.triangles.Length < 3) return null;
        _world ??= new WorldMesh();
        if (!_world.IsCurrent(m, transform)) _world.Rebuild(m, transform);
        return _world;
    }

    public override Bounds bounds
    {
        get
        {
            var w = Current();
            return w == null ? new Bounds(transform.position, Vector3.Zero) : Bounds.FromMinMax(w.Min, w.Max);
        }
    }

    public override Vector3 ClosestPoint(Vector3 position) => Current()?.ClosestPoint(position) ?? transform.position;

    protected override void OnCloned(Component template)
    {
        base.OnCloned(template);
        _world = null;
    }

    internal override bool CastRay(Vector3 o, Vector3 d, float maxT, out RaycastHit hit)
    {
        hit = default;
        var w = Current();
        if (w == null || !w.Raycast(o, d, maxT, out float t, out int tri, out var bary)) return false;
        w.Corners(tri, out var a, out var b, out var c);
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -d;
        if (Vector3.Dot(n, d) > 0) n = -n;
        hit = MeshHit(w, o + d * t, n, t, tri, bary);
        return true;
    }

    internal override bool CastSphere(Vector3 o, Vector3 d, float radius, float maxT, out RaycastHit hit)
    {
        hit = default;
        if (radius <= 0) return CastRay(o, d, maxT, out hit);
        var w = Current();
        if (w == null || !w.SphereCast(o, d, radius, maxT, out float t, out int tri, out var p, out var n)) return false;
        w.Corners(tri, out var a, out var b, out var c);
        hit = MeshHit(w, p, n, t, tri, Geometry.Barycentric(p, a, b, c));
        return true;
    }

    private RaycastHit MeshHit(WorldMesh w, Vector3 point, Vector3 normal, float t, int tri, Vector3 bary)
    {
        var hit = Hit(point, normal, t);
        hit.triangleIndex = tri;
        hit.barycentricCoordinate = bary;
        var uv = w.mesh.uv;
        int i = tri * 3;
        var idx = w.triangles;
        if (uv.Length == w.mesh.vertices.Length && uv.Length > 0)
            hit.textureCoord = uv[idx[i]] * bary.X + uv[idx[i + 1]] * bary.Y + uv[idx[i + 2]] * bary.Z;
        return hit;
    }

    internal override bool OverlapsSphere(Vector3 c, float radius)
    {
        var w = Current();
        if (w == null) return false;
        float r2 = radius * radius;
        var pad = new Vector3(radius);
        var test = new SphereTest(c, r2);
        return w.AnyTriangle(c - pad, c + pad, ref test);
    }

    private readonly struct SphereTest(Vector3 centre, float radiusSquared) : ITriangleTest
    {
        public bool Test(Vector3 a, Vector3 b, Vector3 c) =>
            Vector3.DistanceSquared(Geometry.ClosestPointOnTriangle(centre, a, b, c), centre) <= radiusSquared;
    }

    private readonly struct BoxTest(Vector3 centre, Quaternion inverse, Vector3 extents) : ITriangleTest
    {
        public bool Test(Vector3 a, Vector3 b, Vector3 c) => Geometry.TriangleAabb(
            Vector3.Transform(a - centre, inverse), Vector3.Transform(b - centre, inverse), Vector3.Transform(c - centre, inverse), extents);
    }

    internal bool OverlapsBox(BoxCollider box)
    {
        var w = Current();
        if (w == null) return false;
        var bb = box.bounds;
        var centre = box.WorldCenter;
        var inv = Quaternion.Inverse(box.WorldRotation);
        var e = box.WorldExtents;
        var test = new BoxTest(centre, inv, e);
        return w.AnyTriangle(bb.min, bb.max, ref test);
    }
}
