using System.Numerics;
using Glossworks.Desktop.Gpu;
using Glossworks.Desktop.Ui;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Raylib_cs;
using EColor = Glossworks.Engine.Color;
using ETexture2D = Glossworks.Engine.Texture2D;
using RColor = Raylib_cs.Color;

namespace Glossworks.Desktop.Tests.Ui;

/// <summary>Tests that open a raylib window (one per process at a time) run in this collection, one after another.</summary>
[CollectionDefinition("raylib window", DisableParallelization = true)]
public sealed class RaylibWindowCollection { }

/// <summary>Draws small UI scenes into an off-screen target of a hidden window and reads the pixels back.</summary>
[Collection("raylib window")]
public sealed class UiRenderTests
{
    private const int W = 270, H = 480; // a quarter-size 9:16 screen: one pixel = 4 canvas units

    private static readonly EColor Background = EColor.FromHex("#204060");

    /// <summary>Builds a scene, draws it once and returns the picture (row 0 = top).</summary>
    private static RColor[,] Render(Action<World, Canvas> build) => Render(build, frames: 1);

    /// <summary>Builds a scene, draws it for a number of frames as the host does and returns the last picture.</summary>
    /// <param name="beforeFrame">Called with the frame's number (from 0) before it is drawn.</param>
    private static RColor[,] Render(Action<World, Canvas> build, int frames, bool drawCameraPictures = true, Action<int>? beforeFrame = null)
    {
        TestWindow.Open(W, H, "ui render test");
        try
        {
            var world = new World();
            world.Input.screenWidth = W; world.Input.screenHeight = H;
            using var textures = new TextureCache();
            using var ui = new UiRenderer(textures);
            ui.Load(world);
            var canvas = UiBuilder.Canvas(world, "Canvas");
            UiBuilder.Image(canvas, "Background", color: Background, stretch: true);
            build(world, canvas);
            var target = Raylib.LoadRenderTexture(W, H);
            // render textures the scene may show are drawn into first, like a camera would
            foreach (var raw in world.FindObjectsOfType<RawImage>())
                if (drawCameraPictures && raw.texture is RenderTexture rt)
                {
                    Raylib.BeginTextureMode(textures.GetTarget(rt));
                    Raylib.ClearBackground(new RColor(0, 0, 255, 255));
                    Raylib.DrawRectangle(0, 0, rt.width, rt.height / 2, new RColor(255, 0, 0, 255)); // top half red
                    Raylib.EndTextureMode();
                }
            for (int f = 0; f < frames; f++)
            {
                beforeFrame?.Invoke(f);
                ui.PrepareFrame();
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(new RColor(0, 0, 0, 255));
                ui.Draw(world, W, H);
                Raylib.EndTextureMode();
            }
            var img = Raylib.LoadImageFromTexture(target.Texture);
            var pixels = new RColor[H, W];
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                    pixels[y, x] = Raylib.GetImageColor(img, x, H - 1 - y); // render targets are bottom-up
            Raylib.UnloadImage(img);
            Raylib.UnloadRenderTexture(target);
            return pixels;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [Fact]
    public void A_camera_picture_first_shown_mid_frame_leaves_the_rest_of_the_ui_in_the_same_target()
    {
        // the picture's GPU target is made while the UI is drawing; what the UI draws after it must still land in the frame
        var p = Render((world, canvas) =>
        {
            UiBuilder.RawImage(canvas, "CameraPicture", new RenderTexture(64, 64), size: (200, 200), position: (-300, 600));
            UiBuilder.Image(canvas, "DrawnAfter", color: EColor.FromHex("#FF8000"), size: (400, 400), position: (0, -400));
        }, frames: 1, drawCameraPictures: false);
        Near(EColor.FromHex("#FF8000"), At(p, 540, 560));
    }

    [Fact]
    public void A_text_picture_let_go_mid_frame_leaves_the_rest_of_the_ui_in_the_same_target()
    {
        // an outlined text is flattened into a picture, then hidden; its picture is let go while a later frame's UI
        // is drawing (every 30th frame, once it has been unused for long enough), and that frame must keep its UI
        Text? title = null;
        int frames = 30 * ((TextPictureCache.KeepFrames + 10) / 30 + 1);
        var p = Render((world, canvas) =>
        {
            title = UiBuilder.Text(canvas, "Level 12", 120, EColor.white, size: (900, 200), position: (0, 600));
            title.outlineColor = EColor.black; title.outlineWidth = 8;
            UiBuilder.Image(canvas, "DrawnAfter", color: EColor.FromHex("#FF8000"), size: (400, 400), position: (0, -400));
        }, frames, beforeFrame: f => { if (f == TextPictureCache.StableFrames + 3) title!.sceneObject.SetActive(false); });
        Near(Background, At(p, 100, 1800));
        Near(EColor.FromHex("#FF8000"), At(p, 540, 560));
    }

    /// <summary>The pixel at a canvas point (units on the 1080 × 1920 reference, y up from the bottom).</summary>
    private static RColor At(RColor[,] p, float cx, float cy) => p[(int)((1920 - cy) / 4), (int)(cx / 4)];

    private static void Near(EColor expected, RColor actual, int tolerance = 24)
    {
        int Dist(float e, byte a) => Math.Abs((int)MathF.Round(e * 255) - a);
        Assert.True(Dist(expected.r, actual.R) <= tolerance && Dist(expected.g, actual.G) <= tolerance && Dist(expected.b, actual.B) <= tolerance,
            $"expected about {expected}, got {actual.R},{actual.G},{actual.B},{actual.A}");
    }

    [Fact]
    public void Shapes_fills_masks_and_marks_land_where_the_layout_puts_them()
    {
        var red = new EColor(1, 0, 0);
        Toggle? toggle = null;
        var p = Render((world, canvas) =>
        {
            // a plain box in the lower-left quarter
            UiBuilder.Image(canvas, "Box", color: red, size: (200, 200), position: (100, 100), anchor: AnchorPreset.BottomLeft);
            // a rounded box whose corners stay background
            UiBuilder.Image(canvas, "Round", color: EColor.white, size: (400, 400), position: (-100, 100), anchor: AnchorPreset.BottomRight, cornerRadius: 200);
            // a gradient bar: light at the top, dark at the bottom
            var g = UiBuilder.Image(canvas, "Gradient", size: (400, 400), position: (0, 0));
            g.gradientTop = EColor.white; g.gradientBottom = EColor.black;
            // a half-filled bar near the top
            var bar = UiBuilder.Image(canvas, "Fill", color: EColor.green, size: (800, 100), position: (0, -100), anchor: AnchorPreset.TopCenter);
            bar.type = ImageType.Filled; bar.fillAmount = 0.5f;
            // a mask that hides half of a wide child
            var mask = UiBuilder.Rect(canvas, "Mask", size: (200, 100), position: (100, -400), anchor: AnchorPreset.TopLeft);
            mask.sceneObject.AddComponent<RectMask2D>();
            UiBuilder.Image(mask, "Wide", color: EColor.yellow, size: (600, 100), position: (0, 0), anchor: AnchorPreset.MiddleLeft);
            toggle = UiBuilder.Toggle(canvas, "", isOn: false, size: (160, 160), position: (-200, -400), anchor: AnchorPreset.TopRight);
            // a large outlined box: a blue inside, a white rim
            var framed = UiBuilder.Image(canvas, "Framed", color: EColor.blue, size: (240, 240), position: (-240, -360), cornerRadius: 40);
            framed.outlineColor = EColor.white; framed.outlineWidth = 24;
        });
        Near(new EColor(1, 0, 0), At(p, 200, 200));
        Near(Background, At(p, 320, 320));
        Near(EColor.white, At(p, 1080 - 100 - 200, 300));             // centre of the circle
        Near(Background, At(p, 1080 - 100 - 392, 108));               // its bottom-left corner is cut away
        var top = At(p, 540, 960 + 180); var bottom = At(p, 540, 960 - 180);
        Assert.True(top.R > bottom.R + 150, $"gradient top {top.R} vs bottom {bottom.R}");
        Near(EColor.green, At(p, 540 - 300, 1920 - 150));
        Near(Background, At(p, 540 + 300, 1920 - 150));
        Near(EColor.yellow, At(p, 200, 1920 - 400 - 50));
        Near(Background, At(p, 500, 1920 - 400 - 50));                // clipped away
        Near(EColor.white, At(p, 1080 - 200 - 80, 1920 - 400 - 80));  // an empty check box
        Near(EColor.blue, At(p, 300, 600));
        Near(EColor.white, At(p, 300 - 120 + 12, 600));               // the rim, inside the edge
        Near(EColor.white, At(p, 300, 600 + 120 - 12));
        Near(Background, At(p, 300 - 120 + 4, 600 + 120 - 4));        // a rounded corner
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pictures_and_render_textures_show_their_top_row_at_the_top(bool renderTexture)
    {
        var p = Render((world, canvas) =>
        {
            Texture tex;
            if (renderTexture) tex = new RenderTexture(64, 64);
            else
            {
                var t = new ETexture2D(64, 64);
                for (int y = 0; y < 64; y++)
                    for (int x = 0; x < 64; x++)
                        t.SetPixel(x, y, y < 32 ? new EColor(1, 0, 0) : new EColor(0, 0, 1)); // row 0 is the top
                tex = t;
            }
            UiBuilder.RawImage(canvas, "Picture", tex, size: (400, 400));
        });
        Near(new EColor(1, 0, 0), At(p, 540, 960 + 120));
        Near(new EColor(0, 0, 1), At(p, 540, 960 - 120));
    }

    [Fact]
    public void Text_is_drawn_inside_its_rectangle_in_its_colour()
    {
        var p = Render((world, canvas) =>
            UiBuilder.Text(canvas, "MMMM", 200, EColor.white, bold: true, size: (1000, 300), position: (0, 400)));
        int bright = 0, outside = 0;
        for (int y = (1920 - 960 - 400 - 150) / 4; y < (1920 - 960 - 400 + 150) / 4; y++)
            for (int x = 0; x < W; x++)
                if (p[y, x].R > 200 && p[y, x].G > 200) bright++;
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < W; x++)
                if (p[y, x].R > 200 && p[y, x].G > 200) outside++;
        Assert.True(bright > 500, $"text pixels: {bright}");
        Assert.Equal(0, outside);
    }

    [Fact]
    public void An_outlined_text_held_still_looks_the_same_once_flattened_into_a_picture()
    {
        void Build(World world, Canvas canvas)
        {
            var t = UiBuilder.Text(canvas, "Level 12", 120, EColor.FromHex("#FFE070"), bold: true, size: (900, 200), position: (13, 300));
            t.outlineColor = EColor.FromHex("#802040"); t.outlineWidth = 8;
            t.shadowColor = new EColor(0, 0, 0, 0.6f); t.shadowOffset = new Vector2(6, -6);
        }
        var direct = Render(Build, frames: 1);
        var flattened = Render(Build, frames: TextPictureCache.StableFrames + 3);
        int inked = 0;
        long total = 0;
        int worst = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var a = direct[y, x]; var b = flattened[y, x];
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                total += d;
                worst = Math.Max(worst, d);
                if (Math.Abs(a.R - (int)(Background.r * 255)) > 40) inked++;
            }
        Assert.True(inked > 400, $"the text left only {inked} pixels");
        Assert.True(worst <= 24, $"largest difference {worst}");
        Assert.True(total / (double)(W * H) < 0.5, $"mean difference {total / (double)(W * H):0.00}");
    }
}
