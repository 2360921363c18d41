using System.Numerics;

namespace Glossworks.Engine.Painting;

/// <summary>
/// Makes a mesh paintable: put it on an object with a <see cref="MeshFilter"/>, a <see cref="MeshRenderer"/>
/// and a collider. It owns a <see cref="PaintCanvas"/> (a copy of its own after Instantiate, so two lips
/// never share paint) and shows it as "_MainTex" of the renderer's own material. A picture that someone
/// else puts into that "_MainTex" becomes the canvas's new base: the lip starts over from it.
/// </summary>
public sealed class PaintableSurface : Component
{
    public const string MainTex = "_MainTex";

    /// <summary>Canvas size in pixels.</summary>
    public int textureWidth = 512;
    public int textureHeight = 512;
    /// <summary>Colour the canvas starts with when there is no base picture.</summary>
    public Color baseColor = Color.white;
    /// <summary>Picture the canvas starts with (resampled to the canvas size); the material's own "_MainTex" when not set.</summary>
    public Texture2D? baseTexture;
    /// <summary>Paint lands only on the mesh's uv charts grown by <see cref="seamMargin"/> texels (keeps neighbouring charts clean).</summary>
    public bool confineToCharts = true;
    /// <summary>Texels around the charts that are painted too, so filtering at chart borders shows no seam.</summary>
    public int seamMargin = 2;

    private PaintCanvas? _canvas;
    private Mesh? _maskMesh;
    private int _maskVersion = -1;
    private SurfaceGeometry _geometry = new();
    private bool _registered;
    private bool _canvasStarted;   // the canvas has been shown once; later foreign pictures become new bases

    /// <summary>The paint of this surface (made on first use).</summary>
    public PaintCanvas canvas
    {
        get
        {
            if (_canvas == null)
            {
                var src = baseTexture ?? RendererTexture();
                _canvas = src != null
                    ? new PaintCanvas(src, textureWidth, textureHeight)
                    : new PaintCanvas(textureWidth, textureHeight, baseColor);
                _canvas.texture.name = sceneObject.name + " paint";
            }
            RefreshMasks(_canvas);
            return _canvas;
        }
    }

    public Texture2D texture => canvas.texture;
    public Mesh? mesh => GetComponent<MeshFilter>()?.mesh;
    /// <summary>Fraction of the chart texels that received any paint since the last clear.</summary>
    public float paintedFraction => canvas.paintedFraction;

    protected override void Awake() => SyncMaterial();

    protected override void OnEnable()
    {
        PaintSystem.Of(World).Add(this);
        _registered = true;
    }

    protected override void OnDisable()
    {
        if (_registered) PaintSystem.Of(World).Remove(this);
        _registered = false;
    }

    protected override void Update() => SyncMaterial();

    protected override void OnCloned(Component template)
    {
        var t = (PaintableSurface)template;
        _canvas = t._canvas?.Clone();
        if (_canvas != null) _canvas.texture.name = sceneObject.name + " paint";
        _geometry = new SurfaceGeometry();
        _registered = false;
    }

    /// <summary>
    /// Makes sure the renderer's own material shows this canvas. When its "_MainTex" holds another picture
    /// (not a canvas), that picture becomes the base and the paint starts over from it.
    /// </summary>
    public void SyncMaterial()
    {
        var r = GetComponent<MeshRenderer>();
        if (r == null) return;
        if (r.sharedMaterials.Length == 0) r.sharedMaterial = new Material(ShaderKind.Glossy, sceneObject.name + " paint");
        var m = r.material!;
        var shown = m.GetTexture(MainTex);
        var c = canvas;
        if (ReferenceEquals(shown, c.texture)) return;
        if (shown is Texture2D picture && !PaintCanvas.IsCanvasTexture(picture) && _canvasStarted)
            c.SetBase(picture);
        _canvasStarted = true;
        m.SetTexture(MainTex, c.texture);
    }

    private Texture2D? RendererTexture()
    {
        var r = GetComponent<MeshRenderer>();
        var t = r?.sharedMaterial?.GetTexture(MainTex) as Texture2D;
        return t != null && !PaintCanvas.IsCanvasTexture(t) ? t : null;
    }

    private void RefreshMasks(PaintCanvas c)
    {
        var m = mesh;
        if (ReferenceEquals(m, _maskMesh) && (m == null || m.version == _maskVersion)) return;
        _maskMesh = m; _maskVersion = m?.version ?? -1;
        if (m == null) { c.coverageMask = TexelMask.Full(c.width, c.height); c.confineMask = null; c.texelPositions = null; return; }
        var chart = TexelMask.ForMesh(m, c.width, c.height);
        c.texelPositions = TexelPositions.ForMesh(m, c.width, c.height);
        c.coverageMask = chart;
        c.confineMask = confineToCharts ? chart.Dilated(Math.Max(0, seamMargin)) : null;
    }

    // ---------------- operations ----------------

    /// <summary>Fills the whole canvas with one colour.</summary>
    public void Clear(Color c) => canvas.Clear(c);

    /// <summary>Throws the paint away and shows the base again.</summary>
    public void ResetPaint() => canvas.ResetToBase();

    /// <summary>Starts over from a picture.</summary>
    public void SetBaseTexture(Texture2D picture) { baseTexture = picture; canvas.SetBase(picture); }

    /// <summary>Starts over from a plain colour.</summary>
    public void SetBaseColor(Color c) { baseColor = c; baseTexture = null; canvas.SetBase(c); }

    /// <summary>Fraction of the lip's charts whose colour is within <paramref name="tolerance"/> of <paramref name="target"/> (kept up to date by every stamp).</summary>
    public float Coverage(Color target, float tolerance, float minAlpha = 0f) => canvas.Coverage(target, tolerance, minAlpha);

    /// <summary>How much of this surface (or of a stencil's open part of it) a colour covers now; see <see cref="PaintCanvas.MeasureCoverage"/>.</summary>
    public CoverageMeasure MeasureCoverage(Color target, float tolerance, float minAlpha = 0f, StencilMask? within = null, List<Vector2>? bare = null) =>
        canvas.MeasureCoverage(target, tolerance, minAlpha, within, bare);

    /// <summary>A copy of the paint as it is now.</summary>
    public Texture2D Snapshot() => canvas.Snapshot();

    // ---------------- geometry for the painters ----------------

    internal bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out SurfacePoint hit)
    {
        hit = default;
        return _geometry.Refresh(mesh, transform) && _geometry.Raycast(origin, dir, maxDistance, out hit);
    }

    internal bool Nearest(Vector3 p, float radius, out SurfacePoint nearest)
    {
        nearest = default;
        return _geometry.Refresh(mesh, transform) && _geometry.Nearest(p, radius, out nearest);
    }

    /// <summary>The world point of this surface whose texture coordinate is <paramref name="uv"/> (false when no triangle's chart holds it).</summary>
    public bool TryGetPointAtUv(Vector2 uv, out Vector3 point)
    {
        point = default;
        return _geometry.Refresh(mesh, transform) && _geometry.PointAtUv(uv, out point);
    }

    /// <summary>The surface point nearest to a world point within <paramref name="radius"/>, with its texture coordinate.</summary>
    public bool TryGetNearest(Vector3 worldPoint, float radius, out SurfacePoint nearest) => Nearest(worldPoint, radius, out nearest);
}
