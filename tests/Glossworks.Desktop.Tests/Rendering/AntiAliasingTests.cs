/*
 * Draws a white ball on black in a raylib window, reads the picture back and counts its pixels by
 * brightness. Scene builds the world and Measure does the counting; one test goes through
 * RenderFrame and the view target, the other through RenderCamera and a render texture. The window
 * must be open before the texture cache and renderer are made, and their using declarations
 * dispose them at the end of the try block, before the finally closes it. The shared xUnit
 * collection keeps window tests from running at the same time.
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
using RenderTexture = Glossworks.Engine.RenderTexture;

namespace Glossworks.Desktop.Tests.Rendering;

/// <summary>Smoothing of the game view and of photos: edges get in-between shades, the picture keeps its way up.</summary>
[Collection("raylib window")]
public sealed class AntiAliasingTests
{
    /// <summary>
    /// The pixel thresholds depend on this size. At distance 3 a 40 degree view is about 2.18 units
    /// high, so the ball's 0.4 radius is about 17.6 pixels and its disc about 970, well over the
    /// 300 asked for.
    /// </summary>
    private const int W = 96, H = 96;

    /// <summary>An unlit white ball in the upper half of a black picture: without smoothing every pixel is black or white.</summary>
    private static World Scene(out Camera camera)
    {
        var world = new World();
        var cam = world.CreateObject("Camera");
        cam.transform.position = new Vector3(0, 0, -3);
        camera = (Camera)cam.AddComponent(new Camera { fieldOfView = 40f, clearFlags = CameraClearFlags.SolidColor, backgroundColor = EColor.black });
        var ball = world.CreateObject("Ball");
        // The ball's lower edge is at 0.45 - 0.4 = 0.05, just above the middle, so a picture kept
        // the right way up has no white in its bottom half.
        ball.transform.position = new Vector3(0.1f, 0.45f, 0f);
        ball.AddComponent(new MeshFilter { mesh = Shapes.Sphere(0.4f, 24, 12).ToMesh("Ball") });
        ball.AddComponent(new MeshRenderer { sharedMaterials = new[] { new Material(ShaderKind.Unlit, "White") { color = EColor.white } } });
        return world;
    }

    /// <summary>Pixels strictly between black and white, and how many white ones lie in the top and in the bottom half.</summary>
    private static (int between, int whiteTop, int whiteBottom) Measure(ETexture2D picture)
    {
        int between = 0, top = 0, bottom = 0;
        for (int y = 0; y < picture.height; y++)
            for (int x = 0; x < picture.width; x++)
            {
                // One channel is enough, because the scene holds only black, white and mixtures of
                // the two.
                float v = picture.GetPixel(x, y).g;
                if (v > 0.08f && v < 0.92f) between++;
                // Row 0 counts as the top, so a vertically flipped read-back would move the white
                // pixels into bottom.
                if (v >= 0.92f) { if (y < picture.height / 2) top++; else bottom++; }
            }
        return (between, top, bottom);
    }

    public static TheoryData<ViewAntiAliasing, bool> ViewModes => new()
    {
        { ViewAntiAliasing.None, false },
        { ViewAntiAliasing.Multisample, true },
        { ViewAntiAliasing.EdgeSmoothing, true },
    };

    [Theory]
    [MemberData(nameof(ViewModes))]
    public void The_game_view_is_smoothed_as_asked_and_stays_the_right_way_up(ViewAntiAliasing mode, bool smooth)
    {
        TestWindow.Open(W, H, "anti-aliasing test");
        try
        {
            var world = Scene(out _);
            using var textures = new TextureCache();
            using var renderer = new RaylibRenderer(world, textures) { AntiAliasing = mode };
            renderer.SetViewSize(W, H);
            renderer.RenderFrame();
            var (between, top, bottom) = Measure(RaylibRenderer.ReadTarget(renderer.ViewTarget, opaque: true));
            // Fails if the renderer drew with another mode than the one asked for, which the pixel
            // counts alone could miss: both smoothing modes pass the same threshold.
            Assert.Equal(mode, renderer.AntiAliasingDrawn);
            Assert.True(top > 300 && bottom == 0, $"white pixels: {top} in the top half, {bottom} in the bottom half");
            if (smooth) Assert.True(between > 40, $"only {between} in-between pixels along the ball's outline");
            else Assert.True(between < 5, $"{between} in-between pixels without smoothing");
        }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>
    /// Factor 1 is the control: it shows that the in-between pixels at factor 2 come from
    /// supersampling and not from the scene or the read-back.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_photo_drawn_larger_and_filtered_down_has_smooth_edges(int supersampling, bool smooth)
    {
        TestWindow.Open(W, H, "photo test");
        try
        {
            var world = Scene(out var camera);
            var photo = new RenderTexture(64, 64, 24, RenderTextureFormat.RGB24);
            camera.targetTexture = photo;
            using var textures = new TextureCache();
            // the view's own smoothing must not be what smooths the photo
            using var renderer = new RaylibRenderer(world, textures) { AntiAliasing = ViewAntiAliasing.None, PhotoSupersampling = supersampling };
            renderer.SetViewSize(W, H);
            renderer.RenderCamera(camera);
            var (between, top, bottom) = Measure(renderer.ReadPixels(photo));
            // At 64 pixels high the ball's radius is about 11.7 pixels and its disc about 430,
            // hence a lower threshold than for the view.
            Assert.True(top > 150 && bottom == 0, $"white pixels: {top} in the top half, {bottom} in the bottom half");
            if (smooth) Assert.True(between > 30, $"only {between} in-between pixels along the ball's outline");
            else Assert.True(between < 5, $"{between} in-between pixels without supersampling");
        }
        finally { Raylib.CloseWindow(); }
    }
}
