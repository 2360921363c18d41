using System.Numerics;

namespace Glossworks.Engine.Painting;

/// <summary>Which part of a stencil picture lets paint through.</summary>
public enum StencilChannel
{
    /// <summary>Opaque white is open; black or transparent is closed.</summary>
    AlphaTimesBrightness,
    /// <summary>Only the alpha counts: opaque is open, transparent is closed.</summary>
    Alpha,
    /// <summary>Only the brightness counts: white is open, black is closed.</summary>
    Brightness,
}

/// <summary>
/// A picture laid over the lip that decides where paint reaches it. By default the picture is placed as
/// a rectangle of the lip's uv space: centred at (0.5, 0.5) + <see cref="offset"/>, <see cref="scale"/> wide
/// and high, turned by <see cref="rotationDegrees"/> counter-clockwise; with the defaults it covers the lip's
/// whole texture exactly. <see cref="PlaceOverMesh"/> lays it over the lip's shape instead, like a card held
/// in front of it: every lip painted through it shows the one pattern, undistorted, where the card has it.
/// Where the picture is open, paint passes in full; where it is closed the lip keeps what it had, so the
/// pattern remains. Outside the picture the lip is open or closed as <see cref="outsideOpen"/> says.
/// </summary>
public sealed class StencilMask
{
    private readonly byte[]? _open;   // openness per picture texel, 0..255, top row first
    private readonly int _w, _h;
    private Vector2 _scale = Vector2.One;
    private Vector2 _offset;
    private float _rotation;
    // lip uv -> picture uv: s = M (uv - centre) + 0.5
    private float _m00 = 1, _m01, _m10, _m11 = 1;

    /// <summary>The stencil that lets paint through everywhere.</summary>
    public static StencilMask None { get; } = new();

    private StencilMask() { }

    public StencilMask(Texture2D picture, StencilChannel channel = StencilChannel.AlphaTimesBrightness, bool invert = false)
    {
        ArgumentNullException.ThrowIfNull(picture);
        _w = picture.width; _h = picture.height;
        _open = new byte[_w * _h];
        var px = picture.pixels;
        for (int i = 0, p = 0; i < _open.Length; i++, p += 4)
        {
            float a = px[p + 3] / 255f;
            float lum = (0.299f * px[p] + 0.587f * px[p + 1] + 0.114f * px[p + 2]) / 255f;
            float o = channel switch
            {
                StencilChannel.Alpha => a,
                StencilChannel.Brightness => lum,
                _ => a * lum,
            };
            if (invert) o = 1f - o;
            _open[i] = (byte)Math.Clamp((int)(o * 255f + 0.5f), 0, 255);
        }
        name = picture.name;
    }

    public string name { get; set; } = "stencil";

    /// <summary>
    /// Each texel is wholly open or wholly closed (open where the picture is at least half open). Otherwise a
    /// half-open texel at the pattern's edge takes its share of the paint and no more, however often it is
    /// painted over, so the edge stays smooth and where the picture draws it.
    /// </summary>
    public bool hardEdge { get => _hardEdge; set { _hardEdge = value; Rebuild(); } }
    private bool _hardEdge;

    /// <summary>The card the picture is laid on over the mesh, else null (laid over the texture).</summary>
    public MeshCard? meshCard { get; private set; }
    public bool IsNone => _open == null;
    public int pictureWidth => _w;
    public int pictureHeight => _h;

    /// <summary>Whether the lip outside the picture's rectangle takes paint.</summary>
    public bool outsideOpen { get => _outsideOpen; set { _outsideOpen = value; lock (_cacheLock) _placement++; } }
    private bool _outsideOpen;

    public Vector2 scale { get => _scale; set { _scale = value; Rebuild(); } }
    public Vector2 offset { get => _offset; set { _offset = value; Rebuild(); } }
    public float rotationDegrees { get => _rotation; set { _rotation = value; Rebuild(); } }

    /// <summary>Places the picture on the lip's uv space in one go.</summary>
    public StencilMask Place(Vector2 scale, Vector2 offset, float rotationDegrees)
    {
        if (IsNone) throw new InvalidOperationException("The empty stencil has no picture to place.");
        _scale = scale; _offset = offset; _rotation = rotationDegrees;
        Rebuild();
        return this;
    }

    /// <summary>
    /// Lays the picture over the surface's mesh like a card held in front of it: picture coordinate (0, 0) at
    /// mesh-space (x, y) = <paramref name="min"/>, (1, 1) at <paramref name="max"/>, in the plane z = <paramref name="cardZ"/>.
    /// Every texel takes the openness of the card where the line from <paramref name="viewpoint"/> (mesh space)
    /// to its point crosses the card, so the pattern lies behind the holes as seen from there; without a
    /// viewpoint, straight in front of its point. Canvases that do not know their mesh get no paint through it.
    /// </summary>
    public StencilMask PlaceOverMesh(Vector2 min, Vector2 max, float cardZ = 0f, Vector3? viewpoint = null)
    {
        if (IsNone) throw new InvalidOperationException("The empty stencil has no picture to place.");
        if (!(max.X > min.X) || !(max.Y > min.Y)) throw new ArgumentException("The stencil's rectangle must have a size.", nameof(max));
        if (viewpoint is { } e && MathF.Abs(e.Z - cardZ) < 1e-4f) throw new ArgumentException("The viewpoint must not lie in the card's plane.", nameof(viewpoint));
        meshCard = new MeshCard(min, max, cardZ, viewpoint);
        Rebuild();
        return this;
    }

    /// <summary>Where the picture lies when laid over the mesh (<see cref="PlaceOverMesh"/>).</summary>
    public readonly record struct MeshCard(Vector2 min, Vector2 max, float z, Vector3? viewpoint);

    private readonly object _cacheLock = new();
    /// <summary>The stencil as it lies on each canvas painted through it (each lip has its own).</summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<PaintCanvas, OnCanvas> _onCanvas = new();
    private int _placement;

    /// <summary>
    /// The stencil on one canvas: the openness (0..255) of every texel, top row first, and how much of this
    /// stencil's paint each half-open texel has taken so far (0..1), so that it takes no more than its openness.
    /// </summary>
    internal sealed class OnCanvas
    {
        public required byte[] open;
        public required int placement;
        public float[]? taken;
        public int canvasGeneration;
    }

    /// <summary>The stencil on <paramref name="canvas"/>, made once per canvas and placement; its record of what was taken starts over when the canvas does.</summary>
    internal OnCanvas On(PaintCanvas canvas)
    {
        lock (_cacheLock)
        {
            if (!_onCanvas.TryGetValue(canvas, out var on) || on.placement != _placement)
            {
                on = new OnCanvas { open = meshCard is { } card ? OpennessOverMesh(canvas, card) : OpennessOverUv(canvas.width, canvas.height), placement = _placement };
                on.canvasGeneration = canvas.generation;
                _onCanvas.AddOrUpdate(canvas, on);
            }
            if (on.canvasGeneration != canvas.generation) { on.taken = null; on.canvasGeneration = canvas.generation; }
            return on;
        }
    }

    /// <summary>The openness of every texel of a canvas (see <see cref="On"/>).</summary>
    internal byte[] OpennessOn(PaintCanvas canvas) => On(canvas).open;

    private byte[] OpennessOverMesh(PaintCanvas canvas, MeshCard card)
    {
        var open = new byte[canvas.width * canvas.height];
        var points = canvas.texelPositions;
        if (points == null) return open;
        var size = card.max - card.min;
        for (int i = 0; i < open.Length; i++)
        {
            var q = points[i];
            if (float.IsNaN(q.X)) continue;
            var onCard = new Vector2(q.X, q.Y);
            if (card.viewpoint is { } e)
            {
                float dz = q.Z - e.Z;
                if (MathF.Abs(dz) < 1e-6f) continue;
                float t = (card.z - e.Z) / dz;
                onCard = new Vector2(e.X + (q.X - e.X) * t, e.Y + (q.Y - e.Y) * t);
            }
            open[i] = Openness255((onCard.X - card.min.X) / size.X, (onCard.Y - card.min.Y) / size.Y);
        }
        return open;
    }

    private byte[] OpennessOverUv(int width, int height)
    {
        var open = new byte[width * height];
        var m = CanvasMap(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                open[y * width + x] = Openness255(m.ax * x + m.bx * y + m.cx, m.ay * x + m.by * y + m.cy);
        return open;
    }

    private byte Openness255(float su, float sv)
    {
        float o = Sample(su, sv);
        if (_hardEdge) return o >= 0.5f ? (byte)255 : (byte)0;
        return (byte)Math.Clamp((int)(o * 255f + 0.5f), 0, 255);
    }

    private void Rebuild()
    {
        lock (_cacheLock) _placement++;
        if (MathF.Abs(_scale.X) < 1e-6f || MathF.Abs(_scale.Y) < 1e-6f)
            throw new ArgumentOutOfRangeException(nameof(scale), "A stencil's scale must not be zero.");
        // inverse of: uv = centre + R(rot) * (scale ⊙ (s - 0.5))
        float c = MathF.Cos(_rotation * Mathx.Deg2Rad), s = MathF.Sin(_rotation * Mathx.Deg2Rad);
        _m00 = c / _scale.X; _m01 = s / _scale.X;
        _m10 = -s / _scale.Y; _m11 = c / _scale.Y;
    }

    /// <summary>Picture coordinate (0..1 inside the picture) of a lip texture coordinate.</summary>
    public Vector2 LipToPicture(Vector2 lipUv)
    {
        float dx = lipUv.X - 0.5f - _offset.X, dy = lipUv.Y - 0.5f - _offset.Y;
        return new Vector2(_m00 * dx + _m01 * dy + 0.5f, _m10 * dx + _m11 * dy + 0.5f);
    }

    /// <summary>How open the stencil is at a lip texture coordinate: 1 lets all paint through, 0 none.</summary>
    public float Openness(Vector2 lipUv)
    {
        if (_open == null) return 1f;
        var s = LipToPicture(lipUv);
        return Sample(s.X, s.Y);
    }

    /// <summary>Bilinear openness at picture coordinate (su, sv), v up.</summary>
    internal float Sample(float su, float sv)
    {
        if (_open == null) return 1f;
        if (su < 0f || su > 1f || sv < 0f || sv > 1f) return _outsideOpen ? 1f : 0f;
        float fx = su * _w - 0.5f, fy = (1f - sv) * _h - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        int x1 = Math.Min(x0 + 1, _w - 1), y1 = Math.Min(y0 + 1, _h - 1);
        x0 = Math.Max(x0, 0); y0 = Math.Max(y0, 0);
        float a = _open[y0 * _w + x0], b = _open[y0 * _w + x1];
        float c = _open[y1 * _w + x0], d = _open[y1 * _w + x1];
        float top = a + (b - a) * tx, bottom = c + (d - c) * tx;
        return (top + (bottom - top) * ty) * (1f / 255f);
    }

    /// <summary>Maps texels of a canvas of the given size straight to picture coordinates (an affine map per texel).</summary>
    internal (float ax, float bx, float cx, float ay, float by, float cy) CanvasMap(int width, int height)
    {
        // texel (x, y) centre: u = (x + .5)/W, v = 1 - (y + .5)/H
        float du = 1f / width, dv = -1f / height;
        float u0 = 0.5f * du - 0.5f - _offset.X, v0 = 1f + 0.5f * dv - 0.5f - _offset.Y;
        return (_m00 * du, _m01 * dv, _m00 * u0 + _m01 * v0 + 0.5f,
                _m10 * du, _m11 * dv, _m10 * u0 + _m11 * v0 + 0.5f);
    }
}
