using System.Numerics;

namespace Glossworks.Engine.Painting;

/// <summary>
/// Paints where the line between two end points meets paintable surfaces, every physics step while
/// enabled; successive hits on a surface are joined into one stroke. The line is cast against the
/// physics colliders (trigger colliders are ignored); a hit counts when its collider's object, or one
/// of its parents, carries a <see cref="PaintableSurface"/>. Other colliders on the line do not stop it.
/// </summary>
public sealed class HitThroughPainter : SurfacePainter
{
    /// <summary>Start of the line (e.g. the tool's main handle).</summary>
    public Transform? StartPoint;
    /// <summary>End of the line (e.g. the centre inside the mouth).</summary>
    public Transform? EndPoint;
    /// <summary>Paint every paintable surface the line passes through; otherwise only the nearest.</summary>
    public bool paintAllHits = true;
    /// <summary>Layers whose colliders are cast against (all by default).</summary>
    public int layerMask = Physics.AllLayers;

    public void SetPoints(Transform? start, Transform? end) { StartPoint = start; EndPoint = end; }

    protected override void CollectHits(List<PaintHit> hits)
    {
        if (StartPoint == null || EndPoint == null) return;
        var a = StartPoint.position;
        var b = EndPoint.position;
        PaintCasts.Segment(World, a, b, layerMask, hits);
        if (!paintAllHits && hits.Count > 1) hits.RemoveRange(1, hits.Count - 1);
    }
}

/// <summary>Paints the paintable surfaces within a radius of a point (the nearest spot of each), every physics step while enabled.</summary>
public sealed class HitNearbyPainter : SurfacePainter
{
    /// <summary>The point painted around; this object's own position when not set.</summary>
    public Transform? point;
    /// <summary>How far from the point a surface is still painted (scene units).</summary>
    public float radius = 0.2f;

    protected override void CollectHits(List<PaintHit> hits)
    {
        var p = (point ?? transform).position;
        PaintCasts.Nearby(World, p, radius, hits);
    }
}

/// <summary>Geometry queries against the live paintable surfaces of a world.</summary>
internal static class PaintCasts
{
    // one list per thread for every cast instead of an array per cast (casts here never nest)
    [ThreadStatic] private static List<RaycastHit>? _castHits;
    private static List<RaycastHit> CastHits => _castHits ??= new List<RaycastHit>();

    public static void Segment(World world, Vector3 a, Vector3 b, int layerMask, List<PaintHit> hits)
    {
        var d = b - a;
        float len = d.Length();
        if (!(len > 1e-6f) || !float.IsFinite(len)) return;
        var dir = d / len;
        var cast = CastHits;
        world.System<PhysicsWorld>().RaycastAll(a, dir, len, layerMask, QueryTriggerInteraction.Ignore, cast);
        foreach (var h in cast)
        {
            var s = h.collider.GetComponentInParent<PaintableSurface>();
            if (s == null || !s.isActiveAndEnabled) continue;
            bool seen = false;
            foreach (var e in hits) if (e.surface == s) { seen = true; break; }
            if (seen) continue;   // one hit per surface: the nearest
            Vector2 uv;
            if (h.triangleIndex >= 0 && h.collider is MeshCollider mc && ReferenceEquals(mc.mesh, s.mesh)) uv = h.textureCoord;
            else if (s.Raycast(a, dir, len, out var own)) uv = own.uv;   // the collider is not the painted mesh: measure the mesh itself
            else continue;
            hits.Add(new PaintHit(s, uv, h.point, h.distance, h.collider.sceneObject, h.collider));
        }
        hits.Sort((x, y) => x.distance.CompareTo(y.distance));
    }

    public static void Nearby(World world, Vector3 p, float radius, List<PaintHit> hits)
    {
        if (!(radius > 0f) || !float.IsFinite(p.X + p.Y + p.Z)) return;
        var surfaces = PaintSystem.Of(world).Surfaces;
        for (int i = 0; i < surfaces.Count; i++)
        {
            var s = surfaces[i];
            if (!s.isActiveAndEnabled) continue;
            if (s.Nearest(p, radius, out var h)) hits.Add(new PaintHit(s, h.uv, h.point, h.distance, s.sceneObject));
        }
        hits.Sort((x, y) => x.distance.CompareTo(y.distance));
    }
}
