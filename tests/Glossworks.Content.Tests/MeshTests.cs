using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Content.Meshes;
using Glossworks.Engine;
using Glossworks.Game.LevelPlay;

namespace Glossworks.Content.Tests;

public class MeshTests
{
    /// <summary>Signed volume: positive when the triangles are wound so their fronts face outwards.</summary>
    private static double SignedVolume(Mesh m)
    {
        double v = 0;
        var t = m.triangles; var p = m.vertices;
        for (int i = 0; i < t.Length; i += 3)
            v += Vector3.Dot(p[t[i]], Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]])) / 6.0;
        return v;
    }

    public static TheoryData<string> ClosedMeshes => new()
    {
        "EyeWhites", "Pearl", "Key Classic", "Key Heart", "Key Star", "Key Crown", "Ring Round", "Ring Line",
        "Bad piece", "Lipstick case", "Lipstick bullet", "Brush handle", "Gem",
    };

    private static Mesh Named(string name)
    {
        var lib = ContentLibrary.Shared;
        return name switch
        {
            "Face" => lib.Head.Face,
            "EyeWhites" => lib.Head.EyeWhites,
            "Hair" => lib.Head.Hair,
            "Pearl" => lib.Pearl,
            "Gem" => lib.Gem,
            "Ring Round" => lib.Ring(PearcingType.Round),
            "Ring Line" => lib.Ring(PearcingType.Line),
            "Bad piece" => lib.BadLip("BadLips/Lips_Bad3").pieces[2].mesh,
            "Lipstick case" => lib.ToolDisplay("lipstick_1").Part("Case").mesh,
            "Lipstick bullet" => lib.ToolDisplay("lipstick_1").Part("Bullet").mesh,
            "Brush handle" => lib.Tool("brush", ToolPose.Display).Part("Handle").mesh,
            _ when name.StartsWith("Key ") => lib.Key(name[4..]),
            _ => throw new ArgumentException(name),
        };
    }

    [Theory]
    [MemberData(nameof(ClosedMeshes))]
    public void Closed_meshes_face_outwards(string name)
    {
        // a mesh wound the wrong way would show its inside (and be culled from the front)
        Assert.True(SignedVolume(Named(name)) > 0, $"{name} is wound inside out");
    }

    [Theory]
    [InlineData("Face")]
    [InlineData("Hair")]
    public void Skin_and_hair_face_away_from_the_head(string name)
    {
        // open shells (neck, eyelids, hair cap) have no volume; their faces must point away from the skull's middle
        var head = ContentLibrary.Shared.Head;
        var m = name == "Face" ? head.Face : head.Hair;
        // the hair's lining faces the head on purpose (it is seen from inside, between the hair and the cheeks)
        var (liningFirst, liningCount) = name == "Hair" ? head.HairLining : (0, 0);
        var centre = HeadShape.Centre;
        double outward = 0, inward = 0, liningOut = 0, liningIn = 0;
        var t = m.triangles; var p = m.vertices;
        for (int i = 0; i < t.Length; i += 3)
        {
            var n = Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]);
            var mid = (p[t[i]] + p[t[i + 1]] + p[t[i + 2]]) / 3;
            var away = mid - new Vector3(centre.X, Math.Min(mid.Y, centre.Y), centre.Z);
            double d = Vector3.Dot(n, away);
            bool lining = i / 3 >= liningFirst && i / 3 < liningFirst + liningCount;
            if (lining) { if (d > 0) liningOut += d; else liningIn -= d; }
            else if (d > 0) outward += d; else inward -= d;
        }
        // the bun and strands sit off the skull, so some of their faces look back at its middle
        Assert.True(outward > 10 * inward, $"{name}: outward {outward:F1}, inward {inward:F1}");
        Assert.True(liningIn >= 10 * liningOut, $"{name}: the lining faces outward {liningOut:F1}, inward {liningIn:F1}");
    }

    [Theory]
    [InlineData(LipSide.Upper)]
    [InlineData(LipSide.Lower)]
    public void Lips_face_the_viewer(LipSide side)
    {
        var m = side == LipSide.Upper ? ContentLibrary.Shared.Head.UpperLip : ContentLibrary.Shared.Head.LowerLip;
        var t = m.triangles; var p = m.vertices;
        double facing = 0, away = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var n = Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]);
            if (n.Z < 0) facing += -n.Z; else away += n.Z;
        }
        Assert.True(facing > 10 * away, $"facing {facing}, away {away}");
    }

    [Theory]
    [InlineData(LipSide.Upper)]
    [InlineData(LipSide.Lower)]
    public void Lip_chart_spans_the_texture_with_even_texel_density(LipSide side)
    {
        var m = side == LipSide.Upper ? ContentLibrary.Shared.Head.UpperLip : ContentLibrary.Shared.Head.LowerLip;
        Assert.All(m.uv, uv => { Assert.InRange(uv.X, 0f, 1f); Assert.InRange(uv.Y, 0f, 1f); });
        Assert.True(m.uv.Min(u => u.X) < 0.05f && m.uv.Max(u => u.X) > 0.95f);
        Assert.True(m.uv.Min(u => u.Y) < 0.05f && m.uv.Max(u => u.Y) > 0.95f);
        // texture area per surface area, over the triangles that carry most of the lip
        var ratios = new List<(double ratio, double area)>();
        var t = m.triangles; var p = m.vertices; var uv = m.uv;
        for (int i = 0; i < t.Length; i += 3)
        {
            double a3 = Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]).Length() / 2;
            var e1 = uv[t[i + 1]] - uv[t[i]]; var e2 = uv[t[i + 2]] - uv[t[i]];
            double a2 = Math.Abs(e1.X * e2.Y - e1.Y * e2.X) / 2;
            if (a3 > 1e-7) ratios.Add((a2 / a3, a3));
        }
        double total = ratios.Sum(r => r.area);
        var sorted = ratios.OrderBy(r => r.ratio).ToList();
        double median = sorted[sorted.Count / 2].ratio;
        double within = ratios.Where(r => r.ratio > median / 2.5 && r.ratio < median * 2.5).Sum(r => r.area);
        Assert.True(within / total > 0.85, $"only {within / total:P0} of the lip's area has a texel density near the median");
    }

    [Theory]
    [InlineData(LipSide.Upper, -0.6f, 0.3f)]
    [InlineData(LipSide.Upper, 0f, 0.8f)]
    [InlineData(LipSide.Lower, 0.5f, 0.5f)]
    [InlineData(LipSide.Lower, -0.9f, 0.2f)]
    public void Chart_coordinates_lead_back_to_the_same_lip_point(LipSide side, float s, float t)
    {
        var p = LipGeometry.Point(side, s, t);
        var back = LipGeometry.PointAtUv(side, LipGeometry.Uv(side, p));
        Assert.NotNull(back);
        Assert.True(Vector3.Distance(p, back!.Value) < 1e-3f);
    }

    [Fact]
    public void A_chart_coordinate_outside_the_lip_has_no_point()
    {
        Assert.Null(LipGeometry.PointAtUv(LipSide.Upper, new Vector2(0.02f, 0.97f)));
    }

    [Fact]
    public void The_lips_sit_on_the_head_in_front_of_the_skin()
    {
        // the face's skin over the mouth lies behind the lips, so the lips are seen and not buried
        foreach (var (s, t) in new[] { (0f, 0.5f), (0.5f, 0.5f), (-0.7f, 0.4f) })
            foreach (var side in new[] { LipSide.Upper, LipSide.Lower })
            {
                var p = LipGeometry.Point(side, s, t);
                var skin = HeadShapeQueries.FrontPoint(p.X, p.Y);
                Assert.True(p.Z < skin.Z - 0.05f, $"lip point {p} is not in front of the skin at z {skin.Z}");
            }
    }

    [Fact]
    public void The_neck_is_narrower_than_the_jaw_and_the_seam_ends_inside_the_mouth_corners()
    {
        var head = ContentLibrary.Shared.Head;
        // widest skin at the jaw (below the mouth, in front of the ears) against the neck under the chin
        float Width(float y0, float y1) => head.Face.vertices.Where(v => v.Y > y0 && v.Y < y1 && v.Z < HeadShape.Centre.Z).Max(v => MathF.Abs(v.X));
        float jaw = Width(-1.05f, -0.6f), neck = Width(-2.6f, -1.8f);
        Assert.True(neck < jaw * 0.85f, $"neck half-width {neck:0.00}, jaw {jaw:0.00}");
        // the dark line between the lips stops short of the corners and thins out towards them
        var line = head.LipLine.vertices;
        Assert.True(line.Max(v => MathF.Abs(v.X)) < LipGeometry.HalfWidth, "the seam reaches past a mouth corner");
        var ends = line.Where(v => MathF.Abs(v.X) > 0.95f * LipGeometry.HalfWidth).ToList();
        Assert.NotEmpty(ends);
        Assert.True(ends.Max(v => MathF.Abs(v.Y - LipGeometry.LineY(v.X / LipGeometry.HalfWidth))) < 0.01f, "the seam is still thick at the corners");
    }

    [Fact]
    public void Head_stays_within_the_triangle_budget_and_16_bit_indices()
    {
        var head = ContentLibrary.Shared.Head;
        Assert.InRange(head.TriangleCount, 8000, 20000);
        Assert.All(head.All, p => Assert.True(p.mesh.vertexCount <= 65535, p.name));
    }
}

public class LipChartTests
{
    [Theory]
    [InlineData(LipSide.Upper)]
    [InlineData(LipSide.Lower)]
    public void The_lip_mesh_uses_the_same_chart_as_the_designs(LipSide side)
    {
        // pearls and paint are placed through LipGeometry.Uv; the mesh's own coordinates must agree with it
        var m = side == LipSide.Upper ? ContentLibrary.Shared.Head.UpperLip : ContentLibrary.Shared.Head.LowerLip;
        for (int i = 0; i < m.vertexCount; i += 37)
            Assert.True(Vector2.Distance(m.uv[i], LipGeometry.Uv(side, m.vertices[i])) < 2e-3f, $"vertex {i}");
    }
}
