/*
 * Builds a fixed sample screen from UiBuilder calls and runs a world's UI in a raylib window.
 * UiDemo.Build adds objects to the world it is given; its slider and play button stay live
 * afterwards through callbacks that captured local variables. UiPreview.Run opens the window,
 * makes a new world current, loads the renderer and only then calls the build action. Each frame
 * passes the window size and pointer state into world.Input, then runs the optional hook, steps
 * the world and draws it.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Raylib_cs;
using EColor = Glossworks.Engine.Color;

namespace Glossworks.Desktop.Ui;

/// <summary>A sample screen that shows every kind of control (for the <c>--demo</c> view and visual checks).</summary>
public static class UiDemo
{
    /// <summary>Builds the sample screen into the world and returns its canvas.</summary>
    public static Canvas Build(World world)
    {
        var st = UiStyle.Default;
        var canvas = UiBuilder.Canvas(world, "UiDemo", "UI", 0);
        var bg = UiBuilder.Image(canvas, "Background", stretch: true);
        bg.gradientTop = EColor.FromHex("#FFE3EC");
        bg.gradientBottom = EColor.FromHex("#F6D2F0");

        // Offsets count from the anchor with y up, so an element anchored to the top needs a
        // negative y to move into the screen and one at the bottom a positive y.
        var diamonds = UiBuilder.Panel(canvas, "Diamonds", EColor.white, cornerRadius: 60, size: (340, 110),
            position: (-40, -60), anchor: AnchorPreset.TopRight);
        var gem = UiBuilder.Circle(diamonds, "Gem", 70, EColor.FromHex("#56C8F5"), position: (24, 0), anchor: AnchorPreset.MiddleLeft);
        gem.gradientTop = EColor.FromHex("#A9E8FF"); gem.gradientBottom = EColor.FromHex("#3FA9E6");
        UiBuilder.Text(diamonds, "12,450", 52, st.text, TextAnchor.MiddleCenter, bold: true, size: (210, 90), position: (-24, 0), anchor: AnchorPreset.MiddleRight);

        var title = UiBuilder.Text(canvas, "Glossworks", 120, st.primary, bold: true, size: (1000, 170), position: (0, -200), anchor: AnchorPreset.TopCenter);
        title.shadowColor = new EColor(0.6f, 0.1f, 0.3f, 0.25f);
        title.shadowOffset = new Vector2(0, -6);

        var card = UiBuilder.Panel(canvas, "Card", size: (900, 1060), position: (0, -360), anchor: AnchorPreset.TopCenter);
        UiBuilder.Text(card, "Settings", 76, st.text, bold: true, size: (800, 110), position: (0, -50), anchor: AnchorPreset.TopCenter);
        UiBuilder.Text(card, "Make every lip shine. Drag the slider, tick the box and press the button.", 44,
            st.text with { a = 0.8f }, size: (780, 130), position: (0, -170), anchor: AnchorPreset.TopCenter);

        // The literal matches the slider's start value of 60; after that the slider's callback
        // rewrites this label, so 75 shows as "Volume 75".
        var status = UiBuilder.Text(card, "Volume 60", 44, st.text, TextAnchor.MiddleLeft, size: (760, 70), position: (70, -330), anchor: AnchorPreset.TopLeft);
        UiBuilder.Slider(card, 0, 100, 60, v => status.text = $"Volume {v:0}", size: (760, 84), position: (0, -440),
            anchor: AnchorPreset.TopCenter, wholeNumbers: true);
        UiBuilder.Toggle(card, "Vibration", true, size: (760, 110), position: (0, -570), anchor: AnchorPreset.TopCenter);

        UiBuilder.Text(card, "Mystery box", 40, st.text, TextAnchor.MiddleLeft, size: (760, 60), position: (70, -680), anchor: AnchorPreset.TopLeft);
        var meter = UiBuilder.ProgressBar(card, 0, 100, 70, size: (760, 44), position: (0, -760), anchor: AnchorPreset.TopCenter,
            fillColor: EColor.FromHex("#9B7BFF"));
        var ring = UiBuilder.Image(card, "Ring", color: EColor.FromHex("#FFC94D"), size: (70, 70), position: (-70, -660), anchor: AnchorPreset.TopRight);
        // A radius of 35 is half the side of 70, which rounds the square into a circle; 0.7 shows
        // the same share as the bar's 70 out of 100.
        ring.cornerRadius = 35; ring.type = ImageType.Filled; ring.fillMethod = FillMethod.Radial360; ring.fillOrigin = FillOrigin.RadialTop; ring.fillAmount = 0.7f;

        int presses = 0;
        // Declared before it is assigned because the click callback refers to the button itself;
        // by the time a click can run it, the variable is set.
        Button? play = null;
        play = UiBuilder.Button(card, "PLAY", () => { presses++; play!.GetComponentInChildren<Text>()!.text = $"PLAYED {presses}"; },
            size: (560, 160), position: (0, 70), anchor: AnchorPreset.BottomCenter);
        var disabled = UiBuilder.Button(canvas, "LOCKED", size: (420, 130), position: (-230, 150), anchor: AnchorPreset.BottomCenter,
            color: EColor.FromHex("#9B7BFF"));
        disabled.interactable = false;
        UiBuilder.Button(canvas, "STORE", size: (420, 130), position: (230, 150), anchor: AnchorPreset.BottomCenter, color: EColor.FromHex("#FFB23F"));

        // Twelve swatches of 160 with 11 gaps of 20 and 40 of padding need 2180 units, well over
        // the 1000 visible, so there is something to scroll.
        var scroll = UiBuilder.ScrollView(canvas, size: (1000, 200), position: (0, 300), anchor: AnchorPreset.BottomCenter,
            vertical: false, horizontal: true, spacing: 20, padding: new RectOffset(20, 20, 20, 20));
        for (int i = 0; i < 12; i++)
        {
            // Hue runs from 0 to 11/12 and stops short of 1, which would repeat the first red.
            var c = EColor.HSVToRGB(i / 12f, 0.45f, 1f);
            var chip = UiBuilder.Image(scroll.content!, "Swatch" + i, color: c, size: (160, 160), cornerRadius: 36, raycastTarget: true);
            chip.outlineColor = EColor.white; chip.outlineWidth = 6;
            chip.gradientTop = EColor.Lerp(c, EColor.white, 0.35f); chip.gradientBottom = c;
            // Replaces the colour passed in above, leaving the hue in the gradient alone.
            chip.color = EColor.white;
        }
        _ = meter;
        return canvas;
    }
}

/// <summary>Runs a world's UI in a window for a number of frames (a check of the look; the pointer works).</summary>
public static class UiPreview
{
    /// <summary>Opens a window, builds with <paramref name="build"/>, runs <paramref name="frames"/> frames
    /// (−1: until closed) and saves a PNG of the last frame when <paramref name="screenshot"/> is given.</summary>
    public static void Run(Action<World> build, int width = 540, int height = 960, int frames = -1, string? screenshot = null,
        Action<World, int>? perFrame = null)
    {
        // raylib reads this flag when the window is created, so it must be set before opening.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var why = Hosting.WindowOpening.Open(width, height, "Glossworks UI");
        if (why != null) throw new InvalidOperationException($"The window could not be opened: {why}.");
        // Without this, raylib closes the window on Escape.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        var world = new World();
        world.MakeCurrent();
        world.Input.screenWidth = width; world.Input.screenHeight = height;
        using var ui = new UiRenderer();
        ui.Load(world);
        build(world);
        for (int i = 0; frames < 0 || i < frames; i++)
        {
            if (Raylib.WindowShouldClose()) break;
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            world.Input.screenWidth = w; world.Input.screenHeight = h;
            var mp = Raylib.GetMousePosition();
            // raylib counts mouse y down from the top, the UI up from the bottom: in a window 960
            // high, y 100 becomes 860.
            world.Input.SetMouse(new Vector2(mp.X, h - mp.Y), Raylib.IsMouseButtonDown(MouseButton.Left),
                Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));
            world.Input.SetScroll(Raylib.GetMouseWheelMoveV());
            // Runs after the real input is set and before the step, so a hook can replace the
            // pointer state for this same frame.
            perFrame?.Invoke(world, i);
            // The step is at least 1/240 s, so a frame time of zero still advances the world.
            world.Step(MathF.Max(Raylib.GetFrameTime(), 1f / 240f));
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(250, 228, 234, 255));
            ui.Draw(world, w, h);
            Raylib.EndDrawing();
            // With 30 frames this is i = 29; closing the window earlier, or running without a
            // limit, saves nothing.
            if (screenshot != null && frames >= 0 && i == frames - 1)
            {
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, screenshot);
                Raylib.UnloadImage(img);
            }
        }
        // Disposed by hand because the renderer must go while the window's graphics context
        // exists; the using declaration disposes it again on return, so a second call must be
        // harmless.
        ui.Dispose();
        Raylib.CloseWindow();
    }
}
