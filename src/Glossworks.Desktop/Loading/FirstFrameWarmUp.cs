using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Ui;

namespace Glossworks.Desktop.Loading;

/// <summary>
/// A small world of its own that shows one of each kind of draw the game's first frame makes: meshes lit,
/// glossy, unlit and see-through, a lit coat over a surface, pictured and plain, and UI panels with rounded
/// and outlined corners, a pictured image, a filled bar and a text. The host draws it once behind the
/// loading screen (<see cref="Hosting.DesktopHost.PrepareFirstFrame"/>), so that the GL's first use of
/// each program and state is paid for before the game's first frame. It is built from the engine alone and
/// shares nothing with the game's world.
/// </summary>
public static class FirstFrameWarmUp
{
    public static World Build()
    {
        var w = new World(new Clock(), seed: 1);
        var previous = World.CurrentOrNull;
        w.MakeCurrent();
        try
        {
            var cam = w.CreateObject("Main Camera");
            cam.tag = "MainCamera";
            cam.transform.position = new Vector3(0f, 0f, -5f);
            cam.AddComponent(new Camera { fieldOfView = 40f, backgroundColor = new Color(0.98f, 0.9f, 0.92f) });
            w.CreateObject("Light").AddComponent(new Light { type = LightType.Directional, color = Color.white, intensity = 0.8f });

            var quad = Quad();
            var picture = new Texture2D(4, 4);
            picture.Fill(Color.white);
            int i = 0;
            void Show(Material m)
            {
                var o = w.CreateObject("Warm " + m.name);
                o.transform.position = new Vector3(-1.5f + (i++ % 4), 0f, 0f);
                o.AddComponent(new MeshFilter { mesh = quad });
                o.AddComponent(new MeshRenderer { sharedMaterials = new[] { m } });
            }
            Show(new Material(ShaderKind.Lit, "Lit"));
            Show(new Material(ShaderKind.Glossy, "Glossy") { mainTexture = picture });
            Show(new Material(ShaderKind.Unlit, "Unlit"));
            Show(new Material(ShaderKind.Transparent, "Transparent") { color = new Color(1f, 1f, 1f, 0.5f) });
            Show(new Material(ShaderKind.Unlit, "UnlitSeeThrough") { color = new Color(1f, 1f, 1f, 0.5f) });
            // a see-through lit layer on the very mesh of a surface and in its place is drawn as that surface's coat
            var surface = w.CreateObject("Warm surface");
            surface.AddComponent(new MeshFilter { mesh = quad });
            surface.AddComponent(new MeshRenderer { sharedMaterials = new[] { new Material(ShaderKind.Glossy, "Surface") } });
            var coat = w.CreateObject("Warm coat");
            coat.AddComponent(new MeshFilter { mesh = quad });
            coat.AddComponent(new MeshRenderer { sharedMaterials = new[] { new Material(ShaderKind.Transparent, "Coat") { mainTexture = picture } } });

            var canvas = UiBuilder.Canvas(w, "Warm UI");
            UiBuilder.Panel(canvas, "Panel", new Color(1f, 1f, 1f, 0.8f), cornerRadius: 24f);
            var outlined = UiBuilder.Image(canvas, "Outlined", color: Color.white, size: (200, 80), cornerRadius: 40f);
            outlined.outlineColor = new Color(1f, 0.4f, 0.6f);
            outlined.outlineWidth = 5f;
            UiBuilder.Image(canvas, "Pictured", new Sprite(picture, "Warm"), size: (64, 64), position: (0, 200));
            var bar = UiBuilder.Image(canvas, "Bar", new Sprite(picture, "Warm"), size: (300, 40), position: (0, -200));
            bar.type = ImageType.Filled;
            bar.fillMethod = FillMethod.Horizontal;
            bar.fillAmount = 0.5f;
            UiBuilder.Text(canvas, "Glossworks 0123", 48, Color.black);
            return w;
        }
        finally { previous?.MakeCurrent(); }
    }

    /// <summary>A unit square facing both ways, so that it is drawn whichever faces are culled.</summary>
    private static Mesh Quad()
    {
        var v = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f) };
        return new Mesh
        {
            name = "WarmQuad",
            vertices = v,
            normals = v.Select(_ => new Vector3(0f, 0f, -1f)).ToArray(),
            uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            triangles = new[] { 0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2 },
        };
    }
}
