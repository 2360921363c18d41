using System.Diagnostics;
using System.Globalization;

namespace Glossworks.Desktop.Loading;

/// <summary>
/// Milestones of one start-up in milliseconds from the process's start: when Main ran, the window was open,
/// the first frame was shown, the game became interactive, and when each loading step ended. Marks are
/// Stopwatch readings taken against Main; the time from the process's start to Main comes from the kernel's
/// start time of the process (10 ms resolution) and is read only when the figures are printed.
/// </summary>
public sealed class StartupTimeline
{
    private readonly long _mainStamp = Stopwatch.GetTimestamp();
    private readonly long _mainTicks = Environment.TickCount64;
    private readonly List<(string name, double ms)> _marks = new();

    /// <summary>Create this first thing in Main.</summary>
    public StartupTimeline() { }

    public IReadOnlyList<(string name, double ms)> Marks => _marks;

    /// <summary>Milliseconds from Main to now.</summary>
    public double SinceMain => Stopwatch.GetElapsedTime(_mainStamp).TotalMilliseconds;

    /// <summary>Records a milestone once (a later mark of the same name is ignored).</summary>
    public void Mark(string name)
    {
        foreach (var m in _marks) if (m.name == name) return;
        _marks.Add((name, SinceMain));
    }

    public double? this[string name]
    {
        get
        {
            foreach (var m in _marks) if (m.name == name) return m.ms;
            return null;
        }
    }

    /// <summary>Milliseconds from the process's start to Main, or null where the kernel does not say.</summary>
    public double? ProcessToMain()
    {
        try
        {
            // field 22 of /proc/self/stat: the start time in clock ticks after boot; the command name
            // (field 2) may hold spaces, so count from its closing parenthesis
            string stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            long startTicks = long.Parse(fields[22 - 3], CultureInfo.InvariantCulture);
            const double MsPerClockTick = 10.0; // USER_HZ is 100 on Linux
            double toMain = _mainTicks - startTicks * MsPerClockTick;
            return toMain >= 0 && toMain < 3_600_000 ? toMain : null; // anything else is a misread
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>The milestones as JSON fields ("startup_main_ms":…, "startup_window_ms":…), from the process's start.</summary>
    public IEnumerable<KeyValuePair<string, double>> Fields()
    {
        double offset = ProcessToMain() ?? 0;
        yield return new("startup_main_ms", Math.Round(offset, 1));
        foreach (var (name, ms) in _marks) yield return new("startup_" + name + "_ms", Math.Round(offset + ms, 1));
    }
}
