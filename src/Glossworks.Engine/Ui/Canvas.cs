using System.Numerics;

namespace Glossworks.Engine.Ui;

public enum RenderMode
{
    /// <summary>Drawn over everything, after every camera.</summary>
    ScreenSpaceOverlay,
    /// <summary>Drawn with a camera's picture, <see cref="Canvas.planeDistance"/> in front of it.</summary>
    ScreenSpaceCamera,
}

public enum ScaleMode
{
    /// <summary>Canvas units are screen pixels times <see cref="Canvas.constantScaleFactor"/>.</summary>
    ConstantPixelSize,
    /// <summary>Canvas units follow the reference resolution (see <see cref="Canvas.matchWidthOrHeight"/>).</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The fixed list of sorting layers, back to front: "Default", "UI", "Popups", "PopupsCamera", "Top".
/// A name not in the list sorts as "Default".
/// </summary>
public static class SortingLayers
{
    public static readonly IReadOnlyList<string> Names = new[] { "Default", "UI", "Popups", "PopupsCamera", "Top" };

    public static int IndexOf(string? name)
    {
        if (name == null) return 0;
        for (int i = 0; i < Names.Count; i++) if (Names[i] == name) return i;
        return 0;
    }
}

/// <summary>
/// A root of UI drawing. Its object's <see cref="RectTransform"/> covers the screen in canvas units,
/// scaled from the reference resolution (1080 × 1920 portrait by default).
/// <para>
/// Scaling: with <see cref="ScaleMode.ScaleWithScreenSize"/> the scale factor is the weighted geometric
/// mean of width/referenceWidth and height/referenceHeight, with <see cref="matchWidthOrHeight"/> the
/// weight of the height (0 = by width, 1 = by height, 0.5 default). In a 9:16 view every choice gives the
/// same scale; the weight only matters for other aspect ratios, where the canvas grows or shrinks in
/// one direction.
/// </para>
/// <para>
/// Order: canvases bound to a camera draw first, then overlay canvases (an overlay is always above the
/// camera's picture). Within each group: sorting layer (see <see cref="SortingLayers"/>), then
/// <see cref="sortingOrder"/>, then, for camera canvases, the larger <see cref="planeDistance"/> first
/// (nearer is in front), then the order in which the canvases were enabled. A camera canvas without a
/// camera behaves as an overlay. Inside a canvas, children draw after their parent and later siblings
/// after earlier ones; hit tests take the reverse order. A canvas inside another canvas is part of its
/// parent's drawing.
/// </para>
/// </summary>
public sealed class Canvas : UIBehaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public Camera? worldCamera;
    public float planeDistance = 100f;
    public string sortingLayerName = "UI";
    public int sortingOrder;

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1080f, 1920f);
    public float matchWidthOrHeight = 0.5f;
    public float constantScaleFactor = 1f;

    internal long enableSeq;

    /// <summary>Screen pixels per canvas unit, as of the last layout.</summary>
    public float scaleFactor { get; private set; } = 1f;

    public int sortingLayerIndex => SortingLayers.IndexOf(sortingLayerName);

    /// <summary>Whether this canvas draws on a camera's picture (a camera is set and the mode asks for it).</summary>
    public bool isCameraCanvas => renderMode == RenderMode.ScreenSpaceCamera && worldCamera != null;

    /// <summary>True unless an ancestor also holds a canvas.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.sceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 canvasSize => rectTransform.size;

    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / reference.X), lh = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
    }

    /// <summary>Fits the canvas rectangle to a screen of the given size (pixels).</summary>
    public void FitToScreen(int screenWidth, int screenHeight)
    {
        if (!isRootCanvas) return;
        var screen = new Vector2(Math.Max(1, screenWidth), Math.Max(1, screenHeight));
        float s = uiScaleMode == ScaleMode.ConstantPixelSize ? MathF.Max(1e-4f, constantScaleFactor)
            : ScaleFor(screen, referenceResolution, matchWidthOrHeight);
        scaleFactor = s;
        var rt = rectTransform;
        var size = screen / s;
        if (rt.anchorMin != Vector2.Zero || rt.anchorMax != Vector2.Zero || rt.pivot != new Vector2(0.5f))
            rt.SetAnchors(Vector2.Zero, Vector2.Zero, new Vector2(0.5f));
        rt.sizeDelta = size;
        var t = transform;
        var centre = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
        if (t.position != centre) t.position = centre;
        if (t.rotation != Quaternion.Identity) t.rotation = Quaternion.Identity;
        var ps = t.parent?.lossyScale ?? Vector3.One;
        var ls = new Vector3(s / (ps.X == 0 ? 1 : ps.X), s / (ps.Y == 0 ? 1 : ps.Y), 1f);
        if (t.localScale != ls) t.localScale = ls;
    }

    /// <summary>Runs the layout pass of every canvas of the world now (sizes of lists filled this frame, fitters).</summary>
    public static void ForceUpdateCanvases(World world) => EventSystem.Of(world).UpdateLayout();

    /// <summary>Fits to the screen size the host reports in <see cref="World.Input"/>.</summary>
    public void FitToScreen() => FitToScreen(World.Input.screenWidth, World.Input.screenHeight);

    protected override void Awake() => FitToScreen();

    protected override void OnEnable()
    {
        FitToScreen();
        EventSystem.Of(World).Register(this);
    }

    protected override void OnDisable() => EventSystem.Of(World).Unregister(this);
}

/// <summary>Base of the UI components: access to the object's rectangle.</summary>
public abstract class UIBehaviour : Component
{
    /// <summary>The object's <see cref="RectTransform"/>, added on first use.</summary>
    public RectTransform rectTransform => sceneObject.GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();

    /// <summary>The nearest canvas at or above this object.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The root canvas this object draws on.</summary>
    public Canvas? rootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = transform; t != null; t = t.parent)
            {
                var c = t.sceneObject.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    public bool IsActive() => isActiveAndEnabled;
}
