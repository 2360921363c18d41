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
    private readonly bool _ownsTextures;
    private UiFonts? _fonts;
    private Shader _shader;
    private bool _shaderLoaded;
    private int _locHalf, _locRadius, _locTop, _locBottom, _locOutline, _locOutlineWidth, _locSoft, _locOffset,
        _locUseTex, _locUv, _locFlipY, _locFillMethod, _locFillAmount, _locFillOrigin, _locClockwise, _locFillRect;

    // per frame
    private float _vx, _vy, _kx, _ky, _sh;
    private URect? _scissor;
    private bool _inShader;

    public UiRenderer(TextureCache? textures = null)
    {
        _textures = textures ?? new TextureCache();
        _ownsTextures = textures == null;
    }

    public UiFonts? fonts => _fonts;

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
            _locHalf = Loc("uHalf"); _locRadius = Loc("uRadius"); _locTop = Loc("uTop"); _locBottom = Loc("uBottom");
            _locOutline = Loc("uOutline"); _locOutlineWidth = Loc("uOutlineWidth"); _locSoft = Loc("uSoft"); _locOffset = Loc("uOffset");
            _locUseTex = Loc("uUseTex"); _locUv = Loc("uUv"); _locFlipY = Loc("uFlipY"); _locFillMethod = Loc("uFillMethod");
            _locFillAmount = Loc("uFillAmount"); _locFillOrigin = Loc("uFillOrigin"); _locClockwise = Loc("uClockwise"); _locFillRect = Loc("uFillRect");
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

    /// <summary>Draws over the whole current target of the given size.</summary>
    public void Draw(World world, int screenW, int screenH) => Draw(world, new Rectangle(0, 0, screenW, screenH));

    /// <summary>Draws the world's UI into a rectangle of the current target (window pixels, top-left origin).</summary>
    public void Draw(World world, Rectangle viewport)
    {
        if (!_shaderLoaded) Load(world);
        var es = EventSystem.Of(world);
        int sw = Math.Max(1, world.Input.screenWidth), sh = Math.Max(1, world.Input.screenHeight);
        es.UpdateLayout(sw, sh);
        var items = UiDrawList.Build(world);
        if (items.Count == 0) return;

        _vx = viewport.X; _vy = viewport.Y; _kx = viewport.Width / sw; _ky = viewport.Height / sh; _sh = sh;
        _scissor = null;
        _inShader = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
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

    private static RColor ToRl(EColor c) => new(Texture2DByte(c.r), Texture2DByte(c.g), Texture2DByte(c.b), Texture2DByte(c.a));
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
            case Text text: DrawText(item, text); break;
        }
    }

    private void DrawImage(UiDrawItem item, UImage img)
    {
        var r = img.DrawRect();
        if (r.width <= 0 || r.height <= 0) return;
        var color = item.finalColor;
        float alpha = item.alpha * img.color.a;
        if (img.type == ImageType.Filled && img.fillAmount <= 0f) return;

        if (img.shadowColor.a > 0 && img.sprite == null)
        {
            var sc = img.shadowColor with { a = img.shadowColor.a * alpha };
            ShapePass(item.toScreen, r, sc, sc, img.cornerRadius, EColor.clear, 0, MathF.Max(1f, img.shadowSoftness), img.shadowOffset,
                null, false, img);
        }
        if (img.sprite == null)
        {
            EColor top = color, bottom = color;
            if (img.hasGradient) { top = img.gradientTop!.Value * color; bottom = img.gradientBottom!.Value * color; }
            var oc = img.outlineColor * item.tint;
            oc = oc with { a = oc.a * alpha };
            ShapePass(item.toScreen, r, top, bottom, img.cornerRadius, oc, img.outlineWidth, 0, Vector2.Zero, null, false, img);
            return;
        }
        var tex = _textures.Get(img.sprite.texture);
        if (img.type == ImageType.Sliced && img.sprite.border != Vector4.Zero)
        {
            DrawSliced(item.toScreen, r, tex, img.sprite, color);
            return;
        }
        var oc2 = img.outlineColor * item.tint;
        oc2 = oc2 with { a = oc2.a * alpha };
        ShapePass(item.toScreen, r, color, color, img.cornerRadius, oc2, img.outlineWidth, 0, Vector2.Zero, tex, true, img, new URect(0, 0, 1, 1));
    }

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
        ShapePass(item.toScreen, r, item.finalColor, item.finalColor, raw.cornerRadius, EColor.clear, 0, 0, Vector2.Zero, tex, flip, null, raw.uvRect);
    }

    /// <summary>One quad through the shape shader: the rectangle <paramref name="r"/> (local space) drawn
    /// as a rounded box, or as its soft shadow when <paramref name="soft"/> is above zero.</summary>
    private void ShapePass(Matrix3x2 m, URect r, EColor top, EColor bottom, float radius, EColor outline, float outlineWidth,
        float soft, Vector2 offset, Texture2D? tex, bool flipY, UImage? fill, URect uv = default)
    {
        BeginShader();
        FlushAll();
        var half = r.size * 0.5f;
        float rad = MathF.Max(0, MathF.Min(radius, MathF.Min(half.X, half.Y)));
        Raylib.SetShaderValue(_shader, _locHalf, half, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _locRadius, rad, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locTop, V4(top), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locBottom, V4(bottom), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locOutline, V4(outline), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locOutlineWidth, outline.a > 0 ? outlineWidth : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locSoft, soft, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locOffset, offset, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _locUseTex, tex.HasValue ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locUv, new Vector4(uv.x, uv.y, uv.width, uv.height), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locFlipY, flipY ? 1 : 0, ShaderUniformDataType.Int);
        int method = -1;
        if (fill != null && fill.type == ImageType.Filled && fill.fillAmount < 1f && soft <= 0)
            method = (int)fill.fillMethod;
        Raylib.SetShaderValue(_shader, _locFillMethod, method, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locFillAmount, Math.Clamp(fill?.fillAmount ?? 1f, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locFillOrigin, fill?.fillOrigin ?? 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locClockwise, fill?.fillClockwise ?? true ? 1 : 0, ShaderUniformDataType.Int);

        float margin = soft > 0 ? soft + MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Y)) + 2f : PixelInLocal(m) * 1.5f;
        var c = r.center;
        float x0 = -half.X - margin, x1 = half.X + margin, y0 = -half.Y - margin, y1 = half.Y + margin;
        var pTL = Map(m, c.X + x0, c.Y + y1);
        var pBL = Map(m, c.X + x0, c.Y + y0);
        var pBR = Map(m, c.X + x1, c.Y + y0);
        var pTR = Map(m, c.X + x1, c.Y + y1);
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(x0, y1); Rlgl.Vertex2f(pTL.X, pTL.Y);
        Rlgl.TexCoord2f(x0, y0); Rlgl.Vertex2f(pBL.X, pBL.Y);
        Rlgl.TexCoord2f(x1, y0); Rlgl.Vertex2f(pBR.X, pBR.Y);
        Rlgl.TexCoord2f(x1, y1); Rlgl.Vertex2f(pTR.X, pTR.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        FlushAll();
    }

    /// <summary>Length of one target pixel in local units (for anti-aliasing margins).</summary>
    private float PixelInLocal(Matrix3x2 m)
    {
        float s = new Vector2(m.M11 * _kx, m.M12 * _ky).Length();
        return s <= 1e-6f ? 1f : 1f / s;
    }

    private void DrawSliced(Matrix3x2 m, URect r, Texture2D tex, Sprite sprite, EColor color)
    {
        EndShader();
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
        Rlgl.SetTexture(0);
    }

    private void DrawText(UiDrawItem item, Text text)
    {
        if (_fonts == null || string.IsNullOrEmpty(text.text)) return;
        var layout = text.GetLayout();
        if (layout.runs.Count == 0) return;
        EndShader();
        var m = item.toScreen;
        var origin = Map(m, 0, 0);
        var ax = Map(m, 1, 0) - origin;
        float scale = ax.Length();
        if (scale <= 1e-6f) return;
        float rotation = MathF.Atan2(ax.Y, ax.X) * Mathx.Rad2Deg;
        float fs = layout.fontSize;
        float px = fs * scale;
        float inset = (layout.lineHeight - fs) * 0.5f;
        var baseColor = item.finalColor;

        void Pass(Vector2 offsetLocal, EColor? forced)
        {
            foreach (var run in layout.runs)
            {
                if (run.text.Length == 0 || run.text.All(ch => ch == ' ')) continue;
                var font = _fonts!.For(run.bold);
                EColor c;
                if (forced is { } f) c = f;
                else
                {
                    c = run.color is { } rc ? rc * item.tint : baseColor;
                    if (run.color != null) c = c with { a = c.a * item.alpha * text.color.a };
                }
                var pos = Map(m, run.x + offsetLocal.X, run.top - inset + offsetLocal.Y);
                Raylib.DrawTextPro(font, run.text, pos, Vector2.Zero, rotation, px, Spacing(px), ToRl(c));
            }
        }

        float a = item.alpha * text.color.a;
        if (text.shadowColor.a > 0)
            Pass(text.shadowOffset, text.shadowColor with { a = text.shadowColor.a * a });
        if (text.outlineColor.a > 0 && text.outlineWidth > 0)
        {
            var oc = text.outlineColor with { a = text.outlineColor.a * a };
            float w = text.outlineWidth;
            for (int k = 0; k < 8; k++)
            {
                float ang = k * MathF.PI / 4;
                Pass(new Vector2(MathF.Cos(ang) * w, MathF.Sin(ang) * w), oc);
            }
        }
        Pass(Vector2.Zero, null);
    }

    public void Dispose()
    {
        if (_shaderLoaded) { Raylib.UnloadShader(_shader); _shaderLoaded = false; }
        _fonts?.Dispose();
        _fonts = null;
        if (_ownsTextures) _textures.Dispose();
    }

    // ---------------- shader ----------------

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 localPos;
        out vec4 tint;
        void main() {
            localPos = vertexTexCoord;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Local positions are canvas units relative to the rectangle's centre, y up.
    private const string FragmentShader = """
        #version 330
        in vec2 localPos;
        in vec4 tint;
        uniform sampler2D texture0;
        uniform vec2 uHalf;
        uniform float uRadius;
        uniform vec4 uTop;
        uniform vec4 uBottom;
        uniform vec4 uOutline;
        uniform float uOutlineWidth;
        uniform float uSoft;
        uniform vec2 uOffset;
        uniform int uUseTex;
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
            if (uSoft > 0.0) {
                float ds = sdRoundBox(localPos - uOffset, uHalf, uRadius);
                float a = 1.0 - smoothstep(-uSoft * 0.5, uSoft * 0.5, ds);
                finalColor = vec4(uTop.rgb, uTop.a * a * a);
                return;
            }
            float d = sdRoundBox(localPos, uHalf, uRadius);
            float aa = max(fwidth(d), 1e-4);
            float cover = clamp(0.5 - d / aa, 0.0, 1.0);
            vec2 n = (localPos + uHalf) / (2.0 * uHalf);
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
            vec4 col = mix(uBottom, uTop, clamp(n.y, 0.0, 1.0));
            if (uUseTex == 1) {
                vec2 t = uUv.xy + clamp(n, 0.0, 1.0) * uUv.zw;
                if (uFlipY == 1) t.y = 1.0 - t.y;
                col *= texture(texture0, t);
            }
            if (uOutlineWidth > 0.0) {
                float o = clamp(0.5 + (d + uOutlineWidth) / aa, 0.0, 1.0);
                col = mix(col, uOutline, o);
            }
            finalColor = vec4(col.rgb, col.a * cover) * tint;
        }
        """;
}
