/*
 * Turns a finished picture into an edge-smoothed copy in whatever target is bound when Draw is
 * called. The constructor compiles the fragment shader and looks up its one custom uniform; each
 * Draw sets that uniform and runs one full-size quad through the shader. GameViewTarget creates
 * the filter on first use, binds the view before calling Draw and keeps the instance across size
 * changes until its own Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Glossworks.Desktop.Gpu;

/// <summary>
/// A screen-space edge-smoothing filter: where the brightness changes sharply it blends the picture along
/// the edge's direction, found from the four diagonal neighbours. One pass, nine texture reads a pixel.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    /// <summary>
    /// A white row above a black one (nw = ne = 1, sw = se = 0) gives dir (-2, 0), reduce 0.0625
    /// and scale 16, so -32 is clamped to -8 texels and the blend runs sideways along the edge. The
    /// wide average b gives way to a when its brightness leaves lo..hi, a sign that it reached past
    /// the edge.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec4 m = texture(texture0, uv);
            float lm = luma(m.rgb);
            float nw = luma(texture(texture0, uv + vec2(-texel.x, -texel.y)).rgb);
            float ne = luma(texture(texture0, uv + vec2(texel.x, -texel.y)).rgb);
            float sw = luma(texture(texture0, uv + vec2(-texel.x, texel.y)).rgb);
            float se = luma(texture(texture0, uv + vec2(texel.x, texel.y)).rgb);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            // flat areas (most of the picture) keep their pixel and skip the four reads along the edge
            if (hi - lo < max(0.04, hi * 0.12)) { finalColor = m; return; }
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 0.0078125);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec4 a = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)) + texture(texture0, uv + dir * (1.0 / 6.0)));
            vec4 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5) + texture(texture0, uv + dir * 0.5));
            float lb = luma(b.rgb);
            finalColor = (lb < lo || lb > hi) ? a : b;
        }
        """;

    private readonly Shader _shader;
    private readonly int _texel;

    public EdgeSmoothing()
    {
        // A null vertex shader selects raylib's default one, which supplies fragTexCoord.
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The edge-smoothing shader did not compile (see the raylib log above).");
        _texel = Raylib.GetShaderLocation(_shader, "texel");
    }

    /// <summary>Draws <paramref name="source"/> (a render target's bottom-up colour) over the bound target, filtered, unblended.</summary>
    public void Draw(Texture2D source)
    {
        // Draws queued earlier must go out while blending is still on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_shader);
        // Set on each draw because the source's size can change between calls.
        Raylib.SetShaderValue(_shader, _texel, new Vector2(1f / source.Width, 1f / source.Height), ShaderUniformDataType.Vec2);
        // The negative height flips the bottom-up source upright.
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height),
            new Rectangle(0, 0, source.Width, source.Height), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        // The quad must be drawn before blending returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
