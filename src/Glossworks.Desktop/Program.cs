using System.Reflection;
using Glossworks.Desktop.Bench;
using Glossworks.Desktop.Demo;
using Glossworks.Desktop.Hosting;
using Glossworks.Desktop.Rendering;
using Glossworks.Engine;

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

        if (o.Screenshot != null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(o.Screenshot));
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
                return Usage($"--screenshot FILE: the folder '{dir}' does not exist");
        }

        string dataDir;
        try { dataDir = ResolveDataDir(o.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: cannot use the data folder: {e.Message}");
            return ExitFailure;
        }

        var world = new World(new Clock(), o.Seed ?? Environment.TickCount, dateTime: new SystemDateTime());
        world.MakeCurrent();
        world.Log.WriteToConsole = true;

        string? first = Startup.InstallGame(world, o, dataDir);
        DemoScene.Register(world);
        string scene = o.Scene ?? (o.Demo || first == null ? DemoScene.Name : first);
        if (!world.Scenes.IsRegistered(scene))
            return Usage($"--scene NAME: no scene is called '{scene}' (known: {string.Join(", ", world.Scenes.RegisteredScenes.Order())})");

        using var host = new DesktopHost(world, o);
        try { host.Open(); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: {e.Message}");
            return ExitFailure;
        }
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

        host.Run();
        host.Quit();
        int rc = ExitOk;
        if (o.Screenshot != null)
        {
            try { PngFile.Write(o.Screenshot, host.CaptureWindow(), alpha: false); }
            catch (IOException e)
            {
                Console.Error.WriteLine($"{CommandLine.ProgramName}: could not write the screenshot: {e.Message}");
                rc = ExitFailure;
            }
        }
        if (o.Bench) Console.WriteLine(host.Stats.ToJson(Environment.WorkingSet / (1024.0 * 1024.0)));
        return rc;
    }

    public static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(Program).Assembly.GetName().Version?.ToString() ?? "0.0.0";

    private static int Usage(string message)
    {
        Console.Error.WriteLine($"{CommandLine.ProgramName}: {message}");
        Console.Error.WriteLine($"Run '{CommandLine.ProgramName} --help' to see the flags.");
        return ExitUsage;
    }

    /// <summary>--data-dir, else $GLOSSWORKS_DATA_DIR, else $XDG_DATA_HOME/glossworks, else ~/.local/share/glossworks; created when missing.</summary>
    public static string ResolveDataDir(string? flag)
    {
        string? dir = flag;
        if (string.IsNullOrWhiteSpace(dir)) dir = Environment.GetEnvironmentVariable("GLOSSWORKS_DATA_DIR");
        if (string.IsNullOrWhiteSpace(dir))
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            dir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? Path.Combine(xdg, "glossworks")
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "glossworks");
        }
        dir = Path.GetFullPath(dir);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
