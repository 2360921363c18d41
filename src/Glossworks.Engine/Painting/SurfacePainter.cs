using System.Numerics;

namespace Glossworks.Engine.Painting;

/// <summary>How a painter lays paint at a hit.</summary>
public enum PaintMode
{
    /// <summary>A continuous stroke: stamps joined from the previous hit to this one.</summary>
    Stroke,
    /// <summary>Spraying: random small dots inside the brush's disc each step.</summary>
    Speckle,
}

/// <summary>Where a painter met a paintable surface in one physics step (<paramref name="collider"/> is the collider the cast hit, if any).</summary>
public readonly record struct PaintHit(PaintableSurface surface, Vector2 uv, Vector3 point, float distance, SceneObject hitObject, Collider? collider = null);

/// <summary>
/// Common part of the painters: the brush, the stencil, where the colour comes from, the strokes per
/// surface and what was painted. Painters paint once per physics step while enabled (after every
/// component's own physics step); disabling a painter lifts its brush.
/// </summary>
public abstract class SurfacePainter : Component
{
    /// <summary>Shape and strength of the stamps; its colour is used only when no other colour source is set.</summary>
    public BrushStamp brush = BrushStamp.InUv(new Color(0.8f, 0.1f, 0.25f), 0.035f, hardness: 0.45f, opacity: 0.3f, grain: 0.25f);
    public PaintMode mode = PaintMode.Stroke;
    /// <summary>Dots per step when spraying, and their radius (same unit as the brush radius).</summary>
    public int speckleDots = 14;
    public float speckleDotRadius = 0.006f;
    /// <summary>Paint reaches the surface only where this stencil is open (everywhere when not set).</summary>
    public StencilMask? stencil;
    /// <summary>Colour holder; found on this object or a parent when not set.</summary>
    public SphereBrushColor? colorSource;
    /// <summary>When there is no colour holder, paint in this material's "_Color".</summary>
    public Material? colorMaterial;

    private Dictionary<PaintableSurface, PaintStroke> _strokes = new();
    private HashSet<PaintableSurface> _touched = new();
    private List<PaintHit> _hits = new();
    private bool _registered;
    private bool _colorSearched;

    /// <summary>Something was painted in the last physics step.</summary>
    public bool paintedThisStep { get; private set; }
    /// <summary>The last hit that was painted (valid once <see cref="hasHit"/> is true).</summary>
    public bool hasHit { get; private set; }
    public Vector2 lastHitUv { get; private set; }
    public Vector3 lastHitPoint { get; private set; }
    public SceneObject? lastHitObject { get; private set; }
    public PaintableSurface? lastHitSurface { get; private set; }
    /// <summary>The collider of the last painted hit (null for the nearby painter, which measures the mesh itself).</summary>
    public Collider? lastHitCollider { get; private set; }
    /// <summary>The last hit continued a stroke (false: it began one, or it was sprayed); a recorder needs it to repeat the strokes.</summary>
    public bool lastHitJoined { get; private set; }
    /// <summary>Physics steps in which this painter painted.</summary>
    public int paintedSteps { get; private set; }
    /// <summary>Stamps this painter laid in all.</summary>
    public long totalStamps { get; private set; }
    /// <summary>Distance the brush travelled while painting, in texture units.</summary>
    public float totalStrokeLengthUv { get; private set; }

    /// <summary>Raised for every hit painted.</summary>
    public event Action<SurfacePainter, PaintHit>? Painted;

    /// <summary>The hits of the last step (every surface painted, nearest first).</summary>
    public IReadOnlyList<PaintHit> lastHits => _hits;

    /// <summary>The colour this painter paints in now.</summary>
    public Color paintColor
    {
        get
        {
            if (colorSource == null && !_colorSearched) { colorSource = GetComponentInParent<SphereBrushColor>(); _colorSearched = true; }
            if (colorSource != null) return colorSource.color;
            if (colorMaterial != null) return colorMaterial.color;
            return brush.color;
        }
    }

    /// <summary>The stamp used now (the brush in the current colour).</summary>
    public BrushStamp CurrentStamp() => brush.WithColor(paintColor);

    protected override void OnEnable()
    {
        PaintSystem.Of(World).Add(this);
        _registered = true;
    }

    protected override void OnDisable()
    {
        if (_registered) PaintSystem.Of(World).Remove(this);
        _registered = false;
        LiftBrush();
        paintedThisStep = false;
    }

    protected override void OnCloned(Component template)
    {
        _strokes = new(); _touched = new(); _hits = new();
        _registered = false;
        Painted = null;
        // a colour holder inside the template was remapped to the copy's own by the cloner
    }

    /// <summary>Ends every stroke: the next hit starts fresh instead of joining the last one.</summary>
    public void LiftBrush()
    {
        foreach (var s in _strokes.Values) s.End();
    }

    /// <summary>Finds where this painter meets paintable surfaces now, nearest first.</summary>
    protected abstract void CollectHits(List<PaintHit> hits);

    /// <summary>One painting step (run by the paint system after the components' physics step).</summary>
    internal void PaintStep()
    {
        paintedThisStep = false;
        _hits.Clear();
        CollectHits(_hits);
        _touched.Clear();
        if (_hits.Count > 0)
        {
            var stamp = CurrentStamp();
            foreach (var hit in _hits)
            {
                if (!_touched.Add(hit.surface)) continue;
                Paint(hit, stamp);
            }
        }
        foreach (var (surface, stroke) in _strokes)
            if (!_touched.Contains(surface)) stroke.End();
    }

    /// <summary>Paints at one hit now (painters call this from their step; tests and tools may call it directly).</summary>
    public void Paint(PaintHit hit, BrushStamp stamp)
    {
        var surface = hit.surface;
        surface.SyncMaterial();
        var canvas = surface.canvas;
        long before = canvas.totalStamps;
        if (mode == PaintMode.Speckle)
        {
            lastHitJoined = false;
            canvas.Speckle(hit.uv, stamp, World.Random, speckleDots, speckleDotRadius, stencil);
        }
        else
        {
            if (!_strokes.TryGetValue(surface, out var stroke)) _strokes[surface] = stroke = new PaintStroke();
            if (stroke.active)
            {
                // two hits on different charts are not joined through the gap between them
                if (!canvas.SegmentOnCharts(stroke.lastUv, hit.uv)) stroke.End();
                else totalStrokeLengthUv += Vector2.Distance(stroke.lastUv, hit.uv);
            }
            lastHitJoined = stroke.active && ReferenceEquals(stroke.canvas, canvas);
            canvas.StrokeTo(stroke, hit.uv, stamp, stencil);
        }
        totalStamps += canvas.totalStamps - before;
        if (!paintedThisStep) paintedSteps++;
        paintedThisStep = true;
        hasHit = true;
        lastHitUv = hit.uv; lastHitPoint = hit.point; lastHitObject = hit.hitObject; lastHitSurface = surface; lastHitCollider = hit.collider;
        Painted?.Invoke(this, hit);
    }
}
