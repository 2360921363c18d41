using System.Numerics;
using Glossworks.Content.Meshes;
using Glossworks.Engine;
using Glossworks.Engine.Imaging;

namespace Glossworks.Content.Pictures;

/// <summary>
/// Picture strips for particle effects, one shape per square cell (see <see cref="ParticleSystem.textureCells"/>),
/// white so that each particle's colour tints them. Made once and shared.
/// </summary>
public static class ParticlePictures
{
    public const int Cell = 48;
    public const int ConfettiCells = 6, ChunkCells = 4;

    private static readonly Lazy<Texture2D> _confetti = new(BuildConfetti, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Texture2D> _chunks = new(BuildChunks, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Confetti: a paper strip, a dot, a triangle, a star, a heart and a square.</summary>
    public static Texture2D Confetti => _confetti.Value;

    /// <summary>
    /// Broken bits of a dry lip: irregular chunks shaded as if lit from the upper left (a light face, a
    /// darker lower edge, a small glint), to be tinted with the lip's colour.
    /// </summary>
    public static Texture2D Chunks => _chunks.Value;

    private static Texture2D BuildConfetti()
    {
        var c = new Canvas2D(Cell * ConfettiCells, Cell);
        c.Clear(Color.white.WithAlpha(0f));
        float h = Cell / 2f;
        var white = Color.white;
        c.FillRoundedRect(Cell * 0 + 4, h - 8, Cell - 8, 16, 3, white);
        c.FillCircle(Cell * 1 + h, h, 17, white);
        c.FillPolygon(Canvas2D.RegularPolygon(Cell * 2 + h, h + 3, 21, 3), white);
        c.FillPolygon(Canvas2D.Star(Cell * 3 + h, h + 1, 22, 10), white);
        c.FillPolygon(Canvas2D.Heart(Cell * 4 + h, h + 1, 19), white);
        c.FillRoundedRect(Cell * 5 + 9, 9, Cell - 18, Cell - 18, 3, white);
        c.Texture.name = "ConfettiShapes";
        c.Texture.MarkAllDirty();
        return c.Texture;
    }

    private static Texture2D BuildChunks()
    {
        var c = new Canvas2D(Cell * ChunkCells, Cell);
        c.Clear(Color.white.WithAlpha(0f));
        var rng = new ShapeHash(90210);
        for (int k = 0; k < ChunkCells; k++)
        {
            var centre = new Vector2(Cell * k + Cell / 2f, Cell / 2f);
            int corners = 5 + k % 3;
            var outline = new List<Vector2>(corners);
            float turn = rng.Range(0f, MathF.Tau);
            for (int i = 0; i < corners; i++)
            {
                float a = turn + MathF.Tau * i / corners + rng.Range(-0.25f, 0.25f);
                float r = Cell * rng.Range(0.3f, 0.45f);
                outline.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
            // the crust's face, lit from the upper left, and its broken lower edge in shade
            var lit = Paint.Linear(centre + new Vector2(-14, -14), Color.white, centre + new Vector2(14, 16), new Color(0.72f, 0.66f, 0.66f));
            c.FillPolygon(outline, lit);
            c.StrokePolyline(outline, 2f, new Color(0.6f, 0.5f, 0.5f), closed: true, opacity: 0.8f);
            c.FillEllipse(centre.X - 6, centre.Y - 7, 5, 3, Color.white, opacity: 0.7f, rotation: -0.6f);
        }
        c.Texture.name = "LipChunks";
        c.Texture.MarkAllDirty();
        return c.Texture;
    }
}
