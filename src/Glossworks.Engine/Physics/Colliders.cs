using System.Numerics;

namespace Glossworks.Engine;

/// <summary>
/// A shape that casts can hit and triggers can touch. Only colliders on active objects that are
/// enabled take part; they join the world's <see cref="PhysicsWorld"/> when enabled and leave it when
/// disabled or destroyed. A trigger collider reports contacts (OnTriggerEnter / Stay / Exit) and is
/// hit by casts as well unless the cast says otherwise.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    /// <summary>The rigid body on this object or the nearest ancestor that has one.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>World-space axis-aligned box around the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Casts a ray against this collider only (triggers included).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (ray.direction.LengthSquared() <= 0 || maxDistance < 0) return false;
        var d = Vector3.Normalize(ray.direction);
        return CastRay(ray.origin, d, maxDistance, out hit);
    }

    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit) => Raycast(ray, out hit, maxDistance);

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside a sphere or box; the nearest surface point for meshes).</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);

    internal abstract bool CastRay(Vector3 o, Vector3 d, float maxT, out RaycastHit hit);
    internal abstract bool CastSphere(Vector3 o, Vector3 d, float radius, float maxT, out RaycastHit hit);
    internal abstract bool OverlapsSphere(Vector3 c, float radius);

    internal bool live;
    internal int physicsId = -1;

    protected override void OnEnable()
    {
        World.System<PhysicsWorld>().Register(this);
        live = true;
    }

    protected override void OnDisable()
    {
        live = false;
        World.GetSystem<PhysicsWorld>()?.Unregister(this);
    }

    protected override void OnCloned(Component template)
    {
        physicsId = -1;
        live = false;
    }

    protected RaycastHit Hit(Vector3 point, Vector3 normal, float distance) => new()
    {
        point = point, normal = normal, distance = distance, collider = this, triangleIndex = -1,
    };

    protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>A sphere at <see cref="center"/> (local) of <see cref="radius"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    public Vector3 WorldCenter => transform.TransformPoint(center);
    public float WorldRadius => MathF.Abs(radius) * MaxAbs(transform.lossyScale);

    public override Bounds bounds => new(WorldCenter, new Vector3(2 * WorldRadius));

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var c = WorldCenter; float r = WorldRadius;
        var off = position - c;
        return off.LengthSquared() <= r * r ? position : c + Vector3.Normalize(off) * r;
    }

    /// <summary>A ray that starts inside the sphere does not hit it.</summary>
    internal override bool CastRay(Vector3 o, Vector3 d, float maxT, out RaycastHit hit)
    {
        hit = default;
        float r = WorldRadius;
        if (Vector3.DistanceSquared(o, WorldCenter) < r * r) return false;
        return CastSphere(o, d, 0f, maxT, out hit);
    }

    internal override bool CastSphere(Vector3 o, Vector3 d, float radius, float maxT, out RaycastHit hit)
    {
        hit = default;
        var c = WorldCenter; float r = WorldRadius;
        if (!Geometry.RaySphere(o, d, c, r + radius, maxT, out float t)) return false;
        if (t <= 0 && radius > 0)
        {
            hit = Hit(ClosestPoint(o), -d, 0f);
            return true;
        }
        var centre = o + d * t;
        var n = centre - c;
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -d;
        hit = Hit(c + n * r, n, t);
        return true;
    }

    internal override bool OverlapsSphere(Vector3 p, float radius) => Vector3.Distance(p, WorldCenter) <= WorldRadius + radius;
}

/// <summary>A box of <see cref="size"/> around <see cref="center"/> (local), turned and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public Vector3 WorldCenter => transform.TransformPoint(center);
    public Quaternion WorldRotation => transform.rotation;
    /// <summary>Half size in world units along the box's own axes.</summary>
    public Vector3 WorldExtents => Vector3.Abs(size * 0.5f * transform.lossyScale);

    public override Bounds bounds
    {
        get
        {
            var e = WorldExtents;
            var m = Matrix4x4.CreateFromQuaternion(WorldRotation);
            var half = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            return new Bounds(WorldCenter, half * 2);
        }
    }

    private Vector3 ToLocal(Vector3 p, out Quaternion inv)
    {
        inv = Quaternion.Inverse(WorldRotation);
        return Vector3.Transform(p - WorldCenter, inv);
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var e = WorldExtents;
        var local = ToLocal(position, out _);
        return WorldCenter + Vector3.Transform(Vector3.Clamp(local, -e, e), WorldRotation);
    }

    internal override bool CastRay(Vector3 o, Vector3 d, float maxT, out RaycastHit hit)
    {
        hit = default;
        var e = WorldExtents;
        var lo = ToLocal(o, out var inv);
        var ld = Vector3.Transform(d, inv);
        if (MathF.Abs(lo.X) < e.X && MathF.Abs(lo.Y) < e.Y && MathF.Abs(lo.Z) < e.Z) return false;   // from inside: no hit
        if (!Geometry.RayAabb(lo, Geometry.SafeInverse(ld), -e, e, maxT, out float t)) return false;
        var p = lo + ld * t;
        var n = FaceNormal(p, e, ld);
        var rot = WorldRotation;
        hit = Hit(WorldCenter + Vector3.Transform(p, rot), Vector3.Transform(n, rot), t);
        return true;
    }

    /// <summary>Outward normal of the face that a point on the box's surface lies on.</summary>
    private static Vector3 FaceNormal(Vector3 p, Vector3 e, Vector3 d)
    {
        var r = new Vector3(e.X > 0 ? MathF.Abs(p.X) / e.X : 0, e.Y > 0 ? MathF.Abs(p.Y) / e.Y : 0, e.Z > 0 ? MathF.Abs(p.Z) / e.Z : 0);
        if (r.X >= r.Y && r.X >= r.Z) return new Vector3(p.X != 0 ? MathF.Sign(p.X) : -MathF.Sign(d.X), 0, 0);
        if (r.Y >= r.Z) return new Vector3(0, p.Y != 0 ? MathF.Sign(p.Y) : -MathF.Sign(d.Y), 0);
        return new Vector3(0, 0, p.Z != 0 ? MathF.Sign(p.Z) : -MathF.Sign(d.Z));
    }

    internal override bool CastSphere(Vector3 o, Vector3 d, float radius, float maxT, out RaycastHit hit)
    {
        hit = default;
        if (radius <= 0) return CastRay(o, d, maxT, out hit);
        var e = WorldExtents;
        var lo = ToLocal(o, out var inv);
        var ld = Vector3.Transform(d, inv);
        var rot = WorldRotation;
        var inside = Vector3.Clamp(lo, -e, e);
        if (Vector3.DistanceSquared(inside, lo) <= radius * radius)
        {
            hit = Hit(WorldCenter + Vector3.Transform(inside, rot), -d, 0f);
            return true;
        }
        // the box grown by the radius with rounded edges: faces, then edge cylinders and corner spheres
        float best = float.PositiveInfinity;
        Vector3 touch = default;
        for (int axis = 0; axis < 3; axis++)
        {
            float dirA = ld[axis];
            if (MathF.Abs(dirA) < 1e-12f) continue;
            float s = dirA > 0 ? -1f : 1f;                 // the face turned towards the sphere
            float t = (s * (e[axis] + radius) - lo[axis]) / dirA;
            if (t < 0 || t > maxT || t >= best) continue;
            var c = lo + ld * t;
            int a1 = (axis + 1) % 3, a2 = (axis + 2) % 3;
            if (MathF.Abs(c[a1]) > e[a1] || MathF.Abs(c[a2]) > e[a2]) continue;
            best = t;
            touch = c;
            touch[axis] = s * e[axis];
        }
        if (float.IsPositiveInfinity(best))
        {
            Span<Vector3> corners = stackalloc Vector3[8];
            for (int i = 0; i < 8; i++)
                corners[i] = new Vector3((i & 1) != 0 ? e.X : -e.X, (i & 2) != 0 ? e.Y : -e.Y, (i & 4) != 0 ? e.Z : -e.Z);
            for (int i = 0; i < 8; i++)
            {
                if (Geometry.RaySphere(lo, ld, corners[i], radius, MathF.Min(best, maxT), out float tc) && tc < best) { best = tc; touch = corners[i]; }
                for (int bit = 1; bit <= 4; bit <<= 1)
                {
                    if ((i & bit) != 0) continue;
                    var a = corners[i]; var b = corners[i | bit];
                    if (Geometry.RayCylinder(lo, ld, a, b, radius, MathF.Min(best, maxT), out float te) && te < best)
                    {
                        best = te;
                        touch = Geometry.ClosestPointOnSegment(lo + ld * te, a, b);
                    }
                }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        var centre = lo + ld * best;
        var n = centre - touch;
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -ld;
        hit = Hit(WorldCenter + Vector3.Transform(touch, rot), Vector3.Transform(n, rot), best);
        return true;
    }

    internal override bool OverlapsSphere(Vector3 c, float radius) => Vector3.DistanceSquared(ClosestPoint(c), c) <= radius * radius;

    /// <summary>Separating-axis test between two oriented boxes.</summary>
    internal bool OverlapsBox(BoxCollider other)
    {
        var ra = Matrix4x4.CreateFromQuaternion(WorldRotation);
        var rb = Matrix4x4.CreateFromQuaternion(other.WorldRotation);
        Span<Vector3> a = stackalloc Vector3[] { new(ra.M11, ra.M12, ra.M13), new(ra.M21, ra.M22, ra.M23), new(ra.M31, ra.M32, ra.M33) };
        Span<Vector3> b = stackalloc Vector3[] { new(rb.M11, rb.M12, rb.M13), new(rb.M21, rb.M22, rb.M23), new(rb.M31, rb.M32, rb.M33) };
        var ea = WorldExtents; var eb = other.WorldExtents;
        var t = other.WorldCenter - WorldCenter;
        Span<Vector3> axes = stackalloc Vector3[15];
        int n = 0;
        for (int i = 0; i < 3; i++) axes[n++] = a[i];
        for (int i = 0; i < 3; i++) axes[n++] = b[i];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++) axes[n++] = Vector3.Cross(a[i], b[j]);
        foreach (var l in axes)
        {
            if (l.LengthSquared() < 1e-12f) continue;
            float pa = ea.X * MathF.Abs(Vector3.Dot(a[0], l)) + ea.Y * MathF.Abs(Vector3.Dot(a[1], l)) + ea.Z * MathF.Abs(Vector3.Dot(a[2], l));
            float pb = eb.X * MathF.Abs(Vector3.Dot(b[0], l)) + eb.Y * MathF.Abs(Vector3.Dot(b[1], l)) + eb.Z * MathF.Abs(Vector3.Dot(b[2], l));
            if (MathF.Abs(Vector3.Dot(t, l)) > pa + pb) return false;
        }
        return true;
    }
}
