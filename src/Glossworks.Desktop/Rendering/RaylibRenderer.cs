using System.Numerics;
using Glossworks.Desktop.Gpu;
using Glossworks.Engine;
using Raylib_cs;
using EColor = Glossworks.Engine.Color;
using ETexture2D = Glossworks.Engine.Texture2D;
using RColor = Raylib_cs.Color;

namespace Glossworks.Desktop.Rendering;

/// <summary>
/// Draws the engine's scenes with raylib: every active camera in order of depth (its culling mask,
/// its clear colour, into its render texture or the game view), opaque meshes first, then transparent
/// ones back to front, then particles. Lighting comes from the scene's lights (a key and a fill light
/// when there are none). The game view is an offscreen target the size of the letterboxed view; the
/// host puts it into the window.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private World _world; // another world only for the length of RenderFrameOf
    private readonly TextureCache _textures;
    private readonly LitProgram _plain, _coated, _unlit;
    private LitProgram? _coatOnly; // made when coats are drawn in passes of their own
    private readonly GameViewTarget _target = new();
    private RenderTexture2D _passTarget;
    private bool _insideView;
    private readonly ETexture2D _softDot = MakeSoftDot(64);
    private readonly ETexture2D _square = MakeSquare(16);
    private int _frame;

    private readonly List<DrawItem> _opaque = new(), _transparent = new();
    // what the scene holds, gathered in one walk per frame
    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _cameraOrder = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<ParticleSystem> _particles = new();
    private int _gatheredFrame = -1;
    private readonly int[] _lightType = new int[Shaders.MaxLights];
    private readonly Vector3[] _lightVector = new Vector3[Shaders.MaxLights];
    private readonly Vector3[] _lightColor = new Vector3[Shaders.MaxLights];
    private readonly float[] _lightRange = new float[Shaders.MaxLights];

    /// <summary>Ambient light from above and from below (a soft studio look).</summary>
    public EColor AmbientSky = new(0.50f, 0.48f, 0.55f);
    public EColor AmbientGround = new(0.27f, 0.23f, 0.26f);

    /// <summary>Draws the UI over the 3D pass into the game view (view width, view height).</summary>
    public Action<int, int>? DrawOverlay { get; set; }

    public int DrawCallsLastFrame { get; private set; }

    /// <summary>Under --bench: where the parts of <see cref="RenderFrame"/> are timed (null: not timed).</summary>
    public Hosting.FramePhases? Phases { get; set; }

    /// <param name="coat">A transparent material shaded over this one in the same pass (see <see cref="MergeCoats"/>).</param>
    private readonly record struct DrawItem(MeshRenderer renderer, Raylib_cs.Mesh mesh, Glossworks.Engine.Material material, Matrix4x4 model,
        float depth, int queue, Glossworks.Engine.Material? coat = null, bool coatAlone = false);

    public RaylibRenderer(World world, TextureCache textures)
    {
        _world = world;
        _textures = textures;
        _plain = new LitProgram(ShaderVariant.Lit);
        _coated = new LitProgram(ShaderVariant.Coated);
        _unlit = new LitProgram(ShaderVariant.Unlit);
    }

    public (int width, int height) ScreenSize => (_target.Width, _target.Height);

    /// <summary>The game view's GPU target (the last frame stays in it until the next one is drawn).</summary>
    public RenderTexture2D ViewTarget => _target.View;

    /// <summary>Makes sure the game view target has the given size.</summary>
    public void SetViewSize(int width, int height) => _target.SetSize(width, height);

    /// <summary>How the game view's 3D pass is smoothed (the UI over it never is).</summary>
    public ViewAntiAliasing AntiAliasing
    {
        get => _target.Mode;
        set => _target.Mode = value;
    }

    /// <summary>The smoothing actually drawn (none when the GL refused what was asked).</summary>
    public ViewAntiAliasing AntiAliasingDrawn => _target.Effective;

    /// <summary>
    /// Cameras that draw into a render texture (photos, store pictures, live views) draw at this many times
    /// its size and are filtered down into it, so their edges are smooth whatever the view's smoothing.
    /// </summary>
    public int PhotoSupersampling { get; set; } = 2;

    /// <summary>Renders every active camera (render-texture cameras first, then the game view) and the overlay.</summary>
    public void RenderFrame()
    {
        if (++_frame % 300 == 0) { GpuMeshes.Sweep(); _textures.ReleaseUnused(); }
        DrawCallsLastFrame = 0;
        CoatsMergedLastFrame = 0;
        Gather(force: true);
        UploadChangedPictures();
        Phases?.End(Hosting.FramePhase.Uploads);
        // by depth, cameras of equal depth in the order found (a list kept between frames: no garbage per frame)
        var cameras = _cameraOrder;
        cameras.Clear();
        cameras.AddRange(_cameras);
        InsertionSort(cameras, static (a, b) => a.depth.CompareTo(b.depth));
        foreach (var c in cameras)
            if (c.targetTexture != null) RenderIntoTarget(c, c.targetTexture);
        Phases?.End(Hosting.FramePhase.Targets);

        int w = _target.Width, h = _target.Height;
        _passTarget = _target.BeginScene();
        _insideView = true;
        try
        {
            bool any = false;
            foreach (var c in cameras)
                if (c.targetTexture == null) { RenderPass(c, w, h); any = true; }
            if (!any) Raylib.ClearBackground(ToRl(new EColor(0.98f, 0.9f, 0.92f)));
            _target.EndScene();
            _passTarget = _target.View;
            Phases?.End(Hosting.FramePhase.Scene);
            DrawOverlay?.Invoke(w, h);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndTextureMode();
            _insideView = false;
        }
        Phases?.End(Hosting.FramePhase.Ui);
    }

    /// <summary>
    /// Renders one frame of <paramref name="other"/> (its cameras, meshes and the overlay) with this renderer's
    /// programs and into its view. The GL pays for the first use of each program, blend state and target (a
    /// software rasteriser compiles its code for them then), which would otherwise fall on the first frame the
    /// player sees; the next frame of this renderer's own world overwrites the view.
    /// </summary>
    public void RenderFrameOf(World other)
    {
        var own = _world;
        _world = other;
        try { RenderFrame(); }
        finally
        {
            _world = own;
            _cameras.Clear(); _renderers.Clear(); _lights.Clear(); _particles.Clear();
            _gatheredFrame = -1;
        }
    }

    /// <summary>
    /// Uploads the changed rows of every picture the meshes show (the paint canvases above all) before the
    /// frame's first draw: an upload between draws would wait for the rendering queued before it.
    /// </summary>
    private void UploadChangedPictures()
    {
        foreach (var r in _renderers)
        {
            var materials = r.sharedMaterials;
            for (int i = 0; i < materials.Length; i++)
                if (materials[i]?.mainTexture is ETexture2D t && !t.DirtyRect.IsEmpty) _textures.Get(t);
        }
    }

    /// <summary>A stable sort for the few cameras and lights of a frame.</summary>
    private static void InsertionSort<T>(List<T> list, Comparison<T> order)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            for (; j >= 0 && order(list[j], item) > 0; j--) list[j + 1] = list[j];
            list[j + 1] = item;
        }
    }

    /// <summary>Collects the active cameras, mesh renderers, lights and particle systems (once a frame unless forced).</summary>
    private void Gather(bool force)
    {
        int frame = _world.Clock.frameCount;
        if (!force && frame == _gatheredFrame) return;
        _gatheredFrame = frame;
        _cameras.Clear(); _renderers.Clear(); _lights.Clear(); _particles.Clear();
        foreach (var root in _world.RootObjects) Walk(root);
    }

    private void Walk(SceneObject o)
    {
        if (!o.activeSelf || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case MeshRenderer r: _renderers.Add(r); break;
                case Camera cam: _cameras.Add(cam); break;
                case Light l: _lights.Add(l); break;
                case ParticleSystem ps: _particles.Add(ps); break;
            }
        }
        var t = o.transform;
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i).sceneObject);
    }

    /// <summary>
    /// After a scene change: drops the last frame's cameras, renderers, lights and draw lists, which belong to
    /// the scene that was left, so that scene can be collected (the next frame gathers the new one).
    /// </summary>
    public void ForgetLeftScene()
    {
        _opaque.Clear(); _transparent.Clear();
        _cameras.Clear(); _cameraOrder.Clear(); _renderers.Clear(); _lights.Clear(); _particles.Clear();
        _gatheredFrame = -1;
    }

    /// <summary>Renders one camera now: into its target texture, or into the game view.</summary>
    public void RenderCamera(Camera camera)
    {
        Gather(force: !_insideView);
        if (camera.targetTexture != null) { RenderIntoTarget(camera, camera.targetTexture); return; }
        if (_insideView) { RenderPass(camera, _target.Width, _target.Height); return; }
        Raylib.BeginTextureMode(_target.View);
        RenderPass(camera, _target.Width, _target.Height);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
    }

    private void RenderIntoTarget(Camera camera, RenderTexture rt)
    {
        var target = _textures.GetTarget(rt);
        // the larger target is shared by every render texture of its size: only a camera that clears it may
        // draw there (one that draws over its last picture draws straight into its own target)
        var draw = PhotoSupersampling > 1 && camera.clearFlags == CameraClearFlags.SolidColor
            ? _textures.GetSupersampleTarget(rt, PhotoSupersampling) : target;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(draw);
        RenderPass(camera, rt.width, rt.height);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        // at exactly half the size a linear filter averages each 2 × 2 block
        if (draw.Id != target.Id)
            Gl.BlitColor(draw.Id, draw.Texture.Width, draw.Texture.Height, target.Id, rt.width, rt.height, Gl.Linear);
        // a camera rendered from inside the view pass (by the UI, say) must not end that pass
        if (_insideView) Raylib.BeginTextureMode(_passTarget);
    }

    /// <summary>Reads a render texture back, top row first.</summary>
    public ETexture2D ReadPixels(RenderTexture texture)
    {
        var target = _textures.GetTarget(texture);
        Rlgl.DrawRenderBatchActive();
        return ReadTarget(target, texture.format == RenderTextureFormat.RGB24);
    }

    /// <summary>Reads a GPU target back as a picture, top row first (GL stores it bottom-up).</summary>
    public static ETexture2D ReadTarget(RenderTexture2D target, bool opaque)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        var img = new ETexture2D(w, h);
        byte* p = (byte*)Rlgl.ReadTexturePixels(target.Texture.Id, w, h, PixelFormat.UncompressedR8G8B8A8);
        if (p == null) throw new InvalidOperationException("Reading the render texture back failed.");
        try
        {
            int row = w * 4;
            fixed (byte* dst = img.pixels)
                for (int y = 0; y < h; y++)
                    Buffer.MemoryCopy(p + (h - 1 - y) * row, dst + y * row, row, row);
        }
        finally { Raylib.MemFree(p); }
        if (opaque) for (int i = 3; i < img.pixels.Length; i += 4) img.pixels[i] = 255;
        img.MarkAllDirty();
        return img;
    }

    // ---------------- one camera ----------------

    private void RenderPass(Camera cam, int width, int height)
    {
        float aspect = width / (float)Math.Max(1, height);
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(cam.backgroundColor));
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                Gl.ClearDepth();
                break;
        }

        Rlgl.DrawRenderBatchActive();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        var view = RenderMath.GlView(cam);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(RenderMath.Projection(cam, aspect)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        try
        {
            SetFrameUniforms(cam);
            Collect(cam, view);
            foreach (var d in _opaque) Draw(d);
            if (_transparent.Count > 0)
            {
                Rlgl.DisableDepthMask();
                BeginSeparateAlphaBlend();
                foreach (var d in _transparent) Draw(d);
                Rlgl.EnableDepthMask();
            }
            DrawParticles(cam);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProj);
            Rlgl.SetMatrixModelView(savedView);
            _opaque.Clear(); _transparent.Clear();
        }
    }

    /// <summary>Colour blends as usual; alpha accumulates towards opaque, so targets keep their coverage.</summary>
    public static void BeginSeparateAlphaBlend()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    private void Collect(Camera cam, Matrix4x4 view)
    {
        foreach (var r in _renderers)
        {
            if (!cam.SeesLayer(r.sceneObject.layer)) continue;
            var mf = r.sceneObject.GetComponent<MeshFilter>();
            if (mf?.mesh == null || r.sharedMaterials.Length == 0) continue;
            var gpu = GpuMeshes.GetMesh(mf.mesh, _world.Log);
            if (gpu == null) continue;
            var model = r.transform.localToWorldMatrix;
            var (mn, mx) = mf.mesh.bounds;
            var centre = Vector3.Transform((mn + mx) * 0.5f, model);
            float depth = -Vector3.Transform(centre, view).Z; // distance in front of the camera
            foreach (var m in r.sharedMaterials)
            {
                if (m == null) continue;
                var item = new DrawItem(r, gpu.Value, m, model, depth, m.renderQueue);
                if (m.transparent) _transparent.Add(item); else _opaque.Add(item);
            }
        }
        _opaque.Sort((a, b) => a.queue != b.queue ? a.queue.CompareTo(b.queue) : a.depth.CompareTo(b.depth));
        _transparent.Sort((a, b) => a.queue != b.queue ? a.queue.CompareTo(b.queue) : b.depth.CompareTo(a.depth));
        FindCoats();
    }

    /// <summary>
    /// When set (the default), a lit transparent layer drawn with the very mesh of an opaque item and in
    /// the same place (the paint layer a hair in front of the lips) is shaded in that item's own pass:
    /// the same picture as blending it on top, for one lit pass over those pixels instead of two.
    /// </summary>
    public bool MergeCoats { get; set; } = true;
    /// <summary>Coats shaded in their surface's pass in the last frame.</summary>
    public int CoatsMergedLastFrame { get; private set; }

    /// <summary>Coats merge into their surface's item, or (without <see cref="MergeCoats"/>) are marked to be shaded as coats in a pass of their own.</summary>
    private void FindCoats()
    {
        for (int t = _transparent.Count - 1; t >= 0; t--)
        {
            var coat = _transparent[t];
            if (coat.material.shader == ShaderKind.Unlit) continue;
            for (int o = 0; o < _opaque.Count; o++)
            {
                var under = _opaque[o];
                if (under.coat != null || under.mesh.VaoId != coat.mesh.VaoId || under.material.shader == ShaderKind.Unlit) continue;
                if (!SamePlace(under.model, coat.model)) continue;
                if (MergeCoats)
                {
                    _opaque[o] = under with { coat = coat.material };
                    _transparent.RemoveAt(t);
                    CoatsMergedLastFrame++;
                }
                else _transparent[t] = coat with { coatAlone = true };
                break;
            }
        }
    }

    /// <summary>Same rotation and scale, and positions less than a hundredth of a unit apart.</summary>
    private static bool SamePlace(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-4f;
        bool Near(float x, float y) => MathF.Abs(x - y) <= e;
        return Near(a.M11, b.M11) && Near(a.M12, b.M12) && Near(a.M13, b.M13)
            && Near(a.M21, b.M21) && Near(a.M22, b.M22) && Near(a.M23, b.M23)
            && Near(a.M31, b.M31) && Near(a.M32, b.M32) && Near(a.M33, b.M33)
            && (a.Translation - b.Translation).LengthSquared() < 1e-4f;
    }

    private void SetFrameUniforms(Camera cam)
    {
        int n = 0;
        InsertionSort(_lights, static (a, b) => ((int)a.type).CompareTo((int)b.type)); // as ints: an enum's CompareTo boxes
        foreach (var l in _lights)
        {
            if (n == Shaders.MaxLights) break;
            if (!cam.SeesLayer(l.sceneObject.layer) && l.sceneObject.layer != 0) continue;
            _lightType[n] = l.type == LightType.Directional ? 0 : 1;
            _lightVector[n] = l.type == LightType.Directional ? l.transform.forward : l.transform.position;
            _lightColor[n] = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            _lightRange[n] = l.range;
            n++;
        }
        if (n == 0)
        {
            // key light from the upper left in front of the subject, a cool fill from the lower right
            _lightType[0] = 0; _lightVector[0] = Vector3.Normalize(new Vector3(0.45f, -0.55f, 0.7f)); _lightColor[0] = new Vector3(0.95f, 0.92f, 0.88f); _lightRange[0] = 0;
            _lightType[1] = 0; _lightVector[1] = Vector3.Normalize(new Vector3(-0.7f, 0.15f, 0.6f)); _lightColor[1] = new Vector3(0.22f, 0.24f, 0.32f); _lightRange[1] = 0;
            n = 2;
        }
        var sky = new Vector3(AmbientSky.r, AmbientSky.g, AmbientSky.b);
        var ground = new Vector3(AmbientGround.r, AmbientGround.g, AmbientGround.b);
        _plain.SetFrame(cam.transform.position, sky, ground, n, _lightType, _lightVector, _lightColor, _lightRange);
        _coated.SetFrame(cam.transform.position, sky, ground, n, _lightType, _lightVector, _lightColor, _lightRange);
        if (!MergeCoats) (_coatOnly ??= new LitProgram(ShaderVariant.CoatOnly)).SetFrame(cam.transform.position, sky, ground, n, _lightType, _lightVector, _lightColor, _lightRange);
    }

    /// <summary>Specular and shading parameters of a material, from its shader kind and "_Glossiness" / "_SpecColor".</summary>
    public static (Vector3 specular, float shininess, float glossBoost, float wrap, float rim) SurfaceOf(Glossworks.Engine.Material m)
    {
        (float gloss, float specular, float boost, float wrap, float rim) d = m.shader switch
        {
            ShaderKind.Glossy => (0.85f, 0.9f, 1.4f, 0.2f, 0.18f),
            ShaderKind.Skin => (0.3f, 0.12f, 0f, 0.45f, 0.22f),
            ShaderKind.Unlit => (0f, 0f, 0f, 0f, 0f),
            _ => (0.4f, 0.25f, 0f, 0.15f, 0.12f),
        };
        float g = Math.Clamp(m.GetFloat("_Glossiness", d.gloss), 0f, 1f);
        var sc = m.HasProperty("_SpecColor") ? m.GetColor("_SpecColor") : new EColor(d.specular, d.specular, d.specular);
        float shininess = 4f + g * g * 220f;
        return (new Vector3(sc.r, sc.g, sc.b), shininess, d.boost * g, d.wrap, d.rim);
    }

    /// <summary>
    /// The shading of a coat laid over a surface (the paint on the lips): a strong wet highlight drawn
    /// out along the lips, "_Glossiness" and "_SpecColor" as for any material; "_Saturation" (default 1.3)
    /// deepens the paint's colour the way pigment in a glossy binder does.
    /// </summary>
    public static (Vector3 specular, float shininess, float glossBoost, float wrap, float rim) CoatSurfaceOf(Glossworks.Engine.Material m)
    {
        float g = Math.Clamp(m.GetFloat("_Glossiness", 0.9f), 0f, 1f);
        var sc = m.HasProperty("_SpecColor") ? m.GetColor("_SpecColor") : new EColor(0.6f, 0.6f, 0.6f);
        return (new Vector3(sc.r, sc.g, sc.b), 4f + g * g * 120f, 1.2f * g, 0.1f, 0.1f);
    }

    private void Draw(in DrawItem d)
    {
        var sky = new Vector3(AmbientSky.r, AmbientSky.g, AmbientSky.b);
        var tex = d.material.mainTexture;
        if (d.coatAlone && _coatOnly != null)
        {
            _coatOnly.SetSurface(d.material, DefaultTexture, false, sky);
            _coatOnly.SetCoat(d.material, tex != null ? GpuTexture(tex) : DefaultTexture, tex is RenderTexture, sky);
            _coatOnly.Draw(d.mesh, d.model);
            DrawCallsLastFrame++;
            return;
        }
        var program = d.coat != null ? _coated : d.material.shader == ShaderKind.Unlit ? _unlit : _plain;
        program.SetSurface(d.material, tex != null ? GpuTexture(tex) : DefaultTexture, tex is RenderTexture, sky);
        if (d.coat != null)
        {
            var coatTex = d.coat.mainTexture;
            program.SetCoat(d.coat, coatTex != null ? GpuTexture(coatTex) : DefaultTexture, coatTex is RenderTexture, sky);
        }
        program.Draw(d.mesh, d.model);
        DrawCallsLastFrame++;
    }

    private static Raylib_cs.Texture2D DefaultTexture =>
        new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>A picture's GPU texture; render textures are stored bottom-up (the shader flips them).</summary>
    private Raylib_cs.Texture2D GpuTexture(Texture tex) => tex switch
    {
        RenderTexture rt => _textures.GetTarget(rt).Texture,
        ETexture2D t2 => _textures.Get(t2),
        _ => DefaultTexture,
    };


    // ---------------- particles ----------------

    private void DrawParticles(Camera cam)
    {
        var systems = _particles;
        if (systems.Count == 0) return;
        var right = cam.transform.right; var up = cam.transform.up;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var ps in systems)
        {
            if (ps.particleCount == 0 || !cam.SeesLayer(ps.sceneObject.layer)) continue;
            var tex = _textures.Get(ps.texture ?? (ps.look == ParticleLook.Square ? _square : _softDot));
            Rlgl.DrawRenderBatchActive();
            if (ps.additive) Rlgl.SetBlendMode(BlendMode.Additive); else BeginSeparateAlphaBlend();
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            int inBatch = 0;
            foreach (ref readonly var p in ps.Particles)
            {
                if (inBatch++ == 2000)
                {
                    Rlgl.End(); Rlgl.DrawRenderBatchActive(); Rlgl.SetTexture(tex.Id); Rlgl.Begin(DrawMode.Quads); inBatch = 1;
                }
                var c = ps.ColorOf(p);
                float s = ps.SizeOf(p) * 0.5f;
                var pos = ps.WorldPositionOf(p);
                float a = p.rotation * Mathx.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
                var (height, light) = ParticleSystem.TumbleOf(p);
                var (u0, u1) = ps.CellOf(p);
                var r = (right * cs + up * sn) * s;
                var u = (up * cs - right * sn) * (s * height);
                Rlgl.Color4ub(ETexture2D.ToByte(c.r * light), ETexture2D.ToByte(c.g * light), ETexture2D.ToByte(c.b * light), ETexture2D.ToByte(c.a));
                V(pos - r - u, u0, 1); V(pos + r - u, u1, 1); V(pos + r + u, u1, 0); V(pos - r + u, u0, 0);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        static void V(Vector3 p, float u, float v) { Rlgl.TexCoord2f(u, v); Rlgl.Vertex3f(p.X, p.Y, p.Z); }
    }

    /// <summary>A white dot whose alpha falls off smoothly to the edge.</summary>
    public static ETexture2D MakeSoftDot(int size)
    {
        var t = new ETexture2D(size, size) { name = "SoftDot" };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (c + 0.5f);
                float k = Math.Clamp(1f - d, 0f, 1f);
                float alpha = k * k * (3f - 2f * k);
                int i = (y * size + x) * 4;
                t.pixels[i] = t.pixels[i + 1] = t.pixels[i + 2] = 255;
                t.pixels[i + 3] = ETexture2D.ToByte(alpha);
            }
        t.MarkAllDirty();
        return t;
    }

    /// <summary>An opaque white square with a one-pixel soft edge (confetti).</summary>
    public static ETexture2D MakeSquare(int size)
    {
        var t = new ETexture2D(size, size) { name = "Square" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool edge = x == 0 || y == 0 || x == size - 1 || y == size - 1;
                int i = (y * size + x) * 4;
                t.pixels[i] = t.pixels[i + 1] = t.pixels[i + 2] = 255;
                t.pixels[i + 3] = edge ? (byte)110 : (byte)255;
            }
        t.MarkAllDirty();
        return t;
    }

    public static RColor ToRl(EColor c) => new(ETexture2D.ToByte(c.r), ETexture2D.ToByte(c.g), ETexture2D.ToByte(c.b), ETexture2D.ToByte(c.a));

    public void Dispose()
    {
        _target.Dispose();
        _plain.Dispose();
        _coated.Dispose();
        _coatOnly?.Dispose();
        _unlit.Dispose();
    }
}
