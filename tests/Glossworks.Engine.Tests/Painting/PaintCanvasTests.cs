/*
 * Pins down how a paint canvas maps texture coordinates to texels and how stamps, strokes and
 * speckles change its pixels. The tests build their own canvases, without a world or renderer, and
 * read the result back through GetPixel or the texture's bytes. Texture coordinates have v = 1 at
 * the top, while pixel positions count rows downwards and put the centre of texel x at x + 0.5;
 * many distances below depend on that half texel. A stroke is state held by the canvas: the first
 * StrokeTo opens it, later calls join on to it, and EndStroke breaks it off.
 */
using System.Numerics;
using Glossworks.Engine.Painting;
using static Glossworks.Engine.Tests.Painting.PaintFixtures;

namespace Glossworks.Engine.Tests.Painting;

public class PaintCanvasTests
{
    /// <summary>
    /// The column is u · 8 and the row (1 − v) · 4, rounded down and held inside the canvas. So
    /// (0.25, 0.75) gives column 2 and row 1, while u = 1 would give column 8 and is pulled back to
    /// 7. The last two cases lie outside 0..1 and must land on the nearest edge texel.
    /// </summary>
    [Theory]
    // 8 × 4 canvas: u spans 8 columns, v = 1 is the top row
    [InlineData(0f, 1f, 0, 0)]
    [InlineData(0f, 0f, 0, 3)]
    [InlineData(1f, 1f, 7, 0)]
    [InlineData(1f, 0f, 7, 3)]
    [InlineData(0.5f, 0.5f, 4, 2)]
    [InlineData(0.25f, 0.75f, 2, 1)]
    [InlineData(0.999f, 0.001f, 7, 3)]
    [InlineData(-0.2f, 1.3f, 0, 0)]
    [InlineData(1.5f, -1f, 7, 3)]
    public void Texture_coordinate_maps_to_texel_with_v_flipped(float u, float v, int x, int y)
    {
        var c = new PaintCanvas(8, 4, Color.white);
        Assert.Equal((x, y), c.UvToTexel(new Vector2(u, v)));
    }

    [Theory]
    [InlineData(0.05f, 0.95f)]   // near the top-left
    [InlineData(0.9f, 0.1f)]     // near the bottom-right
    [InlineData(0.3f, 0.6f)]
    public void A_stamp_lands_on_the_texel_of_its_texture_coordinate(float u, float v)
    {
        // The canvas is not square, so mixing up width and height would show. For (0.05, 0.95) the
        // stamp centre is pixel (2, 1), a texel corner; the centre of texel (2, 1) is about 0.71
        // away, which a radius of 1.2 still covers.
        var c = new PaintCanvas(40, 20, Color.white);
        c.Stamp(new Vector2(u, v), Solid(Color.black, 1.2f));
        var (x, y) = c.UvToTexel(new Vector2(u, v));
        Assert.True(c.GetPixel(x, y).r < 0.01f, $"texel ({x},{y}) not painted");
        // the mirrored position (the other way up) stays clean
        var (mx, my) = c.UvToTexel(new Vector2(u, 1f - v));
        Assert.True(IsBase(c, mx, my, Color.white));
    }

    /// <summary>
    /// The stamp sits at y = 32.5, the centre line of row 32, so along that row the distance is
    /// simply x + 0.5 − 32: 0.5 at x = 32 and 10.5 at x = 42, just past the radius of 10.
    /// </summary>
    [Fact]
    public void Soft_stamp_is_strongest_in_the_middle_and_falls_off_to_nothing_at_the_rim()
    {
        var c = new PaintCanvas(64, 64, Color.white);
        var brush = new BrushStamp(Color.black, 10f, hardness: 0.3f, opacity: 1f, grain: 0f);
        c.StampAtPixel(32f, 32.5f, brush);
        // A negative value marks that there is no earlier texel yet, so the first comparison
        // passes; real darkness starts at 0.
        float prev = -1f;
        // The walk goes on past the rim to x = 44, so a ring of paint outside the radius would be
        // caught as well.
        for (int x = 32; x <= 44; x++)
        {
            float darkness = 1f - c.GetPixel(x, 32).r;
            Assert.True(darkness <= prev + 1e-6f || prev < 0, $"darker at x={x} than nearer the centre");
            prev = darkness;
        }
        Assert.True(1f - c.GetPixel(32, 32).r > 0.99f);
        Assert.True(IsBase(c, 42, 32, Color.white));
        Assert.True(IsBase(c, 32, 43, Color.white));
    }

    [Fact]
    public void Hard_stamp_paints_its_disc_evenly()
    {
        var c = new PaintCanvas(32, 32, Color.white);
        // Red at half opacity over white leaves red at 1 and brings green from 1 to 0.5, so green
        // is the channel that shows the strength. The texels compared below lie about 4.5 from the
        // centre, well inside the radius of 6, and row 23 lies 7.5 away, outside it.
        c.StampAtPixel(16f, 16f, new BrushStamp(Color.red, 6f, hardness: 1f, opacity: 0.5f, grain: 0f));
        var inner = c.GetPixel(16, 16);
        Assert.Equal(0.5f, inner.g, 1);
        Assert.Equal(inner.g, c.GetPixel(20, 16).g, 1);   // same up to one step of rounding
        Assert.Equal(inner.g, c.GetPixel(16, 11).g, 1);
        Assert.True(IsBase(c, 16, 23, Color.white));
    }

    /// <summary>
    /// Base colour, paint colour, opacity, grain. The rows cover paint darker and lighter than the
    /// base, since rounding can overshoot in either direction, and both with and without grain.
    /// </summary>
    public static TheoryData<Color, Color, float, float> Coats => new()
    {
        { Color.white, new Color(0.7f, 0.05f, 0.2f), 0.3f, 0f },
        { Color.white, new Color(0.7f, 0.05f, 0.2f), 0.3f, 0.5f },
        { new Color(0.2f, 0.1f, 0.1f), new Color(0.95f, 0.6f, 0.7f), 0.15f, 0.25f },
        { new Color(0.9f, 0.7f, 0.6f), Color.black, 0.6f, 0f },
    };

    [Theory]
    [MemberData(nameof(Coats))]
    public void Coats_build_up_towards_the_colour_and_never_pass_it(Color baseColor, Color paint, float opacity, float grain)
    {
        var c = new PaintCanvas(32, 32, baseColor);
        var brush = new BrushStamp(paint, 8f, hardness: 0.6f, opacity: opacity, grain: grain);
        // Sum of the three channel differences. In the first row it starts at 0.3 + 0.95 + 0.8 =
        // 2.05, and a coat of opacity 0.3 leaves about 0.7 of it: roughly 1.44 after one coat and
        // 1.0 after two.
        float Dist(Color p) => Math.Abs(p.r - paint.r) + Math.Abs(p.g - paint.g) + Math.Abs(p.b - paint.b);
        float before = Dist(c.GetPixel(16, 16));
        c.StampAtPixel(16, 16, brush);
        float one = Dist(c.GetPixel(16, 16));
        c.StampAtPixel(16, 16, brush);
        float two = Dist(c.GetPixel(16, 16));
        Assert.True(one < before && two < one, $"before {before}, one coat {one}, two coats {two}");
        // Enough further coats for blending to settle, so that a small overshoot repeated per coat
        // would have time to grow.
        for (int k = 0; k < 60; k++) c.StampAtPixel(16, 16, brush);
        // The block spans the whole stamp of radius 8 around (16, 16), so the soft rim is held to
        // the same limits as the middle.
        for (int y = 8; y < 24; y++)
            for (int x = 8; x < 24; x++)
            {
                var p = c.GetPixel(x, y);
                // Each channel must stay between its base value v started from and the paint's
                // value, whichever is larger. The slack of 0.002 is just over half of a 1/255
                // step, so rounding passes but a full step beyond the paint fails.
                foreach (var (v, b, s) in new[] { (p.r, baseColor.r, paint.r), (p.g, baseColor.g, paint.g), (p.b, baseColor.b, paint.b) })
                    Assert.InRange(v, MathF.Min(b, s) - 0.002f, MathF.Max(b, s) + 0.002f);
            }
        Assert.True(Dist(c.GetPixel(16, 16)) < 0.02f, "many coats reach the colour");
    }

    [Theory]
    // canvas alpha, stamp opacity, alpha after, red after, green after (white canvas, red paint)
    [InlineData(0f, 0.5f, 0.5f, 1f, 0f)]          // on a see-through layer the paint keeps its own colour
    [InlineData(0.5f, 0.5f, 0.75f, 1f, 1f / 3f)]  // paint 0.5 over white 0.25: two thirds red
    [InlineData(1f, 0.3f, 1f, 1f, 0.7f)]          // an opaque canvas: src·αs + dst·(1 − αs)
    public void Stamps_lay_paint_over_the_canvas_in_straight_alpha(float canvasAlpha, float opacity, float alpha, float red, float green)
    {
        // The canvas colour is white even where its alpha is 0. In the first case that hidden
        // white must carry no weight, or green would come out above 0.
        var c = new PaintCanvas(8, 8, new Color(1, 1, 1, canvasAlpha));
        // Hard and without grain, so at texel (4, 4) the stamp's alpha is exactly the opacity.
        // With canvas alpha 0.5 and opacity 0.5 the result is 0.5 + 0.5 · 0.5 = 0.75, and green is
        // the white share, 0.25 / 0.75.
        c.StampAtPixel(4, 4, new BrushStamp(Color.red, 3f, hardness: 1f, opacity: opacity, grain: 0f));
        var p = c.GetPixel(4, 4);
        Assert.Equal(alpha, p.a, 2);
        Assert.Equal(red, p.r, 2);
        Assert.Equal(green, p.g, 2);
    }

    [Fact]
    public void Thin_coats_on_a_see_through_layer_never_darken_the_colour()
    {
        // many faint stamps: the alpha builds up, the colour stays the paint's all the way
        var paint = new Color(0.9f, 0.35f, 0.55f);
        var c = new PaintCanvas(32, 32, Color.clear);
        // Low opacity, a soft rim and grain together give very small alphas, where an error in
        // weighing the colour by alpha shows most. Checking after each stamp catches a drift that
        // later coats would cover up.
        var brush = new BrushStamp(paint, 10f, hardness: 0.3f, opacity: 0.15f, grain: 0.3f);
        for (int k = 0; k < 12; k++)
        {
            c.StampAtPixel(16, 16, brush);
            // From the centre to x = 25, whose texel centre is 9.5 away, just inside the radius of
            // 10.
            for (int x = 16; x < 26; x++)
            {
                var p = c.GetPixel(x, 16);
                // A texel with no alpha has received no paint yet, so its colour says nothing.
                if (p.a == 0f) continue;
                Assert.True(MathF.Abs(p.r - paint.r) < 0.01f && MathF.Abs(p.g - paint.g) < 0.01f && MathF.Abs(p.b - paint.b) < 0.01f,
                    $"texel {x} after {k + 1} stamps: {p}");
            }
        }
    }

    [Theory]
    [InlineData(0.1f, 0.5f, 0.9f, 0.5f, 4f)]
    [InlineData(0.1f, 0.1f, 0.9f, 0.9f, 3f)]
    [InlineData(0.8f, 0.2f, 0.2f, 0.7f, 1.5f)]
    public void A_fast_stroke_leaves_no_gaps(float u0, float v0, float u1, float v1, float radius)
    {
        var c = new PaintCanvas(128, 128, Color.white);
        var brush = new BrushStamp(Color.black, radius, hardness: 0.5f, opacity: 1f, grain: 0f);
        c.StrokeTo(new Vector2(u0, v0), brush);
        // In the first case the jump is 0.8 · 128, about 102 pixels, against a radius of 4, so the
        // canvas has to fill in stamps between the two points by itself.
        c.StrokeTo(new Vector2(u1, v1), brush);   // one jump across most of the canvas
        var a = c.UvToPixel(new Vector2(u0, v0)); var b = c.UvToPixel(new Vector2(u1, v1));
        // Steps of 0.002 move less than a third of a texel even on the diagonal, so the walk does
        // not jump over texels that a gap could hide in.
        for (float t = 0; t <= 1f; t += 0.002f)
        {
            var q = Vector2.Lerp(a, b, t);
            int x = Math.Clamp((int)q.X, 0, 127), y = Math.Clamp((int)q.Y, 0, 127);
            // Half dark is enough, because the centre of a texel on the path can lie off the line
            // and so under the soft part of the thin brush.
            Assert.True(c.GetPixel(x, y).r < 0.5f, $"gap at ({x},{y})");
        }
    }

    [Fact]
    public void Stroke_spacing_carries_over_between_short_moves()
    {
        // many tiny moves and one long move over the same path lay paint alike
        var brush = new BrushStamp(Color.black, 6f, hardness: 0.5f, opacity: 0.2f, grain: 0f);
        var slow = new PaintCanvas(64, 16, Color.white);
        var fast = new PaintCanvas(64, 16, Color.white);
        // The path is 0.8 · 64 = 51.2 pixels, so each of the 100 moves covers about 0.5. The
        // distance left over since the last stamp has to be kept between calls; stamping on each
        // call, or dropping the remainder, would make the two lines differ.
        for (int i = 0; i <= 100; i++) slow.StrokeTo(new Vector2(0.1f + 0.8f * i / 100f, 0.5f), brush);
        fast.StrokeTo(new Vector2(0.1f, 0.5f), brush);
        fast.StrokeTo(new Vector2(0.9f, 0.5f), brush);
        // Stays clear of the ends of the path, near x = 6.4 and 57.6, where one stamp more or less
        // matters.
        for (int x = 12; x < 52; x++)
            Assert.Equal(fast.GetPixel(x, 8).r, slow.GetPixel(x, 8).r, 1);
        // Adding up many short distances can tip the last stamp to either side, hence the
        // allowance of one.
        Assert.InRange(slow.totalStamps, fast.totalStamps - 1, fast.totalStamps + 1);
    }

    [Fact]
    public void Ending_a_stroke_does_not_join_the_next_point()
    {
        var c = new PaintCanvas(64, 64, Color.white);
        var brush = Solid(Color.black, 2f);
        c.StrokeTo(new Vector2(0.1f, 0.5f), brush);
        // Without this call the second StrokeTo would draw from x = 6.4 to x = 57.6, straight
        // through texel (32, 32).
        c.EndStroke();
        c.StrokeTo(new Vector2(0.9f, 0.5f), brush);
        Assert.True(IsBase(c, 32, 32, Color.white));
    }

    [Fact]
    public void Each_stamp_marks_exactly_its_area_dirty_for_upload()
    {
        var c = new PaintCanvas(256, 256, Color.white);
        // TakeDirty hands over the pending area and empties it, so anything marked before the
        // stamp is cleared away first.
        c.texture.TakeDirty();
        // Radius 24 around (100, 50) gives an area starting near (76, 26) and about 48 wide; the
        // ranges below allow one texel for rounding outwards.
        var r = c.StampAtPixel(100f, 50f, Solid(Color.red, 24f));
        Assert.Equal(r, c.texture.TakeDirty());
        Assert.InRange(r.width, 47, 49);
        Assert.InRange(r.x, 75, 77);
        Assert.InRange(r.y, 25, 27);
        // a stamp off the canvas changes nothing
        Assert.True(c.Stamp(new Vector2(3f, 3f), Solid(Color.red, 4f)).IsEmpty);
        Assert.True(c.texture.TakeDirty().IsEmpty);
    }

    [Fact]
    public void Speckle_repeats_with_the_same_seed_and_differs_with_another()
    {
        var brush = new BrushStamp(Color.blue, 20f, hardness: 0.8f, opacity: 1f, grain: 0f);
        // Builds a fresh canvas and a fresh generator on each call, so the seed is the only thing
        // that can differ between two results.
        byte[] Spray(int seed)
        {
            var c = new PaintCanvas(64, 64, Color.white);
            var rng = new GameRandom(seed);
            for (int i = 0; i < 3; i++) c.Speckle(new Vector2(0.5f, 0.5f), brush, rng, 10, 1.5f);
            return c.texture.pixels;
        }
        Assert.Equal(Spray(7), Spray(7));
        Assert.NotEqual(Spray(7), Spray(8));
        // dots stay inside the spray radius
        var p = Spray(7);
        var canvas = new PaintCanvas(64, 64, Color.white);
        // Puts the sprayed bytes into a plain canvas, so that IsBase can read them as colours.
        Buffer.BlockCopy(p, 0, canvas.texture.pixels, 0, p.Length);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32, 32)) > 20f + 1.5f + 1f)
                    Assert.True(IsBase(canvas, x, y, Color.white), $"dot outside the radius at ({x},{y})");
    }

    [Fact]
    public void Base_picture_is_resampled_and_reset_brings_it_back()
    {
        var pic = Picture(4, 4, (x, y) => y < 2 ? Color.red : Color.blue);   // top half red
        var c = new PaintCanvas(pic, 16, 16);
        Assert.True(c.GetPixel(new Vector2(0.5f, 0.9f)).r > 0.99f);
        Assert.True(c.GetPixel(new Vector2(0.5f, 0.1f)).b > 0.99f);
        // Covers the red texel that is read again below, so a reset that did nothing would leave
        // green there. The reset must bring back the picture, not a single flat colour.
        c.Stamp(new Vector2(0.5f, 0.9f), Solid(Color.green, 3f));
        c.ResetToBase();
        Assert.True(c.GetPixel(new Vector2(0.5f, 0.9f)).r > 0.99f);
    }

    [Fact]
    public void A_cloned_canvas_has_its_own_pixels()
    {
        var a = new PaintCanvas(16, 16, Color.white);
        var b = a.Clone();
        a.Stamp(new Vector2(0.5f, 0.5f), Solid(Color.black, 3f));
        Assert.True(IsBase(b, 8, 8, Color.white));
        Assert.NotSame(a.texture, b.texture);
        // OwnerOf finds the canvas from its texture, so a clone needs an entry for its own
        // texture, not one that leads back to the source canvas.
        Assert.Same(b, PaintCanvas.OwnerOf(b.texture));
    }
}
