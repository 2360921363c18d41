using System.Numerics;
using Glossworks.Desktop.Gpu;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Raylib_cs;
using EColor = Glossworks.Engine.Color;
using RColor = Raylib_cs.Color;
using URect = Glossworks.Engine.Ui.Rect;
using UImage = Glossworks.Engine.Ui.Image;
using Texture2D = Raylib_cs.Texture2D;

namespace Glossworks.Desktop.Ui;

/// <summary>
/// Draws the UI of a world with raylib, after the 3D pass: every active canvas in order (see
/// <see cref="Canvas"/>), each graphic as its <see cref="UiDrawList"/> item says. Procedural shapes
/// (rounded rectangles, circles, gradients, outlines, soft shadows, fills) come from one small
/// signed-distance shader, anti-aliased over one pixel whatever the scale or rotation; sprites and raw
/// images go through the shared <see cref="TextureCache"/>; masks become scissor rectangles.
/// <para>
/// Use: <c>var ui = new UiRenderer(textures); ui.Load(world);</c> once the window is open (loads the
/// fonts and installs their measurer in the world), then each frame
/// <c>ui.Draw(world, viewport)</c> with the letterboxed view rectangle in window pixels (or
/// <c>ui.Draw(world, w, h)</c> to fill the current target). The world's screen
/// (<see cref="InputState.screenWidth"/> × <see cref="InputState.screenHeight"/>) is mapped onto that rectangle.
/// </para>
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly TextureCache _textures;
    private readonly TextPictureCache _textPictures = new();
    private readonly bool _ownsTextures;
    private UiFonts? _fonts;
    private Shader _shader;
    private bool _shaderLoaded;
    private int _locOutline, _locOutlineWidth, _locUv, _locFlipY, _locFillMethod, _locFillAmount, _locFillOrigin, _locClockwise;

    // per frame
    private float _vx, _vy, _kx, _ky, _sh;
    private URect? _scissor;
    private bool _inShader;

    /// <param name="fonts">Faces loaded already (see <see cref="UiFonts.Prepare"/>); loaded by <see cref="Load"/> when null.</param>
    public UiRenderer(TextureCache? textures = null, UiFonts? fonts = null)
    {
        _textures = textures ?? new TextureCache();
        _ownsTextures = textures == null;
        _fonts = fonts;
    }

    public UiFonts? fonts => _fonts;

    /// <summary>Off: texts are left out of the drawing (the layout check reads what lies behind them).</summary>
    public bool DrawsText { get; set; } = true;

    /// <summary>Letter spacing used for drawing and measuring text.</summary>
    public static float Spacing(float fontSize) => fontSize * 0.01f;

    /// <summary>Loads fonts and the shape shader (the window must be open) and installs the text measurer in the world.</summary>
    public void Load(World? world = null)
    {
        _fonts ??= UiFonts.Load(world?.Log);
        if (!_shaderLoaded)
        {
            _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
            _shaderLoaded = true;
            _locOutline = Loc("uOutline"); _locOutlineWidth = Loc("uOutlineWidth");
            _locUv = Loc("uUv"); _locFlipY = Loc("uFlipY"); _locFillMethod = Loc("uFillMethod");
            _locFillAmount = Loc("uFillAmount"); _locFillOrigin = Loc("uFillOrigin"); _locClockwise = Loc("uClockwise");
        }
        if (world != null) Install(world);
    }

    /// <summary>Makes the world's text layout measure with the loaded fonts.</summary>
    public void Install(World world)
    {
        if (_fonts == null) return;
        world.SetSingleton<ITextMeasurer>(new RaylibTextMeasurer(_fonts));
    }

    private int Loc(string name) => Raylib.GetShaderLocation(_shader, name);

    private readonly List<UiDrawItem> _items = new();

    /// <summary>The UI items the last <see cref="Draw(World, Rectangle)"/> was given.</summary>
    public int ItemsLastFrame { get; private set; }

    /// <summary>The first few texts the last frame's UI showed, quoted (to name a screen in a report).</summary>
    public string TextsLastFrame(int max)
    {
        var texts = new List<string>();
        foreach (var item in _items)
            if (item.graphic is Text t && !string.IsNullOrWhiteSpace(t.text) && texts.Count < max) texts.Add($"\"{t.text}\"");
        return string.Join(", ", texts);
    }

    /// <summary>Draws over the whole current target of the given size.</summary>
    public void Draw(World world, int screenW, int screenH) => Draw(world, new Rectangle(0, 0, screenW, screenH));

    /// <summary>Draws the world's UI into a rectangle of the current target (window pixels, top-left origin).</summary>
    public void Draw(World world, Rectangle viewport)
    {
        if (!_shaderLoaded) Load(world);
        var es = EventSystem.Of(world);
        int sw = Math.Max(1, world.Input.screenWidth), sh = Math.Max(1, world.Input.screenHeight);
        es.UpdateLayout(sw, sh);
        var items = UiDrawList.Build(world, _items);
        ItemsLastFrame = items.Count;
        _textPictures.BeginFrame();
        if (items.Count == 0) return;

        _vx = viewport.X; _vy = viewport.Y; _kx = viewport.Width / sw; _ky = viewport.Height / sh; _sh = sh;
        _scissor = null;
        _inShader = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _style = null;
        BeginShader();
        try
        {
            foreach (var item in items) DrawItem(item);
        }
        finally
        {
            EndShader();
            SetScissor(null);
            Raylib.EndBlendMode();
            Rlgl.EnableBackfaceCulling();
        }
    }

    // ---------------- mapping ----------------

    /// <summary>Screen point (pixels, y up) to target pixels (y down).</summary>
    private Vector2 ToWindow(Vector2 screen) => new(_vx + screen.X * _kx, _vy + (_sh - screen.Y) * _ky);

    private Vector2 Map(Matrix3x2 m, float x, float y) => ToWindow(Vector2.Transform(new Vector2(x, y), m));

    private void SetScissor(URect? clip)
    {
        if (clip == _scissor) return;
        if (_scissor != null) { FlushAll(); Raylib.EndScissorMode(); }
        _scissor = clip;
        if (clip is { } c)
        {
            FlushAll();
            var a = ToWindow(new Vector2(c.xMin, c.yMax));
            var b = ToWindow(new Vector2(c.xMax, c.yMin));
            int x0 = (int)MathF.Floor(a.X), y0 = (int)MathF.Floor(a.Y);
            int x1 = (int)MathF.Ceiling(b.X), y1 = (int)MathF.Ceiling(b.Y);
            Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    private static void FlushAll() => Rlgl.DrawRenderBatchActive();

    private void BeginShader()
    {
        if (_inShader) return;
        Raylib.BeginShaderMode(_shader);
        _inShader = true;
    }

    private void EndShader()
    {
        if (!_inShader) return;
        Raylib.EndShaderMode();
        _inShader = false;
    }

    /// <summary>An engine colour as raylib's (bytes, rounded).</summary>
    internal static RColor ToRl(EColor c) => new(Texture2DByte(c.r), Texture2DByte(c.g), Texture2DByte(c.b), Texture2DByte(c.a));
    private static byte Texture2DByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    private static Vector4 V4(EColor c) => new(c.r, c.g, c.b, c.a);

    // ---------------- items ----------------

    private void DrawItem(UiDrawItem item)
    {
        SetScissor(item.clip);
        switch (item.graphic)
        {
            case UImage img: DrawImage(item, img); break;
            case RawImage raw: DrawRaw(item, raw); break;
            case Text text when DrawsText: DrawText(item, text); break;
        }
    }

    private void DrawImage(UiDrawItem item, UImage img)
    {
        var r = img.DrawRect();
        if (r.width <= 0 || r.height <= 0) return;
        var color = item.finalColor;
        float alpha = item.alpha * img.color.a;
        if (img.type == ImageType.Filled && img.fillAmount <= 0f) return;
        bool filled = img.type == ImageType.Filled && img.fillAmount < 1f;
        Texture2D? tex = img.sprite != null ? _textures.Get(img.sprite.texture) : null;
        bool sliced = tex.HasValue && img.type == ImageType.Sliced && img.sprite!.border != Vector4.Zero;

        EColor top = color, bottom = color;
        if (img.hasGradient && !tex.HasValue) { top = img.gradientTop!.Value * color; bottom = img.gradientBottom!.Value * color; }

        if (img.shadowColor.a > 0 && !tex.HasValue)
        {
            var sc = img.shadowColor with { a = img.shadowColor.a * alpha };
            // the inside of an opaque shape hides its own shadow: leave it out
            bool opaque = !filled && MathF.Min(top.a, bottom.a) >= 0.999f;
            SetStyle(EColor.clear, 0, -1, 1, 0, true, DefaultUv, false);
            EmitShape(item.toScreen, r, sc, sc, img.cornerRadius, MathF.Max(1f, img.shadowSoftness), img.shadowOffset, null, opaque);
        }
        if (sliced) { DrawSliced(item.toScreen, r, tex!.Value, img.sprite!, color); return; }
        var oc = img.outlineColor * item.tint;
        oc = oc with { a = oc.a * alpha };
        bool outlined = oc.a > 0 && img.outlineWidth > 0;
        if (top.a <= 0.002f && bottom.a <= 0.002f && !outlined) return; // an invisible hit area
        SetStyle(oc, img.outlineWidth, filled ? (int)img.fillMethod : -1, Math.Clamp(img.fillAmount, 0f, 1f), img.fillOrigin,
            img.fillClockwise, DefaultUv, tex.HasValue);
        float plainInset = tex.HasValue || filled ? -1f : outlined ? img.outlineWidth : 0f;
        EmitShape(item.toScreen, r, top, bottom, img.cornerRadius, 0, Vector2.Zero, tex, false, plainInset);
    }

    private static readonly URect DefaultUv = new(0, 0, 1, 1);

    private void DrawRaw(UiDrawItem item, RawImage raw)
    {
        if (raw.texture == null) return;
        var r = raw.rectTransform.rect;
        if (r.width <= 0 || r.height <= 0) return;
        Texture2D tex; bool flip;
        switch (raw.texture)
        {
            case Glossworks.Engine.Texture2D t2: tex = _textures.Get(t2); flip = true; break;
            case Glossworks.Engine.RenderTexture rt: tex = _textures.GetTarget(rt).Texture; flip = false; break;
            default: return;
        }
        SetStyle(EColor.clear, 0, -1, 1, 0, true, raw.uvRect, flip);
        EmitShape(item.toScreen, r, item.finalColor, item.finalColor, raw.cornerRadius, 0, Vector2.Zero, tex, false);
    }

    // ---- shape style: uniforms shared by consecutive shapes, changed (with a flush) only when they differ ----

    private readonly record struct Style(Vector4 outline, float outlineWidth, int fillMethod, float fillAmount, int fillOrigin,
        int clockwise, Vector4 uv, int flipY);

    private Style? _style;

    private void SetStyle(EColor outline, float outlineWidth, int fillMethod, float fillAmount, int fillOrigin, bool clockwise,
        URect uv, bool flipY)
    {
        var st = new Style(outline.a > 0 ? V4(outline) : Vector4.Zero, outline.a > 0 ? outlineWidth : 0f, fillMethod,
            fillMethod < 0 ? 1f : fillAmount, fillMethod < 0 ? 0 : fillOrigin, clockwise ? 1 : 0,
            new Vector4(uv.x, uv.y, uv.width, uv.height), flipY ? 1 : 0);
        if (_style == st) return;
        FlushAll();
        _style = st;
        Raylib.SetShaderValue(_shader, _locOutline, st.outline, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locOutlineWidth, st.outlineWidth, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locFillMethod, st.fillMethod, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locFillAmount, st.fillAmount, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locFillOrigin, st.fillOrigin, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locClockwise, st.clockwise, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locUv, st.uv, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locFlipY, st.flipY, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// Queues the rectangle <paramref name="r"/> (local space) as a rounded box, or as its soft shadow when
    /// <paramref name="soft"/> is above zero. Per-shape values travel in the vertices: texture coordinates
    /// are the position relative to the shape's centre, the normal and z hold the half size, the corner
    /// radius and the blur (<see cref="ShapeCode"/>), the colours the vertical gradient. With <paramref name="skipInside"/> a shadow
    /// leaves out the part its (opaque) shape covers.
    /// </summary>
    private void EmitShape(Matrix3x2 m, URect r, EColor top, EColor bottom, float radius, float soft, Vector2 offset,
        Texture2D? tex, bool skipInside, float plainInset = -1f)
    {
        var half = r.size * 0.5f;
        float rad = MathF.Max(0, MathF.Min(radius, MathF.Min(half.X, half.Y)));
        float px = PixelInLocal(m);
        float margin = soft > 0 ? soft + 2f : px * 1.5f;
        var c = r.center + offset; // the drawn shape's centre (a shadow is offset)
        var ex = new URect(-half.X - margin, -half.Y - margin, 2 * (half.X + margin), 2 * (half.Y + margin));
        URect? hole = null;
        if (skipInside && soft > 0)
        {
            // the casting shape's opaque inside, seen from the shadow's centre, needs no shadow
            float inset = rad + 2f * px;
            hole = URect.MinMax(-half.X + inset - offset.X, -half.Y + inset - offset.Y, half.X - inset - offset.X, half.Y - inset - offset.Y);
        }
        else if (plainInset >= 0 && soft <= 0)
        {
            // the inside of a large shape is a plain fill: only its rim needs the distance field
            float inset = MathF.Max(rad, plainInset) + 2f * px;
            hole = URect.MinMax(-half.X + inset, -half.Y + inset, half.X - inset, half.Y - inset);
        }
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Normal3f(half.X, half.Y, rad);
        if (hole is { } h && h.width > 0 && h.height > 0)
        {
            Band(m, c, URect.MinMax(ex.xMin, h.yMax, ex.xMax, ex.yMax), half, rad, top, bottom, soft);
            Band(m, c, URect.MinMax(ex.xMin, ex.yMin, ex.xMax, h.yMin), half, rad, top, bottom, soft);
            Band(m, c, URect.MinMax(ex.xMin, h.yMin, h.xMin, h.yMax), half, rad, top, bottom, soft);
            Band(m, c, URect.MinMax(h.xMax, h.yMin, ex.xMax, h.yMax), half, rad, top, bottom, soft);
            if (soft <= 0) Band(m, c, h, half, rad, top, bottom, soft, plain: true);
        }
        else Band(m, c, ex, half, rad, top, bottom, soft);
        Rlgl.End();
    }

    /// <summary>
    /// The vertex z of a shape: 2 + blur × 32768 + round(8 × |(half width, half height, radius)|). The
    /// normal carries the direction of that vector (rlgl normalises normals), so the shader recovers all
    /// four values; a z below 2 (raylib's own 2D depth) marks a plain textured quad (text, nine-slice).
    /// </summary>
    public static float ShapeCode(Vector2 half, float radius, float soft)
    {
        float len = new Vector3(half.X, half.Y, radius).Length();
        int l = Math.Clamp((int)MathF.Round(len * 8f), 1, 32767);
        int sb = Math.Clamp((int)MathF.Round(soft), 0, 255);
        return 2f + sb * 32768f + l;
    }

    /// <summary>One quad of a shape: <paramref name="q"/> in coordinates relative to the shape's centre <paramref name="c"/>.</summary>
    private void Band(Matrix3x2 m, Vector2 c, URect q, Vector2 half, float rad, EColor top, EColor bottom, float soft, bool plain = false)
    {
        float z = plain ? 0f : ShapeCode(half, rad, soft);
        var pTL = Map(m, c.X + q.xMin, c.Y + q.yMax);
        var pBL = Map(m, c.X + q.xMin, c.Y + q.yMin);
        var pBR = Map(m, c.X + q.xMax, c.Y + q.yMin);
        var pTR = Map(m, c.X + q.xMax, c.Y + q.yMax);
        // the gradient runs over the shape's own height: colours at the quad's edges
        float tTop = Math.Clamp((q.yMax + half.Y) / MathF.Max(1e-4f, 2 * half.Y), 0, 1);
        float tBottom = Math.Clamp((q.yMin + half.Y) / MathF.Max(1e-4f, 2 * half.Y), 0, 1);
        var cTop = ToRl(EColor.LerpUnclamped(bottom, top, tTop));
        var cBottom = ToRl(EColor.LerpUnclamped(bottom, top, tBottom));
        Rlgl.Color4ub(cTop.R, cTop.G, cTop.B, cTop.A); Rlgl.TexCoord2f(q.xMin, q.yMax); Rlgl.Vertex3f(pTL.X, pTL.Y, z);
        Rlgl.Color4ub(cBottom.R, cBottom.G, cBottom.B, cBottom.A); Rlgl.TexCoord2f(q.xMin, q.yMin); Rlgl.Vertex3f(pBL.X, pBL.Y, z);
        Rlgl.Color4ub(cBottom.R, cBottom.G, cBottom.B, cBottom.A); Rlgl.TexCoord2f(q.xMax, q.yMin); Rlgl.Vertex3f(pBR.X, pBR.Y, z);
        Rlgl.Color4ub(cTop.R, cTop.G, cTop.B, cTop.A); Rlgl.TexCoord2f(q.xMax, q.yMax); Rlgl.Vertex3f(pTR.X, pTR.Y, z);
    }

    /// <summary>Length of one target pixel in local units (for anti-aliasing margins).</summary>
    private float PixelInLocal(Matrix3x2 m)
    {
        float s = new Vector2(m.M11 * _kx, m.M12 * _ky).Length();
        return s <= 1e-6f ? 1f : 1f / s;
    }

    private void DrawSliced(Matrix3x2 m, URect r, Texture2D tex, Sprite sprite, EColor color)
    {
        float tw = sprite.texture.width, th = sprite.texture.height;
        var b = sprite.border; // left, bottom, right, top (pixels = canvas units)
        float l = MathF.Min(b.X, r.width / 2), bo = MathF.Min(b.Y, r.height / 2), ri = MathF.Min(b.Z, r.width / 2), t = MathF.Min(b.W, r.height / 2);
        float[] xs = { r.xMin, r.xMin + l, r.xMax - ri, r.xMax };
        float[] ys = { r.yMin, r.yMin + bo, r.yMax - t, r.yMax };
        float[] us = { 0, b.X / tw, 1 - b.Z / tw, 1 };
        float[] vs = { 1, 1 - b.Y / th, b.W / th, 0 }; // texture rows go top-down
        var col = ToRl(color);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1); // a plain textured quad
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var tl = Map(m, xs[i], ys[j + 1]); var bl = Map(m, xs[i], ys[j]);
                var br = Map(m, xs[i + 1], ys[j]); var tr = Map(m, xs[i + 1], ys[j + 1]);
                Rlgl.TexCoord2f(us[i], vs[j + 1]); Rlgl.Vertex2f(tl.X, tl.Y);
                Rlgl.TexCoord2f(us[i], vs[j]); Rlgl.Vertex2f(bl.X, bl.Y);
                Rlgl.TexCoord2f(us[i + 1], vs[j]); Rlgl.Vertex2f(br.X, br.Y);
                Rlgl.TexCoord2f(us[i + 1], vs[j + 1]); Rlgl.Vertex2f(tr.X, tr.Y);
            }
        Rlgl.End();
    }

    private void DrawText(UiDrawItem item, Text text)
    {
        if (_fonts == null || string.IsNullOrEmpty(text.text)) return;
        var layout = text.GetLayout();
        if (layout.runs.Count == 0) return;
        var m = item.toScreen;
        var origin = Map(m, 0, 0);
        var ax = Map(m, 1, 0) - origin;
        float scale = ax.Length();
        if (scale <= 1e-6f) return;
        float rotation = MathF.Atan2(ax.Y, ax.X) * Mathx.Rad2Deg;
        float a = item.alpha * text.color.a;

        if (HasLayers(text))
        {
            // drawn at full strength into the picture, which is then shown at the text's alpha
            var fill = (text.color * item.tint) with { a = item.tint.a };
            var look = new TextPictureCache.Look(layout, scale, fill, text.outlineColor, text.outlineWidth, text.shadowColor,
                text.shadowOffset, item.tint);
            var bounds = GlyphBounds(layout, text);
            var corner = Map(m, bounds.xMin, bounds.yMax);
            var picture = _textPictures.Find(text, look, bounds, corner - new Vector2(MathF.Floor(corner.X), MathF.Floor(corner.Y)));
            if (picture != null) { DrawTextPicture(m, picture, a); return; }
        }
        DrawGlyphs(layout, item.finalColor, item.tint, a, text.outlineColor, text.outlineWidth, text.shadowColor, text.shadowOffset,
            m, toWindow: true, rotation, layout.fontSize * scale);
    }

    private static bool HasLayers(Text text) => text.shadowColor.a > 0 || (text.outlineColor.a > 0 && text.outlineWidth > 0);

    /// <summary>
    /// The glyph passes of a text: shadow, eight outline offsets, fill. <paramref name="fill"/> is the plain
    /// runs' colour as drawn; <paramref name="alpha"/> scales the coloured runs, the outline and the shadow.
    /// <paramref name="place"/> maps a local point (y up) to target pixels (y down), through the window's
    /// viewport when <paramref name="toWindow"/> (a matrix, not a delegate: a capturing lambda per text per frame is garbage).
    /// </summary>
    private void DrawGlyphs(TextLayout layout, EColor fill, EColor tint, float alpha, EColor outline, float outlineWidth,
        EColor shadow, Vector2 shadowOffset, Matrix3x2 place, bool toWindow, float rotation, float px)
    {
        float inset = (layout.lineHeight - layout.fontSize) * 0.5f;

        void Pass(Vector2 offsetLocal, EColor? forced)
        {
            var runs = layout.runs;
            for (int r = 0; r < runs.Count; r++)
            {
                var run = runs[r];
                if (run.text.AsSpan().Trim(' ').IsEmpty) continue;
                var font = _fonts!.For(run.bold);
                EColor c;
                if (forced is { } f) c = f;
                else if (run.color is { } rc) { c = rc * tint; c = c with { a = c.a * alpha }; }
                else c = fill;
                var local = new Vector2(run.x + offsetLocal.X, run.top - inset + offsetLocal.Y);
                var pos = toWindow ? Map(place, local.X, local.Y) : Vector2.Transform(local, place);
                Raylib.DrawTextPro(font, run.text, pos, Vector2.Zero, rotation, px, Spacing(px), ToRl(c));
            }
        }

        if (shadow.a > 0)
            Pass(shadowOffset, shadow with { a = shadow.a * alpha });
        if (outline.a > 0 && outlineWidth > 0)
        {
            var oc = outline with { a = outline.a * alpha };
            float w = outlineWidth;
            for (int k = 0; k < 8; k++)
            {
                float ang = k * MathF.PI / 4;
                Pass(new Vector2(MathF.Cos(ang) * w, MathF.Sin(ang) * w), oc);
            }
        }
        Pass(Vector2.Zero, null);
    }

    /// <summary>The local rectangle a text's glyphs, outline and shadow can reach.</summary>
    private static URect GlyphBounds(TextLayout layout, Text text)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var run in layout.runs)
        {
            x0 = MathF.Min(x0, run.x); x1 = MathF.Max(x1, run.x + run.width);
            y0 = MathF.Min(y0, run.top - layout.lineHeight); y1 = MathF.Max(y1, run.top);
        }
        float margin = layout.fontSize * 0.25f + 2f
            + (text.outlineColor.a > 0 ? text.outlineWidth : 0f)
            + (text.shadowColor.a > 0 ? MathF.Max(MathF.Abs(text.shadowOffset.X), MathF.Abs(text.shadowOffset.Y)) : 0f);
        return URect.MinMax(x0 - margin, y0 - margin, x1 + margin, y1 + margin);
    }

    /// <summary>Draws the queued text pictures; call before the frame's view pass, outside any other target.</summary>
    public void PrepareFrame()
    {
        if (_fonts == null) return;
        _textPictures.DrawPending(_drawPendingText ??= DrawPendingText);
    }

    private Action<TextPictureCache.Entry>? _drawPendingText; // made once: a method group converts to a new delegate each time

    private void DrawPendingText(TextPictureCache.Entry e)
    {
        var look = e.look;
        float s = look.pixelsPerUnit;
        var b = e.bounds;
        var off = e.offset;
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        DrawGlyphs(look.layout, look.fill, look.tint, 1f, look.outline, look.outlineWidth, look.shadow, look.shadowOffset,
            // local (x, y up) → picture pixels: ((x − xMin)·s + 1 + off.x, (yMax − y)·s + 1 + off.y)
            new Matrix3x2(s, 0f, 0f, -s, 1f + off.X - b.xMin * s, b.yMax * s + 1f + off.Y), toWindow: false, 0f, look.layout.fontSize * s);
        Raylib.EndBlendMode();
    }

    /// <summary>Shows a flattened text as one quad (its colours are premultiplied; the shader undoes that).</summary>
    private void DrawTextPicture(Matrix3x2 m, TextPictureCache.Entry e, float alpha)
    {
        float s = e.look.pixelsPerUnit;
        var b = e.bounds;
        float tw = e.target.Texture.Width, th = e.target.Texture.Height;
        Vector2 Local(float X, float Y) => new(b.xMin + (X - 1 - e.offset.X) / s, b.yMax - (Y - 1 - e.offset.Y) / s);
        var tl = Local(0, 0); var br = Local(e.width, e.height);
        var pTL = Map(m, tl.X, tl.Y); var pBL = Map(m, tl.X, br.Y);
        var pBR = Map(m, br.X, br.Y); var pTR = Map(m, br.X, tl.Y);
        float u1 = e.width / tw, vTop = 1f, vBottom = 1f - e.height / th;
        byte a8 = Texture2DByte(alpha);
        Rlgl.SetTexture(e.target.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.Color4ub(255, 255, 255, a8);
        Rlgl.TexCoord2f(0, vTop); Rlgl.Vertex3f(pTL.X, pTL.Y, PremultipliedCode);
        Rlgl.TexCoord2f(0, vBottom); Rlgl.Vertex3f(pBL.X, pBL.Y, PremultipliedCode);
        Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex3f(pBR.X, pBR.Y, PremultipliedCode);
        Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex3f(pTR.X, pTR.Y, PremultipliedCode);
        Rlgl.End();
    }

    /// <summary>Vertex z of a plain textured quad whose picture holds premultiplied colours.</summary>
    private const float PremultipliedCode = 1.25f;

    /// <summary>
    /// After a scene change: drops what the last frame's drawing still holds of the scene that was left (its
    /// draw list, the pictures of its texts), so that scene can be collected.
    /// </summary>
    public void ForgetLeftScene()
    {
        _items.Clear();
        _textPictures.ForgetDestroyed();
    }

    public void Dispose()
    {
        if (_shaderLoaded) { Raylib.UnloadShader(_shader); _shaderLoaded = false; }
        _textPictures.Dispose();
        _fonts?.Dispose();
        _fonts = null;
        if (_ownsTextures) _textures.Dispose();
    }

    // ---------------- shader ----------------

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 localPos;
        out vec4 tint;
        flat out vec3 shape;   // half width, half height, corner radius; zero = a plain textured quad
        flat out float soft;   // blur of a shadow (0 = a sharp shape)
        flat out float premul; // 1 = a plain quad whose picture holds premultiplied colours
        void main() {
            localPos = vertexTexCoord;
            tint = vertexColor;
            float z = vertexPosition.z;
            premul = z > 1.1 && z < 1.5 ? 1.0 : 0.0;
            if (z < 1.5) { shape = vec3(0.0); soft = 0.0; }
            else {
                float code = floor(z - 2.0 + 0.5);
                float s = floor(code / 32768.0);
                float len = (code - s * 32768.0) / 8.0;
                shape = normalize(vertexNormal) * len;
                soft = s;
            }
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    // Shapes: local positions are canvas units relative to the shape's centre, y up.
    private const string FragmentShader = """
        #version 330
        in vec2 localPos;
        in vec4 tint;
        flat in vec3 shape;
        flat in float soft;
        flat in float premul;
        uniform sampler2D texture0;
        uniform vec4 uOutline;
        uniform float uOutlineWidth;
        uniform vec4 uUv;
        uniform int uFlipY;
        uniform int uFillMethod;
        uniform float uFillAmount;
        uniform int uFillOrigin;
        uniform int uClockwise;
        out vec4 finalColor;

        float sdRoundBox(vec2 p, vec2 b, float r) {
            vec2 q = abs(p) - b + vec2(r);
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        float edge(float v, float w) { return clamp(v / max(w, 1e-5) + 0.5, 0.0, 1.0); }

        void main() {
            vec2 hs = shape.xy;
            if (hs.x <= 0.0 && hs.y <= 0.0) {          // text glyphs and nine-slice pieces
                vec4 t = texture(texture0, localPos);
                if (premul > 0.5) t.rgb /= max(t.a, 1e-4);
                finalColor = t * tint;
                return;
            }
            float d = sdRoundBox(localPos, hs, shape.z);
            if (soft > 0.0) {
                float a = 1.0 - smoothstep(-soft * 0.5, soft * 0.5, d);
                finalColor = vec4(tint.rgb, tint.a * a * a);
                return;
            }
            float aa = max(fwidth(d), 1e-4);
            float cover = clamp(0.5 - d / aa, 0.0, 1.0);
            vec2 n = (localPos + hs) / (2.0 * hs);
            if (uFillMethod == 0) {
                float u = uFillOrigin == 1 ? 1.0 - n.x : n.x;
                cover *= edge(uFillAmount - u, fwidth(u));
            } else if (uFillMethod == 1) {
                float v = uFillOrigin == 1 ? 1.0 - n.y : n.y;
                cover *= edge(uFillAmount - v, fwidth(v));
            } else if (uFillMethod == 2) {
                float start = uFillOrigin == 1 ? 0.0 : uFillOrigin == 2 ? 90.0 : uFillOrigin == 3 ? 180.0 : 270.0;
                float ang = degrees(atan(localPos.y, localPos.x));
                float turn = uClockwise == 1 ? start - ang : ang - start;
                turn = mod(turn, 360.0) / 360.0;
                float w = fwidth(turn);
                if (w > 0.5) w = 0.0;
                cover *= edge(uFillAmount - turn, w);
            }
            vec2 t = uUv.xy + clamp(n, 0.0, 1.0) * uUv.zw;
            if (uFlipY == 1) t.y = 1.0 - t.y;
            vec4 col = tint * texture(texture0, t);
            if (uOutlineWidth > 0.0) {
                float o = clamp(0.5 + (d + uOutlineWidth) / aa, 0.0, 1.0);
                col = mix(col, uOutline, o);
            }
            finalColor = vec4(col.rgb, col.a * cover);
        }
        """;
}
