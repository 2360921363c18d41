using System.Numerics;

namespace Glossworks.Engine.Painting;

/// <summary>
/// Paints where the line between two end points meets paintable surfaces, every physics step while
/// enabled; successive hits on a surface are joined into one stroke.
/// </summary>
public sealed class HitThroughPainter : SurfacePainter
{
    /// <summary>Start of the line (e.g. the tool's main handle).</summary>
    public Transform? StartPoint;
    /// <summary>End of the line (e.g. the centre inside the mouth).</summary>
    public Transform? EndPoint;
    /// <summary>Paint every paintable surface the line passes through; otherwise only the nearest.</summary>
    public bool paintAllHits = true;

    public void SetPoints(Transform? start, Transform? end) { StartPoint = start; EndPoint = end; }

    protected override void CollectHits(List<PaintHit> hits)
    {
        if (StartPoint == null || EndPoint == null) return;
        var a = StartPoint.position;
        var b = EndPoint.position;
        PaintCasts.Segment(World, a, b, hits);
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
    public static void Segment(World world, Vector3 a, Vector3 b, List<PaintHit> hits)
    {
        var d = b - a;
        float len = d.Length();
        if (!(len > 1e-6f) || !float.IsFinite(len)) return;
        var dir = d / len;
        foreach (var s in PaintSystem.Of(world).Surfaces.ToArray())
        {
            if (!s.isActiveAndEnabled) continue;
            if (s.Raycast(a, dir, len, out var h)) hits.Add(new PaintHit(s, h.uv, h.point, h.distance, s.sceneObject));
        }
        hits.Sort((x, y) => x.distance.CompareTo(y.distance));
    }

    public static void Nearby(World world, Vector3 p, float radius, List<PaintHit> hits)
    {
        if (!(radius > 0f) || !float.IsFinite(p.X + p.Y + p.Z)) return;
        foreach (var s in PaintSystem.Of(world).Surfaces.ToArray())
        {
            if (!s.isActiveAndEnabled) continue;
            if (s.Nearest(p, radius, out var h)) hits.Add(new PaintHit(s, h.uv, h.point, h.distance, s.sceneObject));
        }
        hits.Sort((x, y) => x.distance.CompareTo(y.distance));
    }
}
