using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Engine;

namespace Glossworks.Content.Meshes;

/// <summary>A piece of a bad lip: its mesh is local to <see cref="centre"/>, the piece's place in lip space.</summary>
public sealed record BadLipPiece(Mesh mesh, Vector3 centre, LipSide lip);

/// <summary>A damaged lip that sits over the real lips, broken into pieces that the tool knocks off.</summary>
public sealed class BadLipModel
{
    public required string name { get; init; }
    public required IReadOnlyList<BadLipPiece> pieces { get; init; }
    /// <summary>Base tint of the pieces (their vertex colours carry the cracked, blotchy look).</summary>
    public Color color { get; init; }
    /// <summary>A small flake for the debris effect.</summary>
    public required Mesh debrisFlake { get; init; }
}

/// <summary>Builds the bad lips: seven damaged variants and a funny bonus one.</summary>
public static class BadLipMesh
{
    public const int VariantCount = 7;
    /// <summary>Bad lips kept built besides those in use: a level picks one at random, so a few cover the next levels.</summary>
    public const int Kept = 3;
    // different variants can be built on different threads at once; one not used lately goes once no level shows it
    private static readonly RecentlyUsedCache<string, BadLipModel> _cache = new(Kept, StringComparer.Ordinal);

    /// <summary>"BadLips/Lips_Bad1" … "Lips_Bad7" and "BonusLevelLips/BonusLevelLip_1".</summary>
    public static IReadOnlyList<string> Paths { get; } =
        Enumerable.Range(1, VariantCount).Select(i => "BadLips/Lips_Bad" + i).Append("BonusLevelLips/BonusLevelLip_1").ToArray();

    public static BadLipModel ForPath(string path)
    {
        // an unknown path is refused before anything is cached for it
        Func<BadLipModel> build;
        if (path == "BonusLevelLips/BonusLevelLip_1") build = () => Build(0, bonus: true);
        else if (path.StartsWith("BadLips/Lips_Bad", StringComparison.Ordinal) && int.TryParse(path.AsSpan("BadLips/Lips_Bad".Length), out int v) && v >= 1 && v <= VariantCount)
            build = () => Build(v, bonus: false);
        else throw new AssetNotFoundException(path);
        return _cache.Get(path, build);
    }

    /// <summary>Dry, dull lip tones of the damaged lips (dusty rose, mauve, brownish), one per variant.</summary>
    private static readonly Color[] DullTints =
    {
        new(0.76f, 0.50f, 0.51f), new(0.72f, 0.52f, 0.46f), new(0.72f, 0.54f, 0.58f), new(0.79f, 0.58f, 0.52f),
        new(0.66f, 0.46f, 0.50f), new(0.74f, 0.53f, 0.47f), new(0.70f, 0.51f, 0.54f),
    };

    public static BadLipModel Build(int variant, bool bonus)
    {
        var rng = new ShapeHash(variant * 7919 + (bonus ? 104729 : 0));
        var pieces = new List<BadLipPiece>();
        // columns per lip and whether the lower lip splits into two rows: between 8 and 20 pieces in all
        int upperCols = bonus ? 4 : 3 + variant % 3;
        int lowerCols = bonus ? 4 : 3 + (variant * 2) % 4;
        int lowerRows = bonus ? 2 : (variant % 2 == 0 ? 2 : 1);
        int upperRows = variant >= 5 ? 2 : 1;
        foreach (var (side, cols, rows) in new[] { (LipSide.Upper, upperCols, upperRows), (LipSide.Lower, lowerCols, lowerRows) })
        {
            var cuts = new float[cols + 1];
            for (int i = 0; i <= cols; i++) cuts[i] = -1f + 2f * i / cols + (i > 0 && i < cols ? rng.Range(-0.12f, 0.12f) : 0f);
            var rowCuts = new float[rows + 1];
            for (int r = 0; r <= rows; r++) rowCuts[r] = r / (float)rows + (r > 0 && r < rows ? rng.Range(-0.1f, 0.1f) : 0f);
            // a small number: it goes into the phases of the sines below, and a large one (up to 2^31) leaves a float
            // no precision for the position added to it, so the cracks and the chapped lines came out in jagged steps
            int seedBase = rng.Int() % 997;
            for (int i = 0; i < cols; i++)
                for (int r = 0; r < rows; r++)
                {
                    int idx = pieces.Count;
                    Color tint = bonus ? Color.HSVToRGB((idx * 0.137f) % 1f, 0.55f, 1f) : DullTints[(variant - 1) % DullTints.Length];
                    pieces.Add(Piece(side, cuts, i, rowCuts, r, seedBase, tint, bonus, new ShapeHash(seedBase + idx * 31)));
                }
        }
        var tintAll = bonus ? Color.white : DullTints[(variant - 1) % DullTints.Length];
        return new BadLipModel
        {
            name = bonus ? "BonusLevelLip_1" : "Lips_Bad" + variant,
            pieces = pieces,
            color = tintAll,
            debrisFlake = Flake(),
        };
    }

    /// <summary>
    /// A jagged crack line: offset of a column cut at a height t. Its wiggles are no finer than the pieces'
    /// rows can follow (<see cref="Rows"/> over a lip's height); finer ones came out as kinks between rows.
    /// </summary>
    private static float CrackS(int seed, int cut, float t) =>
        0.04f * MathF.Sin(t * 9.1f + seed * 0.37f + cut * 1.9f) + 0.02f * MathF.Sin(t * 23.3f + cut * 4.1f + seed);

    /// <summary>Rows of a piece's grid from its lip line to its border.</summary>
    private const int Rows = 16;

    /// <summary>Largest step along the lip between a piece's grid columns: the chapped lines (0.09 apart) get five or more.</summary>
    private const float ColumnStep = 0.016f;

    private static float CrackT(int seed, int cut, float s) =>
        0.06f * MathF.Sin(s * 11.3f + seed * 0.11f + cut * 2.3f) + 0.03f * MathF.Sin(s * 27.1f + cut);

    private static BadLipPiece Piece(LipSide side, float[] cuts, int col, float[] rowCuts, int row, int seed, Color tint, bool bonus, ShapeHash rng)
    {
        const float gap = 0.008f;
        int nu = Math.Max(26, (int)MathF.Ceiling((cuts[col + 1] - cuts[col]) / ColumnStep));
        int nv = Math.Max(4, (int)MathF.Ceiling(Rows * (rowCuts[row + 1] - rowCuts[row])));
        float S0(float t) => col == 0 ? -1f : cuts[col] + CrackS(seed, col, t);
        float S1(float t) => col == cuts.Length - 2 ? 1f : cuts[col + 1] + CrackS(seed, col + 1, t);
        float T0(float s) => row == 0 ? 0f : rowCuts[row] + CrackT(seed, row, s);
        float T1(float s) => row == rowCuts.Length - 2 ? 1f : rowCuts[row + 1] + CrackT(seed, row + 1, s);
        float thick = 0.035f + rng.Range(0f, 0.012f);
        float lift = rng.Range(0f, 0.01f);

        Vector3 Surface(float a, float b, float offset)
        {
            // b runs along t; the s bounds follow the crack at that t (a few steps refine t against s)
            float sMid = (S0(0.5f) + S1(0.5f)) / 2;
            float t = Lerp(T0(sMid), T1(sMid), b);
            float s = Lerp(S0(t), S1(t), a);
            t = Lerp(T0(s), T1(s), b);
            s = Lerp(S0(t), S1(t), a);
            // leave a crack between neighbours: pull the piece's edge in a little
            s = Lerp(S0(t) + (col == 0 ? 0 : gap), S1(t) - (col == cuts.Length - 2 ? 0 : gap), a);
            t = Math.Clamp(t, 0.015f, 1.02f);
            var p = LipGeometry.Point(side, s, t);
            // the crust is thickest over the lip's fullness and sits just in front of the real lip
            float full = LipGeometry.Profile(side, Math.Clamp(t, 0f, 1f));
            // a dry crust: a gentle unevenness and the chapped lines that run across the lip, pressed into it
            float rough = offset > 0 ? 0.006f * MathF.Sin(s * 9f + t * 5f + seed) * MathF.Sin(t * 7f - s * 4f) - 0.008f * Chap(s, t, seed) : 0f;
            return p + new Vector3(0, 0, -(offset * (0.4f + 0.6f * full) + 0.012f + lift + rough));
        }

        var mb = new MeshBuilder();
        // front (towards the viewer): a along s is to the right, b along t is up for the upper lip, down for the lower
        bool upper = side == LipSide.Upper;
        Func<float, float, (Vector3, Vector2)> front = (u, v) => (Surface(u, upper ? v : 1 - v, thick), new Vector2(u, v));
        Func<float, float, (Vector3, Vector2)> back = (u, v) => (Surface(u, upper ? v : 1 - v, 0f), new Vector2(u, v));
        int f0 = mb.Grid(nu, nv, front);
        var backB = new MeshBuilder();
        backB.Grid(nu, nv, back);
        backB.FlipWinding();
        int b0 = mb.VertexCount;
        mb.Append(backB);
        // walls around the edge joining front and back
        var ring = new List<(int f, int b)>();
        int W = nu + 1;
        for (int i = 0; i < nu; i++) ring.Add((f0 + i, b0 + i));
        for (int j = 0; j < nv; j++) ring.Add((f0 + j * W + nu, b0 + j * W + nu));
        for (int i = nu; i > 0; i--) ring.Add((f0 + nv * W + i, b0 + nv * W + i));
        for (int j = nv; j > 0; j--) ring.Add((f0 + j * W, b0 + j * W));
        int wallStart = mb.VertexCount;
        foreach (var (f, b) in ring) { mb.Add(mb.Positions[f]); mb.Add(mb.Positions[b]); }
        for (int k = 0; k < ring.Count; k++)
        {
            int k1 = (k + 1) % ring.Count;
            int fa = wallStart + k * 2, ba = fa + 1, fb = wallStart + k1 * 2, bb = fb + 1;
            // the ring runs clockwise seen from the front, so the wall's outside is to the left of the walk
            mb.Quad(ba, fa, fb, bb);
        }
        // a dry, chapped lip: dark chapped lines, pale flakes of dry skin and darker sore patches; the broken
        // edges and the underside are the deep red of a crack
        var centre = Vector3.Zero;
        for (int i = 0; i < mb.VertexCount; i++) centre += mb.Positions[i];
        centre /= mb.VertexCount;
        var pale = new Color(1f, 0.9f, 0.86f);
        var sore = new Color(0.55f, 0.22f, 0.24f);
        var crack = new Color(0.42f, 0.16f, 0.18f);
        for (int i = 0; i < mb.VertexCount; i++)
        {
            var p = mb.Positions[i];
            Color c;
            if (bonus)
            {
                float n = 0.5f + 0.5f * MathF.Sin(p.X * 37f + p.Y * 23f + seed) * MathF.Sin(p.Y * 41f - p.X * 13f);
                float k = 0.85f + 0.15f * n;
                if (i >= b0) k *= 0.8f;
                c = new Color(tint.r * k, tint.g * k, tint.b * k);
            }
            else if (i >= b0) c = crack;
            else
            {
                float s = p.X / LipGeometry.HalfWidth;
                float line = LipGeometry.LineY(s);
                float t = upper ? (p.Y - line) / LipGeometry.UpperHeight(s) : (line - p.Y) / LipGeometry.LowerHeight(s);
                float blotch = 0.5f + 0.5f * MathF.Sin(p.X * 7f + seed) * MathF.Sin(p.Y * 9f - seed * 0.5f);
                float flake = Smooth01((MathF.Sin(p.X * 19f + seed) * MathF.Sin(p.Y * 23f + seed * 0.3f) - 0.6f) * 3f);
                float sorePatch = Smooth01((MathF.Sin(p.X * 5.3f - seed * 0.7f) * MathF.Sin(p.Y * 8.1f + seed) - 0.6f) * 4f);
                c = tint * (0.86f + 0.14f * blotch);
                c = Color.Lerp(c, sore, 0.55f * sorePatch);
                c = Color.Lerp(c, pale, 0.35f * flake);
                c = Color.Lerp(c, crack, 0.5f * Chap(s, t, seed));
                // the broken edges darken into the crack between this piece and its neighbours
                if (i < b0)
                {
                    int gi = (i - f0) % (nu + 1), gj = (i - f0) / (nu + 1);
                    float a = gi / (float)nu, bv = gj / (float)nv;
                    float edge = MathF.Min(MathF.Min(col == 0 ? 1f : a, col == cuts.Length - 2 ? 1f : 1f - a),
                                           MathF.Min(row == 0 ? 1f : (upper ? bv : 1f - bv), row == rowCuts.Length - 2 ? 1f : (upper ? 1f - bv : bv)));
                    c = Color.Lerp(c, crack, 0.8f * (1f - Smooth01(edge * 9f)));
                }
            }
            mb.SetColor(i, c.WithAlpha(1f));
            mb.Positions[i] = p - centre;
        }
        for (int i = 0; i < mb.VertexCount; i++) mb.Uvs[i] = new Vector2(0.5f + mb.Positions[i].X, 0.5f + mb.Positions[i].Y);
        var mesh = mb.ToMesh($"BadLipPiece_{side}_{col}_{row}");
        return new BadLipPiece(mesh, centre, side);
    }

    /// <summary>Up to 1 on the chapped lines that cross a dry lip from its line to its border (wavy, about 0.09 apart), 0 between them.</summary>
    private static float Chap(float s, float t, int seed)
    {
        // uneven spacing, and each line fades in and out along its length, so they read as chapping, not stripes
        float phase = s / 0.09f + 0.35f * MathF.Sin(t * 6f + seed * 0.7f + s * 3f) + 0.6f * MathF.Sin(s * 5.3f + seed);
        float along = 0.55f + 0.45f * MathF.Sin(t * 4.1f + s * 17f + seed * 1.3f);
        return MathF.Pow(0.5f + 0.5f * MathF.Cos(MathF.Tau * phase), 6f) * along;
    }

    private static float Smooth01(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    private static Mesh Flake()
    {
        var mb = Shapes.RoundedBox(new Vector3(0.05f, 0.035f, 0.012f), 0.6f, 8, 6);
        return mb.ToMesh("BadLipFlake");
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
