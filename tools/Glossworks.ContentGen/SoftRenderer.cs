/*
 * Rasterises meshes on the CPU into a colour and depth buffer, then writes the result as a PNG.
 * The constructor allocates both buffers at supersampled size and paints the background; each Draw
 * call projects, shades and depth-tests one item into them; Save averages them down to output
 * size. Camera and light fields are read at the start of each Draw, so set them before drawing.
 * Draw translucent items after the opaque ones behind them, since blending uses whatever colour is
 * already stored.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.ContentGen;

/// <summary>A small CPU renderer for looking at content without a window: Phong-shaded, z-buffered, supersampled.</summary>
public sealed class SoftRenderer
{
    /// <summary>
    /// A null model means identity. Alpha below 1 blends over the stored colour and leaves depth
    /// untouched.
    /// </summary>
    public sealed record Item(Mesh mesh, Color color, float gloss = 0.2f, bool unlit = false, Matrix4x4? model = null, Texture2D? texture = null, float alpha = 1f);

    private readonly int _w, _h, _ss;
    private readonly float[] _z;
    private readonly Vector3[] _c;
    public Vector3 Eye = new(0, 0.3f, -8f), Target = new(0, 0.3f, 0);
    public float Fov = 35f;
    /// <summary>
    /// Read only while the constructor paints the gradient, so assigning these afterwards does not
    /// change the background.
    /// </summary>
    public Color Top = new(1f, 0.90f, 0.93f), Bottom = new(0.93f, 0.86f, 0.98f);
    public Vector3 LightDir = Vector3.Normalize(new Vector3(-0.4f, 0.6f, -0.7f));

    public SoftRenderer(int w, int h, int supersample = 2)
    {
        _w = w * supersample; _h = h * supersample; _ss = supersample;
        _z = new float[_w * _h]; _c = new Vector3[_w * _h];
        for (int y = 0; y < _h; y++)
        {
            var col = Color.Lerp(Top, Bottom, y / (float)_h);
            // Depth starts at the largest float so that the first surface covering a pixel passes
            // the test.
            for (int x = 0; x < _w; x++) { _z[y * _w + x] = float.MaxValue; _c[y * _w + x] = new Vector3(col.r, col.g, col.b); }
        }
    }

    public void Draw(Item it)
    {
        var m = it.mesh; var model = it.model ?? Matrix4x4.Identity;
        var fwd = Vector3.Normalize(Target - Eye);
        // Looking along +Z gives +X as right. The view direction must not be parallel to Y, or
        // this cross product is zero and cannot be normalised.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
        var up = Vector3.Cross(fwd, right);
        // Dividing by 360 converts degrees to radians and halves the angle in one step: Fov 35
        // gives tan(17.5°), so f is about 3.17. Fov is therefore the vertical angle.
        float f = 1f / MathF.Tan(Fov * MathF.PI / 360f);
        float aspect = _w / (float)_h;
        int n = m.vertices.Length;
        var sp = new Vector3[n]; var wp = new Vector3[n]; var wn = new Vector3[n];
        var nm = model; nm.Translation = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Transform(m.vertices[i], model);
            wp[i] = p;
            // Without one normal per vertex, the whole mesh is lit as if it faced straight up.
            wn[i] = m.normals.Length == n ? Vector3.Normalize(Vector3.TransformNormal(m.normals[i], nm)) : Vector3.UnitY;
            var d = p - Eye;
            float z = Vector3.Dot(d, fwd);
            float x = Vector3.Dot(d, right) * f / (aspect * z), y = Vector3.Dot(d, up) * f / z;
            // X and Y become buffer pixels with Y flipped, while Z keeps the view distance needed
            // for depth and perspective correction.
            sp[i] = new Vector3((x + 1) * 0.5f * _w, (1 - y) * 0.5f * _h, z);
        }
        var L = LightDir; var L2 = Vector3.Normalize(new Vector3(0.7f, 0.2f, -0.6f));
        var baseC = new Vector3(it.color.r, it.color.g, it.color.b);
        var tri = m.triangles;
        for (int t = 0; t + 2 < tri.Length; t += 3)
        {
            int a = tri[t], b = tri[t + 1], c = tri[t + 2];
            var A = sp[a]; var B = sp[b]; var C = sp[c];
            // A triangle with any corner nearer than 0.1 is dropped whole rather than clipped,
            // which also discards corners behind the eye whose projection is meaningless.
            if (A.Z < 0.1f || B.Z < 0.1f || C.Z < 0.1f) continue;
            // screen y grows downwards: a clockwise triangle seen from the front has a positive area here
            float area = (B.X - A.X) * (C.Y - A.Y) - (B.Y - A.Y) * (C.X - A.X);
            // Skips back faces and zero-area triangles, so the divisions by area below are well
            // defined.
            if (area <= 0) continue;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(A.X, MathF.Min(B.X, C.X))));
            int x1 = Math.Min(_w - 1, (int)MathF.Ceiling(MathF.Max(A.X, MathF.Max(B.X, C.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(A.Y, MathF.Min(B.Y, C.Y))));
            int y1 = Math.Min(_h - 1, (int)MathF.Ceiling(MathF.Max(A.Y, MathF.Max(B.Y, C.Y))));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float px = x + 0.5f, py = y + 0.5f;
                    // Each weight is the area of the sub-triangle opposite its corner over the
                    // full area, sampled at the pixel centre. A negative weight means the centre
                    // lies outside.
                    float w0 = ((B.X - px) * (C.Y - py) - (B.Y - py) * (C.X - px)) / area;
                    float w1 = ((C.X - px) * (A.Y - py) - (C.Y - py) * (A.X - px)) / area;
                    float w2 = 1 - w0 - w1;
                    if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                    // perspective-correct weights
                    float iz = w0 / A.Z + w1 / B.Z + w2 / C.Z;
                    float z = 1f / iz;
                    int idx = y * _w + x;
                    // At equal depth the earlier surface stays.
                    if (z >= _z[idx]) continue;
                    float q0 = w0 / A.Z * z, q1 = w1 / B.Z * z, q2 = w2 / C.Z * z;
                    var N = Vector3.Normalize(wn[a] * q0 + wn[b] * q1 + wn[c] * q2);
                    var P = wp[a] * q0 + wp[b] * q1 + wp[c] * q2;
                    var col = baseC;
                    if (m.colors.Length == n)
                    {
                        var vc = m.colors[a] * q0; var vb = m.colors[b] * q1; var vd = m.colors[c] * q2;
                        col *= new Vector3(vc.r + vb.r + vd.r, vc.g + vb.g + vd.g, vc.b + vb.b + vd.b);
                    }
                    if (it.texture != null && m.uv.Length == n)
                    {
                        var uv = m.uv[a] * q0 + m.uv[b] * q1 + m.uv[c] * q2;
                        int tx = Math.Clamp((int)(uv.X * it.texture.width), 0, it.texture.width - 1);
                        // V runs upwards while texture rows run downwards, so V = 1 reads row 0.
                        // Coordinates outside 0 to 1 clamp to the edge texel.
                        int ty = Math.Clamp((int)((1 - uv.Y) * it.texture.height), 0, it.texture.height - 1);
                        var tc = it.texture.GetPixel(tx, ty);
                        // Texture alpha sets how strongly the texel tints: 0 leaves the base
                        // colour, 1 multiplies by the full texel.
                        col *= Vector3.Lerp(Vector3.One, new Vector3(tc.r, tc.g, tc.b), tc.a);
                    }
                    Vector3 outc;
                    if (it.unlit) outc = col;
                    else
                    {
                        var V = Vector3.Normalize(Eye - P);
                        float diff = MathF.Max(0, Vector3.Dot(N, L)) * 0.75f + MathF.Max(0, Vector3.Dot(N, L2)) * 0.25f;
                        // soft wrap lighting keeps skin from going harsh in the shadows
                        float wrap = (Vector3.Dot(N, L) + 0.5f) / 1.5f;
                        diff = MathF.Max(diff, MathF.Max(0, wrap) * 0.6f);
                        var H = Vector3.Normalize(L + V);
                        // Gloss both tightens and brightens the highlight: 0.2 gives exponent 32
                        // and strength 0.32, while 0 removes it.
                        float specular = MathF.Pow(MathF.Max(0, Vector3.Dot(N, H)), 8 + 120 * it.gloss) * it.gloss * 1.6f;
                        float rim = MathF.Pow(1 - MathF.Max(0, Vector3.Dot(N, V)), 3f) * 0.25f;
                        outc = col * (0.38f + 0.72f * diff) + new Vector3(specular) + new Vector3(rim) * new Vector3(1f, 0.9f, 0.95f);
                    }
                    // Only opaque pixels write depth, so surfaces drawn later behind a translucent
                    // one still appear, painted over it.
                    if (it.alpha < 1f) { outc = Vector3.Lerp(_c[idx], outc, it.alpha); }
                    else _z[idx] = z;
                    _c[idx] = outc;
                }
        }
    }

    public void Save(string path)
    {
        int w = _w / _ss, h = _h / _ss;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var s = Vector3.Zero;
                // Averages the block of samples behind one output pixel, which smooths edges.
                // Values above 1 are clamped only after averaging.
                for (int dy = 0; dy < _ss; dy++) for (int dx = 0; dx < _ss; dx++) s += _c[(y * _ss + dy) * _w + x * _ss + dx];
                s /= _ss * _ss;
                int i = (y * w + x) * 4;
                px[i] = B(s.X); px[i + 1] = B(s.Y); px[i + 2] = B(s.Z); px[i + 3] = 255;
            }
        Png.Write(path, w, h, px);
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest, so 0.5 becomes 128. The exponent of 1 leaves values unchanged,
    /// so no gamma curve is applied.
    /// </summary>
    static byte B(float v) => (byte)Math.Clamp((int)(MathF.Pow(Math.Clamp(v, 0, 1), 1f) * 255f + 0.5f), 0, 255);
}
