using Glossworks.Content.Scenes;
using Glossworks.Content.Templates;
using Glossworks.Desktop.Gpu;
using Glossworks.Desktop.Rendering;
using Glossworks.Desktop.Services;
using Glossworks.Desktop.Ui;
using Glossworks.Engine;
using Glossworks.Engine.Storage;
using Glossworks.Engine.Ui;
using Glossworks.Engine.UiCheck;
using Raylib_cs;

namespace Glossworks.Desktop.LayoutCheck;

/// <summary>
/// <c>--check-layout</c>: opens every case of <see cref="LayoutCases"/> in a fresh world with its own empty
/// data folder, lets it settle, draws it once without its texts (that picture is what the contrast is
/// measured against), and prints one line per finding, then "layout: N findings". Exit code 1 when N &gt; 0;
/// findings listed in <see cref="LayoutExceptions"/> are printed as allowed and not counted.
/// </summary>
public static class LayoutCheckRun
{
    /// <summary>Game time each case runs before it is judged: the popups of the look scenes open after a second or three and settle.</summary>
    public const float SettleSeconds = 7f;
    private const float Step = 1f / 30f;

    public static int Run(TextWriter output, IEnumerable<string>? scenes = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(270, 480, "Glossworks layout check");
        if (!Raylib.IsWindowReady())
        {
            output.WriteLine("layout: the window could not be opened (is a display available?)");
            return Program.ExitFailure;
        }
        int found = 0, allowed = 0;
        try
        {
            foreach (var scene in scenes ?? LayoutCases.Scenes())
            foreach (var screen in LayoutCases.Screens)
            {
                foreach (var f in CheckOne(scene, screen))
                {
                    string line = $"{scene} {LayoutCases.RatioName(screen)} {f}";
                    var exception = LayoutExceptions.For(scene, f);
                    if (exception != null) { allowed++; continue; }
                    found++;
                    output.WriteLine(line);
                }
            }
        }
        finally { Raylib.CloseWindow(); }
        output.WriteLine(allowed > 0 ? $"layout: {found} findings ({allowed} allowed by the exceptions list)" : $"layout: {found} findings");
        return found > 0 ? Program.ExitFailure : Program.ExitOk;
    }

    private static List<LayoutFinding> CheckOne(string scene, (int width, int height) screen)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "glossworks-layout-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var world = new World(new Clock(), 1, dateTime: new SystemDateTime());
        world.MakeCurrent();
        var textures = new TextureCache();
        var renderer = new RaylibRenderer(world, textures);
        var ui = new UiRenderer(textures) { DrawsText = false };
        DesktopServices? services = null;
        try
        {
            StorageServices.Install(world, DataFolder.Resolve(dataDir));
            services = DesktopServices.Install(world, dataDir);
            world.SetSingleton(services);
            GameContent.Install(world);
            world.Input.screenWidth = screen.width;
            world.Input.screenHeight = screen.height;
            renderer.SetViewSize(screen.width, screen.height);
            world.Renderer = renderer;
            ui.Load(world);
            renderer.DrawOverlay = (w, h) => ui.Draw(world, w, h);
            world.Scenes.LoadScene(scene);
            world.Clock.maximumDeltaTime = MathF.Max(world.Clock.maximumDeltaTime, Step);
            for (float t = 0; t < SettleSeconds; t += Step) world.Step(Step);
            renderer.RenderFrame();
            var frame = RaylibRenderer.ReadTarget(renderer.ViewTarget, opaque: true);
            EventSystem.Of(world).UpdateLayout(screen.width, screen.height);
            var face = LayoutCases.KeepsFaceClear(scene) ? FaceZones.Find(world, screen.width, screen.height) : null;
            if (face != null && Environment.GetEnvironmentVariable("ZONES") != null) foreach (var z in face) Console.Error.WriteLine($"{screen} {z.name} {z.screenRect.xMin/ (screen.height/1920f):0},{(screen.height - z.screenRect.yMax)/(screen.height/1920f):0} .. {z.screenRect.xMax/(screen.height/1920f):0},{(screen.height - z.screenRect.yMin)/(screen.height/1920f):0}");
            return LayoutChecker.Check(world, UiBackdrop.Picture(frame), keepClear: face);
        }
        finally
        {
            AppEvents.Of(world).RaiseQuitting();
            world.Renderer = null;
            services?.Dispose();
            ui.Dispose();
            renderer.Dispose();
            textures.Dispose();
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
