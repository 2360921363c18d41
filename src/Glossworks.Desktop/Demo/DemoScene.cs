/*
 * Builds the host's own scenes wholly from code. Register ties four names to builders, and each
 * builder creates its camera, meshes, materials and UI in the world it is handed; the class itself
 * holds no state. MainCamera, Backdrop and Mark are the shared building blocks. In the main demo,
 * Spinner turns the objects frame by frame, while the panel made by Hud switches the sphere's
 * spinner and fires extra sparkles through references it captured.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Desktop.Ui;
using Glossworks.Engine.Cameras;
using Glossworks.Engine.Ui;
using ETexture2D = Glossworks.Engine.Texture2D;

namespace Glossworks.Desktop.Demo;

/// <summary>
/// Scenes of the desktop host itself: a demo (a lit glossy sphere with pearls and sparkles on a soft
/// pastel backdrop) and an orientation check (coloured boxes on +X, +Y and +Z).
/// </summary>
public static class DemoScene
{
    public const string Name = "DesktopDemo";
    public const string AxesName = "DesktopAxes";
    public const string UiName = "DesktopUiDemo";
    public const string IdleName = "DesktopIdle";

    public static void Register(World world)
    {
        world.Scenes.Register(Name, Build);
        world.Scenes.Register(AxesName, BuildAxes);
        world.Scenes.Register(UiName, BuildUiDemo);
        // The idle scene is a camera and a plain background colour, with nothing to draw.
        world.Scenes.Register(IdleName, w => MainCamera(w, new Vector3(0, 0, -6f), new Color(0.99f, 0.9f, 0.93f)));
    }

    public static void Build(World world)
    {
        var cam = MainCamera(world, new Vector3(0, 0.6f, -6.2f), new Color(0.99f, 0.9f, 0.93f));
        // Matches the virtual camera's 38 degrees below, so both give the same zoom.
        cam.fieldOfView = 38f;
        var brain = cam.sceneObject.AddComponent<CameraBrain>();
        brain.defaultBlend = 0.8f;

        Backdrop(world, new Color(1f, 0.86f, 0.9f), new Color(0.86f, 0.84f, 0.98f));

        var centre = world.CreateObject("Centre");
        // The sphere is a child of Centre, and both spin about the world's up axis: its own 20
        // degrees per second and the parent's -12 leave a net 8.
        var sphere = world.CreateObject("GlossySphere", centre.transform);
        sphere.AddComponent<MeshFilter>().mesh = Primitives.Sphere(0.62f, 64, 40);
        var lip = new Material(ShaderKind.Glossy, "Gloss") { color = new Color(0.86f, 0.16f, 0.34f) };
        lip.SetFloat("_Glossiness", 0.9f);
        sphere.AddComponent<MeshRenderer>().sharedMaterial = lip;
        sphere.AddComponent<Spinner>().degreesPerSecond = 20f;

        // The pearls share one mesh and one material, so a change to either shows on all seven.
        var pearlMesh = Primitives.Sphere(0.1f, 24, 16);
        var pearl = new Material(ShaderKind.Glossy, "Pearl") { color = new Color(0.97f, 0.95f, 0.92f) };
        pearl.SetFloat("_Glossiness", 0.7f);
        for (int i = 0; i < 7; i++)
        {
            // Dividing by 7f avoids integer division, which would give 0 for each pearl and stack
            // them on one spot.
            float a = i / 7f * MathF.PI * 2f;
            var p = world.CreateObject("Pearl" + i, centre.transform);
            // Height and depth use the same sine, so the ring is a tilted circle: at sine -1,
            // nearest the camera, y is -0.23, and at sine 1 it is 0.13. Pearl 0 sits at (0.92,
            // -0.05, 0).
            p.transform.localPosition = new Vector3(MathF.Cos(a) * 0.92f, MathF.Sin(a) * 0.18f - 0.05f, MathF.Sin(a) * 0.92f);
            p.AddComponent<MeshFilter>().mesh = pearlMesh;
            p.AddComponent<MeshRenderer>().sharedMaterial = pearl;
        }
        centre.AddComponent<Spinner>().degreesPerSecond = -12f;

        var key = world.CreateObject("KeyLight");
        key.transform.rotation = Mathx.LookRotation(new Vector3(0.45f, -0.55f, 0.7f), Vector3.UnitY);
        key.AddComponent<Light>().color = new Color(1f, 0.96f, 0.92f);
        var fill = world.CreateObject("FillLight");
        // Aimed towards -X where the key light aims towards +X, and dimmed to 0.3, so it lifts the
        // shaded side without flattening the highlight.
        fill.transform.rotation = Mathx.LookRotation(new Vector3(-0.7f, 0.1f, 0.6f), Vector3.UnitY);
        var fl = fill.AddComponent<Light>(); fl.color = new Color(0.75f, 0.8f, 1f); fl.intensity = 0.3f;

        var sparkles = world.CreateObject("Sparkles");
        sparkles.transform.position = new Vector3(0, 0.1f, -0.2f);
        var ps = sparkles.AddComponent<ParticleSystem>();
        // At 14 a second and lives of 1.2 to 2.2 seconds, roughly 17 to 31 sparkles are alive at
        // once.
        ps.rateOverTime = 14f; ps.startLifetime = 1.2f; ps.startLifetimeMax = 2.2f;
        ps.startSpeed = 0.15f; ps.startSpeedMax = 0.45f; ps.startSize = 0.05f; ps.startSizeMax = 0.12f;
        ps.radius = 0.9f; ps.gravityModifier = -0.01f; ps.additive = true;
        ps.startColors = new[] { new Color(1f, 0.95f, 0.7f), new Color(1f, 0.8f, 0.9f), Color.white };
        // Alpha climbs from zero to full in the first fifth of a life and falls back to zero at
        // its end, so sparkles neither pop in nor vanish abruptly. For a life of 1.2 seconds the
        // peak comes at 0.24.
        ps.colorOverLifetime = new ParticleGradient((0f, Color.white.WithAlpha(0f)), (0.2f, Color.white), (1f, Color.white.WithAlpha(0f)));

        var vcam = world.CreateObject("DemoVirtualCamera").AddComponent<VirtualCamera>();
        vcam.Follow = centre.transform; vcam.LookAt = centre.transform;
        // Looking at a point 0.75 below the centre lifts the sphere above the middle of the
        // picture, leaving room for the card at the bottom.
        vcam.followOffset = new Vector3(0, -0.9f, -6.4f); vcam.lookAtOffset = new Vector3(0, -0.75f, 0);
        vcam.fieldOfView = 38f; vcam.Priority = 10;

        // Comes last because the panel's callbacks capture the spinner and the particle system,
        // which must exist by now; the spinner was added to the sphere above, so the lookup finds
        // it.
        Hud(world, sphere.GetComponent<Spinner>()!, ps);
    }

    /// <summary>The UI toolkit's sample screen over the demo's 3D backdrop.</summary>
    public static void BuildUiDemo(World world)
    {
        MainCamera(world, new Vector3(0, 0, -6f), new Color(0.99f, 0.9f, 0.93f));
        Backdrop(world, new Color(1f, 0.86f, 0.9f), new Color(0.86f, 0.84f, 0.98f));
        var ui = UiDemo.Build(world);
        // The sample screen's own background would cover the 3D backdrop, so it is switched off; a
        // screen without that child is left as it is.
        ui.transform.Find("Background")?.sceneObject.SetActive(false);
    }

    /// <summary>A compact panel under the sphere: a title, a line of text, a toggle and a button.</summary>
    private static void Hud(World world, Spinner spinner, ParticleSystem sparkles)
    {
        var st = UiStyle.Default;
        var canvas = UiBuilder.Canvas(world, "DemoHud", "UI", 0);
        // Positions are offsets from the anchor with y pointing up: -120 moves the title down from
        // the top edge, while the card's 90 moves it up from the bottom.
        var title = UiBuilder.Text(canvas, "Glossworks", 110, st.primary, bold: true, size: (1000, 160), position: (0, -120), anchor: AnchorPreset.TopCenter);
        title.shadowColor = new Color(0.6f, 0.1f, 0.3f, 0.25f);
        title.shadowOffset = new Vector2(0, -6);

        var card = UiBuilder.Panel(canvas, "Card", size: (900, 600), position: (0, 90), anchor: AnchorPreset.BottomCenter);
        UiBuilder.Text(card, "Glossy sphere", 68, st.text, bold: true, size: (800, 100), position: (0, -50), anchor: AnchorPreset.TopCenter);
        UiBuilder.Text(card, "A key and a fill light, a sharp wet highlight and a soft rim.", 42,
            st.text with { a = 0.8f }, size: (780, 120), position: (0, -160), anchor: AnchorPreset.TopCenter);
        // Starts on to match a newly added spinner. Switching it off stops only the sphere's own
        // turn; Centre keeps carrying the sphere and pearls round at -12 degrees per second.
        UiBuilder.Toggle(card, "Spin", true, on => spinner.enabled = on, size: (760, 110), position: (0, -290), anchor: AnchorPreset.TopCenter);
        // Adds a burst of 60 on top of the steady emission.
        UiBuilder.Button(card, "SPARKLE", () => sparkles.Emit(60), size: (560, 150), position: (0, 50), anchor: AnchorPreset.BottomCenter);
    }

    /// <summary>
    /// To be read by eye: red right of the blue box, green above it, and blue covering the middle
    /// of the yellow one. Yellow is twice as wide, so at its distance a rim of it still shows
    /// around blue.
    /// </summary>
    public static void BuildAxes(World world)
    {
        MainCamera(world, new Vector3(0, 0, -6f), new Color(0.95f, 0.95f, 0.95f)).fieldOfView = 50f;
        Mark(world, "PlusX", new Vector3(1.6f, 0, 0), new Color(0.9f, 0.1f, 0.1f));
        Mark(world, "PlusY", new Vector3(0, 2.2f, 0), new Color(0.1f, 0.75f, 0.1f));
        Mark(world, "Origin", Vector3.Zero, new Color(0.1f, 0.2f, 0.9f));
        // a box behind the origin must be hidden by the origin box (depth and +Z forward)
        Mark(world, "BehindOrigin", new Vector3(0, 0, 2f), new Color(0.95f, 0.8f, 0.1f), 1.6f);

        // a second camera renders the same boxes into a texture shown on a quad below them:
        // the picture on the quad must be upright too (render textures are stored bottom-up)
        const int screenLayer = 5;
        var rt = new RenderTexture(256, 256);
        var rtCamObj = world.CreateObject("TextureCamera");
        rtCamObj.transform.position = new Vector3(0, 0.8f, -7f);
        // Looks at a point of its own height, so the view runs level along +Z.
        rtCamObj.transform.LookAt(new Vector3(0, 0.8f, 0));
        var rtCam = rtCamObj.AddComponent<Camera>();
        rtCam.targetTexture = rt; rtCam.fieldOfView = 50f; rtCam.depth = -1;
        // Darker than the main background, so the edges of the quad stand out.
        rtCam.backgroundColor = new Color(0.75f, 0.75f, 0.75f);
        // Clears bit 5 and keeps the others, so this camera skips the quad that displays its own
        // texture; otherwise it would sample the texture it is rendering into.
        rtCam.cullingMask = ~(1 << screenLayer);
        var screen = world.CreateObject("TextureScreen");
        screen.layer = screenLayer;
        screen.transform.position = new Vector3(0, -1.9f, 0);
        screen.AddComponent<MeshFilter>().mesh = Primitives.Quad(1.5f, 1.5f);
        screen.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Unlit, "TextureScreen") { mainTexture = rt };
    }

    private static void Mark(World world, string name, Vector3 at, Color color, float size = 0.8f)
    {
        var o = world.CreateObject(name);
        o.transform.position = at;
        o.AddComponent<MeshFilter>().mesh = Primitives.Box(size);
        // Unlit, because this scene has no lights and the colours must be recognisable as given.
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Unlit, name) { color = color };
    }

    private static Camera MainCamera(World world, Vector3 at, Color background)
    {
        var o = world.CreateObject("Main Camera");
        o.tag = "MainCamera";
        o.transform.position = at;
        // The direction is worked out from the current position, so the position has to be set
        // first and must not be the origin itself.
        o.transform.LookAt(Vector3.Zero);
        var cam = o.AddComponent<Camera>();
        cam.backgroundColor = background;
        return cam;
    }

    /// <summary>A large unlit quad far behind the subject with a soft vertical gradient.</summary>
    private static void Backdrop(World world, Color top, Color bottom)
    {
        // Four equal columns are enough, as the colour changes only from row to row.
        var tex = new ETexture2D(4, 128) { name = "Backdrop" };
        for (int y = 0; y < tex.height; y++)
        {
            // Subtracting 1 makes the last row reach exactly 1: rows 0 to 127 run from the first
            // colour to the second.
            float t = y / (tex.height - 1f);
            // Smoothstep flattens the blend at both ends: a quarter of the way up, t = 0.25
            // becomes about 0.16, while 0.5 stays 0.5.
            var c = Color.Lerp(top, bottom, t * t * (3f - 2f * t));
            for (int x = 0; x < tex.width; x++) tex.SetPixel(x, y, c);
        }
        var o = world.CreateObject("Backdrop");
        o.transform.position = new Vector3(0, 0, 6f);
        o.AddComponent<MeshFilter>().mesh = Primitives.Quad(12f, 20f);
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Unlit, "Backdrop") { mainTexture = tex };
    }
}

/// <summary>Turns its object about the world's up axis.</summary>
public sealed class Spinner : Component
{
    /// <summary>
    /// A negative value turns the other way, and zero holds the object still.
    /// </summary>
    public float degreesPerSecond = 30f;
    /// <summary>
    /// Scaling by the frame's time keeps the speed independent of the frame rate: 20 degrees per
    /// second is a full turn in 18 seconds. World space keeps the axis upright even under a tilted
    /// parent.
    /// </summary>
    protected override void Update() => transform.Rotate(Vector3.UnitY, degreesPerSecond * Time.deltaTime, Space.World);
}
