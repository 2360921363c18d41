using System.Numerics;
using System.Runtime.CompilerServices;

namespace Glossworks.Engine.Painting;

/// <summary>
/// The paint of one paintable surface: a <see cref="Texture2D"/> whose CPU RGBA8 buffer is the truth
/// (row 0 is the top, so texture coordinate (u, v) is pixel (u·W, (1−v)·H)), the base picture it was
/// started from, and running counts of how much of the surface's charts is painted.
/// Brush stamps lay paint "over" what is there, in straight alpha: alpha = αs + αd·(1−αs), colour =
/// (src·αs + dst·αd·(1−αs)) / alpha, which on an opaque canvas is src·αs + dst·(1−αs). Every change marks
/// the texture's dirty rectangle; the host uploads it.
/// </summary>
public sealed class PaintCanvas
{
    private static readonly ConditionalWeakTable<Texture2D, PaintCanvas> Owners = new();
    private const int MaxTrackers = 8;
    private const int MaxStampsPerStroke = 4096;

    private readonly int _w, _h;
    private readonly byte[] _base;
    // per texel, packed so a stamp reads one byte: on a chart, paint may land here, painted since the last reset
    private const byte OnChart = 1, Paintable = 2, Painted = 4;
    private byte[] _state;
    private TexelMask _coverage;
    private TexelMask? _confine;
    private readonly List<CoverageTracker> _trackers = new();
    private readonly PaintStroke _defaultStroke = new();

    /// <summary>A canvas filled with one colour.</summary>
    public PaintCanvas(int width, int height, Color baseColor)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Canvas size must be positive.");
        _w = width; _h = height;
        texture = new Texture2D(width, height) { name = "PaintCanvas" };
        Owners.AddOrUpdate(texture, this);
        _base = new byte[width * height * 4];
        _state = new byte[width * height];
        _coverage = TexelMask.Full(width, height);
        RebuildState();
        SetBase(baseColor);
    }

    /// <summary>A canvas started from a picture (resampled when the sizes differ).</summary>
    public PaintCanvas(Texture2D baseTexture, int? width = null, int? height = null)
        : this(width ?? baseTexture.width, height ?? baseTexture.height, Color.white)
    {
        SetBase(baseTexture);
    }

    private PaintCanvas(PaintCanvas src)
    {
        _w = src._w; _h = src._h;
        texture = src.texture.Copy();
        Owners.AddOrUpdate(texture, this);
        _base = (byte[])src._base.Clone();
        _state = (byte[])src._state.Clone();
        _coverage = src._coverage;
        _confine = src._confine;
        _positions = src._positions;
        foreach (var t in src._trackers) _trackers.Add(t.Copy());
        totalStamps = src.totalStamps;
        paintedTexels = src.paintedTexels;
        texture.MarkAllDirty();
    }

    public Texture2D texture { get; }
    public int width => _w;
    public int height => _h;
    /// <summary>Stamps laid since the canvas was made.</summary>
    public long totalStamps { get; private set; }
    /// <summary>Chart texels that received any paint since the last clear or base change.</summary>
    public int paintedTexels { get; private set; }
    /// <summary>Fraction of the chart texels that received any paint since the last clear or base change.</summary>
    public float paintedFraction => _coverage.count == 0 ? 0f : paintedTexels / (float)_coverage.count;

    /// <summary>Raised after every change of the pixels with the rectangle that changed.</summary>
    public event Action<PixelRect>? Changed;

    /// <summary>The canvas whose texture this is, if any.</summary>
    public static PaintCanvas? OwnerOf(Texture? texture) =>
        texture is Texture2D t && Owners.TryGetValue(t, out var c) ? c : null;

    public static bool IsCanvasTexture(Texture? texture) => OwnerOf(texture) != null;

    // ---------------- coordinates ----------------

    /// <summary>Pixel position (continuous) of a texture coordinate: (u·W, (1−v)·H).</summary>
    public Vector2 UvToPixel(Vector2 uv) => new(uv.X * _w, (1f - uv.Y) * _h);

    /// <summary>The texel a texture coordinate falls in, clamped to the texture (u = 1 is the last column, v = 1 the top row).</summary>
    public (int x, int y) UvToTexel(Vector2 uv)
    {
        var p = UvToPixel(uv);
        int x = float.IsNaN(p.X) ? 0 : (int)Math.Clamp(MathF.Floor(p.X), 0, _w - 1);
        int y = float.IsNaN(p.Y) ? 0 : (int)Math.Clamp(MathF.Floor(p.Y), 0, _h - 1);
        return (x, y);
    }

    /// <summary>Texture coordinate of a pixel position (continuous; a texel's centre is x + 0.5, y + 0.5).</summary>
    public Vector2 PixelToUv(float x, float y) => new(x / _w, 1f - y / _h);

    public Color GetPixel(int x, int y) => texture.GetPixel(x, y);

    /// <summary>Colour at a texture coordinate (nearest texel).</summary>
    public Color GetPixel(Vector2 uv) { var (x, y) = UvToTexel(uv); return texture.GetPixel(x, y); }

    // ---------------- masks ----------------

    /// <summary>The texels that count for coverage (the surface's charts); every texel when not set.</summary>
    public TexelMask coverageMask
    {
        get => _coverage;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.width != _w || value.height != _h) throw new ArgumentException("Mask size differs from the canvas.", nameof(value));
            _coverage = value;
            RebuildState();
            RecountAll();
        }
    }

    /// <summary>Where each texel lies on the surface's mesh (mesh space, NaN off the charts; see <see cref="TexelPositions"/>), when the canvas paints a mesh; stencils laid over the mesh read it.</summary>
    public Vector3[]? texelPositions
    {
        get => _positions;
        set
        {
            if (value != null && value.Length != _w * _h) throw new ArgumentException("One point per texel is needed.", nameof(value));
            _positions = value;
        }
    }
    private Vector3[]? _positions;

    /// <summary>When set, paint lands only on these texels (the charts grown by a seam margin); keeps paint from bleeding into neighbouring charts.</summary>
    public TexelMask? confineMask
    {
        get => _confine;
        set
        {
            if (value != null && (value.width != _w || value.height != _h)) throw new ArgumentException("Mask size differs from the canvas.", nameof(value));
            _confine = value;
            RebuildState();
        }
    }

    // ---------------- whole-canvas changes ----------------

    /// <summary>Makes a single colour the base and shows it.</summary>
    public void SetBase(Color c)
    {
        byte r = Texture2D.ToByte(c.r), g = Texture2D.ToByte(c.g), b = Texture2D.ToByte(c.b), a = Texture2D.ToByte(c.a);
        for (int i = 0; i < _base.Length; i += 4) { _base[i] = r; _base[i + 1] = g; _base[i + 2] = b; _base[i + 3] = a; }
        ResetToBase();
    }

    /// <summary>Makes a picture the base (bilinear resample to the canvas size) and shows it.</summary>
    public void SetBase(Texture2D picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (ReferenceEquals(picture, texture)) return;
        if (picture.width == _w && picture.height == _h) Buffer.BlockCopy(picture.pixels, 0, _base, 0, _base.Length);
        else Resample(picture, _base, _w, _h);
        ResetToBase();
    }

    /// <summary>Throws away all paint: the base picture again.</summary>
    public void ResetToBase()
    {
        Buffer.BlockCopy(_base, 0, texture.pixels, 0, _base.Length);
        AfterWholeChange();
    }

    /// <summary>Fills the canvas with one colour (the base stays as it was).</summary>
    public void Clear(Color c)
    {
        texture.Fill(c);
        AfterWholeChange();
    }

    /// <summary>Counts the whole-canvas changes (clear, reset, new base): what a stencil remembers of this canvas is forgotten at each.</summary>
    internal int generation { get; private set; }

    private void AfterWholeChange()
    {
        generation++;
        for (int i = 0; i < _state.Length; i++) _state[i] &= unchecked((byte)~Painted);
        paintedTexels = 0;
        _defaultStroke.End();
        RecountAll();
        texture.MarkAllDirty();
        Changed?.Invoke(new PixelRect(0, 0, _w, _h));
    }

    /// <summary>A copy of the current pixels.</summary>
    public Texture2D Snapshot()
    {
        var t = texture.Copy();
        t.name = texture.name + " snapshot";
        return t;
    }

    /// <summary>A deep copy: own pixels, own base, own counts.</summary>
    public PaintCanvas Clone() => new(this);

    private static void Resample(Texture2D src, byte[] dst, int w, int h)
    {
        int sw = src.width, sh = src.height;
        var sp = src.pixels;
        for (int y = 0; y < h; y++)
        {
            float fy = (y + 0.5f) * sh / h - 0.5f;
            int y0 = (int)MathF.Floor(fy); float ty = fy - y0;
            int y1 = Math.Clamp(y0 + 1, 0, sh - 1); y0 = Math.Clamp(y0, 0, sh - 1);
            for (int x = 0; x < w; x++)
            {
                float fx = (x + 0.5f) * sw / w - 0.5f;
                int x0 = (int)MathF.Floor(fx); float tx = fx - x0;
                int x1 = Math.Clamp(x0 + 1, 0, sw - 1); x0 = Math.Clamp(x0, 0, sw - 1);
                int a = (y0 * sw + x0) * 4, b = (y0 * sw + x1) * 4, c = (y1 * sw + x0) * 4, d = (y1 * sw + x1) * 4;
                int o = (y * w + x) * 4;
                for (int k = 0; k < 4; k++)
                {
                    float top = sp[a + k] + (sp[b + k] - sp[a + k]) * tx;
                    float bottom = sp[c + k] + (sp[d + k] - sp[c + k]) * tx;
                    dst[o + k] = (byte)Math.Clamp((int)(top + (bottom - top) * ty + 0.5f), 0, 255);
                }
            }
        }
    }

    // ---------------- stamps ----------------

    /// <summary>Lays one stamp centred at a texture coordinate; returns the rectangle of pixels it covered (empty when nothing was painted).</summary>
    public PixelRect Stamp(Vector2 uv, in BrushStamp brush, StencilMask? mask = null)
    {
        if (!float.IsFinite(uv.X) || !float.IsFinite(uv.Y)) return default;
        return StampAtPixel(uv.X * _w, (1f - uv.Y) * _h, brush, mask);
    }

    /// <summary>Continues the canvas's own stroke to <paramref name="uv"/> (see <see cref="StrokeTo(PaintStroke, Vector2, in BrushStamp, StencilMask?)"/>).</summary>
    public PixelRect StrokeTo(Vector2 uv, in BrushStamp brush, StencilMask? mask = null) => StrokeTo(_defaultStroke, uv, brush, mask);

    /// <summary>Ends the canvas's own stroke; the next <see cref="StrokeTo(Vector2, in BrushStamp, StencilMask?)"/> starts afresh.</summary>
    public void EndStroke() => _defaultStroke.End();

    /// <summary>
    /// Continues a stroke to <paramref name="uv"/>: the first point of a stroke gets a stamp; after that,
    /// stamps are laid along the straight line from the previous point at a spacing of a third of the
    /// radius, carrying the remainder over to the next segment, so a fast stroke leaves no gaps and a
    /// finger held still does not pile paint up.
    /// </summary>
    public PixelRect StrokeTo(PaintStroke stroke, Vector2 uv, in BrushStamp brush, StencilMask? mask = null)
    {
        ArgumentNullException.ThrowIfNull(stroke);
        if (!float.IsFinite(uv.X) || !float.IsFinite(uv.Y)) return default;
        var p = UvToPixel(uv);
        if (!stroke.active || !ReferenceEquals(stroke.canvas, this))
        {
            stroke.Begin(this, p, uv);
            return StampAtPixel(p.X, p.Y, brush, mask);
        }
        var (rx, ry) = brush.PixelRadius(_w, _h);
        float spacing = MathF.Max(0.5f, MathF.Min(rx, ry) / 3f);
        var seg = p - stroke.lastPixel;
        float len = seg.Length();
        var dirty = default(PixelRect);
        if (len > 0f)
        {
            float t = spacing - stroke.carry;
            if (t < 0f) t = 0f;
            int n = 0;
            float lastT = -1f;
            while (t <= len && n < MaxStampsPerStroke)
            {
                var q = stroke.lastPixel + seg * (t / len);
                dirty = dirty.Union(StampAtPixel(q.X, q.Y, brush, mask));
                lastT = t;
                t += spacing;
                n++;
            }
            stroke.carry = lastT < 0f ? stroke.carry + len : len - lastT;
        }
        stroke.lastPixel = p;
        stroke.lastUv = uv;
        return dirty;
    }

    /// <summary>
    /// Sprays <paramref name="dots"/> small dots at random places inside the brush's disc around
    /// <paramref name="uv"/>; each dot is a stamp of the brush with radius <paramref name="dotRadius"/>
    /// (in the brush's unit). The same random sequence gives the same dots.
    /// </summary>
    public PixelRect Speckle(Vector2 uv, in BrushStamp brush, GameRandom random, int dots, float dotRadius, StencilMask? mask = null)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (!float.IsFinite(uv.X) || !float.IsFinite(uv.Y) || dots <= 0) return default;
        var (rx, ry) = brush.PixelRadius(_w, _h);
        var dot = brush.WithRadius(dotRadius, brush.radiusInUv);
        var c = UvToPixel(uv);
        var dirty = default(PixelRect);
        for (int i = 0; i < dots; i++)
        {
            float rho = MathF.Sqrt(random.value);
            float theta = random.Range(0f, MathF.Tau);
            float x = c.X + rx * rho * MathF.Cos(theta), y = c.Y + ry * rho * MathF.Sin(theta);
            dirty = dirty.Union(StampAtPixel(x, y, dot, mask));
        }
        return dirty;
    }

    /// <summary>One stamp centred at pixel position (cx, cy).</summary>
    public PixelRect StampAtPixel(float cx, float cy, in BrushStamp brush, StencilMask? mask = null)
    {
        var (rx, ry) = brush.PixelRadius(_w, _h);
        if (!(rx > 0f) || !(ry > 0f) || !float.IsFinite(cx) || !float.IsFinite(cy)) return default;
        float strength = Math.Clamp(brush.opacity, 0f, 1f) * Math.Clamp(brush.color.a, 0f, 1f);
        if (strength <= 0f) return default;
        int x0 = (int)MathF.Max(0f, MathF.Floor(cx - rx)), x1 = (int)MathF.Min(_w - 1, MathF.Ceiling(cx + rx));
        int y0 = (int)MathF.Max(0f, MathF.Floor(cy - ry)), y1 = (int)MathF.Min(_h - 1, MathF.Ceiling(cy + ry));
        if (x0 > x1 || y0 > y1) return default;

        // whole-byte targets: with the dithered rounding below, paint stays between the old value and the colour
        int sr = Texture2D.ToByte(brush.color.r), sg = Texture2D.ToByte(brush.color.g), sb = Texture2D.ToByte(brush.color.b);
        uint stampSeed = (uint)totalStamps * 0x9E3779B9u;
        var lut = FalloffTable(brush.hardness, strength);
        int grain = (int)(Math.Clamp(brush.grain, 0f, 1f) * One);
        float irx = 1f / rx, iry = 1f / ry;
        var through = mask != null && !mask.IsNone ? mask.On(this) : null;
        var open = through?.open;
        float[]? taken = null;
        var px = texture.pixels;
        var state = _state;
        int newlyPainted = 0;
        var grainTab = GrainTable;
        var ditherTab = DitherTable;
        float lutScale = FalloffSteps;
        int dox = (int)(stampSeed >> 8) & NoiseMask, doy = (int)(stampSeed >> 20) & NoiseMask;
        var trackers = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_trackers);
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;

        for (int y = y0; y <= y1; y++)
        {
            float dy = (y + 0.5f - cy) * iry;
            float dy2 = dy * dy;
            if (dy2 >= 1f) continue;
            // the disc's span on this row
            float half = rx * MathF.Sqrt(1f - dy2);
            int xa = Math.Max(x0, (int)MathF.Ceiling(cx - half - 0.5f)), xb = Math.Min(x1, (int)MathF.Floor(cx + half - 0.5f));
            int row = y * _w;
            int grainRow = (y & NoiseMask) << NoiseShift, ditherRow = ((y + doy) & NoiseMask) << NoiseShift;
            for (int x = xa; x <= xb; x++)
            {
                float dx = (x + 0.5f - cx) * irx;
                float d2 = dx * dx + dy2;
                if (d2 >= 1f) continue;
                int i = row + x;
                int st = state[i];
                if ((st & Paintable) == 0) continue;
                // strengths in fixed point (One = full); integer blending is much cheaper than float-to-int conversions
                int a = lut[(int)(d2 * lutScale)];
                if (grain > 0) a = (a * (One - ((grain * grainTab[grainRow | (x & NoiseMask)]) >> Bits))) >> Bits;
                if (open != null)
                {
                    int o = open[i];
                    if (o == 0) a = 0;
                    else if (o < 255 && a > 0)
                    {
                        // a half-open texel takes no more of this stencil's paint than its openness, however often
                        // it is painted over: the edge keeps its soft step instead of filling up
                        taken ??= through!.taken ??= new float[_w * _h];
                        float share = o * (1f / 255f), had = taken[i];
                        float room = had >= share ? 0f : (share - had) / (1f - had);
                        int cap = (int)(room * One);
                        if (a > cap) a = cap;
                        taken[i] = had + (1f - had) * a * (1f / One);
                    }
                }

                int p = i * 4;
                int or = px[p], og = px[p + 1], ob = px[p + 2], oa = px[p + 3];
                int nr, ng, nb, na;
                if (a < One / 1024)
                {
                    // no paint reaches this texel; a bare one still takes the colour (at no opacity), so the texture
                    // filter blends the paint's edge into its own colour rather than into black
                    if (oa != 0 || (or == sr && og == sg && ob == sb)) continue;
                    nr = sr; ng = sg; nb = sb; na = 0;
                }
                else
                {
                    // unbiased (dithered) rounding: thin coats still add up instead of stalling a few steps short of the colour
                    int dither = ditherTab[ditherRow | ((x + dox) & NoiseMask)];
                    na = oa + (((255 - oa) * a + dither) >> Bits);
                    // "over" in straight alpha: the colour moves towards the paint by the paint's share of the new
                    // alpha, so paint on a see-through layer keeps its own colour instead of darkening with the
                    // emptiness under it; on an opaque texel the share is the stamp's strength
                    int k = oa == 255 ? a : oa == 0 ? One : (int)(((long)a * 255 << Bits) / (a * 255 + oa * (One - a)));
                    nr = or + (((sr - or) * k + dither) >> Bits);
                    ng = og + (((sg - og) * k + dither) >> Bits);
                    nb = ob + (((sb - ob) * k + dither) >> Bits);
                }
                px[p] = (byte)nr; px[p + 1] = (byte)ng; px[p + 2] = (byte)nb; px[p + 3] = (byte)na;

                if ((st & OnChart) != 0)
                {
                    if (na > 0 && (st & Painted) == 0) { state[i] = (byte)(st | Painted); newlyPainted++; }
                    if (trackers.Length > 0 && (nr != or || ng != og || nb != ob || na != oa))
                        for (int t = 0; t < trackers.Length; t++)
                        {
                            var tr = trackers[t];
                            tr.count += (tr.Matches(nr, ng, nb, na) ? 1 : 0) - (tr.Matches(or, og, ob, oa) ? 1 : 0);
                        }
                }
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        }
        paintedTexels += newlyPainted;
        totalStamps++;
        if (maxX < 0) return default;
        var rect = new PixelRect(minX, minY, maxX - minX + 1, maxY - minY + 1);
        texture.MarkDirty(rect);
        Changed?.Invoke(rect);
        return rect;
    }

    private const int NoiseShift = 8, NoiseSize = 1 << NoiseShift, NoiseMask = NoiseSize - 1;
    private const int FalloffSteps = 1024;
    private const int Bits = 15, One = 1 << Bits;

    /// <summary>The grain pattern: a fixed value in [0, One) per texel (tiles every 256 texels).</summary>
    private static readonly int[] GrainTable = NoiseTable(0x8DA6B343u, 0xD8163841u);
    /// <summary>Rounding offsets in [0, One), shifted by every stamp.</summary>
    private static readonly int[] DitherTable = NoiseTable(0x27D4EB2Fu, 0x165667B1u);

    private static int[] NoiseTable(uint kx, uint ky)
    {
        var t = new int[NoiseSize * NoiseSize];
        for (int y = 0; y < NoiseSize; y++)
            for (int x = 0; x < NoiseSize; x++)
            {
                uint h = (uint)x * kx ^ (uint)y * ky;
                h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
                t[(y << NoiseShift) | x] = (int)(h >> (32 - Bits));
            }
        return t;
    }

    /// <summary>Grain value of a texel, in [0, 1).</summary>
    internal static float Grain(int x, int y) => GrainTable[((y & NoiseMask) << NoiseShift) | (x & NoiseMask)] / (float)One;

    private readonly int[] _lut = new int[FalloffSteps + 1];
    private float _lutHardness = float.NaN, _lutStrength = float.NaN;

    /// <summary>Stamp strength by squared normalised distance (cached for the last brush used).</summary>
    private int[] FalloffTable(float hardness, float strength)
    {
        if (hardness == _lutHardness && strength == _lutStrength) return _lut;
        var probe = new BrushStamp { hardness = hardness };
        for (int k = 0; k < FalloffSteps; k++)
            _lut[k] = (int)MathF.Round(strength * probe.Falloff(MathF.Sqrt((k + 0.5f) / FalloffSteps)) * One);
        _lut[FalloffSteps] = 0;
        _lutHardness = hardness; _lutStrength = strength;
        return _lut;
    }

    /// <summary>
    /// Whether the straight line between two texture coordinates stays on the surface's charts (the
    /// paintable texels); a stroke is joined across it only then, never through the gap between two charts.
    /// </summary>
    public bool SegmentOnCharts(Vector2 uvA, Vector2 uvB)
    {
        var bits = (_confine ?? _coverage).bits;
        var a = UvToPixel(uvA); var b = UvToPixel(uvB);
        float len = Vector2.Distance(a, b);
        int n = Math.Max(1, (int)MathF.Ceiling(len));
        for (int k = 0; k <= n; k++)
        {
            var q = Vector2.Lerp(a, b, k / (float)n);
            int x = (int)Math.Clamp(MathF.Floor(q.X), 0, _w - 1), y = (int)Math.Clamp(MathF.Floor(q.Y), 0, _h - 1);
            if (bits[y * _w + x] == 0) return false;
        }
        return true;
    }

    // ---------------- coverage ----------------

    /// <summary>
    /// Fraction of the chart texels (the coverage mask) whose colour is within <paramref name="tolerance"/>
    /// of <paramref name="target"/> on every one of red, green and blue (0..1 scale) and whose alpha is at
    /// least <paramref name="minAlpha"/> (and above zero: on a see-through paint layer the colour of a texel no
    /// paint has reached says nothing). The first query for a target scans the canvas once; after that
    /// every stamp keeps the count up to date, so asking every frame costs nothing.
    /// </summary>
    public float Coverage(Color target, float tolerance, float minAlpha = 0f)
    {
        if (_coverage.count == 0) return 0f;
        var tr = Tracker(target, tolerance, minAlpha);
        return tr.count / (float)_coverage.count;
    }

    /// <summary>
    /// How much of a region of the charts <paramref name="target"/> covers, counted texel by texel now (a
    /// scan of the canvas: for a stage's end rather than every frame). The region is the chart texels where
    /// <paramref name="within"/> is wholly open (the whole chart without a stencil; the half-open texels along a
    /// pattern's edge take only their share of a coat and are left out); a texel is covered
    /// when it matches as in <see cref="Coverage"/>. When <paramref name="bare"/> is given, it receives the
    /// texture coordinate of every texel of the region left uncovered.
    /// </summary>
    public CoverageMeasure MeasureCoverage(Color target, float tolerance, float minAlpha = 0f, StencilMask? within = null, List<Vector2>? bare = null)
    {
        var tr = new CoverageTracker(target, tolerance, minAlpha);
        var open = within != null && !within.IsNone ? within.OpennessOn(this) : null;
        var px = texture.pixels;
        var cov = _coverage.bits;
        int area = 0, covered = 0;
        for (int y = 0, i = 0; y < _h; y++)
            for (int x = 0; x < _w; x++, i++)
            {
                if (cov[i] == 0 || (open != null && open[i] < 255)) continue;
                area++;
                int p = i * 4;
                if (tr.Matches(px[p], px[p + 1], px[p + 2], px[p + 3])) covered++;
                else bare?.Add(PixelToUv(x + 0.5f, y + 0.5f));
            }
        return new CoverageMeasure(covered, area);
    }

    /// <summary>Number of chart texels matching the target (see <see cref="Coverage"/>).</summary>
    public int CoverageCount(Color target, float tolerance, float minAlpha = 0f) => Tracker(target, tolerance, minAlpha).count;

    private CoverageTracker Tracker(Color target, float tolerance, float minAlpha)
    {
        var key = new CoverageTracker(target, tolerance, minAlpha);
        for (int i = 0; i < _trackers.Count; i++)
            if (_trackers[i].SameAs(key))
            {
                var found = _trackers[i];
                if (i != _trackers.Count - 1) { _trackers.RemoveAt(i); _trackers.Add(found); }
                return found;
            }
        if (_trackers.Count >= MaxTrackers) _trackers.RemoveAt(0);
        Recount(key);
        _trackers.Add(key);
        return key;
    }

    private void RebuildState()
    {
        var cov = _coverage.bits;
        var confine = _confine?.bits;
        for (int i = 0; i < _state.Length; i++)
        {
            int st = _state[i] & Painted;
            if (cov[i] != 0) st |= OnChart;
            if (confine == null || confine[i] != 0) st |= Paintable;
            _state[i] = (byte)st;
        }
    }

    private void RecountAll()
    {
        foreach (var t in _trackers) Recount(t);
        int n = 0;
        const int both = OnChart | Painted;
        for (int i = 0; i < _state.Length; i++) if ((_state[i] & both) == both) n++;
        paintedTexels = n;
    }

    private void Recount(CoverageTracker t)
    {
        var px = texture.pixels;
        var cov = _coverage.bits;
        int n = 0;
        for (int i = 0, p = 0; i < cov.Length; i++, p += 4)
            if (cov[i] != 0 && t.Matches(px[p], px[p + 1], px[p + 2], px[p + 3])) n++;
        t.count = n;
    }

    private sealed class CoverageTracker
    {
        private readonly int _r, _g, _b, _tol, _minA;
        public int count;

        public CoverageTracker(Color target, float tolerance, float minAlpha)
        {
            _r = Texture2D.ToByte(target.r); _g = Texture2D.ToByte(target.g); _b = Texture2D.ToByte(target.b);
            _tol = (int)MathF.Floor(Math.Clamp(tolerance, 0f, 1f) * 255f + 1e-3f);
            // a texel without any opacity shows nothing, whatever colour it carries
            _minA = Math.Max(1, (int)MathF.Ceiling(Math.Clamp(minAlpha, 0f, 1f) * 255f - 1e-3f));
        }

        private CoverageTracker(CoverageTracker o) { _r = o._r; _g = o._g; _b = o._b; _tol = o._tol; _minA = o._minA; count = o.count; }
        public CoverageTracker Copy() => new(this);
        public bool SameAs(CoverageTracker o) => _r == o._r && _g == o._g && _b == o._b && _tol == o._tol && _minA == o._minA;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Matches(int r, int g, int b, int a) =>
            a >= _minA && Math.Abs(r - _r) <= _tol && Math.Abs(g - _g) <= _tol && Math.Abs(b - _b) <= _tol;
    }
}

/// <summary>How many texels of a region a colour covers (<see cref="PaintCanvas.MeasureCoverage"/>).</summary>
public readonly record struct CoverageMeasure(int covered, int area)
{
    /// <summary>Covered share of the region; 0 for an empty region.</summary>
    public float fraction => area == 0 ? 0f : covered / (float)area;
}

/// <summary>The state of one stroke on a canvas: where the last point was and how far the brush has travelled since its last stamp.</summary>
public sealed class PaintStroke
{
    internal PaintCanvas? canvas;
    internal Vector2 lastPixel;
    internal float carry;

    public bool active { get; private set; }
    /// <summary>Texture coordinate of the stroke's last point.</summary>
    public Vector2 lastUv { get; internal set; }

    internal void Begin(PaintCanvas c, Vector2 pixel, Vector2 uv)
    {
        canvas = c; lastPixel = pixel; lastUv = uv; carry = 0f; active = true;
    }

    /// <summary>Lifts the brush: the next point starts a new stroke.</summary>
    public void End() { active = false; canvas = null; carry = 0f; }
}
