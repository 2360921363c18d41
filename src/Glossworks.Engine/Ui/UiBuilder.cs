using System.Numerics;

namespace Glossworks.Engine.Ui;

/// <summary>Colours and sizes the builder gives new controls (canvas units on the 1080 × 1920 reference).</summary>
public sealed record UiStyle
{
    public Color primary { get; init; } = Color.FromHex("#E23A72");
    public Color primaryLight { get; init; } = Color.FromHex("#EC5C8C");
    public Color secondary { get; init; } = Color.FromHex("#7452E8");
    public Color panel { get; init; } = Color.FromHex("#FFF7FA");
    public Color text { get; init; } = Color.FromHex("#4A2B3F");
    public Color textOnPrimary { get; init; } = Color.white;
    public Color track { get; init; } = Color.FromHex("#F1DCE6");
    public Color shadow { get; init; } = new(0.35f, 0.1f, 0.25f, 0.28f);
    public Color dim { get; init; } = new(0.12f, 0.05f, 0.1f, 0.55f);
    public float cornerRadius { get; init; } = 44f;
    public float fontSize { get; init; } = 52f;
    public float buttonFontSize { get; init; } = 60f;
    public (float x, float y) buttonSize { get; init; } = (520f, 150f);

    public static UiStyle Default { get; } = new();
}

/// <summary>
/// Short ways to build screens in code. Every method takes the parent (any component of the parent
/// object: a canvas, an image, a rect transform...) and returns the new component; sizes and positions
/// are canvas units, positions relative to the chosen anchor point (y up); along a stretched axis of
/// the anchor preset the size is what is added to the parent's (0 = as wide as the parent), e.g.
/// <code>
/// var canvas = UiBuilder.Canvas(world, "Home", "UI", 0);
/// var panel = UiBuilder.Panel(canvas, "Card", size: (900, 1100), cornerRadius: 60);
/// UiBuilder.Text(panel, "Settings", fontSize: 80, bold: true, anchor: AnchorPreset.TopCenter, position: (0, -60), size: (800, 120));
/// UiBuilder.Button(panel, "CLOSE", popup.CloseBtn, anchor: AnchorPreset.BottomCenter, position: (0, 60));
/// </code>
/// Decorative images and panels do not take pointer hits unless asked (<c>raycastTarget</c> /
/// <c>blocksInput</c>), so they never stop touches meant for the game; controls always do.
/// </summary>
public static class UiBuilder
{
    private static UiStyle S(UiStyle? s) => s ?? UiStyle.Default;
    private static Vector2 V((float x, float y) t) => new(t.x, t.y);

    /// <summary>A new root canvas (overlay unless a camera is given), ensuring the world's event system.
    /// With <paramref name="template"/> the canvas and everything built under it form a template for
    /// <see cref="World.Instantiate(SceneObject)"/> (a popup opened on demand).</summary>
    public static Canvas Canvas(World world, string name, string sortingLayer = "UI", int order = 0,
        Camera? camera = null, float planeDistance = 100f, bool template = false)
    {
        EventSystem.Of(world);
        var o = template ? world.CreateTemplate(name) : world.CreateObject(name);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.sortingLayerName = sortingLayer;
        c.sortingOrder = order;
        if (camera != null) { c.renderMode = RenderMode.ScreenSpaceCamera; c.worldCamera = camera; c.planeDistance = planeDistance; }
        c.FitToScreen();
        return c;
    }

    /// <summary>A plain object with a rectangle (a group to hold other elements).</summary>
    public static RectTransform Rect(Component parent, string name, (float x, float y)? size = null, (float x, float y)? position = null,
        AnchorPreset anchor = AnchorPreset.Center, bool stretch = false)
    {
        var o = parent.World.CreateObject(name, parent.transform);
        var rt = o.AddComponent<RectTransform>();
        Place(rt, size, position, anchor, stretch);
        return rt;
    }

    private static void Place(RectTransform rt, (float x, float y)? size, (float x, float y)? position, AnchorPreset anchor, bool stretch)
    {
        if (stretch) { rt.Stretch(); return; }
        rt.SetAnchors(anchor);
        if (size is { } s)
        {
            // along a stretched axis the size is added to the parent's (0 = as wide as the parent)
            rt.sizeDelta = V(s);
            bool sx = rt.anchorMin.X != rt.anchorMax.X, sy = rt.anchorMin.Y != rt.anchorMax.Y;
            if (!sx) rt.SetSizeWithCurrentAnchors(0, s.x);
            if (!sy) rt.SetSizeWithCurrentAnchors(1, s.y);
        }
        rt.anchoredPosition = position is { } p ? V(p) : Vector2.Zero;
    }

    /// <summary>A rounded, shadowed card; stretched over the parent unless a size is given.</summary>
    public static Image Panel(Component parent, string name = "Panel", Color? color = null, float? cornerRadius = null,
        (float x, float y)? size = null, (float x, float y)? position = null, AnchorPreset anchor = AnchorPreset.Center,
        bool shadow = true, bool blocksInput = false, UiStyle? style = null)
    {
        var st = S(style);
        var img = Image(parent, name, color: color ?? st.panel, size: size, position: position, anchor: anchor,
            cornerRadius: cornerRadius ?? st.cornerRadius, raycastTarget: blocksInput, stretch: size == null);
        if (shadow) { img.shadowColor = st.shadow; img.shadowOffset = new Vector2(0, -10); img.shadowSoftness = 28; }
        return img;
    }

    /// <summary>A full-screen dimmer that swallows touches (behind popups; the HUD's touch blocker).</summary>
    public static Image Blocker(Component parent, string name = "Blocker", Color? color = null, UiStyle? style = null)
    {
        var img = Image(parent, name, color: color ?? S(style).dim, raycastTarget: true, stretch: true);
        return img;
    }

    public static Image Image(Component parent, string name = "Image", Sprite? sprite = null, Color? color = null,
        (float x, float y)? size = null, (float x, float y)? position = null, AnchorPreset anchor = AnchorPreset.Center,
        float cornerRadius = 0, bool raycastTarget = false, bool preserveAspect = false, bool stretch = false)
    {
        var rt = Rect(parent, name, size ?? (sprite != null ? (sprite.texture.width, sprite.texture.height) : (100, 100)), position, anchor, stretch);
        var img = rt.sceneObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color ?? Color.white;
        img.cornerRadius = cornerRadius;
        img.raycastTarget = raycastTarget;
        img.preserveAspect = preserveAspect;
        return img;
    }

    /// <summary>A circle (or ellipse) of the given diameter.</summary>
    public static Image Circle(Component parent, string name, float diameter, Color color, (float x, float y)? position = null,
        AnchorPreset anchor = AnchorPreset.Center)
    {
        var img = Image(parent, name, color: color, size: (diameter, diameter), position: position, anchor: anchor);
        img.cornerRadius = diameter; // clamped to half the shorter side: a circle
        return img;
    }

    public static RawImage RawImage(Component parent, string name, Texture? texture, (float x, float y)? size = null,
        (float x, float y)? position = null, AnchorPreset anchor = AnchorPreset.Center, bool stretch = false)
    {
        var rt = Rect(parent, name, size ?? (texture != null ? (texture.width, texture.height) : (100, 100)), position, anchor, stretch);
        var ri = rt.sceneObject.AddComponent<RawImage>();
        ri.texture = texture;
        ri.raycastTarget = false;
        return ri;
    }

    /// <summary>A label; without a size it fills the parent.</summary>
    public static Text Text(Component parent, string text, float? fontSize = null, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, (float x, float y)? size = null,
        (float x, float y)? position = null, AnchorPreset anchor = AnchorPreset.Center, string name = "Text",
        bool bestFit = false, UiStyle? style = null)
    {
        var st = S(style);
        var rt = Rect(parent, name, size, position, anchor, stretch: size == null);
        var t = rt.sceneObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize ?? st.fontSize;
        t.color = color ?? st.text;
        t.alignment = alignment;
        t.bold = bold;
        if (bestFit) { t.bestFit = true; t.resizeTextMaxSize = t.fontSize; t.resizeTextMinSize = MathF.Min(t.fontSize, 18f); }
        return t;
    }

    /// <summary>A rounded, glossy button with a label (empty label: none). The label is the child "Label".</summary>
    public static Button Button(Component parent, string label, Action? onClick = null, (float x, float y)? size = null,
        (float x, float y)? position = null, AnchorPreset anchor = AnchorPreset.Center, Color? color = null,
        string? name = null, float? fontSize = null, Color? textColor = null, Sprite? sprite = null, float? cornerRadius = null,
        UiStyle? style = null)
    {
        var st = S(style);
        var sz = size ?? st.buttonSize;
        var img = Image(parent, name ?? (label.Length > 0 ? label + "Button" : "Button"), sprite: sprite, color: Color.white,
            size: sz, position: position, anchor: anchor, raycastTarget: true);
        var baseColor = color ?? st.primary;
        if (sprite == null)
        {
            img.cornerRadius = cornerRadius ?? MathF.Min(st.cornerRadius * 1.4f, sz.y * 0.5f);
            img.gradientTop = Color.Lerp(baseColor, Color.white, 0.16f);
            img.gradientBottom = baseColor;
            img.shadowColor = st.shadow;
            img.shadowOffset = new Vector2(0, -10);
            img.shadowSoftness = 22;
        }
        else img.color = color ?? Color.white;
        var b = img.sceneObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (onClick != null) b.onClick.AddListener(onClick);
        if (label.Length > 0)
        {
            var t = Text(img, label, fontSize ?? st.buttonFontSize, textColor ?? st.textOnPrimary, bold: true, name: "Label", style: st);
            t.rectTransform.Stretch(24, 8, 24, 8);
            t.bestFit = true; t.resizeTextMaxSize = t.fontSize; t.resizeTextMinSize = MathF.Min(t.fontSize, 30f);
            t.shadowColor = new Color(0, 0, 0, 0.18f);
            t.shadowOffset = new Vector2(0, -3);
        }
        return b;
    }

    /// <summary>A check box with a label on its right. The box is the child "Box", the mark "Box/Check", the label "Label".</summary>
    public static Toggle Toggle(Component parent, string label, bool isOn = false, Action<bool>? onValueChanged = null,
        (float x, float y)? size = null, (float x, float y)? position = null, AnchorPreset anchor = AnchorPreset.Center,
        ToggleGroup? group = null, string? name = null, float? fontSize = null, UiStyle? style = null)
    {
        var st = S(style);
        var sz = size ?? (label.Length > 0 ? (600f, 110f) : (110f, 110f));
        var root = Rect(parent, name ?? (label.Length > 0 ? label + "Toggle" : "Toggle"), sz, position, anchor);
        var hit = root.sceneObject.AddComponent<Image>();
        hit.color = Color.clear; // the whole row takes the press
        hit.raycastTarget = true;
        float box = MathF.Min(sz.y, 96f);
        var bg = Image(root, "Box", color: Color.white, size: (box, box), anchor: AnchorPreset.MiddleLeft, cornerRadius: box * 0.26f);
        bg.outlineColor = st.primary; bg.outlineWidth = 6f;
        bg.shadowColor = st.shadow with { a = st.shadow.a * 0.6f }; bg.shadowOffset = new Vector2(0, -4); bg.shadowSoftness = 10;
        var check = Image(bg, "Check", color: st.primary, size: (box - 26, box - 26), cornerRadius: (box - 26) * 0.22f);
        check.gradientTop = Color.Lerp(st.primary, Color.white, 0.25f); check.gradientBottom = st.primary;
        var mark = Text(check, "\u2713", fontSize: box * 0.7f, color: Color.white, bold: true, name: "Mark");
        mark.rectTransform.Stretch();
        var t = root.sceneObject.AddComponent<Toggle>();
        t.targetGraphic = bg;
        t.graphic = check;
        t.pressedScale = 0.97f;
        if (label.Length > 0)
        {
            var text = Text(root, label, fontSize ?? st.fontSize, st.text, TextAnchor.MiddleLeft, name: "Label", style: st);
            text.rectTransform.Stretch(box + 28, 0, 0, 0);
        }
        t.group = group;
        t.SetIsOnWithoutNotify(isOn);
        if (onValueChanged != null) t.onValueChanged.AddListener(onValueChanged);
        return t;
    }

    /// <summary>A horizontal slider: a pill track, a fill and a round handle ("Background", "Fill Area/Fill", "Handle Slide Area/Handle").</summary>
    public static Slider Slider(Component parent, float minValue = 0, float maxValue = 1, float value = 0,
        Action<float>? onValueChanged = null, (float x, float y)? size = null, (float x, float y)? position = null,
        AnchorPreset anchor = AnchorPreset.Center, bool wholeNumbers = false, bool handle = true, string name = "Slider",
        Color? fillColor = null, UiStyle? style = null)
    {
        var st = S(style);
        var sz = size ?? (700f, 80f);
        var root = Rect(parent, name, sz, position, anchor);
        var hit = root.sceneObject.AddComponent<Image>();
        hit.color = Color.clear;
        hit.raycastTarget = handle;
        float trackH = handle ? sz.y * 0.42f : sz.y;
        var track = Image(root, "Background", color: st.track, size: (sz.x, trackH), cornerRadius: trackH);
        track.rectTransform.SetAnchors(AnchorPreset.StretchMiddle);
        track.rectTransform.sizeDelta = new Vector2(0, trackH);
        var fillArea = Rect(root, "Fill Area");
        fillArea.SetAnchors(AnchorPreset.StretchMiddle);
        fillArea.sizeDelta = new Vector2(0, trackH);
        var fc = fillColor ?? st.primary;
        var fill = Image(fillArea, "Fill", color: fc, cornerRadius: trackH);
        fill.gradientTop = Color.Lerp(fc, Color.white, 0.3f); fill.gradientBottom = fc;
        fill.rectTransform.SetAnchors(Vector2.Zero, Vector2.One);
        fill.rectTransform.sizeDelta = Vector2.Zero;
        fill.rectTransform.anchoredPosition = Vector2.Zero;
        var s = root.sceneObject.AddComponent<Slider>();
        s.fillRect = fill.rectTransform;
        if (handle)
        {
            float hs = sz.y;
            var area = Rect(root, "Handle Slide Area");
            area.Stretch(hs * 0.5f, 0, hs * 0.5f, 0);
            var h = Image(area, "Handle", color: Color.white, size: (hs, hs), cornerRadius: hs);
            h.outlineColor = fc; h.outlineWidth = 6f;
            h.shadowColor = st.shadow; h.shadowOffset = new Vector2(0, -5); h.shadowSoftness = 12;
            h.rectTransform.sizeDelta = new Vector2(hs, 0);
            h.rectTransform.anchoredPosition = Vector2.Zero;
            s.handleRect = h.rectTransform;
            s.targetGraphic = h;
        }
        else s.draggable = false;
        s.wholeNumbers = wholeNumbers;
        s.minValue = minValue;
        s.maxValue = maxValue;
        s.SetValueWithoutNotify(value);
        s.UpdateVisuals();
        if (onValueChanged != null) s.onValueChanged.AddListener(onValueChanged);
        return s;
    }

    /// <summary>A progress bar: a slider without a handle that the pointer does not change.</summary>
    public static Slider ProgressBar(Component parent, float minValue = 0, float maxValue = 1, float value = 0,
        (float x, float y)? size = null, (float x, float y)? position = null, AnchorPreset anchor = AnchorPreset.Center,
        string name = "ProgressBar", Color? fillColor = null, UiStyle? style = null) =>
        Slider(parent, minValue, maxValue, value, null, size ?? (700f, 48f), position, anchor, false, handle: false, name, fillColor, style);

    /// <summary>
    /// A scroll view: the root (with the <see cref="ScrollRect"/>), "Viewport" (clips, takes drags) and
    /// "Viewport/Content", anchored to the top (vertical) or left (horizontal) edge. With
    /// <paramref name="list"/> the content stacks its children with a layout group and grows to fit them.
    /// Add items under <c>scroll.content</c>.
    /// </summary>
    public static ScrollRect ScrollView(Component parent, string name = "ScrollView", (float x, float y)? size = null,
        (float x, float y)? position = null, AnchorPreset anchor = AnchorPreset.Center, bool vertical = true,
        bool horizontal = false, bool list = true, float spacing = 24f, RectOffset padding = default, Color? background = null)
    {
        var root = Rect(parent, name, size ?? (900f, 1200f), position, anchor, stretch: false);
        if (background is { } bgc)
        {
            var bg = root.sceneObject.AddComponent<Image>();
            bg.color = bgc; bg.raycastTarget = true;
        }
        var sr = root.sceneObject.AddComponent<ScrollRect>();
        sr.vertical = vertical; sr.horizontal = horizontal;
        var view = Rect(root, "Viewport", stretch: true);
        view.sceneObject.AddComponent<RectMask2D>();
        var hit = view.sceneObject.AddComponent<Image>();
        hit.color = Color.clear; hit.raycastTarget = true;
        var content = Rect(view, "Content");
        if (vertical && !horizontal)
        {
            content.SetAnchors(AnchorPreset.StretchTop);
            content.sizeDelta = new Vector2(0, 0);
        }
        else
        {
            content.SetAnchors(AnchorPreset.StretchLeft);
            content.sizeDelta = new Vector2(0, 0);
        }
        content.anchoredPosition = Vector2.Zero;
        sr.viewport = view;
        sr.content = content;
        if (list)
        {
            HorizontalOrVerticalLayoutGroup g = vertical && !horizontal
                ? content.sceneObject.AddComponent<VerticalLayoutGroup>()
                : content.sceneObject.AddComponent<HorizontalLayoutGroup>();
            g.spacing = spacing;
            g.padding = padding;
            g.childAlignment = vertical && !horizontal ? TextAnchor.UpperCenter : TextAnchor.MiddleLeft;
            var fit = content.sceneObject.AddComponent<ContentSizeFitter>();
            if (vertical && !horizontal) fit.verticalFit = FitMode.PreferredSize; else fit.horizontalFit = FitMode.PreferredSize;
        }
        return sr;
    }

    public static VerticalLayoutGroup VerticalLayout(Component target, float spacing = 0, RectOffset padding = default,
        TextAnchor childAlignment = TextAnchor.UpperCenter, bool controlWidth = false, bool controlHeight = false, bool expandWidth = false)
    {
        var g = target.sceneObject.GetComponent<VerticalLayoutGroup>() ?? target.sceneObject.AddComponent<VerticalLayoutGroup>();
        g.spacing = spacing; g.padding = padding; g.childAlignment = childAlignment;
        g.childControlWidth = controlWidth || expandWidth; g.childControlHeight = controlHeight; g.childForceExpandWidth = expandWidth;
        return g;
    }

    public static HorizontalLayoutGroup HorizontalLayout(Component target, float spacing = 0, RectOffset padding = default,
        TextAnchor childAlignment = TextAnchor.MiddleCenter, bool controlWidth = false, bool controlHeight = false, bool expandHeight = false)
    {
        var g = target.sceneObject.GetComponent<HorizontalLayoutGroup>() ?? target.sceneObject.AddComponent<HorizontalLayoutGroup>();
        g.spacing = spacing; g.padding = padding; g.childAlignment = childAlignment;
        g.childControlWidth = controlWidth; g.childControlHeight = controlHeight || expandHeight; g.childForceExpandHeight = expandHeight;
        return g;
    }

    /// <summary>A grid of equal cells; <paramref name="columns"/> above zero fixes the column count.</summary>
    public static GridLayoutGroup Grid(Component target, (float x, float y) cellSize, (float x, float y) spacing = default,
        int columns = 0, RectOffset padding = default, TextAnchor childAlignment = TextAnchor.UpperCenter)
    {
        var g = target.sceneObject.GetComponent<GridLayoutGroup>() ?? target.sceneObject.AddComponent<GridLayoutGroup>();
        g.cellSize = V(cellSize); g.spacing = V(spacing); g.padding = padding; g.childAlignment = childAlignment;
        if (columns > 0) { g.constraint = GridConstraint.FixedColumnCount; g.constraintCount = columns; }
        return g;
    }

    public static CanvasGroup Group(Component target, float alpha = 1f)
    {
        var g = target.sceneObject.GetComponent<CanvasGroup>() ?? target.sceneObject.AddComponent<CanvasGroup>();
        g.alpha = alpha;
        return g;
    }

    public static LayoutElement LayoutSize(Component target, float preferredWidth = -1, float preferredHeight = -1)
    {
        var le = target.sceneObject.GetComponent<LayoutElement>() ?? target.sceneObject.AddComponent<LayoutElement>();
        le.preferredWidth = preferredWidth; le.preferredHeight = preferredHeight;
        return le;
    }
}

/// <summary>Fluent placement helpers for any UI component: <c>UiBuilder.Text(...).At(0, -40).Sized(600, 90)</c>.</summary>
public static class UiPlacement
{
    public static T At<T>(this T c, float x, float y) where T : Component { c.rectTransform.anchoredPosition = new Vector2(x, y); return c; }
    public static T Sized<T>(this T c, float width, float height) where T : Component { c.rectTransform.SetSize(new Vector2(width, height)); return c; }
    public static T Anchored<T>(this T c, AnchorPreset preset) where T : Component { c.rectTransform.SetAnchors(preset); return c; }
    public static T Stretched<T>(this T c, float left = 0, float bottom = 0, float right = 0, float top = 0) where T : Component
    { c.rectTransform.Stretch(left, bottom, right, top); return c; }
    public static T Active<T>(this T c, bool active) where T : Component { c.sceneObject.SetActive(active); return c; }
}
