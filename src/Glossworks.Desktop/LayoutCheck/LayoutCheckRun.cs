using Glossworks.Content.Scenes;
using Glossworks.Content.Templates;
using Glossworks.Desktop.Gpu;
using Glossworks.Desktop.Hosting;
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

    /// <param name="shotsDir">When set, each case is also saved there as the player sees it ("Scene_1080x1920.png").</param>
    public static int Run(TextWriter output, IEnumerable<string>? scenes = null, string? shotsDir = null)
    {
        var list = (scenes ?? LayoutCases.Scenes()).ToList();
        var known = new World(new Clock(), 1);
        GameContent.Install(known);
        var unknown = list.FirstOrDefault(s => !known.Scenes.IsRegistered(s));
        if (unknown != null)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: --check-layout --scene NAME: no scene is called '{unknown}'");
            return Program.ExitUsage;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        var why = WindowOpening.Open(270, 480, "Glossworks layout check");
        if (why != null)
        {
            output.WriteLine($"layout: the window could not be opened: {why}");
            return Program.ExitFailure;
        }
        int found = 0, allowed = 0;
        try
        {
            foreach (var scene in list)
            foreach (var screen in LayoutCases.Screens)
            {
                foreach (var f in CheckOne(scene, screen, shotsDir))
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

    private static List<LayoutFinding> CheckOne(string scene, (int width, int height) screen, string? shotsDir)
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
            // the first frame uploads pictures and camera views; the second is the one the player would see
            renderer.RenderFrame();
            world.Step(Step);
            renderer.RenderFrame();
            var frame = RaylibRenderer.ReadTarget(renderer.ViewTarget, opaque: true);
            if (shotsDir != null)
            {
                ui.DrawsText = true;
                renderer.RenderFrame();
                PngFile.Write(Path.Combine(shotsDir, $"{scene}_{LayoutCases.RatioName(screen)}.png"), RaylibRenderer.ReadTarget(renderer.ViewTarget, opaque: true), alpha: false);
            }
            EventSystem.Of(world).UpdateLayout(screen.width, screen.height);
            var face = LayoutCases.KeepsFaceClear(scene) ? FaceZones.Find(world, screen.width, screen.height) : null;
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
