/*
 * Runs programs for the end-to-end tests and returns their exit code and captured output. RunGame
 * first demands a display, then gets the game's assembly from GameDll, which builds it under a
 * lock when it is missing, and hands both steps' result to Run. Run can also be called directly,
 * for other programs or for a changed environment. Failures here surface as failed assertions or
 * exceptions in the calling test.
 */
using System.Diagnostics;

namespace Glossworks.EndToEnd.Tests;

/// <summary>Starts the built game executable with flags and collects its output.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string SolutionDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Glossworks.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException($"No Glossworks.sln above {AppContext.BaseDirectory}.");
    }

    /// <summary>The configuration this test assembly was built in (Debug or Release).</summary>
    private static string Configuration()
    {
        // The configuration is the folder after the last "bin" in the path:
        // .../bin/Release/net10.0/ gives "Release". Taking the last one keeps a parent folder
        // named bin from being picked.
        var parts = AppContext.BaseDirectory.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        int bin = Array.LastIndexOf(parts, "bin");
        return bin >= 0 && bin + 1 < parts.Length ? parts[bin + 1] : "Debug";
    }

    /// <summary>
    /// Test classes may run in parallel; the lock lets one caller build while the others wait and
    /// then find the finished file.
    /// </summary>
    private static readonly object BuildGate = new();

    /// <summary>The game's main assembly, built first when it is missing.</summary>
    public static string GameDll()
    {
        string sln = SolutionDir(), config = Configuration();
        string dll = Path.Combine(sln, "src", "Glossworks.Desktop", "bin", config, "net10.0", "Glossworks.dll");
        lock (BuildGate)
        {
            if (File.Exists(dll)) return dll;
            // Ten minutes are allowed for the build. It uses the tests' own configuration, so the
            // output lands in the folder checked above.
            var build = Run("dotnet", new[] { "build", Path.Combine(sln, "src", "Glossworks.Desktop"), "-c", config, "-nologo", "-v", "q" }, sln, 600);
            Assert.True(build.ExitCode == 0, "Building the game failed:\n" + build.Stdout + build.Stderr);
            Assert.True(File.Exists(dll), $"The build did not produce {dll}.");
            return dll;
        }
    }

    /// <summary>Fails with a clear message when there is no X display to open a window on.</summary>
    public static void RequireDisplay()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Assert.False(string.IsNullOrEmpty(display),
            "DISPLAY is not set: the window tests need an X server. Run them through ./test.sh (which uses xvfb-run), " +
            "or start one yourself, e.g. xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet test tests/Glossworks.EndToEnd.Tests");
    }

    public static Result RunGame(params string[] args)
    {
        RequireDisplay();
        var dll = GameDll();
        return Run("dotnet", new[] { dll }.Concat(args).ToArray(), Path.GetDirectoryName(dll)!, 180);
    }

    /// <summary>Runs a program to its end (killed after <paramref name="guardSeconds"/>); <paramref name="configure"/> may change its environment.</summary>
    public static Result Run(string file, string[] args, string workDir, int guardSeconds, Action<ProcessStartInfo>? configure = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workDir, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        configure?.Invoke(psi);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the program runs; otherwise a child that fills one would
        // block on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(guardSeconds * 1000))
        {
            // The whole tree is killed because the program may have started children. Assert.Fail
            // then throws, so a timeout yields no Result.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"'{file} {string.Join(' ', args)}' did not finish (killed after {guardSeconds} s).\n{stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
