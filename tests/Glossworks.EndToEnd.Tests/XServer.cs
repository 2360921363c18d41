using System.Diagnostics;

namespace Glossworks.EndToEnd.Tests;

/// <summary>A private Xvfb for a test that needs a display unlike the one the tests run on; stopped when disposed.</summary>
public sealed class XServer : IDisposable
{
    private readonly Process _process;

    private XServer(Process process, string display) { _process = process; Display = display; }

    /// <summary>The DISPLAY value that reaches it, such as ":12".</summary>
    public string Display { get; }

    /// <summary>Starts an Xvfb on a free display number without the X extension <paramref name="extension"/>.</summary>
    public static XServer StartWithout(string extension)
    {
        // -displayfd lets the server pick a free number and print it once it accepts connections
        var psi = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "640x480x24", "-extension", extension])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        Process process;
        try { process = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("Xvfb is not installed: run the tests through ./test.sh, which installs it. " + e.Message, e);
        }
        process.ErrorDataReceived += (_, _) => { }; // drained so the server never blocks on a full pipe
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("Xvfb did not start within 20 s.");
        }
        return new XServer(process, ":" + line.Result.Trim());
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
