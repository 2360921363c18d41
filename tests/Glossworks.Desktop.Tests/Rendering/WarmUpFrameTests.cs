/*
 * Draws the game's world, the warm-up world and the game's world again through one renderer, and
 * compares the pixels read back from its view target after each frame. The first and last pictures
 * must be equal, so state that the warm-up frame leaves in the shared renderer or texture cache
 * shows up as a difference. The window has to be open before any of this and is closed in the
 * finally block.
 */
using System.Numerics;
using Glossworks.Content.Meshes;
using Glossworks.Desktop.Gpu;
using Glossworks.Desktop.Loading;
using Glossworks.Desktop.Rendering;
using Glossworks.Engine;
using Raylib_cs;
using EColor = Glossworks.Engine.Color;
using Material = Glossworks.Engine.Material;
using Camera = Glossworks.Engine.Camera;

namespace Glossworks.Desktop.Tests.Rendering;

/// <summary>The loading screen draws a warm-up world through the game's renderer before the game's first frame.</summary>
[Collection("raylib window")]
public sealed class WarmUpFrameTests
{
    private const int W = 120, H = 160;

    [Fact]
    public void A_frame_of_the_warm_up_world_leaves_the_games_world_current_and_its_next_frame_unchanged()
    {
        TestWindow.Open(W, H, "warm-up test");
        try
        {
            var game = new World();
            var cam = game.CreateObject("Camera");
            cam.transform.position = new Vector3(0, 0, -3);
            cam.AddComponent(new Camera { fieldOfView = 40f, clearFlags = CameraClearFlags.SolidColor, backgroundColor = EColor.black });
            game.CreateObject("Light").AddComponent(new Light { type = LightType.Directional, intensity = 1f });
            var ball = game.CreateObject("Ball");
            ball.AddComponent(new MeshFilter { mesh = Shapes.Sphere(1f, 24, 12).ToMesh("Ball") });
            ball.AddComponent(new MeshRenderer { sharedMaterials = new[] { new Material(ShaderKind.Glossy, "Ball") { color = new EColor(0.85f, 0.55f, 0.55f) } } });
            game.MakeCurrent();

            // Both usings end with the try block, so the renderer and then the cache are disposed
            // while the window is still open.
            using var textures = new TextureCache();
            using var renderer = new RaylibRenderer(game, textures);
            renderer.SetViewSize(W, H);
            renderer.RenderFrame();
            var before = RaylibRenderer.ReadTarget(renderer.ViewTarget, opaque: true);

            // Built after MakeCurrent, so the check below fails if building the warm-up world
            // makes it the current one.
            var warm = FirstFrameWarmUp.Build();
            Assert.Same(game, World.Current);
            renderer.RenderFrameOf(warm);
            var warmPicture = RaylibRenderer.ReadTarget(renderer.ViewTarget, opaque: true);
            renderer.RenderFrame();
            var after = RaylibRenderer.ReadTarget(renderer.ViewTarget, opaque: true);

            Assert.NotEqual(before.pixels, warmPicture.pixels); // the warm-up world was really drawn
            Assert.Equal(before.pixels, after.pixels);
        }
        finally { Raylib.CloseWindow(); }
    }
}
