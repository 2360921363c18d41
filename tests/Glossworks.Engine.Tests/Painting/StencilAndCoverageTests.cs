using System.Numerics;
using Glossworks.Engine.Painting;
using static Glossworks.Engine.Tests.Painting.PaintFixtures;

namespace Glossworks.Engine.Tests.Painting;

public class StencilAndCoverageTests
{
    private static void PaintEverywhere(PaintCanvas c, StencilMask? mask, Color colour)
    {
        var brush = Solid(colour, 3f);
        for (int y = 0; y < c.height; y += 2)
            for (int x = 0; x < c.width; x += 2)
                c.StampAtPixel(x + 0.5f, y + 0.5f, brush, mask);
    }

    // a picture whose left half is open (opaque white) and right half closed (transparent)
    private static Texture2D HalfOpen() => Picture(8, 8, (x, y) => x < 4 ? Color.white : Color.clear);

    public static TheoryData<Vector2, Vector2, float, float, float, bool> Placements => new()
    {
        // scale, offset, rotation, sample u, sample v, open?
        { Vector2.One, Vector2.Zero, 0f, 0.2f, 0.5f, true },
        { Vector2.One, Vector2.Zero, 0f, 0.8f, 0.5f, false },
        { Vector2.One, Vector2.Zero, 180f, 0.2f, 0.5f, false },   // turned round: open half on the right
        { Vector2.One, Vector2.Zero, 180f, 0.8f, 0.5f, true },
        { Vector2.One, Vector2.Zero, 90f, 0.5f, 0.2f, true },      // a quarter turn counter-clockwise: open half at the bottom
        { Vector2.One, Vector2.Zero, 90f, 0.5f, 0.8f, false },
        { new Vector2(0.5f, 0.5f), new Vector2(0.25f, 0f), 0f, 0.6f, 0.5f, true },  // small picture on the right: its left part at u 0.5..0.75
        { new Vector2(0.5f, 0.5f), new Vector2(0.25f, 0f), 0f, 0.9f, 0.5f, false },
        { new Vector2(0.5f, 0.5f), new Vector2(0.25f, 0f), 0f, 0.2f, 0.5f, false },  // outside the picture: closed
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Paint_reaches_the_lip_only_where_the_placed_stencil_is_open(Vector2 scale, Vector2 offset, float rotation, float u, float v, bool open)
    {
        var mask = new StencilMask(HalfOpen()).Place(scale, offset, rotation);
        var c = new PaintCanvas(64, 64, Color.white);
        PaintEverywhere(c, mask, Color.black);
        var p = c.GetPixel(new Vector2(u, v));
        if (open) Assert.True(p.r < 0.05f, $"open spot not painted ({p.r})");
        else Assert.True(p.r > 0.99f, $"closed spot painted ({p.r})");
    }

    [Fact]
    public void Moving_a_stencil_moves_where_paint_lands()
    {
        var mask = new StencilMask(HalfOpen());
        var before = new PaintCanvas(64, 64, Color.white);
        PaintEverywhere(before, mask, Color.black);
        mask.rotationDegrees = 180f;
        mask.outsideOpen = true;
        var after = new PaintCanvas(64, 64, Color.white);
        PaintEverywhere(after, mask, Color.black);
        Assert.True(before.GetPixel(new Vector2(0.2f, 0.5f)).r < 0.05f && before.GetPixel(new Vector2(0.8f, 0.5f)).r > 0.99f);
        Assert.True(after.GetPixel(new Vector2(0.2f, 0.5f)).r > 0.99f && after.GetPixel(new Vector2(0.8f, 0.5f)).r < 0.05f);
        mask.scale = new Vector2(0.5f, 0.5f);   // now the lip outside the picture is open
        var small = new PaintCanvas(64, 64, Color.white);
        PaintEverywhere(small, mask, Color.black);
        Assert.True(small.GetPixel(new Vector2(0.05f, 0.5f)).r < 0.05f);
        Assert.True(small.GetPixel(new Vector2(0.4f, 0.5f)).r > 0.99f);
    }

    [Fact]
    public void Stencil_keeps_the_closed_pattern_unpainted_and_none_lets_everything_through()
    {
        // a ring of closed texels in an open picture
        var pic = Picture(16, 16, (x, y) => { float d = Vector2.Distance(new(x + 0.5f, y + 0.5f), new(8, 8)); return d > 4 && d < 6 ? Color.black : Color.white; });
        var c = new PaintCanvas(16, 16, Color.white);
        PaintEverywhere(c, new StencilMask(pic), Color.red);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                float d = Vector2.Distance(new(x + 0.5f, y + 0.5f), new(8, 8));
                if (d > 4.3f && d < 5.7f) Assert.True(IsBase(c, x, y, Color.white), $"ring texel ({x},{y}) painted");
                if (d < 3.5f || d > 6.5f) Assert.True(c.GetPixel(x, y).g < 0.05f, $"open texel ({x},{y}) not painted");
            }
        var all = new PaintCanvas(16, 16, Color.white);
        PaintEverywhere(all, StencilMask.None, Color.red);
        Assert.True(all.GetPixel(8, 3).g < 0.05f);
    }

    [Theory]
    [InlineData(StencilChannel.AlphaTimesBrightness, false, 1f, 0f, 0f, 0f)]   // white, opaque black, transparent white, transparent black
    [InlineData(StencilChannel.Alpha, false, 1f, 1f, 0f, 0f)]
    [InlineData(StencilChannel.Brightness, false, 1f, 0f, 1f, 0f)]
    [InlineData(StencilChannel.AlphaTimesBrightness, true, 0f, 1f, 1f, 1f)]
    public void Stencil_channel_decides_what_is_open(StencilChannel channel, bool invert, float white, float black, float clearWhite, float clearBlack)
    {
        var pic = Picture(4, 1, (x, _) => x switch { 0 => Color.white, 1 => Color.black, 2 => new Color(1, 1, 1, 0), _ => Color.clear });
        var m = new StencilMask(pic, channel, invert);
        Assert.Equal(white, m.Openness(new Vector2(0.125f, 0.5f)), 2);
        Assert.Equal(black, m.Openness(new Vector2(0.375f, 0.5f)), 2);
        Assert.Equal(clearWhite, m.Openness(new Vector2(0.625f, 0.5f)), 2);
        Assert.Equal(clearBlack, m.Openness(new Vector2(0.875f, 0.5f)), 2);
    }

    private static Mesh LeftHalfChart() => new()
    {
        vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) },
        uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0) },
        triangles = new[] { 0, 1, 2, 0, 2, 3 },
    };

    [Fact]
    public void Chart_mask_covers_the_uv_triangles_only()
    {
        var m = TexelMask.FromMesh(LeftHalfChart(), 32, 16);
        Assert.Equal(16 * 16, m.count);
        Assert.True(m[0, 0] && m[15, 15]);
        Assert.False(m[16, 0] || m[31, 15]);
        var grown = m.Dilated(2);
        Assert.True(grown[17, 8]);
        Assert.False(grown[18, 8]);
    }

    [Fact]
    public void Coverage_counts_only_chart_texels_and_grows_monotonically()
    {
        var c = new PaintCanvas(64, 64, Color.white) { coverageMask = TexelMask.FromMesh(LeftHalfChart(), 64, 64) };
        var red = new Color(0.8f, 0.1f, 0.2f);
        Assert.Equal(0f, c.Coverage(red, 0.1f));
        // painting outside the chart counts nothing
        PaintEverywhereIn(c, 0.55f, 1f, red);
        Assert.Equal(0f, c.Coverage(red, 0.1f));
        Assert.Equal(0, c.paintedTexels);

        var brush = new BrushStamp(red, 5f, hardness: 0.4f, opacity: 0.4f, grain: 0.3f);
        var rng = new GameRandom(3);
        float last = 0f;
        for (int i = 0; i < 400; i++)
        {
            c.StrokeTo(new Vector2(rng.Range(0f, 0.5f), rng.Range(0f, 1f)), brush);
            float now = c.Coverage(red, 0.1f);
            Assert.True(now >= last, $"coverage fell from {last} to {now} at stroke {i}");
            last = now;
        }
        Assert.True(last > 0.5f, $"coverage only {last}");
        Assert.Equal(BruteCoverage(c, red, 0.1f), last, 5);
        Assert.InRange(c.paintedFraction, last, 1f);
    }

    private static void PaintEverywhereIn(PaintCanvas c, float u0, float u1, Color colour)
    {
        var brush = Solid(colour, 1f);
        for (int y = 0; y < c.height; y++)
            for (int x = (int)(u0 * c.width) + 1; x < (int)(u1 * c.width); x++)
                c.StampAtPixel(x + 0.5f, y + 0.5f, brush);
    }

    private static float BruteCoverage(PaintCanvas c, Color target, float tol)
    {
        int n = 0, m = 0;
        for (int y = 0; y < c.height; y++)
            for (int x = 0; x < c.width; x++)
            {
                if (!c.coverageMask[x, y]) continue;
                m++;
                var p = c.texture.pixels; int i = (y * c.width + x) * 4;
                int tr = Texture2D.ToByte(target.r), tg = Texture2D.ToByte(target.g), tb = Texture2D.ToByte(target.b), t = (int)(tol * 255 + 1e-3f);
                if (Math.Abs(p[i] - tr) <= t && Math.Abs(p[i + 1] - tg) <= t && Math.Abs(p[i + 2] - tb) <= t) n++;
            }
        return n / (float)m;
    }

    [Fact]
    public void Coverage_follows_clear_reset_and_a_second_target()
    {
        var c = new PaintCanvas(32, 32, Color.white);
        Assert.Equal(1f, c.Coverage(Color.white, 0.05f));
        Assert.Equal(0f, c.Coverage(Color.blue, 0.05f));
        c.StampAtPixel(16, 16, Solid(Color.blue, 6f));
        float blue = c.Coverage(Color.blue, 0.05f);
        Assert.True(blue > 0.05f);
        Assert.Equal(1f - blue, c.Coverage(Color.white, 0.05f), 5);
        c.Clear(Color.blue);
        Assert.Equal(1f, c.Coverage(Color.blue, 0.05f));
        Assert.Equal(0f, c.Coverage(Color.white, 0.05f));
        c.ResetToBase();
        Assert.Equal(0f, c.Coverage(Color.blue, 0.05f));
        Assert.Equal(0, c.paintedTexels);
    }

    [Fact]
    public void Texels_a_stencil_keeps_bare_take_the_colour_but_no_opacity()
    {
        // a see-through layer painted through the half-open stencil: the closed half stays invisible, yet its
        // texels carry the paint's colour, so filtering across the pattern's edge blends colour with colour
        var paint = new Color(0.95f, 0.2f, 0.5f);
        var c = new PaintCanvas(16, 16, Color.clear);
        PaintEverywhere(c, new StencilMask(SharpHalfOpen()), paint);
        var open = c.GetPixel(3, 8);
        var closed = c.GetPixel(12, 8);
        Assert.Equal(1f, open.a, 2);
        Assert.Equal(0f, closed.a);
        Assert.Equal(paint.r, closed.r, 2);
        Assert.Equal(paint.g, closed.g, 2);
        Assert.Equal(paint.b, closed.b, 2);
        Assert.Equal(0f, c.Coverage(paint, 0.05f, minAlpha: 0.5f) - 0.5f, 2);
    }

    // the half-open picture at the canvas's own size: every texel wholly open or wholly closed
    private static Texture2D SharpHalfOpen() => Picture(16, 16, (x, y) => x < 8 ? Color.white : Color.clear);

    public static TheoryData<bool, float, float, float> CoverageRegions => new()
    {
        // through the stencil?, opacity of the coat, minimum alpha asked for, expected share
        { false, 1f, 0f, 0.5f },     // the left half is painted: half the chart
        { true, 1f, 0f, 1f },        // measured against the stencil's open half: all of it
        { true, 0.5f, 0.9f, 0f },    // a thin coat does not count where a nearly opaque one is asked for
        { true, 0.5f, 0.4f, 1f },
    };

    [Theory]
    [MemberData(nameof(CoverageRegions))]
    public void Measured_coverage_counts_the_chosen_region_and_lists_what_is_bare(bool throughStencil, float opacity, float minAlpha, float expected)
    {
        var paint = new Color(0.2f, 0.6f, 0.9f);
        var stencil = new StencilMask(SharpHalfOpen());
        var c = new PaintCanvas(16, 16, Color.clear);
        // one stamp per texel, covering that texel only
        var brush = new BrushStamp(paint, 0.6f, hardness: 1f, opacity: opacity, grain: 0f);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                c.StampAtPixel(x + 0.5f, y + 0.5f, brush, stencil);
        var bare = new List<Vector2>();
        var m = c.MeasureCoverage(paint, 0.05f, minAlpha, throughStencil ? stencil : null, bare);
        Assert.Equal(throughStencil ? 128 : 256, m.area);
        Assert.Equal(expected, m.fraction, 2);
        Assert.Equal(m.area - m.covered, bare.Count);
        Assert.All(bare, uv => Assert.False(throughStencil && uv.X > 0.5f, $"bare texel {uv} lies outside the open area"));
    }

    [Fact]
    public void Texel_positions_follow_the_mesh_and_reach_a_little_past_its_charts()
    {
        // the quad spans x, y in [-1, 1]; its chart is the left half of a 16 × 8 texture
        var points = TexelPositions.ForMesh(Quad(uMax: 0.5f), 16, 8);
        var p = points[2 * 16 + 3];   // texel (3, 2): centre at u = 3.5/16, v = 1 - 2.5/8
        Assert.Equal(-1f + 2f * (3.5f / 8f), p.X, 4);
        Assert.Equal(-1f + 2f * (1f - 2.5f / 8f), p.Y, 4);
        Assert.Equal(points[2 * 16 + 7], points[2 * 16 + 7 + TexelPositions.Margin]);   // the margin takes the edge's point
        Assert.True(float.IsNaN(points[2 * 16 + 8 + TexelPositions.Margin].X));        // beyond it: none
    }

    [Fact]
    public void A_stencil_laid_over_the_mesh_puts_one_pattern_across_two_lips()
    {
        // a card whose left half is open held over two lips side by side, each with a whole texture of its own:
        // laid over the texture each lip would get half the pattern; laid over the mesh the left lip is open
        // and the right one closed
        var stencil = new StencilMask(SharpHalfOpen()) { hardEdge = true }.PlaceOverMesh(new Vector2(-2f, -1f), new Vector2(2f, 1f));
        PaintCanvas Painted(Mesh lip)
        {
            var c = new PaintCanvas(16, 16, Color.clear) { texelPositions = TexelPositions.ForMesh(lip, 16, 16) };
            PaintEverywhere(c, stencil, Color.red);
            return c;
        }
        var left = Painted(Quad(cx: -1f));
        var right = Painted(Quad(cx: 1f));
        Assert.Equal(1f, left.MeasureCoverage(Color.red, 0.05f, 0.9f).fraction);
        Assert.Equal(0f, right.MeasureCoverage(Color.red, 0.05f, 0.01f).fraction);
        // a canvas that does not know its mesh takes no paint through it
        var unplaced = new PaintCanvas(16, 16, Color.clear);
        PaintEverywhere(unplaced, stencil, Color.red);
        Assert.Equal(0, unplaced.paintedTexels);

        // seen from the left and in front (the lips a unit behind the card), the card's open half covers
        // both lips: the right lip now lies behind the hole
        stencil.PlaceOverMesh(new Vector2(-2f, -1f), new Vector2(2f, 1f), cardZ: 0f, viewpoint: new Vector3(-2f, 0f, -1f));
        var seen = new PaintCanvas(16, 16, Color.clear) { texelPositions = TexelPositions.ForMesh(Quad(cx: 1f, z: 1f), 16, 16) };
        PaintEverywhere(seen, stencil, Color.red);
        Assert.Equal(1f, seen.MeasureCoverage(Color.red, 0.05f, 0.9f).fraction);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Coat_after_coat_a_stencil_edge_stays_where_the_picture_draws_it(bool hard)
    {
        // openness ramps from 1 to 0 across the picture: a soft edge keeps its ramp (each texel takes its share of
        // the paint and no more), a hard edge its step
        var ramp = Picture(16, 1, (x, _) => new Color(1, 1, 1, 1f - x / 15f));
        var stencil = new StencilMask(ramp, StencilChannel.Alpha) { hardEdge = hard };
        var c = new PaintCanvas(16, 1, Color.clear);
        var brush = new BrushStamp(Color.red, 0.6f, hardness: 1f, opacity: 0.5f, grain: 0f);
        for (int coat = 0; coat < 40; coat++)
            for (int x = 0; x < 16; x++)
                c.StampAtPixel(x + 0.5f, 0.5f, brush, stencil);
        for (int x = 0; x < 16; x++)
        {
            float openness = stencil.Openness(new Vector2((x + 0.5f) / 16f, 0.5f));
            Assert.Equal(hard ? (openness >= 0.5f ? 1f : 0f) : openness, c.GetPixel(x, 0).a, 1);
        }
        if (hard) return;
        // a new start forgets what the edge took
        c.Clear(Color.clear);
        c.StampAtPixel(8.5f, 0.5f, brush, stencil);
        Assert.True(c.GetPixel(8, 0).a > 0f);
    }

    [Fact]
    public void A_soft_edge_over_a_coat_blends_the_two_colours_by_its_openness()
    {
        var halfOpen = Picture(1, 1, (_, _) => new Color(1, 1, 1, 0.5f));
        var c = new PaintCanvas(4, 4, Color.white);
        var brush = new BrushStamp(Color.black, 3f, hardness: 1f, opacity: 0.4f, grain: 0f);
        var stencil = new StencilMask(halfOpen, StencilChannel.Alpha);
        for (int coat = 0; coat < 30; coat++) c.StampAtPixel(2f, 2f, brush, stencil);
        Assert.Equal(0.5f, c.GetPixel(2, 2).r, 1);   // half way from white to black, not black
    }
}
