using System.Numerics;

namespace Glossworks.Engine.Painting;

/// <summary>
/// Where every texel of a texture lies on a mesh, in the mesh's own space: the point of the uv triangle the
/// texel's centre falls in. Texels next to a chart (the seam margin that paint may reach) take the point of
/// the nearest chart texel; texels far from every chart have none (NaN). Built once per mesh, mesh version
/// and texture size.
/// </summary>
public static class TexelPositions
{
    /// <summary>How many texels beyond the charts still get a point.</summary>
    public const int Margin = 4;

    private static readonly MeshTextureCache<Vector3[]> Cache = new();

    /// <summary>The point of every texel (top row first), cached per mesh and size; do not change the array.</summary>
    public static Vector3[] ForMesh(Mesh mesh, int width, int height) => Cache.Get(mesh, width, height, Build);

    private static Vector3[] Build(Mesh mesh, int w, int h)
    {
        var points = new Vector3[w * h];
        Array.Fill(points, new Vector3(float.NaN));
        var uv = mesh.uv;
        var v = mesh.vertices;
        var tris = mesh.triangles;
        if (uv.Length < v.Length) return points;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int ia = tris[t], ib = tris[t + 1], ic = tris[t + 2];
            Vector2 a = TexelMask.ToPixel(uv[ia], w, h), b = TexelMask.ToPixel(uv[ib], w, h), c = TexelMask.ToPixel(uv[ic], w, h);
            float area = TexelMask.Edge(a, b, c);
            if (MathF.Abs(area) < 1e-12f) continue;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    // barycentric weights; either winding
                    float wa = TexelMask.Edge(b, c, p) / area, wb = TexelMask.Edge(c, a, p) / area, wc = 1f - wa - wb;
                    if (wa < 0f || wb < 0f || wc < 0f) continue;
                    points[y * w + x] = v[ia] * wa + v[ib] * wb + v[ic] * wc;
                }
        }
        // the seam margin: each pass gives the texels next to a placed one its point
        for (int pass = 0; pass < Margin; pass++)
        {
            var grown = (Vector3[])points.Clone();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    if (!float.IsNaN(points[i].X)) continue;
                    if (x > 0 && !float.IsNaN(points[i - 1].X)) grown[i] = points[i - 1];
                    else if (x < w - 1 && !float.IsNaN(points[i + 1].X)) grown[i] = points[i + 1];
                    else if (y > 0 && !float.IsNaN(points[i - w].X)) grown[i] = points[i - w];
                    else if (y < h - 1 && !float.IsNaN(points[i + w].X)) grown[i] = points[i + w];
                }
            points = grown;
        }
        return points;
    }

}
