using System.Numerics;

namespace Glossworks.Engine.Painting;

/// <summary>
/// The texels of a texture that a mesh's uv triangles cover (its charts), one byte per texel
/// (1 = covered), top row first. Built once per mesh and texture size; never changes afterwards.
/// </summary>
public sealed class TexelMask
{
    private readonly byte[] _bits;

    public TexelMask(int width, int height, byte[] bits)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Mask size must be positive.");
        if (bits.Length != width * height) throw new ArgumentException("Mask bits do not match its size.", nameof(bits));
        this.width = width; this.height = height; _bits = bits;
        int n = 0;
        foreach (var b in bits) if (b != 0) n++;
        count = n;
    }

    public int width { get; }
    public int height { get; }
    /// <summary>Number of covered texels.</summary>
    public int count { get; }
    internal byte[] bits => _bits;

    public bool this[int x, int y] => _bits[y * width + x] != 0;

    /// <summary>Every texel covered.</summary>
    public static TexelMask Full(int width, int height)
    {
        var b = new byte[width * height];
        Array.Fill(b, (byte)1);
        return new TexelMask(width, height, b);
    }

    private static readonly MeshTextureCache<TexelMask> Cache = new();

    /// <summary>
    /// Texels whose centres lie inside any of the mesh's uv triangles (texture coordinate (u, v) is pixel
    /// (u·W, (1−v)·H)). Rasterised once per mesh, mesh version and size; lips made from one template share it.
    /// </summary>
    public static TexelMask ForMesh(Mesh mesh, int width, int height) => Cache.Get(mesh, width, height, FromMesh);

    /// <summary>Rasterises the mesh's uv triangles now (see <see cref="ForMesh"/> for the cached form).</summary>
    public static TexelMask FromMesh(Mesh mesh, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var uv = mesh.uv;
        var tris = mesh.triangles;
        if (uv.Length == 0 || uv.Length < mesh.vertices.Length) return Full(width, height);
        var bits = new byte[width * height];
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            var a = ToPixel(uv[tris[t]], width, height);
            var b = ToPixel(uv[tris[t + 1]], width, height);
            var c = ToPixel(uv[tris[t + 2]], width, height);
            RasteriseTriangle(bits, width, height, a, b, c);
        }
        return new TexelMask(width, height, bits);
    }

    private static void RasteriseTriangle(byte[] bits, int w, int h, Vector2 a, Vector2 b, Vector2 c)
    {
        float area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-12f) return;
        if (area < 0) (b, c) = (c, b);   // either winding
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, py);
                // texel centres on a shared edge belong to both triangles; that is harmless for a mask
                if (Edge(a, b, p) >= 0 && Edge(b, c, p) >= 0 && Edge(c, a, p) >= 0) bits[y * w + x] = 1;
            }
        }
    }

    /// <summary>Pixel position of a texture coordinate: (u·W, (1−v)·H).</summary>
    internal static Vector2 ToPixel(Vector2 uv, int w, int h) => new(uv.X * w, (1f - uv.Y) * h);

    /// <summary>Twice the signed area of the triangle a, b, p (which side of a → b the point p lies on).</summary>
    internal static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private readonly Dictionary<int, TexelMask> _dilated = new();

    /// <summary>This mask grown by <paramref name="pixels"/> texels in every direction (square neighbourhood); made once per margin.</summary>
    public TexelMask Dilated(int pixels)
    {
        if (pixels <= 0) return this;
        lock (_dilated)
        {
            if (!_dilated.TryGetValue(pixels, out var m)) _dilated[pixels] = m = Dilate(pixels);
            return m;
        }
    }

    private TexelMask Dilate(int pixels)
    {
        int w = width, h = height;
        var src = _bits;
        // separable max filter: rows, then columns
        var rows = new byte[w * h];
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            for (int x = 0; x < w; x++)
            {
                if (src[row + x] == 0) continue;
                int a = Math.Max(0, x - pixels), b = Math.Min(w - 1, x + pixels);
                for (int k = a; k <= b; k++) rows[row + k] = 1;
            }
        }
        var dst = new byte[w * h];
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            for (int x = 0; x < w; x++)
            {
                if (rows[row + x] == 0) continue;
                int a = Math.Max(0, y - pixels), b = Math.Min(h - 1, y + pixels);
                for (int k = a; k <= b; k++) dst[k * w + x] = 1;
            }
        }
        return new TexelMask(w, h, dst);
    }
}
