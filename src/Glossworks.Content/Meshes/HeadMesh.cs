using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Engine;

namespace Glossworks.Content.Meshes;

/// <summary>The meshes of the head model, all in head space (see <see cref="LipGeometry"/>).</summary>
public sealed class HeadModel
{
    /// <summary>Skin: skull, face, nose, eyelids and neck (takes the skin colour; texture coordinates are a front projection for the skin picture).</summary>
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
    /// <summary>The hair's triangles that line the inside of its hanging part (first triangle, count): they face the head on purpose.</summary>
    public (int first, int count) HairLining { get; init; }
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
            if (side < 0)
            {
                var mirror = Matrix4x4.CreateScale(-1, 1, 1);
                foreach (var b in eye) { b.Transform(mirror); b.FlipWinding(); }
            }
            face.Append(eye[0]); whites.Append(eye[1]); irises.Append(eye[2]); pupils.Append(eye[3]);
            highlights.Append(eye[4]); lashes.Append(eye[5]); brows.Append(eye[6]);
        }
        var nose = BuildNose(face);
        int neckFrom = face.VertexCount;
        BuildNeck(face);
        int neckTo = face.VertexCount;
        for (int i = 0; i < face.VertexCount; i++)
        {
            var p = face.Positions[i];
            face.Uvs[i] = FaceUv(p);
            var shade = SkinShade(p);
            if (i >= neckFrom && i < neckTo) shade = UnderJaw(shade, p.Y);
            face.SetColor(i, shade);
        }

        var hair = new MeshBuilder();
        var lining = BuildHair(hair);

        return new HeadModel
        {
            Face = SoftenNoseUnderside(Shapes.WeldNormals(face.ToMesh("Face")), nose),
            EyeWhites = whites.ToMesh("EyeWhites"),
            Irises = irises.ToMesh("Irises"),
            Pupils = pupils.ToMesh("Pupils"),
            EyeHighlights = highlights.ToMesh("EyeHighlights"),
            Lashes = lashes.ToMesh("Lashes"),
            Brows = brows.ToMesh("Brows"),
            Hair = Shapes.WeldNormals(hair.ToMesh("Hair")),
            HairLining = lining,
            UpperLip = LipGeometry.BuildLip(LipSide.Upper),
            LowerLip = LipGeometry.BuildLip(LipSide.Lower),
            LipLine = LipGeometry.BuildLipLine(),
        };
    }

    /// <summary>
    /// Make-up and soft light baked into the skin's vertex colours (multiplied with any skin colour):
    /// blush on the cheeks, a hint of eye shadow, a warm nose tip, a lighter patch under the nose where the
    /// sky light does not reach, the nostrils and the creases round the nose's wings, and a slightly deeper neck.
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
        // the nose: an underside that catches the light bounced off the lips, dark nostrils under the tip
        // and a soft shadow in the crease round each wing
        c = Vector3.Lerp(c, new Vector3(1f, 0.94f, 0.92f), 0.8f * G(0f, 0.88f, 0.34f, 0.09f));
        c = Vector3.Lerp(c, new Vector3(0.5f, 0.3f, 0.3f), 0.8f * G(0.11f, 0.845f, 0.05f, 0.032f));
        float wing = MathF.Sqrt(Sq((ax - 0.25f) / 0.16f) + Sq((p.Y - 0.92f) / 0.13f));
        c *= 1f - 0.1f * MathF.Exp(-Sq((wing - 1f) / 0.4f)) * Smooth(0.2f, 0.32f, ax) * front;
        float neck = Smooth(-1.3f, -2.6f, p.Y) * (1f - front * 0.7f);
        c *= 1f - 0.1f * neck;
        return new Color(c.X, c.Y, c.Z);
    }

    /// <summary>
    /// The neck in the jaw's shadow: darkest where it goes in under the jaw, lit again lower down. Without it
    /// the neck's sides, seen past the jaw's corners, are the lightest skin in the bottom of the photo.
    /// </summary>
    private static Color UnderJaw(Color c, float y)
    {
        float k = 1f - 0.32f * Smooth(-2.4f, -1.15f, y);
        return new Color(c.r * k, c.g * k, c.b * k);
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

        var ball = Shapes.Sphere(R, 18, 10);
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

    /// <summary>
    /// The nose: a patch over <see cref="HeadShape.NoseBounds"/> raised off the skin by the nose height. Where
    /// the height is zero the patch lies a hair behind the skin, so the nose grows out of the face without a
    /// seam; its rows crowd around the tip and the underside, where the surface turns fastest.
    /// </summary>
    /// <summary>How far the nose patch lies behind the skin where the nose height is zero: enough that the two
    /// surfaces meet where the nose already rises clearly, so their meeting line is clean.</summary>
    private const float NoseSink = 0.025f;

    /// <returns>The nose's vertices in the builder (first, count).</returns>
    private static (int first, int count) BuildNose(MeshBuilder mb)
    {
        var b = HeadShape.NoseBounds;
        const int nx = 24, ny = 22;
        var ys = HeadShape.Warped(y => 1f + 4f * MathF.Exp(-Sq((y - 0.92f) / 0.2f)) + 0.8f * MathF.Exp(-Sq((y - 1.5f) / 0.5f)), b.Y, b.W, ny);
        var xs = HeadShape.Warped(x => 1f + 1.5f * MathF.Exp(-Sq(x / 0.35f)), b.X, b.Z, nx);
        int first = mb.Grid(nx, ny, (u, v) =>
        {
            float x = xs[(int)MathF.Round(u * nx)], y = ys[(int)MathF.Round(v * ny)];
            var skin = HeadShapeQueries.FrontPoint(x, y);
            return (skin + new Vector3(0f, 0f, NoseSink - HeadShape.NoseHeight(x, y)), default);
        });
        return (first, mb.VertexCount - first);
    }

    /// <summary>
    /// Turns the shading normals of the nose's underside part of the way towards the viewer: the steep
    /// underside would otherwise fall into a murky shadow from the front light, which reads as a smudge
    /// rather than a nose. Its outline, the nostrils and the creases keep the form.
    /// </summary>
    private static Mesh SoftenNoseUnderside(Mesh face, (int first, int count) nose)
    {
        var n = face.normals;
        for (int i = nose.first; i < nose.first + nose.count; i++)
        {
            // by degrees from the sides (facing sideways) to the underside (facing down), so no seam shows
            float w = Smooth(0.1f, -0.3f, n[i].Y);
            if (w <= 0f) continue;
            var towards = Vector3.Normalize(new Vector3(n[i].X, n[i].Y * 0.35f, MathF.Min(n[i].Z, 0f) - 0.35f));
            n[i] = Vector3.Normalize(Vector3.Lerp(n[i], towards, w));
        }
        face.MarkChanged();
        return face;
    }

    /// <summary>
    /// The neck: narrower than the jaw, a little deeper than wide, set under the back half of the skull; it
    /// widens into the shoulders below.
    /// </summary>
    private static void BuildNeck(MeshBuilder mb)
    {
        const int around = 32, rows = 12;
        mb.Grid(around, rows, (u, v) =>
        {
            float y = Lerp(-5.4f, 0.6f, v);
            float shoulders = MathF.Pow(Math.Clamp((-2.7f - y) / 2.4f, 0f, 1f), 1.6f);
            float rx = 0.98f + 3.0f * shoulders, rz = 1.1f + 0.55f * shoulders;
            // the throat leans forward a little towards the chin
            float cz = 2.55f - 0.25f * Smooth(-2.6f, -0.6f, y) + 0.2f * shoulders;
            float a = u * MathF.Tau;
            return (new Vector3(rx * MathF.Sin(a), y, cz - rz * MathF.Cos(a)), default);
        }, wrapU: true);
    }

    /// <summary>Latitude of the forehead's hairline in a direction, with a fringe swept low over the left brow and a part on the right.</summary>
    private static float HairlineTheta(float phi)
    {
        float f = MathF.Pow((1f + MathF.Cos(phi)) * 0.5f, 2.2f);
        float sweep = -0.15f * MathF.Exp(-Sq((phi + 0.3f) / 0.38f)) + 0.05f * MathF.Exp(-Sq((phi - 0.42f) / 0.16f));
        return Lerp(-0.2f, 0.66f, f) + sweep;
    }

    /// <summary>Where the hair stops falling from the skull and hangs straight down (its widest latitude).</summary>
    private const float FallTheta = 0.08f;

    /// <summary>Height of the bob's hem: longer at the front corners, uneven from lock to lock.</summary>
    private static float HemY(float phi) =>
        -1.45f - 0.45f * Smooth(2.3f, 1.1f, MathF.Abs(phi)) + 0.07f * MathF.Sin(phi * 11f) + 0.04f * MathF.Sin(phi * 23f + 1f);

    /// <summary>
    /// The hair's lower edge in a direction as one coordinate g: latitudes above <see cref="FallTheta"/> lie
    /// on the skull, smaller values run straight down the hanging part (one unit of g per head radius).
    /// In front it is the hairline; at the sides and the back it is the hem, below the jaw.
    /// </summary>
    private static float HairStart(float phi)
    {
        float fall = HeadShape.Centre.Y + HeadShape.Radii.Y * MathF.Sin(FallTheta);
        float hem = FallTheta - (fall - HemY(phi)) / HeadShape.Radii.Y;
        return Lerp(HairlineTheta(phi), hem, Smooth(0.92f, 1.16f, MathF.Abs(phi)));
    }

    /// <summary>The hair surface at direction phi and coordinate g (see <see cref="HairStart"/>), lifted off the skull by <paramref name="lift"/>.</summary>
    private static Vector3 HairPoint(float phi, float g, float lift, float hem)
    {
        if (g >= FallTheta) return HeadShape.Surface(phi, g) + HeadShape.BaseNormal(phi, g) * lift;
        var top = HeadShape.Surface(phi, FallTheta) + HeadShape.BaseNormal(phi, FallTheta) * lift;
        var n = HeadShape.BaseNormal(phi, FallTheta); n.Y = 0; n = Vector3.Normalize(n);
        float down = (FallTheta - g) / MathF.Max(1e-3f, FallTheta - hem);
        // the hanging hair curls in a little towards its hem, like a bob
        float curl = 0.28f * Smooth(0.55f, 1f, down);
        return top - new Vector3(0f, (FallTheta - g) * HeadShape.Radii.Y, 0f) - n * curl;
    }

    /// <summary>
    /// A chin-length bob with volume on the crown: a cap over the skull from the hairline, hanging straight at
    /// the sides and the back so it frames the face, with soft locks (raised ridges, darker between them),
    /// a rolled edge, an inner layer where the hanging part can be seen from below, and a bun on the crown.
    /// </summary>
    /// <returns>The triangles of the inner layer (first, count).</returns>
    private static (int first, int count) BuildHair(MeshBuilder mb)
    {
        const int nu = 60, nv = 22;
        var phis = HeadShape.Warped(a => 1f + 2.2f * MathF.Exp(-Sq((MathF.Abs(a) - 1.04f) / 0.14f)) + 0.8f * MathF.Exp(-Sq(a / 0.6f)), -MathF.PI, MathF.PI, nu);
        float Rows(float v) => v < 0.1f ? v / 0.1f * 0.03f : 0.03f + (1f - MathF.Pow(1f - (v - 0.1f) / 0.9f, 1.4f)) * 0.97f;
        (Vector3 p, float groove) At(float phi, float v, float inset)
        {
            float g0 = HairStart(phi);
            float g = Lerp(g0 - 0.02f, MathF.PI / 2, Rows(v));
            float edge = v < 0.1f ? MathF.Sin(v / 0.1f * MathF.PI * 0.5f) : 1f;
            float inner = Smooth(g0, g0 + 0.35f, g);
            float crown = Smooth(0.5f, 1.4f, g);
            float strand = MathF.Sin(phi * 15f + g * 2.5f);
            float lift = 0.02f + 0.2f * edge + 0.16f * inner + 0.16f * crown + 0.05f * strand * inner * (1f - Smooth(1.1f, 1.5f, g)) - inset;
            return (HairPoint(phi, g, lift, g0), 0.5f + 0.5f * strand);
        }
        int start = mb.Grid(nu, nv, (u, v) => (At(phis[(int)MathF.Round(u * nu)], v, 0f).p, new Vector2(u, v)), wrapU: true);
        for (int j = 0; j <= nv; j++)
            for (int i = 0; i < nu; i++)
            {
                float groove = At(phis[i], j / (float)nv, 0f).groove;
                float k = 0.8f + 0.2f * groove;
                mb.SetColor(start + j * nu + i, new Color(k, k, k));
            }

        // the inside of the hanging part, seen between the hair and the cheeks and from below
        var inside = new MeshBuilder();
        const int innerRows = 8;
        inside.Grid(nu, innerRows, (u, v) =>
        {
            float phi = phis[(int)MathF.Round(u * nu)];
            return (At(phi, v * 0.45f, 0.07f).p, new Vector2(u, v));
        }, wrapU: true);
        // in the head's shade: lightest at the hem, darker further in, so behind the jaw it reads as hair and not as a pale strip
        for (int i = 0; i < inside.VertexCount; i++)
        {
            float k = 0.6f - 0.28f * inside.Uvs[i].Y;
            inside.SetColor(i, new Color(k, k, k));
        }
        inside.FlipWinding();
        var lining = (mb.Indices.Count / 3, inside.Indices.Count / 3);
        mb.Append(inside);

        // bun on the crown
        var top = HeadShape.Surface(MathF.PI, 1.05f) + HeadShape.BaseNormal(MathF.PI, 1.05f) * 1.05f;
        var bun = Shapes.Sphere(1.05f, 16, 10);
        bun.Transform(Matrix4x4.CreateScale(1f, 0.92f, 1f) * Matrix4x4.CreateTranslation(top));
        mb.Append(bun);
        // a band around the bun
        var band = Shapes.Torus(0.82f, 0.14f, 18, 6);
        band.Transform(Shapes.TRS(top + new Vector3(0, -0.62f, 0.1f), new Vector3(-20f, 0, 0)));
        mb.Append(band);
        return lining;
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
