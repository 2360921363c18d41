using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Engine;
using Glossworks.Game.LevelPlay;

namespace Glossworks.Content.Meshes;

/// <summary>Small level objects: keys, pearls and gems with their hint ring, piercing rings, the stencil card, the backdrop.</summary>
public static class LevelProps
{
    public static readonly Color Gold = new(0.95f, 0.76f, 0.3f);
    public static readonly Color PearlWhite = new(1f, 0.97f, 0.94f);

    // ---- keys ------------------------------------------------------------------------------------

    /// <summary>Names of the alternative keys of "Key/KeyInLip" (one of them shows).</summary>
    public static readonly IReadOnlyList<string> KeyShapes = new[] { "Classic", "Heart", "Star", "Crown" };

    /// <summary>Where the key object sits: in front of the right side of the lower lip, facing the viewer.</summary>
    public static readonly Vector3 KeyPosition = LipGeometry.Point(LipSide.Lower, 0.42f, 0.5f) + new Vector3(0f, 0f, -0.16f);

    /// <summary>
    /// A key lying along +X (bow on the left, bit on the right), about 0.5 long, centred on its shaft so
    /// it spins in place about its own x axis.
    /// </summary>
    public static Mesh Key(string shape)
    {
        var mb = new MeshBuilder();
        // shaft
        var shaft = Shapes.Cylinder(0.028f, 0.34f, 12, bevel: 0.006f);
        shaft.Transform(Shapes.TRS(new Vector3(-0.08f, 0, 0), new Vector3(0, 0, -90f)));
        mb.Append(shaft);
        // bit (teeth) at the end
        foreach (var (x, h) in new[] { (0.16f, 0.09f), (0.215f, 0.065f) })
        {
            var tooth = Shapes.RoundedBox(new Vector3(0.022f, h / 2, 0.02f), 0.25f, 12, 8);
            tooth.Transform(Matrix4x4.CreateTranslation(x, -h / 2, 0));
            mb.Append(tooth);
        }
        // collar between bow and shaft
        var collar = Shapes.Torus(0.036f, 0.014f, 16, 8);
        collar.Transform(Shapes.TRS(new Vector3(-0.06f, 0, 0), new Vector3(0, 0, 90f)));
        mb.Append(collar);
        // bow
        var bowCentre = new Vector3(-0.2f, 0, 0);
        switch (shape)
        {
            case "Heart":
                mb.Append(Extrude(HeartOutline(0.11f), 0.03f, bowCentre, holeScale: 0.5f));
                break;
            case "Star":
                mb.Append(Extrude(StarOutline(0.13f, 0.065f), 0.03f, bowCentre, holeScale: 0.45f));
                break;
            case "Crown":
                var crown = new List<Vector2> { new(-0.11f, -0.08f), new(-0.13f, 0.1f), new(-0.06f, 0.02f), new(0f, 0.12f), new(0.06f, 0.02f), new(0.13f, 0.1f), new(0.11f, -0.08f) };
                mb.Append(Extrude(crown, 0.03f, bowCentre, holeScale: 0f));
                var jewel = Shapes.Sphere(0.03f, 12, 8);
                jewel.Transform(Matrix4x4.CreateTranslation(bowCentre + new Vector3(0, -0.01f, -0.025f)));
                mb.Append(jewel);
                break;
            default:
                var ring = Shapes.Torus(0.085f, 0.026f, 24, 10);
                ring.Transform(Shapes.TRS(bowCentre, new Vector3(90f, 0, 0)));
                mb.Append(ring);
                break;
        }
        var m = mb.ToMesh("Key_" + shape);
        return m;
    }

    private static List<Vector2> HeartOutline(float size)
    {
        var l = new List<Vector2>();
        for (int i = 0; i < 40; i++)
        {
            float t = MathF.Tau * i / 40;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3), y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            l.Add(new Vector2(x, y + 2.5f) * (size / 16f));
        }
        return l;
    }

    private static List<Vector2> StarOutline(float outer, float inner)
    {
        var l = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 - MathF.PI * i / 5;
            float r = i % 2 == 0 ? outer : inner;
            l.Add(new Vector2(r * MathF.Cos(a), r * MathF.Sin(a)));
        }
        return l;
    }

    /// <summary>
    /// A flat outline (clockwise seen from the front, x right, y up) extruded along z, centred; with a
    /// hole scaled from the outline when holeScale &gt; 0 (the key's bow).
    /// </summary>
    public static MeshBuilder Extrude(IReadOnlyList<Vector2> outline, float depth, Vector3 at, float holeScale)
    {
        var mb = new MeshBuilder();
        int n = outline.Count;
        float hz = depth / 2;
        var centre = outline.Aggregate(Vector2.Zero, (a, b) => a + b) / n;
        List<Vector2> inner = holeScale > 0 ? outline.Select(p => centre + (p - centre) * holeScale).ToList() : Enumerable.Repeat(centre, n).ToList();
        // faces: front (z = -hz) and back (z = +hz) as rings between outline and hole (or centre)
        foreach (var (z, flip) in new[] { (-hz, false), (hz, true) })
        {
            int s = mb.VertexCount;
            for (int i = 0; i < n; i++) { mb.Add(new Vector3(outline[i], z) + at); mb.Add(new Vector3(inner[i], z) + at); }
            for (int i = 0; i < n; i++)
            {
                int i1 = (i + 1) % n;
                int o0 = s + i * 2, in0 = o0 + 1, o1 = s + i1 * 2, in1 = o1 + 1;
                if (!flip) { mb.Tri(o0, o1, in0); mb.Tri(in0, o1, in1); }
                else { mb.Tri(o0, in0, o1); mb.Tri(in0, in1, o1); }
            }
        }
        // outer wall and hole wall
        foreach (var (ring, outward) in new[] { (outline, true), (inner, false) })
        {
            if (!outward && holeScale <= 0) break;
            int s = mb.VertexCount;
            for (int i = 0; i < n; i++) { mb.Add(new Vector3(ring[i], -hz) + at); mb.Add(new Vector3(ring[i], hz) + at); }
            for (int i = 0; i < n; i++)
            {
                int i1 = (i + 1) % n;
                int f0 = s + i * 2, b0 = f0 + 1, f1 = s + i1 * 2, b1 = f1 + 1;
                if (outward) mb.Quad(f0, b0, b1, f1); else mb.Quad(b0, f0, f1, b1);
            }
        }
        return mb;
    }

    // ---- pearls ----------------------------------------------------------------------------------

    public const float PearlRadius = 0.075f;

    public static Mesh Pearl() => Shapes.Sphere(PearlRadius, 20, 14).ToMesh("Pearl");

    /// <summary>A brilliant-cut gem (flat facets) with its table facing −Z (the viewer).</summary>
    public static Mesh Gem(float radius = PearlRadius * 1.15f)
    {
        var mb = new MeshBuilder();
        const int n = 8;
        var table = new Vector3(0, 0, -radius * 0.55f);
        float crownZ = -radius * 0.15f;
        var pavilion = new Vector3(0, 0, radius * 0.85f);
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            var g0 = new Vector3(radius * MathF.Cos(a0), radius * MathF.Sin(a0), crownZ);
            var g1 = new Vector3(radius * MathF.Cos(a1), radius * MathF.Sin(a1), crownZ);
            var t0 = new Vector3(radius * 0.55f * MathF.Cos(a0), radius * 0.55f * MathF.Sin(a0), table.Z);
            var t1 = new Vector3(radius * 0.55f * MathF.Cos(a1), radius * 0.55f * MathF.Sin(a1), table.Z);
            // table, crown and pavilion facets with their own vertices for crisp facets
            Face(mb, table, t1, t0);
            Face(mb, t0, t1, g1); Face(mb, t0, g1, g0);
            Face(mb, g0, g1, pavilion);
        }
        return mb.ToMesh("Gem", smoothNormals: false);

        static void Face(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r)
        {
            // orient each facet outwards (away from the gem's middle)
            var nrm = Vector3.Cross(q - p, r - p);
            var mid = (p + q + r) / 3;
            int a = b.Add(p), c1 = b.Add(q), c2 = b.Add(r);
            if (Vector3.Dot(nrm, mid) >= 0) b.Tri(a, c1, c2); else b.Tri(a, c2, c1);
        }
    }

    /// <summary>The blinking hint around a pearl: a thin flat ring facing the viewer.</summary>
    public static Mesh HintRing()
    {
        var mb = new MeshBuilder();
        const int n = 32;
        float r0 = PearlRadius * 1.45f, r1 = PearlRadius * 1.85f;
        mb.Grid(n, 1, (u, v) =>
        {
            float a = u * MathF.Tau;
            float r = v < 0.5f ? r1 : r0;
            return (new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), -0.005f), new Vector2(u, v));
        }, wrapU: true);
        return mb.ToMesh("PearlHint");
    }

    /// <summary>Where a pearl sits on the lip (its chart coordinate, refitted to the current lip shape).</summary>
    public static Vector3 PearlPosition(PearlDesign p) => LipGeometry.PointAtUv(p.lip, p.uv) ?? p.position;

    // ---- piercing ----------------------------------------------------------------------------------

    /// <summary>Where each ring goes: just below the lower lip's border at the left, middle or right.</summary>
    public static Vector3 RingPosition(PearcingPosition position)
    {
        float s = position switch { PearcingPosition.LeftBottom => -0.42f, PearcingPosition.RightBottom => 0.42f, _ => 0f };
        var border = LipGeometry.Point(LipSide.Lower, s, 0.82f);
        return border + new Vector3(0f, -0.02f, -0.04f);
    }

    /// <summary>Radius of the round ring's hoop (to the middle of its wire) and of its wire.</summary>
    public const float RingRadius = 0.13f, RingWire = 0.016f;

    /// <summary>
    /// How each ring sits in its mount: its turning plane swung 45° about the vertical from straight across the
    /// face, so the hoop reads as a ring in the front view (photo, level clear) and faces the close-up camera,
    /// which looks from the front left, while it turns about its own x axis.
    /// </summary>
    public static readonly Quaternion RingMount = Mathx.Euler(0f, -45f, 0f);

    /// <summary>
    /// A piercing ring in the plane x = 0 (it turns through the lip about its own x axis). Round: an open hoop
    /// whose gap sits at the top (inside the lip when the ring has turned through), the wire's ends rounded off,
    /// with a bead at the bottom; Line: a bar with a ball at each end.
    /// </summary>
    public static Mesh Ring(PearcingType type)
    {
        var mb = new MeshBuilder();
        if (type == PearcingType.Round)
        {
            const int n = 44;
            const float gap = 0.5f;   // radians of the hoop left open at the top
            var path = new List<Vector3>(n + 1);
            for (int i = 0; i <= n; i++)
            {
                float a = MathF.PI / 2 + gap / 2 + (MathF.Tau - gap) * i / n;
                path.Add(new Vector3(0f, RingRadius * MathF.Sin(a), -RingRadius * MathF.Cos(a)));
            }
            mb.Append(Shapes.Tube(path, _ => RingWire, 10, upHint: Vector3.UnitX));
            foreach (var end in new[] { path[0], path[^1] })
            {
                var cap = Shapes.Sphere(RingWire, 12, 8);
                cap.Transform(Matrix4x4.CreateTranslation(end));
                mb.Append(cap);
            }
            var bead = Shapes.Sphere(0.034f, 14, 10);
            bead.Transform(Matrix4x4.CreateTranslation(0, -RingRadius, 0));
            mb.Append(bead);
        }
        else
        {
            var bar = Shapes.Cylinder(0.014f, 0.26f, 12);
            bar.Transform(Matrix4x4.CreateTranslation(0, -0.13f, 0));
            mb.Append(bar);
            foreach (float y in new[] { -0.13f, 0.13f })
            {
                var ball = Shapes.Sphere(0.036f, 14, 10);
                ball.Transform(Matrix4x4.CreateTranslation(0, y, 0));
                mb.Append(ball);
            }
        }
        return mb.ToMesh("Ring_" + type);
    }

    /// <summary>
    /// Where a ring's hoop (centred at <paramref name="centre"/>, in its mount's plane x = 0) passes through the
    /// front of the lower lip: the points where the wire goes in or comes out, with the lip's outward normal
    /// there. The hoop only turns in its own plane, so these stay put while the ring turns.
    /// </summary>
    public static IReadOnlyList<(Vector3 point, Vector3 normal)> RingPunctures(Vector3 centre, Quaternion mount, float radius = RingRadius)
    {
        const int n = 720;
        var found = new List<(Vector3, Vector3)>();
        bool? prev = null;
        Vector3 prevP = default;
        for (int i = 0; i <= n; i++)
        {
            float a = MathF.Tau * i / n;
            var p = centre + Vector3.Transform(new Vector3(0f, radius * MathF.Sin(a), -radius * MathF.Cos(a)), mount);
            bool inside = InsideLowerLip(p);
            if (prev.HasValue && inside != prev.Value)
            {
                var at = (p + prevP) / 2;
                found.Add((at, LowerLipNormal(at.X, at.Y)));
            }
            prev = inside; prevP = p;
        }
        return found;
    }

    /// <summary>Whether a point lies behind the lower lip's front surface, within the lip's outline.</summary>
    private static bool InsideLowerLip(Vector3 p)
    {
        float s = p.X / LipGeometry.HalfWidth;
        if (s <= -1f || s >= 1f) return false;
        float t = (LipGeometry.LineY(s) - LipGeometry.Gap - p.Y) / LipGeometry.LowerHeight(s);
        if (t < 0f || t > 1f) return false;
        return p.Z > LipGeometry.Point(LipSide.Lower, s, t).Z;
    }

    private static Vector3 LowerLipNormal(float x, float y)
    {
        float s = Math.Clamp(x / LipGeometry.HalfWidth, -0.99f, 0.99f);
        float t = Math.Clamp((LipGeometry.LineY(s) - LipGeometry.Gap - y) / LipGeometry.LowerHeight(s), 0.01f, 0.99f);
        const float d = 0.01f;
        var ds = LipGeometry.Point(LipSide.Lower, s + d, t) - LipGeometry.Point(LipSide.Lower, s - d, t);
        var dt = LipGeometry.Point(LipSide.Lower, s, t + d) - LipGeometry.Point(LipSide.Lower, s, t - d);
        var nrm = Vector3.Cross(ds, dt);
        if (nrm.LengthSquared() < 1e-12f) return -Vector3.UnitZ;
        nrm = Vector3.Normalize(nrm);
        return nrm.Z > 0f ? -nrm : nrm;
    }

    /// <summary>The small dimple where the wire goes into the lip: a flat, dark disc facing along +Z's opposite (lay it on the lip).</summary>
    public static Mesh Puncture()
    {
        var mb = Shapes.Ellipsoid(new Vector3(RingWire * 1.5f, RingWire * 1.5f, RingWire * 0.4f), 14, 6);
        return mb.ToMesh("RingPuncture");
    }

    // ---- stencil card and backdrop -------------------------------------------------------------------

    /// <summary>Size of the stencil card (it covers both lips with a margin).</summary>
    public static readonly Vector2 StencilCardSize = new(2.5f, 1.25f);

    /// <summary>Where the stencil card rests: in front of the lips, facing the viewer.</summary>
    public static readonly Vector3 StencilCardPosition = new(0f, -0.04f, -0.5f);

    /// <summary>A flat card with rounded corners facing −Z; texture coordinates span it (the stencil picture's 2:1).</summary>
    public static Mesh StencilCard()
    {
        var mb = new MeshBuilder();
        float hw = StencilCardSize.X / 2, hh = StencilCardSize.Y / 2;
        mb.Grid(24, 12, (u, v) => (new Vector3((u * 2 - 1) * hw, (v * 2 - 1) * hh, 0f), new Vector2(u, v)));
        return mb.ToMesh("StencilCard");
    }

    /// <summary>The card's rim (a rounded frame around the stencil, tinted with the coat colour).</summary>
    public static Mesh StencilRim()
    {
        var mb = new MeshBuilder();
        float hw = StencilCardSize.X / 2, hh = StencilCardSize.Y / 2;
        var pts = new List<Vector3>();
        const int perCorner = 8; const float r = 0.12f;
        var corners = new[] { new Vector2(hw - r, hh - r), new Vector2(hw - r, -hh + r), new Vector2(-hw + r, -hh + r), new Vector2(-hw + r, hh - r) };
        for (int c = 0; c < 4; c++)
            for (int k = 0; k <= perCorner; k++)
            {
                float a = MathF.PI / 2 - c * MathF.PI / 2 - k * (MathF.PI / 2) / perCorner;
                pts.Add(new Vector3(corners[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, 0));
            }
        pts.Add(pts[0]);
        var tube = Shapes.Tube(pts, _ => 0.035f, 10, upHint: Vector3.UnitZ);
        return tube.ToMesh("StencilRim");
    }

    /// <summary>A soft curved backdrop behind the head, with a pastel gradient in its vertex colours.</summary>
    public static Mesh Backdrop(Color top, Color bottom)
    {
        var mb = new MeshBuilder();
        mb.Grid(24, 16, (u, v) =>
        {
            float a = (u - 0.5f) * 2.2f;
            float x = 16f * MathF.Sin(a), z = 4f + 8f * MathF.Cos(a);
            float y = -14f + 32f * v;
            return (new Vector3(x, y, z), new Vector2(u, v));
        }, color: Color.white);
        for (int i = 0; i < mb.VertexCount; i++)
        {
            float v = mb.Uvs[i].Y;
            mb.SetColor(i, Color.Lerp(bottom, top, MathF.Pow(v, 0.8f)));
        }
        return mb.ToMesh("Backdrop");
    }
}
