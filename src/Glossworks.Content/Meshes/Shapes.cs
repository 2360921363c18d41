using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Content.Meshes;

/// <summary>Small builders for the shapes the content is made of (lathes, ellipsoids, tori, tubes, boxes).</summary>
public static class Shapes
{
    public static Matrix4x4 TRS(Vector3 t, Quaternion r, Vector3 s) =>
        Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(t);

    public static Matrix4x4 TRS(Vector3 t, Vector3 eulerDeg, float s = 1f) => TRS(t, Euler(eulerDeg), new Vector3(s));

    /// <summary>Rotation from Euler angles in degrees (the engine's order: about Z, then X, then Y).</summary>
    public static Quaternion Euler(Vector3 deg) => Mathx.Euler(deg);

    /// <summary>
    /// A surface of revolution about +Y from a profile of (radius, height) points traced so that the
    /// outside lies to the right of the walking direction (bottom → up the side → inwards over the top).
    /// </summary>
    public static MeshBuilder Lathe(IReadOnlyList<Vector2> profile, int segments, Color? color = null)
    {
        var mb = new MeshBuilder();
        int nv = profile.Count - 1;
        // arc length along the profile for the v coordinate
        var acc = new float[profile.Count];
        for (int i = 1; i < profile.Count; i++) acc[i] = acc[i - 1] + Vector2.Distance(profile[i], profile[i - 1]);
        float total = MathF.Max(acc[^1], 1e-6f);
        mb.Grid(segments, nv, (u, v) =>
        {
            int j = (int)MathF.Round(v * nv);
            var p = profile[j];
            float a = u * MathF.Tau;
            return (new Vector3(p.X * MathF.Sin(a), p.Y, -p.X * MathF.Cos(a)), new Vector2(u, acc[j] / total));
        }, wrapU: true, color: color);
        return mb;
    }

    /// <summary>Profile of a half circle from the bottom pole to the top pole.</summary>
    public static List<Vector2> SemiCircle(float radius, int steps, float y0 = 0f)
    {
        var l = new List<Vector2>();
        for (int i = 0; i <= steps; i++)
        {
            float t = MathF.PI * i / steps;
            l.Add(new Vector2(radius * MathF.Sin(t), y0 - radius * MathF.Cos(t)));
        }
        return l;
    }

    public static MeshBuilder Sphere(float radius, int segments, int rings, Color? color = null) =>
        Lathe(SemiCircle(radius, rings), segments, color);

    public static MeshBuilder Ellipsoid(Vector3 radii, int segments, int rings, Color? color = null)
    {
        var mb = Sphere(1f, segments, rings, color);
        mb.Transform(Matrix4x4.CreateScale(radii));
        return mb;
    }

    /// <summary>A ring about +Y: tube radius r around a circle of radius R.</summary>
    public static MeshBuilder Torus(float R, float r, int segments, int sides, Color? color = null, float arc = 1f)
    {
        var mb = new MeshBuilder();
        mb.Grid(segments, sides, (u, v) =>
        {
            float a = u * MathF.Tau * arc;
            float b = v * MathF.Tau;
            // tube cross-section traced bottom → outside → top → inside (outside to the right)
            float rr = R + r * MathF.Sin(b);
            float y = -r * MathF.Cos(b);
            return (new Vector3(rr * MathF.Sin(a), y, -rr * MathF.Cos(a)), new Vector2(u, v));
        }, wrapU: arc >= 1f, color: color);
        // the tube's own seam (v = 0 and v = 1) is welded by the smooth normals at matching positions
        return mb;
    }

    /// <summary>A closed cylinder along +Y with flat caps and hard edges.</summary>
    public static MeshBuilder Cylinder(float radius, float height, int segments, Color? color = null, float bevel = 0f)
    {
        var p = new List<Vector2> { new(0, 0), new(radius - bevel, 0) };
        if (bevel > 0) { p.Add(new Vector2(radius - bevel, 0)); p.Add(new Vector2(radius, bevel)); p.Add(new Vector2(radius, bevel)); }
        else p.Add(new Vector2(radius, 0));
        p.Add(new Vector2(radius, height - bevel));
        if (bevel > 0) { p.Add(new Vector2(radius, height - bevel)); p.Add(new Vector2(radius - bevel, height)); p.Add(new Vector2(radius - bevel, height)); }
        else p.Add(new Vector2(radius, height));
        p.Add(new Vector2(0, height));
        return Lathe(p, segments, color);
    }

    /// <summary>
    /// A superellipsoid (rounded box when the exponents are small): half sizes and roundness 0..1
    /// (0 a sharp box, 1 an ellipsoid).
    /// </summary>
    public static MeshBuilder RoundedBox(Vector3 half, float roundness, int segments = 24, int rings = 16, Color? color = null)
    {
        float e = Math.Clamp(roundness, 0.05f, 1f);
        static float Sp(float v, float e) => MathF.Sign(v) * MathF.Pow(MathF.Abs(v), e);
        var mb = new MeshBuilder();
        mb.Grid(segments, rings, (u, v) =>
        {
            float a = u * MathF.Tau;
            float t = -MathF.PI / 2 + v * MathF.PI;
            float ct = Sp(MathF.Cos(t), e), st = Sp(MathF.Sin(t), e);
            float ca = Sp(MathF.Cos(a), e), sa = Sp(MathF.Sin(a), e);
            return (new Vector3(half.X * ct * sa, half.Y * st, -half.Z * ct * ca), new Vector2(u, v));
        }, wrapU: true, color: color);
        return mb;
    }

    /// <summary>A tube along a polyline of centres with a radius per point (ends capped with rounded tips).</summary>
    public static MeshBuilder Tube(IReadOnlyList<Vector3> centres, Func<float, float> radius, int sides, Color? color = null, Vector3? upHint = null)
    {
        var mb = new MeshBuilder();
        int n = centres.Count;
        var up0 = upHint ?? Vector3.UnitY;
        var frames = new (Vector3 t, Vector3 nrm, Vector3 bin)[n];
        for (int i = 0; i < n; i++)
        {
            var t = Vector3.Normalize(centres[Math.Min(i + 1, n - 1)] - centres[Math.Max(i - 1, 0)]);
            var side = Vector3.Cross(up0, t);
            if (side.LengthSquared() < 1e-8f) side = Vector3.Cross(Vector3.UnitX, t);
            side = Vector3.Normalize(side);
            var nrm = Vector3.Normalize(Vector3.Cross(t, side));
            frames[i] = (t, nrm, side);
        }
        mb.Grid(sides, n - 1, (u, v) =>
        {
            int i = (int)MathF.Round(v * (n - 1));
            float a = u * MathF.Tau;
            float r = radius(i / (float)Math.Max(1, n - 1));
            var (t, nrm, bin) = frames[i];
            var off = nrm * MathF.Cos(a) + bin * MathF.Sin(a);
            return (centres[i] + off * r, new Vector2(u, v));
        }, wrapU: true, color: color);
        // caps
        int c0 = mb.Add(centres[0] - frames[0].t * radius(0) * 0.5f, new Vector2(0.5f, 0), color);
        int c1 = mb.Add(centres[n - 1] + frames[n - 1].t * radius(1) * 0.5f, new Vector2(0.5f, 1), color);
        int top = (n - 1) * sides;
        for (int i = 0; i < sides; i++)
        {
            int i1 = (i + 1) % sides;
            mb.Tri(c0, i, i1);
            mb.Tri(c1, top + i1, top + i);
        }
        return mb;
    }

    /// <summary>A flat strip along a polyline (width per point), lying in the plane given by the normal.</summary>
    public static MeshBuilder Ribbon(IReadOnlyList<Vector3> centres, Func<float, float> halfWidth, Vector3 normal, Color? color = null)
    {
        var mb = new MeshBuilder();
        int n = centres.Count;
        mb.Grid(1, n - 1, (u, v) =>
        {
            int i = (int)MathF.Round(v * (n - 1));
            var t = Vector3.Normalize(centres[Math.Min(i + 1, n - 1)] - centres[Math.Max(i - 1, 0)]);
            var side = Vector3.Normalize(Vector3.Cross(normal, t));
            float w = halfWidth(i / (float)Math.Max(1, n - 1));
            return (centres[i] + side * (u * 2 - 1) * w, new Vector2(u, v));
        }, color: color);
        return mb;
    }

    /// <summary>Catmull-Rom samples through control points (count per segment).</summary>
    public static List<Vector3> Spline(IReadOnlyList<Vector3> pts, int perSegment)
    {
        var l = new List<Vector3>();
        for (int i = 0; i < pts.Count - 1; i++)
        {
            var p0 = pts[Math.Max(i - 1, 0)]; var p1 = pts[i]; var p2 = pts[i + 1]; var p3 = pts[Math.Min(i + 2, pts.Count - 1)];
            for (int k = 0; k < perSegment; k++)
                l.Add(CatmullRom(p0, p1, p2, p3, k / (float)perSegment));
        }
        l.Add(pts[^1]);
        return l;
    }

    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }

    /// <summary>Smooth normals with vertices at the same position sharing one normal (hides uv seams).</summary>
    public static Mesh WeldNormals(Mesh m)
    {
        var groups = new Dictionary<(int, int, int), Vector3>();
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 2000), (int)MathF.Round(p.Y * 2000), (int)MathF.Round(p.Z * 2000));
        var v = m.vertices; var n = m.normals;
        var raw = new Vector3[v.Length];
        var t = m.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var f = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            raw[t[i]] += f; raw[t[i + 1]] += f; raw[t[i + 2]] += f;
        }
        for (int i = 0; i < v.Length; i++)
        {
            var k = Key(v[i]);
            groups[k] = groups.TryGetValue(k, out var s) ? s + raw[i] : raw[i];
        }
        var outN = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var s = groups[Key(v[i])];
            outN[i] = s.LengthSquared() > 0 ? Vector3.Normalize(s) : (n.Length > i ? n[i] : Vector3.UnitY);
        }
        m.normals = outN;
        m.MarkChanged();
        return m;
    }
}
