using System.Numerics;
using System.Runtime.CompilerServices;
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

/// <summary>
/// Render targets of photos and live views, which screens make anew every level: the targets of collected
/// render textures are reused (a bounded few), the larger targets cameras draw into are shared by size, and
/// neither leaks one picture into another.
/// </summary>
[Collection("raylib window")]
public sealed class RenderTargetReuseTests
{
    private const int Size = 64;

    /// <summary>A camera before a white unlit ball on black; <paramref name="withBall"/> false leaves the picture black.</summary>
    private static World Scene(out Camera camera, bool withBall = true)
    {
        var world = new World();
        var cam = world.CreateObject("Camera");
        cam.transform.position = new Vector3(0, 0, -3);
        camera = (Camera)cam.AddComponent(new Camera { fieldOfView = 40f, clearFlags = CameraClearFlags.SolidColor, backgroundColor = EColor.black });
        if (withBall)
        {
            var ball = world.CreateObject("Ball");
            ball.AddComponent(new MeshFilter { mesh = Shapes.Sphere(0.6f, 24, 12).ToMesh("Ball") });
            ball.AddComponent(new MeshRenderer { sharedMaterials = new[] { new Material(ShaderKind.Unlit, "White") { color = EColor.white } } });
        }
        return world;
    }

    private static int Bright(ETexture2D picture)
    {
        int n = 0;
        for (int y = 0; y < picture.height; y++)
            for (int x = 0; x < picture.width; x++)
                if (picture.GetPixel(x, y).g > 0.5f) n++;
        return n;
    }

    private static bool AllTransparentBlack(ETexture2D picture)
    {
        for (int i = 0; i < picture.pixels.Length; i++)
            if (picture.pixels[i] != 0) return false;
        return true;
    }

    /// <summary>A photo taken into a render texture nothing keeps (made here so no reference stays on the caller's stack).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void TakeThrowawayPhoto(RaylibRenderer renderer, Camera camera)
    {
        var photo = new RenderTexture(Size, Size, 24) { name = "Throwaway" };
        camera.targetTexture = photo;
        renderer.RenderCamera(camera);
        camera.targetTexture = null;
    }

    private static void CollectAndRelease(TextureCache textures)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        textures.ReleaseUnused();
    }

    [Fact]
    public void Photos_made_level_after_level_reuse_a_bounded_few_targets_and_a_reused_one_starts_clear()
    {
        TestWindow.Open(96, 96, "render target reuse test");
        try
        {
            var world = Scene(out var camera);
            using var textures = new TextureCache();
            using var renderer = new RaylibRenderer(world, textures) { PhotoSupersampling = 2 };
            renderer.SetViewSize(96, 96);

            long? bytesAfterFirst = null;
            for (int round = 0; round < 8; round++)
            {
                TakeThrowawayPhoto(renderer, camera);
                TakeThrowawayPhoto(renderer, camera);
                CollectAndRelease(textures);
                var (inUse, spare, big) = textures.TargetsHeld();
                Assert.Equal(0, inUse);
                Assert.InRange(spare, 1, TextureCache.SpareTargetLimit);
                Assert.Equal(1, big); // one shared larger target for the size, however many photos were taken
                bytesAfterFirst ??= textures.Held().bytes;
                Assert.Equal(bytesAfterFirst, textures.Held().bytes);
            }

            // a new render texture of that size gets a spare target: shown before anything is drawn into it, it
            // must be empty like a new one, not the last photo
            var fresh = new RenderTexture(Size, Size, 24);
            Assert.True(AllTransparentBlack(renderer.ReadPixels(fresh)), "a reused target still showed an earlier picture");
            Assert.Equal(1, textures.TargetsHeld().inUse);
        }
        finally { Raylib.CloseWindow(); }
    }

    [Fact]
    public void Photos_of_one_size_share_the_larger_target_but_keep_their_own_pictures()
    {
        TestWindow.Open(96, 96, "shared supersample test");
        try
        {
            var world = Scene(out var ballCamera);
            var empty = Scene(out var emptyCamera, withBall: false);
            using var textures = new TextureCache();
            using var renderer = new RaylibRenderer(world, textures) { PhotoSupersampling = 2 };
            using var emptyRenderer = new RaylibRenderer(empty, textures) { PhotoSupersampling = 2 };
            renderer.SetViewSize(96, 96);
            emptyRenderer.SetViewSize(96, 96);
            var withBall = new RenderTexture(Size, Size, 24);
            var without = new RenderTexture(Size, Size, 24);
            ballCamera.targetTexture = withBall;
            emptyCamera.targetTexture = without;

            renderer.RenderCamera(ballCamera);
            emptyRenderer.RenderCamera(emptyCamera); // drawn through the same larger target after the ball

            Assert.Equal((2, 0, 1), textures.TargetsHeld());
            Assert.True(Bright(renderer.ReadPixels(withBall)) > 300, "the first photo lost its ball");
            Assert.Equal(0, Bright(renderer.ReadPixels(without)));

            // a camera that only clears depth draws over its own last picture, never over another photo's
            var overlay = new RenderTexture(Size, Size, 24);
            emptyCamera.targetTexture = overlay;
            emptyCamera.clearFlags = CameraClearFlags.Depth;
            renderer.RenderCamera(ballCamera);
            emptyRenderer.RenderCamera(emptyCamera);
            Assert.Equal(0, Bright(renderer.ReadPixels(overlay)));
            GC.KeepAlive(withBall);
            GC.KeepAlive(without);
        }
        finally { Raylib.CloseWindow(); }
    }
}
