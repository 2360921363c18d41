using System.Numerics;
using Raylib_cs;

namespace Glossworks.Desktop.Rendering;

/// <summary>
/// One compiled variant of the mesh shader, its uniform locations and the raylib material that draws
/// with it. Each variant is a program of its own: a software rasteriser pays for both sides of a branch
/// on a uniform on every pixel, so no variant carries another's work.
/// </summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private readonly int _tint, _bottomUp, _viewPos, _sky, _ground, _lightCount, _lightType, _lightVector, _lightColor,
        _lightRange, _spec, _shininess, _gloss, _wrap, _rim, _rimPower, _sheen, _shine,
        _coatTint, _coatBottomUp, _coatSpec, _coatShininess, _coatGloss, _coatWrap, _coatRim, _coatShine, _coatSaturation;

    public LitProgram(ShaderVariant variant)
    {
        Variant = variant;
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.Fragment(variant));
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The mesh shader did not compile (see the raylib log above).");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        int L(string n) => Raylib.GetShaderLocation(_shader, n);
        _tint = L("tint"); _bottomUp = L("texBottomUp"); _viewPos = L("viewPos");
        _sky = L("ambientSky"); _ground = L("ambientGround"); _lightCount = L("lightCount");
        _lightType = L("lightType"); _lightVector = L("lightVector"); _lightColor = L("lightColor"); _lightRange = L("lightRange");
        _spec = L("specColor"); _shininess = L("shininess"); _gloss = L("glossBoost"); _wrap = L("wrap");
        _rim = L("rimColor"); _rimPower = L("rimPower"); _sheen = L("sheen"); _shine = L("shine");
        _coatTint = L("coatTint"); _coatBottomUp = L("coatBottomUp"); _coatSpec = L("coatSpec");
        _coatShininess = L("coatShininess"); _coatGloss = L("coatGloss"); _coatWrap = L("coatWrap"); _coatRim = L("coatRim");
        _coatShine = L("coatShine"); _coatSaturation = L("coatSaturation");
    }

    public ShaderVariant Variant { get; }

    /// <summary>What stays the same for every draw of a camera: the eye, the ambient light and the lights.</summary>
    public void SetFrame(Vector3 viewPos, Vector3 sky, Vector3 ground, int lights, int[] types, Vector3[] vectors, Vector3[] colors, float[] ranges)
    {
        Vec3(_viewPos, viewPos);
        Vec3(_sky, sky);
        Vec3(_ground, ground);
        Raylib.SetShaderValue(_shader, _lightCount, lights, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(_shader, _lightType, types, ShaderUniformDataType.Int, Shaders.MaxLights);
        Raylib.SetShaderValueV(_shader, _lightVector, vectors, ShaderUniformDataType.Vec3, Shaders.MaxLights);
        Raylib.SetShaderValueV(_shader, _lightColor, colors, ShaderUniformDataType.Vec3, Shaders.MaxLights);
        Raylib.SetShaderValueV(_shader, _lightRange, ranges, ShaderUniformDataType.Float, Shaders.MaxLights);
    }

    /// <summary>The surface being drawn: its picture, tint and shading.</summary>
    public void SetSurface(Glossworks.Engine.Material m, Raylib_cs.Texture2D picture, bool bottomUp, Vector3 skyRim)
    {
        var c = m.color;
        Raylib.SetShaderValue(_shader, _tint, new Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _bottomUp, bottomUp ? 1 : 0, ShaderUniformDataType.Int);
        SetShading(m, skyRim, _spec, _shininess, _gloss, _wrap, _rim, RaylibRenderer.SurfaceOf(m));
        Raylib.SetShaderValue(_shader, _rimPower, 3f, ShaderUniformDataType.Float);
        if (_sheen >= 0) Raylib.SetShaderValue(_shader, _sheen, Math.Clamp(m.GetFloat("_Sheen"), 0f, 1f), ShaderUniformDataType.Float);
        if (_shine >= 0) Raylib.SetShaderValue(_shader, _shine, Math.Clamp(m.GetFloat("_Shine"), 0f, 1f), ShaderUniformDataType.Float);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = picture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
    }

    /// <summary>The coat shaded over the surface (only in the variant with a coat); its picture goes to the second texture slot.</summary>
    public void SetCoat(Glossworks.Engine.Material coat, Raylib_cs.Texture2D picture, bool bottomUp, Vector3 skyRim)
    {
        if (Variant is not (ShaderVariant.Coated or ShaderVariant.CoatOnly)) throw new InvalidOperationException("This variant of the mesh shader has no coat.");
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = picture;
        var c = coat.color;
        Raylib.SetShaderValue(_shader, _coatTint, new Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _coatBottomUp, bottomUp ? 1 : 0, ShaderUniformDataType.Int);
        SetShading(coat, skyRim, _coatSpec, _coatShininess, _coatGloss, _coatWrap, _coatRim, RaylibRenderer.CoatSurfaceOf(coat));
        Raylib.SetShaderValue(_shader, _coatShine, Math.Clamp(coat.GetFloat("_Shine"), 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _coatSaturation, Math.Clamp(coat.GetFloat("_Saturation", 1.3f), 0f, 2f), ShaderUniformDataType.Float);
    }

    /// <summary>A material's specular, gloss, diffuse wrap and rim into the given uniforms (the surface's or the coat's).</summary>
    private void SetShading(Glossworks.Engine.Material m, Vector3 skyRim, int specColor, int shininess, int gloss, int wrap, int rim,
        (Vector3 specular, float shininess, float glossBoost, float wrap, float rim) surface)
    {
        var (specular, exponent, boost, diffuseWrap, rimAmount) = surface;
        Vec3(specColor, specular);
        Raylib.SetShaderValue(_shader, shininess, exponent, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, gloss, boost, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, wrap, diffuseWrap, ShaderUniformDataType.Float);
        Vec3(rim, skyRim * rimAmount * 2f);
    }

    public void Draw(Raylib_cs.Mesh mesh, Matrix4x4 model) => Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(model));

    private void Vec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(_shader);
}
