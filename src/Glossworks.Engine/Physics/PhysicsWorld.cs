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
    // the step's working lists, kept between steps (the contacts of the last two steps swap places)
    private List<(Collider a, Collider b)> _spareContacts = new();
    private HashSet<(Collider, Collider)> _spareContactSet = new();
    private readonly List<Collider> _live = new();
    private Bounds[] _boxes = Array.Empty<Bounds>();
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
        CastAll(origin, direction, 0f, maxDistance, layerMask, queryTriggers);

    /// <summary>The same hits into a list of the caller's (cleared first): casts made every step make no garbage.</summary>
    public void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggers,
        List<RaycastHit> into)
    {
        into.Clear();
        Cast(origin, direction, 0f, maxDistance, layerMask, queryTriggers, into, out _);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Cast(origin, direction, 0f, maxDistance, layerMask, queryTriggers, null, out hit);

    /// <summary>
    /// A sphere of <paramref name="radius"/> swept along the direction: every collider it touches, nearest first,
    /// one hit per collider with the touched point on the collider's surface. A collider the sphere already
    /// overlaps at the start is reported at distance 0 with its point nearest the start and the normal
    /// against the direction.
    /// </summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        CastAll(origin, direction, Math.Max(0, radius), maxDistance, layerMask, queryTriggers);

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Cast(origin, direction, Math.Max(0, radius), maxDistance, layerMask, queryTriggers, null, out hit);

    /// <summary>
    /// Like <see cref="SphereCastAll(Vector3, float, Vector3, float, int, QueryTriggerInteraction)"/> (a radius of 0 casts a
    /// ray), into <paramref name="hits"/>: the same array is refilled while the number of hits stays the same,
    /// so a cast made every frame makes garbage only when that number changes.
    /// </summary>
    public void SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask,
        QueryTriggerInteraction queryTriggers, ref RaycastHit[] hits)
    {
        var found = _scratchHits;
        found.Clear();
        Cast(origin, direction, Math.Max(0, radius), maxDistance, layerMask, queryTriggers, found, out _);
        if (hits.Length != found.Count) hits = found.Count == 0 ? Array.Empty<RaycastHit>() : new RaycastHit[found.Count];
        found.CopyTo(hits);
        found.Clear();
    }

    private readonly List<RaycastHit> _scratchHits = new();

    private RaycastHit[] CastAll(Vector3 o, Vector3 direction, float radius, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        var hits = _scratchHits;
        hits.Clear();
        Cast(o, direction, radius, maxDistance, layerMask, q, hits, out _);
        var result = hits.Count == 0 ? Array.Empty<RaycastHit>() : hits.ToArray();
        hits.Clear();
        return result;
    }

    /// <summary>
    /// With <paramref name="all"/>: adds every hit to it, nearest first (equal distances keep the order the
    /// colliders joined in). Without: only the nearest hit, into <paramref name="nearest"/>. True when anything was hit.
    /// </summary>
    private bool Cast(Vector3 o, Vector3 direction, float radius, float maxDistance, int layerMask,
        QueryTriggerInteraction q, List<RaycastHit>? all, out RaycastHit nearest)
    {
        nearest = default;
        if (!(direction.LengthSquared() > 0) || !(maxDistance >= 0) || !IsFinite(o)) return false;
        var d = Vector3.Normalize(direction);
        var inv = Geometry.SafeInverse(d);
        bool triggers = Triggers(q);
        var pad = new Vector3(radius);
        int start = all?.Count ?? 0;
        bool any = false;
        foreach (var c in _colliders)
        {
            if (!Accept(c, layerMask, triggers)) continue;
            var b = c.bounds;
            float limit = all == null && any ? nearest.distance : maxDistance;
            if (!Geometry.RayAabb(o, inv, b.min - pad, b.max + pad, limit, out _)) continue;
            bool hitIt = radius > 0 ? c.CastSphere(o, d, radius, limit, out var hit) : c.CastRay(o, d, limit, out hit);
            if (!hitIt) continue;
            if (all != null) all.Add(hit);
            else if (!any || hit.distance < nearest.distance) nearest = hit;
            any = true;
        }
        if (all != null)
        {
            // a stable insertion sort: a cast meets a few colliders at most
            for (int i = start + 1; i < all.Count; i++)
            {
                var h = all[i];
                int j = i - 1;
                for (; j >= start && all[j].distance > h.distance; j--) all[j + 1] = all[j];
                all[j + 1] = h;
            }
            if (any) nearest = all[start];
        }
        return any;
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
        using (var bodies = new Snapshot<Rigidbody>(_bodies))
            for (int i = 0; i < bodies.Count; i++)
                if (bodies[i].isActiveAndEnabled) bodies[i].Integrate(dt, gravity);
        UpdateContacts();
    }

    private void UpdateContacts()
    {
        var live = _live;
        live.Clear();
        foreach (var c in _colliders)
            if (c.live && c.isActiveAndEnabled) live.Add(c);
        if (_boxes.Length < live.Count) _boxes = new Bounds[Math.Max(live.Count, _boxes.Length * 2)];
        var boxes = _boxes;
        bool anyTrigger = false;
        for (int i = 0; i < live.Count; i++)
        {
            boxes[i] = live[i].bounds;
            anyTrigger |= live[i].isTrigger;
        }
        var now = _spareContacts;
        var nowSet = _spareContactSet;
        now.Clear();
        nowSet.Clear();
        if (anyTrigger)
        {
            for (int i = 0; i < live.Count; i++)
            {
                var t = live[i];
                if (!t.isTrigger) continue;
                for (int j = 0; j < live.Count; j++)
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
        _spareContacts = before;
        _spareContactSet = beforeSet;
        foreach (var p in before)
            if (!nowSet.Contains(p)) Report(p, TriggerEvent.Exit);
        foreach (var p in now)
            if (!beforeSet.Contains(p)) Report(p, TriggerEvent.Enter);
        foreach (var p in now)
            if (beforeSet.Contains(p)) Report(p, TriggerEvent.Stay);
        // the working lists are kept for their capacity only: holding the colliders of this step until the
        // next would keep a scene that is left before then from being collected
        live.Clear();
        before.Clear();
        beforeSet.Clear();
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
        using var components = new Snapshot<Component>(obj.ComponentList); // a trigger stays every step: no copy on the heap
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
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
