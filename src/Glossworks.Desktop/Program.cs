using System.Reflection;
using Glossworks.Content.Scenes;
using Glossworks.Desktop.Audio;
using Glossworks.Desktop.Autoplay;
using Glossworks.Desktop.Bench;
using Glossworks.Desktop.Demo;
using Glossworks.Desktop.Hosting;
using Glossworks.Desktop.Rendering;
using Glossworks.Desktop.Services;
using Glossworks.Engine;
using Glossworks.Engine.Storage;

namespace Glossworks.Desktop;

public static class Program
{
    public const int ExitOk = 0, ExitFailure = 1, ExitUsage = 2;

    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok) return Usage(parsed.Error!);
        var o = parsed.Options;
        if (o.Help) { Console.Write(CommandLine.HelpText()); return ExitOk; }
        if (o.Version) { Console.WriteLine($"Glossworks {Version}"); return ExitOk; }

        if (o.ValidateContent) return Glossworks.Content.ContentValidator.Run(Console.Out);
        if (o.WriteIcon != null) return WriteIcon(o.WriteIcon);
        if (o.ExportSounds != null) return Glossworks.Content.Sounds.SoundExport.Run(o.ExportSounds, Console.Out, Console.Error);
        if (o.CheckLayout) return Glossworks.Desktop.LayoutCheck.LayoutCheckRun.Run(Console.Out, o.Scene == null ? null : new[] { o.Scene });

        if (o.Screenshot != null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(o.Screenshot));
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
                return Usage($"--screenshot FILE: the folder '{dir}' does not exist");
        }

        DataFolder folder;
        try { folder = DataFolder.Resolve(o.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: cannot use the data folder: {e.Message}");
            return ExitFailure;
        }
        // the report takes the instance lock itself, so it runs before the game would take it
        if (o.ShowRecords) return Glossworks.Game.PlayerData.RecordsReport.Run(folder.Path, Console.Out);

        if (!InstanceLock.TryAcquire(folder, out var instanceLock, out var lockError))
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: {lockError}");
            return ExitFailure;
        }
        using var _ = instanceLock;
        string dataDir = folder.Path;

        // the sounds are made on a worker while the window opens and the scene is built
        var sounds = Glossworks.Content.Sounds.GameSounds.CreateBank();
        sounds.BuildInBackground();

        var world = new World(new Clock(), o.Seed ?? Environment.TickCount, dateTime: new SystemDateTime());
        world.MakeCurrent();
        world.Log.WriteToConsole = true;
        try { world.Log.OpenFile(Path.Combine(dataDir, "glossworks.log")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"{CommandLine.ProgramName}: no log file: {e.Message}"); }

        string? first = Startup.InstallGame(world, o, dataDir);
        DemoScene.Register(world);
        string scene = o.Scene ?? (o.Demo || first == null ? DemoScene.Name : first);
        if (o.Preview != null)
        {
            var (preview, error) = PreviewFlag.Install(world, o.Preview);
            if (error != null) return Usage(error);
            scene = preview!;
        }
        if (!world.Scenes.IsRegistered(scene))
            return Usage($"--scene NAME: no scene is called '{scene}' (known: {string.Join(", ", world.Scenes.RegisteredScenes.Order())})");

        using var host = new DesktopHost(world, o);
        using var services = world.GetSingleton<DesktopServices>();
        if (services != null) ServiceHookup.Attach(host, services);
        try { host.Open(); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: {e.Message}");
            return ExitFailure;
        }
        using var audio = AudioHookup.Attach(host, world, sounds, o.Mute);
        // with --bench the game's frames are set against frames of a second world that draws only the head
        // and the lips, interleaved with the game's (one in four)
        bool withBaseline = o.Bench && scene == GameScene.Name && !o.BenchPhoto;
        if (withBaseline) host.AttachBaseline(BaselineWorld(o), every: 4);
        world.Scenes.LoadScene(scene);

        if (o.BenchPhoto)
        {
            // a few frames so the scene is built and everything is uploaded
            o.Frames = 5;
            host.Run();
            Console.WriteLine(PhotoBench.Run(world, Path.Combine(dataDir, "bench")));
            host.Quit();
            return ExitOk;
        }

        AutoplayDriver? autoplay = null;
        if (o.Autoplay is int levels)
        {
            autoplay = new AutoplayDriver(world, levels, Console.Out);
            host.PointerOverride = _ => autoplay.Apply();
            host.StopWhen = () => autoplay.Finished;
            host.IsPaintingFrame = () => autoplay.Painting;
        }

        host.Run();
        var lastFrame = o.Screenshot != null ? host.CaptureWindow() : null; // the last frame as shown, before quitting changes anything
        host.Quit();
        int rc = ExitOk;
        if (autoplay != null && autoplay.ExitCode != 0)
        {
            Console.Error.WriteLine(autoplay.Failure);
            rc = ExitFailure;
        }
        else if (autoplay != null && !autoplay.Finished)
        {
            Console.Error.WriteLine($"autoplay: stopped after {autoplay.LevelsDone} of {o.Autoplay} levels");
            rc = ExitFailure;
        }
        if (o.Screenshot != null)
        {
            try { PngFile.Write(o.Screenshot, lastFrame!, alpha: false); }
            catch (IOException e)
            {
                Console.Error.WriteLine($"{CommandLine.ProgramName}: could not write the screenshot: {e.Message}");
                rc = ExitFailure;
            }
        }
        if (o.Bench)
        {
            var extra = new Dictionary<string, double>();
            if (withBaseline && host.BaselineStats.Count > 0)
            {
                double b = host.BaselineStats.P99;
                extra["baseline_frames"] = host.BaselineStats.Count;
                extra["baseline_p50_ms"] = host.BaselineStats.P50;
                extra["baseline_p99_ms"] = b;
                // the yardstick of the painting frames: how much the game adds to drawing the head and the lips
                if (host.Stats.PaintingCount > 0 && b > 0) extra["painting_ratio"] = Math.Round(host.Stats.PaintingP99 / b, 3);
            }
            Console.WriteLine(host.Stats.ToJson(Environment.WorkingSet / (1024.0 * 1024.0), extra));
        }
        return rc;
    }

    /// <summary>A world holding the head-and-lips scene and nothing else: no services, no screens, no game logic.</summary>
    private static World BaselineWorld(DesktopOptions o)
    {
        var w = new World(new Clock(), o.Seed ?? 1, dateTime: new SystemDateTime());
        Glossworks.Content.Templates.GameContent.Install(w); // registers only: nothing is built until loaded
        w.Scenes.LoadScene(HeadOnlyScene.Name);
        return w;
    }

    /// <summary>The game's version (set once, in Directory.Build.props), without the build's commit suffix.</summary>
    public static string Version { get; } =
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    private static int WriteIcon(string path)
    {
        try { PngFile.Write(path, Glossworks.Content.Pictures.AppIconPicture.Build(), alpha: true); }
        catch (IOException e)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: could not write the icon: {e.Message}");
            return ExitFailure;
        }
        return ExitOk;
    }

    private static int Usage(string message)
    {
        Console.Error.WriteLine($"{CommandLine.ProgramName}: {message}");
        Console.Error.WriteLine($"Run '{CommandLine.ProgramName} --help' to see the flags.");
        return ExitUsage;
    }
}
