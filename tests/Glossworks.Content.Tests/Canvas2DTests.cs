using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Imaging;

namespace Glossworks.Content.Tests;

public class Canvas2DTests
{
    /// <summary>Total opacity painted, in pixels.</summary>
    private static double Coverage(Texture2D t)
    {
        double sum = 0;
        for (int i = 3; i < t.pixels.Length; i += 4) sum += t.pixels[i] / 255.0;
        return sum;
    }

    private static Canvas2D Blank(int w = 128, int h = 128) { var c = new Canvas2D(w, h); c.Clear(Color.clear); return c; }

    public static TheoryData<string, double> Shapes => new()
    {
        { "circle r20", Math.PI * 400 },
        { "rect 30x40", 1200 },
        { "rounded rect 60x40 r10", 60 * 40 - (4 - Math.PI) * 100 },
        { "triangle", 0.5 * 80 * 60 },
        { "star (self-crossing pentagram outline, non-zero fill)", -1 },
        { "ring stroke r30 w6", 2 * Math.PI * 30 * 6 },
        { "rounded rect stroke 80x60 r12 w4 (odd edges)", 2 * (80 + 60) * 4 - (4 - Math.PI) * (14 * 14 - 10 * 10) },
        { "thick line 100 w10", 100 * 10 + Math.PI * 25 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_cover_their_area(string shape, double expected)
    {
        var c = Blank();
        switch (shape)
        {
            case "circle r20": c.FillCircle(64, 64, 20, Color.white); break;
            case "rect 30x40": c.FillRect(10.5f, 20.25f, 30, 40, Color.white); break;
            case "rounded rect 60x40 r10": c.FillRoundedRect(30, 40, 60, 40, 10, Color.white); break;
            case "triangle": c.FillPolygon(new[] { new Vector2(20, 100), new Vector2(60, 40), new Vector2(100, 100) }, Color.white); break;
            case "ring stroke r30 w6": c.StrokeCircle(64, 64, 30, 6, Color.white); break;
            case "rounded rect stroke 80x60 r12 w4 (odd edges)": c.StrokeRoundedRect(24.3f, 34.7f, 80, 60, 12, 4, Color.white); break;
            case "thick line 100 w10": c.DrawLine(new Vector2(14, 64), new Vector2(114, 64), 10, Color.white); break;
            default:
                // a pentagram drawn as one crossing outline: non-zero winding fills its middle too
                var star = new List<Vector2>();
                for (int i = 0; i < 5; i++) { float a = -MathF.PI / 2 + i * 4 * MathF.PI / 5; star.Add(new Vector2(64 + 50 * MathF.Cos(a), 64 + 50 * MathF.Sin(a))); }
                c.FillPolygon(star, Color.white);
                Assert.True(c.Texture.GetPixel(64, 64).a > 0.99f, "the middle of a non-zero pentagram is filled");
                return;
        }
        if (shape.StartsWith("rounded rect stroke"))
        {
            // the ring leaves its inside untouched
            Assert.Equal(0f, c.Texture.GetPixel(64, 64).a);
        }
        Assert.InRange(Coverage(c.Texture), expected * 0.97, expected * 1.03);
    }

    [Fact]
    public void Edges_are_anti_aliased()
    {
        var c = Blank();
        c.FillRect(10, 10, 20.5f, 20, Color.white);
        Assert.Equal(1f, c.Texture.GetPixel(20, 20).a, 2);
        Assert.InRange(c.Texture.GetPixel(30, 20).a, 0.4f, 0.6f);
        Assert.Equal(0f, c.Texture.GetPixel(32, 20).a);
    }

    [Fact]
    public void Erase_cuts_a_hole_and_normal_blends_over()
    {
        var c = Blank();
        c.FillRect(0, 0, 128, 128, new Color(1, 0, 0));
        c.FillRect(0, 0, 64, 128, new Color(0, 0, 1, 0.5f));
        var half = c.Texture.GetPixel(10, 10);
        Assert.Equal(0.5f, half.r, 1); Assert.Equal(0.5f, half.b, 1); Assert.Equal(1f, half.a, 2);
        c.Blend = CanvasBlend.Erase;
        c.FillCircle(96, 64, 10, Color.white);
        Assert.Equal(0f, c.Texture.GetPixel(96, 64).a);
        Assert.Equal(1f, c.Texture.GetPixel(96, 30).a, 2);
    }

    [Fact]
    public void Gradients_run_between_their_colours()
    {
        var p = Paint.Linear(new Vector2(0, 0), Color.black, new Vector2(100, 0), Color.white);
        Assert.Equal(0f, p.At(-10, 5).r, 3);
        Assert.Equal(0.5f, p.At(50, 99).r, 3);
        Assert.Equal(1f, p.At(200, 0).r, 3);
        var r = Paint.Radial(new Vector2(50, 50), 10, Color.white, Color.black);
        Assert.Equal(1f, r.At(50, 50).r, 3);
        Assert.Equal(0f, r.At(70, 50).r, 3);
    }

    [Fact]
    public void Drawing_outside_the_picture_is_clipped()
    {
        var c = Blank(32, 32);
        c.FillCircle(-50, -50, 20, Color.white);
        c.FillPolygon(new[] { new Vector2(-10, -10), new Vector2(100, -10), new Vector2(100, 5), new Vector2(-10, 5) }, Color.white);
        c.StrokePolyline(new[] { new Vector2(-20, 16), new Vector2(60, 16) }, 4, Color.white);
        Assert.Equal(1f, c.Texture.GetPixel(31, 2).a, 2);
        Assert.Equal(1f, c.Texture.GetPixel(0, 16).a, 2);
        Assert.Equal(0f, c.Texture.GetPixel(16, 28).a);
    }

    [Fact]
    public void Overlapping_stroke_segments_cover_a_pixel_once()
    {
        var c = Blank();
        c.StrokePolyline(new[] { new Vector2(20, 64), new Vector2(64, 64), new Vector2(64.5f, 64), new Vector2(110, 64) }, 8, new Color(1, 1, 1, 0.5f));
        Assert.Equal(0.5f, c.Texture.GetPixel(64, 64).a, 1);
    }
}
