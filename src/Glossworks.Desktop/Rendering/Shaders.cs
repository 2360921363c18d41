/*
 * Supplies the GLSL text for drawing meshes; the C# here only picks and joins strings, so
 * compiling, linking and setting uniforms are left to the caller. One vertex stage serves all four
 * variants, because its outputs match by name and type the inputs of both fragment texts. Three
 * variants share a single lit body, and the preprocessor symbols put in front of it decide whether
 * the coat is left out, mixed over the surface in one pass, or written alone with its own alpha.
 * That last form needs the surface drawn first and source-alpha blending switched on. A uniform
 * name changed in the text must also change wherever it is set.
 */
namespace Glossworks.Desktop.Rendering;

/// <summary>The variants of the mesh shader, each compiled as a program of its own.</summary>
public enum ShaderVariant { Lit, Coated, Unlit, CoatOnly }

/// <summary>GLSL 330 sources of the mesh shader: lit (diffuse, Blinn specular, hemisphere ambient, rim) or unlit.</summary>
public static class Shaders
{
    /// <summary>
    /// The shader text does not read this constant: the raw strings are not interpolated, and the
    /// lit body spells out 4 in its light array sizes and its loop bound. Change all of them
    /// together, or uploads sized by this value will no longer fit the arrays. The loop also stops
    /// at lightCount, so with a count of 2 the entries at index 2 and 3 are never read and may hold
    /// stale values. A count of 0 leaves just the ambient, rim, sheen and sweep terms, and a count
    /// of 6 still shades with the first 4 lights.
    /// </summary>
    public const int MaxLights = 4;

    /// <summary>
    /// Positions go out in the space matModel maps to, so viewPos and point light positions must be
    /// given in that same space. The normal is transformed with w = 0, which drops translation, and
    /// by a separate matNormal, because non-uniform scale would tilt it off the surface under
    /// matModel. GLSL multiplies matrix by column vector here, hence the transpose needed for
    /// row-vector matrices. fragAcross is the normalised first column of matModel: a model turned
    /// 90° about Z gives (0, 1, 0). The X scale must not be zero, since normalising a zero vector
    /// is undefined. Interpolation shortens unit vectors, so the fragment stage normalises the
    /// normal again.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 fragAcross;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragAcross = normalize(vec3(matModel * vec4(1.0, 0.0, 0.0, 0.0))); // the model's width (the lips' length)
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The fragment shader of a variant: unlit (picture × tint × vertex colour), lit, or lit with a clear coat.</summary>
    public static string Fragment(ShaderVariant variant) => variant switch
    {
        ShaderVariant.Unlit => UnlitFragment,
        ShaderVariant.Coated => "#version 330\n#define COAT\n" + LitFragmentBody,
        // the coat alone, blended over its surface drawn before it: the same picture as the coated variant
        ShaderVariant.CoatOnly => "#version 330\n#define COAT\n#define COAT_ONLY\n" + LitFragmentBody,
        _ => "#version 330\n" + LitFragmentBody,
    };

    // Unlit surfaces get a program of their own: a software rasteriser runs both sides of a branch on a
    // uniform, so an early return in the lit program still paid for the lighting on every unlit pixel.
    private const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 tint;
        uniform int texBottomUp;
        void main()
        {
            vec2 uv = vec2(fragTexCoord.x, texBottomUp == 1 ? fragTexCoord.y : 1.0 - fragTexCoord.y);
            finalColor = texture(texture0, uv) * tint * fragColor;
        }
        """;

    /// <summary>
    /// Has no #version line because Fragment puts one in front, and GLSL wants it ahead of the
    /// #defines. COAT_ONLY works only together with COAT, which declares coatLit. Point lights fade
    /// by a squared ramp: at distance 5 with range 10, k is 0.5 and att 0.25, reaching 0 at the
    /// range. Wrap lets light past the terminator: ndl -0.25 with wrap 0.5 gives 0.25 / 1.5, about
    /// 0.17, while highlights still need ndl above 0. Keep rimPower above 0, as facing can be 0 and
    /// pow(0, 0) is undefined. The sweep's sine factor hides the band at progress 0 and 1.
    /// </summary>
    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 fragAcross;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;

        uniform sampler2D texture0;
        uniform vec4 tint;             // "_Color"
        uniform int texBottomUp;       // 1 for render textures (top row at t = 1)
        uniform vec3 viewPos;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform int lightCount;
        uniform int lightType[4];      // 0 directional, 1 point
        uniform vec3 lightVector[4];   // direction the light travels, or the point light's position
        uniform vec3 lightColor[4];    // colour times intensity
        uniform float lightRange[4];
        uniform vec3 specColor;
        uniform float shininess;
        uniform float glossBoost;      // second, tighter lobe for wet-looking surfaces
        uniform float wrap;            // diffuse wrap (soft terminator for skin)
        uniform vec3 rimColor;
        uniform float rimPower;
        uniform float sheen;           // "_Sheen" 0..1: pearly lustre (a tinted fresnel glow and a broad soft lobe)
        uniform float shine;           // "_Shine": progress 0..1 of a light sweep across the surface (0 = none)
        #ifdef COAT
        // a clear coat over this surface shaded in the same pass (the paint layer over the lips)
        uniform sampler2D texture1;    // the coat's picture
        uniform vec4 coatTint;
        uniform int coatBottomUp;
        uniform vec3 coatSpec;
        uniform float coatShininess;
        uniform float coatGloss;
        uniform float coatWrap;
        uniform vec3 coatRim;
        uniform float coatShine;
        uniform float coatSaturation;  // pigment strength: 1 keeps the paint's colour, more deepens it
        #endif

        // a soft slanted band of light that crosses the texture once as progress goes 0 → 1
        float sweep(float progress, vec2 st)
        {
            float d = (st.x + (st.y - 0.5) * 0.35 - mix(-0.3, 1.3, progress)) / 0.12;
            return exp(-d * d) * sin(3.14159 * progress);
        }

        void main()
        {
            vec2 uv = vec2(fragTexCoord.x, texBottomUp == 1 ? fragTexCoord.y : 1.0 - fragTexCoord.y);
            vec4 albedo = texture(texture0, uv) * tint * fragColor;
            #ifdef COAT
            vec2 cuv = vec2(fragTexCoord.x, coatBottomUp == 1 ? fragTexCoord.y : 1.0 - fragTexCoord.y);
            // four taps half a texel apart: the paint's texel-to-texel grain stays out of close-ups (the canvas
            // is magnified there) while its strokes keep their shape
            vec2 ct = 0.5 / vec2(textureSize(texture1, 0));
            vec4 coat = 0.25 * (texture(texture1, cuv + vec2(-ct.x, -ct.y)) + texture(texture1, cuv + vec2(ct.x, -ct.y))
                + texture(texture1, cuv + vec2(-ct.x, ct.y)) + texture(texture1, cuv + vec2(ct.x, ct.y))) * coatTint * fragColor;
            // lipstick pigment: richer than the paint's flat colour
            float coatLuma = dot(coat.rgb, vec3(0.299, 0.587, 0.114));
            coat.rgb = clamp(mix(vec3(coatLuma), coat.rgb, coatSaturation), 0.0, 1.0);
            vec3 coatDiffuse = vec3(0.0);
            vec3 coatSpecular = vec3(0.0);
            #endif

            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 v = normalize(viewPos - fragPosition);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 diffuse = vec3(0.0);
            vec3 specular = vec3(0.0);
            for (int i = 0; i < 4; i++)
            {
                if (i >= lightCount) break;
                vec3 l;
                float att = 1.0;
                if (lightType[i] == 0) l = normalize(-lightVector[i]);
                else
                {
                    vec3 d = lightVector[i] - fragPosition;
                    float dist = length(d);
                    l = d / max(dist, 1e-4);
                    float k = clamp(1.0 - dist / max(lightRange[i], 1e-3), 0.0, 1.0);
                    att = k * k;
                }
                float ndl = dot(n, l);
                float diff = clamp((ndl + wrap) / (1.0 + wrap), 0.0, 1.0);
                diffuse += lightColor[i] * diff * att;
                #ifdef COAT
                coatDiffuse += lightColor[i] * clamp((ndl + coatWrap) / (1.0 + coatWrap), 0.0, 1.0) * att;
                #endif
                if (ndl > 0.0)
                {
                    vec3 h = normalize(l + v);
                    float ndh = max(dot(n, h), 0.0);
                    float s = pow(ndh, shininess) + glossBoost * pow(ndh, shininess * 6.0) + sheen * 0.22 * pow(ndh, 8.0);
                    // normalised a little so broad highlights are not brighter than tight ones
                    specular += lightColor[i] * specColor * s * att * min(1.0, ndl * 4.0);
                    #ifdef COAT
                    // the wet highlight is drawn out along the lips' length and narrow across them, so it
                    // runs along each lip's curve instead of sitting on it as a round spot
                    vec3 t = normalize(fragAcross - n * dot(n, fragAcross));
                    vec3 b = cross(n, t);
                    float ht = dot(h, t) / 0.5, hb = dot(h, b) / 0.08;
                    float streak = exp(-(ht * ht + hb * hb) / max(ndh * ndh, 1e-3));
                    float cs = pow(ndh, coatShininess) * 0.3 + coatGloss * streak;
                    coatSpecular += lightColor[i] * coatSpec * cs * att * min(1.0, ndl * 4.0);
                    #endif
                }
            }
            float facing = 1.0 - clamp(dot(n, v), 0.0, 1.0);
            float rim = pow(facing, rimPower);
            vec3 color = albedo.rgb * (ambient + diffuse) + specular + rimColor * rim;
            // nacre: a body a little darker than chalk whose tint turns from rose to pale green-blue towards
            // the silhouette (computed always and scaled by the uniform: a branch would cost both sides on a
            // software rasteriser)
            vec3 nacre = vec3(0.5) + 0.5 * cos(6.2831 * (facing * 0.9 + vec3(0.0, 0.33, 0.62)));
            vec3 tintAt = mix(vec3(1.0, 0.96, 0.95), nacre * 0.55 + 0.6, smoothstep(0.25, 0.95, facing));
            vec3 lustre = albedo.rgb * (ambient * 0.85 + diffuse * 0.68) * tintAt + specular + rimColor * rim * 0.6;
            color = mix(color, lustre, sheen);
            color += vec3(1.0, 0.96, 0.94) * (0.8 * sweep(shine, fragTexCoord));
            // the coat lies over the surface as if blended on top of it in a pass of its own (where each
            // would have been clamped to the target's range first)
            #ifdef COAT
            vec3 coatLit = coat.rgb * (ambient * 0.8 + coatDiffuse * 0.85) + coatSpecular + coatRim * rim
                + vec3(1.0, 0.96, 0.94) * (0.8 * sweep(coatShine, fragTexCoord));
            color = mix(clamp(color, 0.0, 1.0), clamp(coatLit, 0.0, 1.0), coat.a);
            #endif
            #ifdef COAT_ONLY
            finalColor = vec4(clamp(coatLit, 0.0, 1.0), coat.a);
            #else
            finalColor = vec4(color, albedo.a);
            #endif
        }
        """;
}
