/*
 * Draws paint-through patterns as white shapes on a transparent canvas, chosen by name in Build.
 * Most repeated motifs go through the local function Lattice, which calls a drawing callback for
 * each grid position with a running number that the callbacks use to vary angle or size. Bands,
 * tiles and single large motifs are placed directly. What matters to a user of the texture is its
 * alpha: the preview reads that channel to decide how much paint reaches the lip.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Imaging;

namespace Glossworks.Content.Pictures;

/// <summary>
/// Stencil pictures: white where paint goes through (open), transparent where the card blocks it
/// (closed). 512 × 256, the lips' proportions, so the pattern spreads over both lips.
/// </summary>
public static class StencilPictures
{
    /// <summary>
    /// The preview's lip painting reads stencil rows 0 to 255, so a smaller height would make it
    /// index past the pixels.
    /// </summary>
    public const int Width = 512, Height = 256;

    public static readonly IReadOnlyList<string> Names = new[]
    {
        "Hearts", "Stars", "Stripes", "Dots", "Flowers", "Zigzag", "Checker", "Waves", "Leopard", "Diamonds", "Moons", "Triangles",
        "BigHeart", "BigStar", "Lightning", "Rays",
    };

    public static IEnumerable<string> Paths => Names.Select(n => "Stencils/" + n);

    public static Texture2D Build(string name)
    {
        var c = new Canvas2D(Width, Height);
        c.Clear(Color.clear);
        var w = Color.white;
        switch (name)
        {
            case "Hearts":
                // i % 3 - 1 runs through -1, 0 and 1, so the hearts tilt by -0.25, 0 and 0.25
                // radians in turn.
                Lattice((x, y, i) => c.FillPolygon(Canvas2D.Heart(x, y, 26, 64, (i % 3 - 1) * 0.25f), w), 72, 64, true);
                break;
            case "Stars":
                Lattice((x, y, i) => c.FillPolygon(Canvas2D.Star(x, y, 30, 13, 5, i * 0.4f), w), 76, 68, true);
                break;
            case "Stripes":
                // Each band leans 120 pixels to the right on its way down, so the loop has to
                // start left of the picture: at i = -3 the top is at x = -132 but the foot covers
                // -12 to 8 and fills the lower left corner.
                for (int i = -8; i < 20; i++)
                {
                    float x = i * 44;
                    c.FillPolygon(new[] { new Vector2(x, 0), new Vector2(x + 20, 0), new Vector2(x + 20 + 120, Height), new Vector2(x + 120, Height) }, w);
                }
                break;
            case "Dots":
                Lattice((x, y, i) => c.FillCircle(x, y, 15 + (i % 2) * 5, w), 56, 52, true);
                break;
            case "Flowers":
                Lattice((x, y, i) =>
                {
                    for (int k = 0; k < 5; k++)
                    {
                        // The petal's offset and its ellipse turn by the same angle, so the long
                        // axis (14) keeps pointing out from the centre. Adding i gives each flower
                        // its own turn.
                        var d = Canvas2D.Rotate(new Vector2(0, -16), MathF.Tau * k / 5 + i);
                        c.FillEllipse(x + d.X, y + d.Y, 9, 14, w, 1f, MathF.Tau * k / 5 + i);
                    }
                    c.FillCircle(x, y, 7, w);
                }, 84, 76, true);
                break;
            case "Zigzag":
                for (int row = 0; row < 6; row++)
                {
                    var pts = new List<Vector2>();
                    // The points run from x = -12 to 532, past both edges, so the line's ends
                    // never show.
                    for (int k = 0; k <= 16; k++) pts.Add(new Vector2(k * 34 - 12, row * 48 + 12 + (k % 2 == 0 ? 0 : 22)));
                    c.StrokePolyline(pts, 14, w);
                }
                break;
            case "Checker":
                // The divisions are whole-number ones, 6 rows and 12 columns; the extra one of
                // each covers the 16 and 32 pixels left over.
                for (int y = 0; y < Height / 40 + 1; y++)
                    for (int x = 0; x < Width / 40 + 1; x++)
                        if ((x + y) % 2 == 0) c.FillRoundedRect(x * 40 + 2, y * 40 + 2, 36, 36, 6, w);
                break;
            case "Waves":
                for (int row = 0; row < 7; row++)
                {
                    var pts = new List<Vector2>();
                    for (int k = 0; k <= 64; k++) pts.Add(new Vector2(k * 8f, row * 40 + 16 + 12 * MathF.Sin(k * 0.35f)));
                    c.StrokePolyline(pts, 13, w);
                }
                break;
            case "Leopard":
                Lattice((x, y, i) =>
                {
                    float a = i * 1.7f;
                    c.FillEllipse(x, y, 17, 12, w, 1f, a);
                    // Erasing a smaller, shifted ellipse leaves a spot with an uneven ring. Normal
                    // must be restored before the next spot is drawn.
                    c.Blend = CanvasBlend.Erase;
                    c.FillEllipse(x + 2, y + 1, 9, 6, w, 1f, a);
                    c.Blend = CanvasBlend.Normal;
                }, 64, 52, true);
                break;
            case "Diamonds":
                Lattice((x, y, _) => c.FillPolygon(new[] { new Vector2(x, y - 24), new Vector2(x + 16, y), new Vector2(x, y + 24), new Vector2(x - 16, y) }, w), 48, 56, true);
                break;
            case "Moons":
                Lattice((x, y, i) =>
                {
                    c.FillCircle(x, y, 20, w);
                    c.Blend = CanvasBlend.Erase;
                    // The cutting circle is smaller but shifted by about 10.8 pixels, so it
                    // reaches past the upper right rim (10.8 + 17 > 20) and leaves a crescent
                    // rather than a ring.
                    c.FillCircle(x + 9, y - 6, 17, w);
                    c.Blend = CanvasBlend.Normal;
                }, 70, 64, true);
                break;
            case "Triangles":
                Lattice((x, y, i) => c.FillPolygon(Canvas2D.RegularPolygon(x, y, 22, 3, i % 2 == 0 ? 0 : MathF.PI), w), 52, 48, true);
                break;
            case "BigHeart":
                c.FillPolygon(Canvas2D.Heart(Width / 2f, Height / 2f + 6, 150, 128), w);
                break;
            case "BigStar":
                c.FillPolygon(Canvas2D.Star(Width / 2f, Height / 2f + 10, 135, 58, 5), w);
                break;
            case "Lightning":
                c.FillPolygon(new[]
                {
                    new Vector2(300, 4), new Vector2(170, 140), new Vector2(250, 140), new Vector2(190, 252),
                    new Vector2(350, 100), new Vector2(268, 100), new Vector2(340, 4),
                }, w);
                break;
            case "Rays":
                // Sixteen wedges, each a thirty-second of a turn, leave gaps of equal width. The
                // length of 400 exceeds the centre-to-corner distance of about 286, so the outer
                // ends fall outside the picture.
                for (int k = 0; k < 16; k++)
                {
                    float a0 = MathF.Tau * k / 16, a1 = a0 + MathF.Tau / 32;
                    var o = new Vector2(Width / 2f, Height / 2f);
                    c.FillPolygon(new[] { o, o + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 400, o + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 400 }, w);
                }
                break;
            default:
                throw new AssetNotFoundException("Stencils/" + name);
        }
        c.Texture.name = "Stencils/" + name;
        return c.Texture;

        // Calls draw row by row with a spacing of dx and dy, going past the edges so that cut-off
        // motifs fill the border. The number i also counts positions outside the picture and is
        // not reset per row, so a change of dx can change which motif gets which variant.
        void Lattice(Action<float, float, int> draw, float dx, float dy, bool offsetRows)
        {
            int i = 0;
            // With dy = 64 this gives rows 0 to 4. Columns start at -1 for the sake of the shifted
            // rows: with dx = 72 their first motif sits at -72 + 36 + 18 = -18 and still reaches
            // into the picture.
            for (int row = 0; row * dy < Height + dy; row++)
                for (int col = -1; col * dx < Width + dx; col++)
                {
                    float x = col * dx + (offsetRows && row % 2 == 1 ? dx / 2 : 0) + dx / 4;
                    float y = row * dy + dy / 3;
                    draw(x, y, i++);
                }
        }
    }
}
