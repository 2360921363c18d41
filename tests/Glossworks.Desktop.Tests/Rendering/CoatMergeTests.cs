/*
 * Draws a glossy ball under a thin painted coat, once with the coat as a pass of its own and once
 * with MergeCoats on, and compares the two pictures pixel by pixel. Render does one full round: it
 * opens the window, builds a new world, draws a frame and returns the picture with the count of
 * merged coats. The picture is read into an engine texture before the window closes, so two rounds
 * can be compared afterwards. A further test moves the coat aside and expects no merge.
 */
using System.Numerics;
using Glossworks.Content.Meshes;
using Glossworks.Desktop.Gpu;
using Glossworks.Desktop.Rendering;
using Glossworks.Engine;
using Raylib_cs;
using EColor = Glossworks.Engine.Color;
using ETexture2D = Glossworks.Engine.Texture2D;
using Material = Glossworks.Engine.Material;
using Camera = Glossworks.Engine.Camera;
using Mesh = Glossworks.Engine.Mesh;

namespace Glossworks.Desktop.Tests.Rendering;

/// <summary>A clear coat over a surface (the paint over the lips) shaded in the surface's own pass must look as if blended on top.</summary>
[Collection("raylib window")]
public sealed class CoatMergeTests
{
    private const int W = 160, H = 160;

    /// <summary>A glossy ball, and a coat of the same mesh a hair in front: red on the left half, half-clear blue on the right.</summary>
    private static (ETexture2D picture, int merged) Render(bool merge, bool coatInPlace = true)
    {
        TestWindow.Open(W, H, "coat test");
        try
        {
            var world = new World();
            var cam = world.CreateObject("Camera");
            cam.transform.position = new Vector3(0, 0, -3);
            var camera = cam.AddComponent(new Camera { fieldOfView = 40f, clearFlags = CameraClearFlags.SolidColor, backgroundColor = EColor.black });
            var light = world.CreateObject("Light");
            light.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.6f, 0f);
            light.AddComponent(new Light { type = LightType.Directional, intensity = 1f });
            // Ball and coat share this one mesh, so with the coat in place their surfaces differ
            // only by the tiny offset below.
            var mesh = Shapes.Sphere(1f, 32, 16).ToMesh("Ball");

            var ball = world.CreateObject("Ball");
            ball.AddComponent(new MeshFilter { mesh = mesh });
            var lip = new Material(ShaderKind.Glossy, "Ball") { color = new EColor(0.85f, 0.55f, 0.55f) };
            lip.SetFloat("_Glossiness", 0.75f);
            ball.AddComponent(new MeshRenderer { sharedMaterials = new[] { lip } });

            var paint = new ETexture2D(64, 64);
            for (int y = 0; y < 64; y++)
                for (int x = 0; x < 64; x++)
                    paint.SetPixel(x, y, x < 32 ? new EColor(0.9f, 0.05f, 0.1f, 1f) : new EColor(0.1f, 0.2f, 0.9f, 0.5f));
            var coat = world.CreateObject("Coat");
            // The camera is at z = -3, so -0.003 brings the coat slightly nearer and keeps it in
            // front of the ball in the depth test. The other case also shifts it 0.2 sideways, so
            // the surfaces no longer match.
            coat.transform.position = coatInPlace ? new Vector3(0, 0, -0.003f) : new Vector3(0.2f, 0, -0.003f);
            coat.AddComponent(new MeshFilter { mesh = mesh });
            var coatMaterial = new Material(ShaderKind.Transparent, "Coat") { mainTexture = paint, renderQueue = 3000 };
            coatMaterial.SetFloat("_Glossiness", 0.9f);
            coat.AddComponent(new MeshRenderer { sharedMaterials = new[] { coatMaterial } });

            using var textures = new TextureCache();
            using var renderer = new RaylibRenderer(world, textures) { MergeCoats = merge };
            renderer.SetViewSize(W, H);
            renderer.RenderFrame();
            // The return value is worked out before the using declarations dispose the renderer
            // and its target, and before the finally closes the window.
            return (RaylibRenderer.ReadTarget(renderer.ViewTarget, opaque: true), renderer.CoatsMergedLastFrame);
        }
        finally { Raylib.CloseWindow(); }
    }

    [Fact]
    public void A_coat_shaded_with_its_surface_looks_like_the_coat_blended_on_top()
    {
        var (separate, notMerged) = Render(merge: false);
        var (together, merged) = Render(merge: true);
        // Makes sure the two pictures really came from different paths; if neither round had
        // merged, the comparison below would pass without testing anything.
        Assert.Equal((0, 1), (notMerged, merged));
        int red = 0, off = 0;
        double total = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var a = separate.GetPixel(x, y); var b = together.GetPixel(x, y);
                // Counted in the separately blended picture, so that two pictures that both lack
                // the coat cannot pass as equal.
                if (a.r > 0.5f && a.g < 0.25f) red++;
                // The largest difference among the three channels, in steps of 0 to 255: red 0.50
                // against 0.52 gives 5.1, rounded to 5, while 0.4 against 0.6 gives 51 and counts
                // as clearly off.
                int d = (int)MathF.Round(255 * MathF.Max(MathF.Abs(a.r - b.r), MathF.Max(MathF.Abs(a.g - b.g), MathF.Abs(a.b - b.b))));
                if (d > 24) off++;
                total += d;
            }
        Assert.True(red > 500, $"the red half of the coat shows on only {red} pixels");
        // Over 160 * 160 = 25600 pixels the mean catches a slight shift in shade across the whole
        // ball, which the count of clearly different pixels would miss.
        Assert.True(total / (W * H) < 1.0, $"mean difference {total / (W * H):0.00}");
        // only along the outline, where the coat a hair in front reached a pixel past the ball's edge
        Assert.True(off < 120, $"{off} pixels differ clearly");
    }

    [Fact]
    public void A_layer_somewhere_else_stays_a_pass_of_its_own()
    {
        // Merging is switched on here, so the zero comes from the coat's position alone.
        Assert.Equal(0, Render(merge: true, coatInPlace: false).merged);
    }
}
