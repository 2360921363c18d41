using System.Reflection;
using Glossworks.Content.Scenes;
using Glossworks.Desktop.Audio;
using Glossworks.Desktop.Autoplay;
using Glossworks.Desktop.Bench;
using Glossworks.Desktop.Demo;
using Glossworks.Desktop.Hosting;
using Glossworks.Desktop.Loading;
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
        var timeline = new StartupTimeline();
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok) return Usage(parsed.Error!);
        var o = parsed.Options;
        if (o.Help) { Console.Write(CommandLine.HelpText()); return ExitOk; }
        if (o.Version) { Console.WriteLine($"Glossworks {Version}"); return ExitOk; }

        if (o.ValidateContent) return Glossworks.Content.ContentValidator.Run(Console.Out);
        if (o.WriteIcon != null) return WriteIcon(o.WriteIcon);
        if (o.ExportSounds != null) return Glossworks.Content.Sounds.SoundExport.Run(o.ExportSounds, Console.Out, Console.Error);
        if (o.CheckLayout && o.Screenshot != null && !Directory.Exists(o.Screenshot))
            return Usage($"--check-layout --screenshot DIR: the folder '{o.Screenshot}' does not exist");
        if (o.CheckLayout) return Glossworks.Desktop.LayoutCheck.LayoutCheckRun.Run(Console.Out, o.Scene == null ? null : new[] { o.Scene }, o.Screenshot);

        if (o.CheckFrames != null && !Directory.Exists(o.CheckFrames))
            return Usage($"--check-frames DIR: the folder '{o.CheckFrames}' does not exist");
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

        // the window and a first frame come before any heavy work; everything else loads behind the loading
        // screen. While the window opens, a worker rasterises the loading screen's letters; the loading steps
        // start once the window is open (started earlier, their compiling and allocating slowed the window's
        // opening by about a third on this machine)
        NativeHeap.KeepBigBlocksApart();
        using var host = new DesktopHost(o) { Timeline = timeline };
        var log = new DebugLog();
        // the window's remembered place is in the settings; only an interactive start reads them this early
        var startup = new Startup(host, o, dataDir, log) { EarlySettings = o.RemembersWindow ? Settings.Load(folder, log) : null };
        var pipeline = startup.Pipeline();
        pipeline.StepDone = step => timeline.Mark("step_" + step.Name.ToLowerInvariant().Replace(' ', '_'));
        var screen = new LoadingScreen();
        var early = new Thread(() => screen.PrepareFonts(ViewLayout.For(o.Width, o.Height).width)) { IsBackground = true, Name = "start-up" };
        early.Start();
        timeline.Mark("window_opening");
        try { host.OpenWindow(startup.EarlySettings); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: {e.Message}");
            return ExitFailure;
        }
        timeline.Mark("window");
        var loaded = host.Load(pipeline, screen, stopAfterFirstFrame: o.Frames == 0);
        using var services = startup.Services;
        using var audio = startup.Audio;
        if (!loaded.Ok)
        {
            using (screen) return NotLoaded(loaded, host, screen, o);
        }
        screen.Dispose();
        timeline.Mark("loaded");
        var world = startup.World!;
        string scene = startup.FirstScene!;

        if (o.ExportGallery != null)
        {
            // the window only lends its GPU to draw the replays; no scene is shown
            try
            {
                int whole = Glossworks.Game.Replay.GalleryExport.ExportAll(world, Path.GetFullPath(o.ExportGallery), Console.Out);
                Console.WriteLine($"export-gallery: {whole} entries written with photo and replay");
                return ExitOk;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{CommandLine.ProgramName}: --export-gallery: {e.Message}");
                return ExitFailure;
            }
        }
        // with --bench the game's frames are set against frames of a second world that draws only the head
        // and the lips, interleaved with the game's (one in four)
        bool withBaseline = o.Bench && scene == GameScene.Name && !o.BenchPhoto;
        if (withBaseline) host.AttachBaseline(BaselineWorld(o), every: 4);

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
        LevelFigures? levelFigures = null;
        if (o.Autoplay is int levels)
        {
            autoplay = new AutoplayDriver(world, levels, Console.Out);
            host.PointerOverride = _ => autoplay.Apply();
            host.StopWhen = () => autoplay.Finished;
            host.IsPaintingFrame = () => autoplay.Painting;
            if (o.Bench)
            {
                levelFigures = new LevelFigures(Console.Out, () =>
                {
                    var (textures, bytes) = host.Textures.Held();
                    return [new("gpu_pictures", textures), new("gpu_picture_mb", bytes / (1024.0 * 1024.0)), new("gpu_meshes", GpuMeshes.HeldCount)];
                });
                host.LeftSceneReleased += levelFigures.SceneReleased;
                host.SceneLoadMeasured += (name, ms) => levelFigures.SceneLoaded(name, ms, GameScene.Name);
                autoplay.LevelReported += _ => levelFigures.LevelDone(autoplay.LevelsDone + 1); // raised as the level ends, before it is counted
            }
        }

        host.Run();
        if (host.FrameCheckSummary is string checkedFrames) Console.WriteLine(checkedFrames);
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
            foreach (var (key, ms) in host.Phases?.Fields() ?? []) extra[key] = ms;
            foreach (var (key, ms) in timeline.Fields()) extra[key] = ms;
            foreach (var (key, v) in levelFigures?.Summary() ?? []) extra[key] = v;
            foreach (var (name, ms) in pipeline.BackgroundFinished) extra["loading_background_" + name.ToLowerInvariant().Replace(' ', '_') + "_ms"] = Math.Round(ms, 1);
            Console.WriteLine(host.Stats.ToJson(Environment.WorkingSet / (1024.0 * 1024.0), extra));
        }
        return rc;
    }

    /// <summary>
    /// Loading did not finish: the window was closed (a normal exit), only the first frame was asked for
    /// (--frames 0), the command line named something that does not exist, or a step failed (its message is
    /// on the loading screen; an interactive run keeps it there until the window is closed).
    /// </summary>
    private static int NotLoaded(LoadingOutcome loaded, DesktopHost host, LoadingScreen screen, DesktopOptions o)
    {
        if (loaded.WindowClosed) return ExitOk;
        if (loaded.StoppedEarly)
        {
            if (host.FirstLoadingFrame == null) return ExitOk;
            try { PngFile.Write(o.Screenshot!, host.FirstLoadingFrame, alpha: false); return ExitOk; }
            catch (IOException e) { Console.Error.WriteLine($"{CommandLine.ProgramName}: could not write the screenshot: {e.Message}"); return ExitFailure; }
        }
        var cause = loaded.Failure is LoadingFailedException f ? f.InnerException! : loaded.Failure!;
        if (cause is UsageException usage) return Usage(usage.Message);
        Console.Error.WriteLine($"{CommandLine.ProgramName}: could not start: {loaded.Failure!.Message}");
        Console.Error.WriteLine(cause.ToString());
        bool unattended = o.Frames != null || o.Autoplay != null || o.Bench || o.BenchPhoto;
        if (!unattended) host.HoldFailure(screen, loaded.Failure.Message);
        return ExitFailure;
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
