using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Engine;

namespace Glossworks.Content.Meshes;

/// <summary>The meshes of the head model, all in head space (see <see cref="LipGeometry"/>).</summary>
public sealed class HeadModel
{
    /// <summary>Skin: skull, face, eyelids, ears and neck (takes the skin colour; texture coordinates are a front projection for the skin picture).</summary>
    public required Mesh Face { get; init; }
    public required Mesh EyeWhites { get; init; }
    /// <summary>Irises, with vertex colours darkening towards their rim (tinted by the eye colour).</summary>
    public required Mesh Irises { get; init; }
    public required Mesh Pupils { get; init; }
    /// <summary>Small catch-lights in front of the pupils (draw unlit white).</summary>
    public required Mesh EyeHighlights { get; init; }
    public required Mesh Lashes { get; init; }
    public required Mesh Brows { get; init; }
    /// <summary>Hair cap, bun and two face-framing strands (the hair colour component tints it).</summary>
    public required Mesh Hair { get; init; }
    public required Mesh UpperLip { get; init; }
    public required Mesh LowerLip { get; init; }
    public required Mesh LipLine { get; init; }

    public IEnumerable<(string name, Mesh mesh)> All => new[]
    {
        ("Face", Face), ("EyeWhites", EyeWhites), ("Irises", Irises), ("Pupils", Pupils), ("EyeHighlights", EyeHighlights),
        ("Lashes", Lashes), ("Brows", Brows), ("Hair", Hair), ("UpperLip", UpperLip), ("LowerLip", LowerLip), ("LipLine", LipLine),
    };

    public int TriangleCount => All.Sum(p => p.mesh.triangleCount);
}

/// <summary>Builds the stylised head (once; the result is shared).</summary>
public static class HeadMesh
{
    private static readonly Lazy<HeadModel> _model = new(() => Build(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The head, built on first use and cached.</summary>
    public static HeadModel Shared => _model.Value;

    /// <summary>Texture coordinate of the skin picture for a head-space point (a front projection).</summary>
    public static Vector2 FaceUv(Vector3 p) => new((p.X + 3.2f) / 6.4f, (p.Y + 2.4f) / 8.4f);

    public static HeadModel Build(int longitudes = 64, int latitudes = 40)
    {
        var face = new MeshBuilder();
        BuildSkull(face, longitudes, latitudes);
        var whites = new MeshBuilder(); var irises = new MeshBuilder(); var pupils = new MeshBuilder();
        var highlights = new MeshBuilder(); var lashes = new MeshBuilder(); var brows = new MeshBuilder();
        foreach (int side in new[] { 1, -1 })
        {
            var eye = new MeshBuilder[] { new(), new(), new(), new(), new(), new(), new() };
            BuildEye(eye[0], eye[1], eye[2], eye[3], eye[4], eye[5]);
            BuildBrow(eye[6]);
            BuildEar(eye[0]);
            if (side < 0)
            {
                var mirror = Matrix4x4.CreateScale(-1, 1, 1);
                foreach (var b in eye) { b.Transform(mirror); b.FlipWinding(); }
            }
            face.Append(eye[0]); whites.Append(eye[1]); irises.Append(eye[2]); pupils.Append(eye[3]);
            highlights.Append(eye[4]); lashes.Append(eye[5]); brows.Append(eye[6]);
        }
        BuildNeck(face);
        for (int i = 0; i < face.VertexCount; i++) { face.Uvs[i] = FaceUv(face.Positions[i]); face.SetColor(i, SkinShade(face.Positions[i])); }

        var hair = new MeshBuilder();
        BuildHair(hair);

        return new HeadModel
        {
            Face = Shapes.WeldNormals(face.ToMesh("Face")),
            EyeWhites = whites.ToMesh("EyeWhites"),
            Irises = irises.ToMesh("Irises"),
            Pupils = pupils.ToMesh("Pupils"),
            EyeHighlights = highlights.ToMesh("EyeHighlights"),
            Lashes = lashes.ToMesh("Lashes"),
            Brows = brows.ToMesh("Brows"),
            Hair = Shapes.WeldNormals(hair.ToMesh("Hair")),
            UpperLip = LipGeometry.BuildLip(LipSide.Upper),
            LowerLip = LipGeometry.BuildLip(LipSide.Lower),
            LipLine = LipGeometry.BuildLipLine(),
        };
    }

    /// <summary>
    /// Make-up and soft light baked into the skin's vertex colours (multiplied with any skin colour):
    /// blush on the cheeks, a hint of eye shadow, a warm nose tip, a lighter patch under the nose where the
    /// sky light does not reach, and a slightly deeper neck.
    /// </summary>
    public static Color SkinShade(Vector3 p)
    {
        float front = Smooth(HeadShape.Centre.Z - 0.5f, HeadShape.Centre.Z - 2f, p.Z);
        float ax = MathF.Abs(p.X);
        float G(float cx, float cy, float sx, float sy) => MathF.Exp(-(Sq((ax - cx) / sx) + Sq((p.Y - cy) / sy))) * front;
        var c = new Vector3(0.93f);
        c = Vector3.Lerp(c, new Vector3(1f, 0.99f, 0.98f), G(0f, 0.66f, 0.75f, 0.24f));
        c = Vector3.Lerp(c, new Vector3(0.98f, 0.78f, 0.78f), 0.55f * G(1.5f, 1.05f, 0.7f, 0.55f));
        c = Vector3.Lerp(c, new Vector3(0.9f, 0.76f, 0.86f), 0.55f * G(1.14f, 2.4f, 0.5f, 0.2f));
        c = Vector3.Lerp(c, new Vector3(1f, 0.88f, 0.86f), 0.35f * G(0f, 1.0f, 0.25f, 0.22f));
        c = Vector3.Lerp(c, new Vector3(1f, 0.9f, 0.88f), 0.25f * G(0f, -1.28f, 0.4f, 0.25f));
        float neck = Smooth(-1.3f, -2.6f, p.Y) * (1f - front * 0.7f);
        c *= 1f - 0.1f * neck;
        return new Color(c.X, c.Y, c.Z);
    }

    private static float[] Longitudes(int n) =>
        HeadShape.Warped(a => 1f + 1.6f * MathF.Exp(-Sq(a / 0.95f)), -MathF.PI, MathF.PI, n);

    private static float[] Latitudes(int n) =>
        HeadShape.Warped(a => 1f + 1.5f * MathF.Exp(-Sq((a + 0.12f) / 0.5f)), -MathF.PI / 2, MathF.PI / 2, n);

    private static void BuildSkull(MeshBuilder mb, int nu, int nv)
    {
        var phis = Longitudes(nu); var thetas = Latitudes(nv);
        mb.Grid(nu, nv, (u, v) =>
        {
            float phi = phis[(int)MathF.Round(u * nu)];
            float theta = thetas[(int)MathF.Round(v * nv)];
            return (HeadShape.Surface(phi, theta), default);
        }, wrapU: true);
    }

    /// <summary>Right eye (x > 0): eyeball, iris, pupil, catch-light, eyelids (into the skin) and lashes.</summary>
    private static void BuildEye(MeshBuilder lids, MeshBuilder white, MeshBuilder iris, MeshBuilder pupil, MeshBuilder light, MeshBuilder lash)
    {
        var c2 = HeadShape.EyeRight;
        var surf = HeadShapeQueries.FrontPoint(c2.X, c2.Y);
        float R = HeadShape.EyeRadius;
        var centre = new Vector3(c2.X, c2.Y, surf.Z + R - 0.2f);
        // the eyes look at a point in front of the face, so they meet the camera's gaze
        var gaze = Vector3.Normalize(new Vector3(0f, -0.08f, -1f));
        var toGaze = FromTo(Vector3.UnitY, gaze);

        var ball = Shapes.Sphere(R, 20, 12);
        ball.Transform(Matrix4x4.CreateFromQuaternion(toGaze) * Matrix4x4.CreateTranslation(centre));
        white.Append(ball);

        var irisCap = Cap(R + 0.004f, 0.62f, 22, 5, a => a < 0.4f ? 1f : Lerp(1f, 0.45f, (a - 0.4f) / 0.22f));
        irisCap.Transform(Matrix4x4.CreateFromQuaternion(toGaze) * Matrix4x4.CreateTranslation(centre));
        iris.Append(irisCap);
        var pupilCap = Cap(R + 0.008f, 0.27f, 20, 3, null);
        pupilCap.Transform(Matrix4x4.CreateFromQuaternion(toGaze) * Matrix4x4.CreateTranslation(centre));
        pupil.Append(pupilCap);
        foreach (var (dx, dy, size) in new[] { (0.20f, 0.22f, 0.075f), (-0.16f, -0.18f, 0.035f) })
        {
            // place: rotate the cap's axis from the gaze towards upper right (seen from the viewer)
            var axis = Vector3.Normalize(gaze + new Vector3(dx, dy, 0f) * 0.9f);
            var cap = Cap(R + 0.012f, size, 12, 2, null);
            cap.Transform(Matrix4x4.CreateFromQuaternion(FromTo(Vector3.UnitY, axis)) * Matrix4x4.CreateTranslation(centre));
            light.Append(cap);
        }

        // eyelids: shells around the eyeball cut at an almond line; the outer corner lifts a little
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 9f * MathF.PI / 180f);
        var upAxis = Vector3.Transform(Vector3.Normalize(new Vector3(0f, MathF.Cos(0.42f), MathF.Sin(0.42f))), roll);
        var downAxis = Vector3.Transform(Vector3.Normalize(new Vector3(0f, -MathF.Cos(0.5f), MathF.Sin(0.5f))), roll);
        float upperCut = (90f - 20f) * MathF.PI / 180f + 0.42f;
        float lowerCut = (90f - 36f) * MathF.PI / 180f + 0.5f;
        var upper = Cap(R + 0.03f, upperCut, 22, 9, null, rimBulge: 0.035f);
        upper.Transform(Matrix4x4.CreateFromQuaternion(FromTo(Vector3.UnitY, upAxis)) * Matrix4x4.CreateTranslation(centre));
        lids.Append(upper);
        var lower = Cap(R + 0.02f, lowerCut, 22, 7, null, rimBulge: 0.02f);
        lower.Transform(Matrix4x4.CreateFromQuaternion(FromTo(Vector3.UnitY, downAxis)) * Matrix4x4.CreateTranslation(centre));
        lids.Append(lower);

        // lashes along the front of the upper lid's rim, sweeping out and up at the outer corner
        var rot = FromTo(Vector3.UnitY, upAxis);
        var basePts = new List<Vector3>(); var tips = new List<Vector3>();
        const int n = 22;
        for (int i = 0; i <= n; i++)
        {
            // the front arc of the rim: angles around the lid axis facing the viewer
            float a = Lerp(-1.45f, 1.45f, i / (float)n);
            var local = new Vector3(MathF.Sin(upperCut) * MathF.Sin(a), MathF.Cos(upperCut), -MathF.Sin(upperCut) * MathF.Cos(a));
            var dir = Vector3.Transform(local, rot);
            var p = centre + dir * (R + 0.05f);
            float outer = Math.Clamp((p.X - centre.X) / R, -1f, 1f);
            float len = 0.11f + 0.11f * MathF.Max(0f, outer) + 0.02f * (1 - MathF.Abs(outer));
            var tip = p + Vector3.Normalize(dir * 0.7f + upAxis * 0.9f + new Vector3(0.35f * MathF.Max(0, outer), 0, -0.3f)) * len;
            basePts.Add(p); tips.Add(tip);
        }
        var strip = new MeshBuilder();
        strip.Grid(n, 1, (u, v) =>
        {
            int i = (int)MathF.Round(u * n);
            return (v < 0.5f ? basePts[i] : tips[i], new Vector2(u, v));
        });
        var back = new MeshBuilder(); back.Append(strip); back.FlipWinding();
        lash.Append(strip); lash.Append(back);
    }

    private static void BuildBrow(MeshBuilder mb)
    {
        const int n = 18;
        var pts = new List<Vector3>();
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            float x = Lerp(0.40f, 1.70f, t);
            float y = 2.70f + 0.17f * MathF.Sin(MathF.PI * MathF.Pow(t, 0.75f)) - 0.06f * t;
            var p = HeadShapeQueries.FrontPoint(x, y);
            pts.Add(p + new Vector3(0, 0, -0.02f));
        }
        var ribbon = Shapes.Ribbon(pts, t => Lerp(0.075f, 0.022f, MathF.Pow(t, 1.3f)), new Vector3(0.25f, 0.25f, -1f));
        mb.Append(ribbon);
    }

    private static void BuildEar(MeshBuilder mb)
    {
        var ear = Shapes.Ellipsoid(new Vector3(0.17f, 0.62f, 0.40f), 12, 8);
        ear.Transform(Shapes.TRS(new Vector3(2.58f, 1.72f, 2.75f), new Vector3(-8f, -18f, 6f)));
        mb.Append(ear);
        var lobe = Shapes.Ellipsoid(new Vector3(0.13f, 0.2f, 0.16f), 10, 8);
        lobe.Transform(Shapes.TRS(new Vector3(2.56f, 1.18f, 2.62f), new Vector3(0, -18f, 0)));
        mb.Append(lobe);
    }

    private static void BuildNeck(MeshBuilder mb)
    {
        var prof = new List<Vector2>();
        for (int i = 0; i <= 10; i++)
        {
            float y = Lerp(-5.2f, 0.4f, i / 10f);
            float r = 1.5f + 2.4f * MathF.Pow(Math.Clamp((-2.9f - y) / 2.3f, 0f, 1f), 1.7f);
            prof.Add(new Vector2(r, y));
        }
        var neck = Shapes.Lathe(prof, 32);
        neck.Transform(Matrix4x4.CreateScale(1f, 1f, 1.08f) * Matrix4x4.CreateTranslation(0f, 0f, 2.95f));
        mb.Append(neck);
    }

    private static float HairlineTheta(float phi)
    {
        float f = MathF.Pow((1f + MathF.Cos(phi)) * 0.5f, 2.2f);
        // a side-swept fringe: lower over the left brow, a part on the right
        float sweep = -0.16f * MathF.Exp(-Sq((phi + 0.28f) / 0.34f)) + 0.05f * MathF.Exp(-Sq((phi - 0.42f) / 0.16f));
        return Lerp(-0.32f, 0.80f, f) + sweep;
    }

    /// <summary>Lowest latitude of the hair in a direction: the forehead hairline in front, the hem of the bob elsewhere.</summary>
    private static float HairStart(float phi)
    {
        float a = MathF.Abs(phi);
        float k = Smooth(0.9f, 1.14f, a);
        return Lerp(HairlineTheta(phi), HemTheta, k);
    }

    private const float HemTheta = -0.6f, FallTheta = 0.08f;

    private static void BuildHair(MeshBuilder mb)
    {
        const int nu = 64, nv = 20;
        var phis = HeadShape.Warped(a => 1f + 2.6f * MathF.Exp(-Sq((MathF.Abs(a) - 1.02f) / 0.13f)) + 0.8f * MathF.Exp(-Sq(a / 0.6f)), -MathF.PI, MathF.PI, nu);
        mb.Grid(nu, nv, (u, v) =>
        {
            float phi = phis[(int)MathF.Round(u * nu)];
            float t0 = HairStart(phi);
            // the first rows roll the edge under, so the hairline and the hem have a soft thick rim
            float tv = v < 0.1f ? v / 0.1f * 0.03f : 0.03f + (1f - MathF.Pow(1f - (v - 0.1f) / 0.9f, 1.4f)) * 0.97f;
            float theta = Lerp(t0 - 0.02f, MathF.PI / 2, tv);
            float edge = v < 0.1f ? MathF.Sin(v / 0.1f * MathF.PI * 0.5f) : 1f;
            float inner = Smooth(t0, t0 + 0.35f, theta);
            float lift = 0.01f + 0.2f * edge + 0.14f * inner + 0.12f * Smooth(0.6f, 1.4f, theta);
            // soft locks running down the hair
            lift += 0.05f * MathF.Sin(phi * 13f + theta * 3f) * inner * (1f - Smooth(1.1f, 1.5f, theta));
            Vector3 p;
            if (theta >= FallTheta)
                p = HeadShape.Surface(phi, theta) + HeadShape.BaseNormal(phi, theta) * lift;
            else
            {
                // below the widest part the hair falls straight down like a curtain, curling in a little at the hem
                var top = HeadShape.Surface(phi, FallTheta) + HeadShape.BaseNormal(phi, FallTheta) * lift;
                float drop = (MathF.Sin(FallTheta) - MathF.Sin(theta)) * HeadShape.Radii.Y;
                var n = HeadShape.BaseNormal(phi, FallTheta); n.Y = 0; n = Vector3.Normalize(n);
                float curl = 0.18f * Smooth(0.55f, 1f, (FallTheta - theta) / (FallTheta - HemTheta));
                p = top - new Vector3(0, drop, 0) - n * curl + n * 0.06f * (1f - edge);
            }
            return (p, new Vector2(u, v));
        }, wrapU: true);

        // bun on the crown
        var top = HeadShape.Surface(MathF.PI, 1.05f) + HeadShape.BaseNormal(MathF.PI, 1.05f) * 1.05f;
        var bun = Shapes.Sphere(1.05f, 20, 12);
        bun.Transform(Matrix4x4.CreateScale(1f, 0.92f, 1f) * Matrix4x4.CreateTranslation(top));
        mb.Append(bun);
        // a band around the bun
        var band = Shapes.Torus(0.82f, 0.14f, 24, 8);
        band.Transform(Shapes.TRS(top + new Vector3(0, -0.62f, 0.1f), new Vector3(-20f, 0, 0)));
        mb.Append(band);

    }

    /// <summary>
    /// A spherical cap about +Y (radius r, half-angle a), traced rim → pole so its outside faces out.
    /// An optional brightness by angle fills the vertex colours; a rim bulge thickens the edge (eyelids).
    /// </summary>
    private static MeshBuilder Cap(float r, float half, int segments, int rings, Func<float, float>? shade, float rimBulge = 0f)
    {
        var prof = new List<Vector2>();
        for (int i = 0; i <= rings; i++)
        {
            float a = half * (1f - i / (float)rings);
            float rr = r + rimBulge * MathF.Exp(-Sq((half - a) / 0.12f));
            prof.Add(new Vector2(rr * MathF.Sin(a), rr * MathF.Cos(a)));
        }
        if (rimBulge > 0f)
        {
            // roll the rim under so the lid has a soft edge
            float a = half;
            prof.Insert(0, new Vector2((r - 0.01f) * MathF.Sin(a + 0.02f), (r - 0.01f) * MathF.Cos(a + 0.02f)));
        }
        var mb = Shapes.Lathe(prof, segments);
        if (shade != null)
            for (int i = 0; i < mb.VertexCount; i++)
            {
                var p = mb.Positions[i];
                float ang = MathF.Acos(Math.Clamp(p.Y / p.Length(), -1f, 1f));
                float k = shade(ang);
                mb.SetColor(i, new Color(k, k, k));
            }
        return mb;
    }

    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        a = Vector3.Normalize(a); b = Vector3.Normalize(b);
        float d = Vector3.Dot(a, b);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(a, b));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    private static float Sq(float v) => v * v;
    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
