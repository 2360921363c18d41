using System.Numerics;

namespace Glossworks.Engine;

/// <summary>
/// The physics of one world: the live colliders and rigid bodies, casts and overlap queries, and the
/// fixed step. Every physics step (after the components' FixedUpdate) it first moves the non-kinematic
/// bodies, then finds which trigger colliders touch which other colliders and reports the changes:
/// OnTriggerExit for contacts that ended (also when a collider was disabled, deactivated or destroyed),
/// then OnTriggerEnter for new contacts, then OnTriggerStay for lasting ones. Each report goes to the
/// components of both objects (and of the object of a collider's rigid body when that is another
/// object), as long as the object is still active. Colliders of the same object or the same rigid body
/// never touch each other. A trigger needs no rigid body to report.
/// </summary>
public sealed class PhysicsWorld : IWorldSystem
{
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private List<(Collider a, Collider b)> _contacts = new();
    private HashSet<(Collider, Collider)> _contactSet = new();
    private int _nextId;

    public PhysicsWorld(World world) { World = world; }

    public World World { get; }

    public Vector3 gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Whether casts and overlap queries see trigger colliders when they don't say (true, as in the usual engines).</summary>
    public bool queriesHitTriggers { get; set; } = true;

    public IReadOnlyList<Collider> Colliders => _colliders;
    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    internal void Register(Collider c)
    {
        if (c.physicsId < 0) c.physicsId = _nextId++;
        if (!_colliders.Contains(c)) _colliders.Add(c);
    }

    internal void Unregister(Collider c) => _colliders.Remove(c);
    internal void Register(Rigidbody b) { if (!_bodies.Contains(b)) _bodies.Add(b); }
    internal void Unregister(Rigidbody b) => _bodies.Remove(b);

    private static bool Accept(Collider c, int layerMask, bool triggers) =>
        c.live && c.isActiveAndEnabled && (layerMask & (1 << (c.sceneObject.layer & 31))) != 0 && (triggers || !c.isTrigger);

    private bool Triggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => queriesHitTriggers,
    };

    // ---------------- casts ----------------

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/>, nearest first, one hit (the nearest) per collider.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Cast(origin, direction, 0f, maxDistance, layerMask, queryTriggers, firstOnly: false);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        var hits = Cast(origin, direction, 0f, maxDistance, layerMask, queryTriggers, firstOnly: true);
        hit = hits.Length > 0 ? hits[0] : default;
        return hits.Length > 0;
    }

    /// <summary>
    /// A sphere of <paramref name="radius"/> swept along the direction: every collider it touches, nearest first,
    /// one hit per collider with the touched point on the collider's surface. A collider the sphere already
    /// overlaps at the start is reported at distance 0 with its point nearest the start and the normal
    /// against the direction.
    /// </summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Cast(origin, direction, Math.Max(0, radius), maxDistance, layerMask, queryTriggers, firstOnly: false);

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        var hits = Cast(origin, direction, Math.Max(0, radius), maxDistance, layerMask, queryTriggers, firstOnly: true);
        hit = hits.Length > 0 ? hits[0] : default;
        return hits.Length > 0;
    }

    private RaycastHit[] Cast(Vector3 o, Vector3 direction, float radius, float maxDistance, int layerMask,
        QueryTriggerInteraction q, bool firstOnly)
    {
        if (!(direction.LengthSquared() > 0) || !(maxDistance >= 0) || !IsFinite(o)) return Array.Empty<RaycastHit>();
        var d = Vector3.Normalize(direction);
        var inv = Geometry.SafeInverse(d);
        bool triggers = Triggers(q);
        var pad = new Vector3(radius);
        List<RaycastHit>? hits = null;
        RaycastHit best = default;
        bool any = false;
        foreach (var c in _colliders)
        {
            if (!Accept(c, layerMask, triggers)) continue;
            var b = c.bounds;
            float limit = firstOnly && any ? best.distance : maxDistance;
            if (!Geometry.RayAabb(o, inv, b.min - pad, b.max + pad, limit, out _)) continue;
            bool hitIt = radius > 0 ? c.CastSphere(o, d, radius, limit, out var hit) : c.CastRay(o, d, limit, out hit);
            if (!hitIt) continue;
            if (firstOnly)
            {
                if (!any || hit.distance < best.distance) best = hit;
                any = true;
            }
            else (hits ??= new List<RaycastHit>()).Add(hit);
        }
        if (firstOnly) return any ? new[] { best } : Array.Empty<RaycastHit>();
        if (hits == null) return Array.Empty<RaycastHit>();
        // nearest first; equal distances keep the order the colliders joined in
        return hits.Select((h, i) => (h, i)).OrderBy(x => x.h.distance).ThenBy(x => x.i).Select(x => x.h).ToArray();
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Every collider that touches the sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        bool triggers = Triggers(queryTriggers);
        var list = new List<Collider>();
        foreach (var c in _colliders)
            if (Accept(c, layerMask, triggers) && c.bounds.SqrDistance(center) <= radius * radius && c.OverlapsSphere(center, radius))
                list.Add(c);
        return list.ToArray();
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        bool triggers = Triggers(queryTriggers);
        foreach (var c in _colliders)
            if (Accept(c, layerMask, triggers) && c.bounds.SqrDistance(center) <= radius * radius && c.OverlapsSphere(center, radius))
                return true;
        return false;
    }

    // ---------------- the physics step ----------------

    void IWorldSystem.OnFixedStep(float dt)
    {
        foreach (var b in _bodies.ToArray())
            if (b.isActiveAndEnabled) b.Integrate(dt, gravity);
        UpdateContacts();
    }

    private void UpdateContacts()
    {
        var live = _colliders.Where(c => c.live && c.isActiveAndEnabled).ToArray();
        var boxes = new Bounds[live.Length];
        bool anyTrigger = false;
        for (int i = 0; i < live.Length; i++)
        {
            boxes[i] = live[i].bounds;
            anyTrigger |= live[i].isTrigger;
        }
        var now = new List<(Collider a, Collider b)>();
        var nowSet = new HashSet<(Collider, Collider)>();
        if (anyTrigger)
        {
            for (int i = 0; i < live.Length; i++)
            {
                var t = live[i];
                if (!t.isTrigger) continue;
                for (int j = 0; j < live.Length; j++)
                {
                    var c = live[j];
                    if (j == i || (c.isTrigger && j < i)) continue;   // a pair of triggers is looked at once
                    if (c.sceneObject == t.sceneObject) continue;
                    var rb = t.attachedRigidbody;
                    if (rb != null && rb == c.attachedRigidbody) continue;
                    if (!boxes[i].Intersects(boxes[j]) || !Touch(t, c)) continue;
                    var key = Key(t, c);
                    if (nowSet.Add(key)) now.Add(key);
                }
            }
        }
        var before = _contacts;
        var beforeSet = _contactSet;
        _contacts = now;
        _contactSet = nowSet;
        foreach (var p in before)
            if (!nowSet.Contains(p)) Report(p, TriggerEvent.Exit);
        foreach (var p in now)
            if (!beforeSet.Contains(p)) Report(p, TriggerEvent.Enter);
        foreach (var p in now)
            if (beforeSet.Contains(p)) Report(p, TriggerEvent.Stay);
    }

    private static (Collider, Collider) Key(Collider x, Collider y) => x.physicsId <= y.physicsId ? (x, y) : (y, x);

    /// <summary>Shape against shape, after their bounds met. Mesh against mesh counts as touching once their bounds meet.</summary>
    internal static bool Touch(Collider x, Collider y)
    {
        switch (x, y)
        {
            case (SphereCollider s, _): return y.OverlapsSphere(s.WorldCenter, s.WorldRadius);
            case (_, SphereCollider s): return x.OverlapsSphere(s.WorldCenter, s.WorldRadius);
            case (BoxCollider a, BoxCollider b): return a.OverlapsBox(b);
            case (BoxCollider a, MeshCollider m): return m.OverlapsBox(a);
            case (MeshCollider m, BoxCollider a): return m.OverlapsBox(a);
            default: return true;
        }
    }

    private enum TriggerEvent { Enter, Stay, Exit }

    private static void Report((Collider a, Collider b) pair, TriggerEvent e)
    {
        Deliver(pair.a, pair.b, e);
        Deliver(pair.b, pair.a, e);
    }

    private static void Deliver(Collider self, Collider other, TriggerEvent e)
    {
        var obj = self.sceneObject;
        if (obj.IsDestroyed || !obj.activeInHierarchy) return;
        Send(obj, other, e);
        var rb = self.attachedRigidbody;
        if (rb != null && rb.sceneObject != obj && !rb.sceneObject.IsDestroyed && rb.sceneObject.activeInHierarchy)
            Send(rb.sceneObject, other, e);
    }

    private static void Send(SceneObject obj, Collider other, TriggerEvent e)
    {
        foreach (var c in obj.Components.ToArray())
        {
            if (c.IsDestroyed || c is Transform) continue;
            switch (e)
            {
                case TriggerEvent.Enter: c.CallOnTriggerEnter(other); break;
                case TriggerEvent.Stay: c.CallOnTriggerStay(other); break;
                default: c.CallOnTriggerExit(other); break;
            }
        }
    }
}
