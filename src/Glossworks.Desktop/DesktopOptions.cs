using System.Globalization;
using System.Text;

namespace Glossworks.Desktop;

/// <summary>Everything the command line can set. Add a field here and a row to <see cref="CommandLine.Flags"/>.</summary>
public sealed class DesktopOptions
{
    public bool Help;
    public bool Version;
    public string? DataDir;
    public int Width = 540;
    public int Height = 960;
    /// <summary>True when --size chose the window size (it then wins over the remembered one).</summary>
    public bool SizeGiven;
    public int? Seed;
    /// <summary>Exit after this many frames of the game (null = run until the window closes; 0 = after the loading screen's first frame).</summary>
    public int? Frames;
    public string? Screenshot;
    public float TimeScale = 1f;
    public bool Bench;
    /// <summary>Under --bench, the GL finishes at the end of every frame phase (each phase's own GL cost, at the price of overlap).</summary>
    public bool BenchFinishPhases;
    public bool BenchPhoto;
    public bool Demo;
    public string? Scene;
    public float? Dpi;
    /// <summary>Play this many levels by itself through the pointer, then exit.</summary>
    public int? Autoplay;
    /// <summary>Print the player and gallery records, decoded, and exit.</summary>
    public bool ShowRecords;
    /// <summary>Load every content path, check it and exit.</summary>
    public bool ValidateContent;
    public bool CheckLayout;
    /// <summary>Show this one content asset instead of the game.</summary>
    public string? Preview;
    /// <summary>Write every gallery photo, replay and a contact sheet into this folder and exit.</summary>
    public string? ExportGallery;
    /// <summary>Write the game's icon as a PNG to this file and exit.</summary>
    public string? WriteIcon;

    /// <summary>
    /// Whether the window goes back to where the player left it and is remembered again. Scripted runs
    /// (a frame count, autoplay, benchmarks, screenshots) and an explicit --size keep the given window instead.
    /// </summary>
    public bool RemembersWindow => !SizeGiven && Frames == null && Autoplay == null && !Bench && !BenchPhoto && Screenshot == null && ExportGallery == null;
    /// <summary>Draw with this quality level's settings instead of the one chosen for the device.</summary>
    public int? Quality;
    /// <summary>Smooth the game view this way whatever the quality level (for comparisons).</summary>
    public Gpu.ViewAntiAliasing? AntiAliasing;
    /// <summary>No sound and no music this run (the stored switches stay as they are).</summary>
    public bool Mute;
    /// <summary>Write every sound as a WAV file into this folder and exit.</summary>
    public string? ExportSounds;
    /// <summary>Set every presented frame against its 3D pass; frames that show no UI are reported and saved in this folder.</summary>
    public string? CheckFrames;
}

/// <summary>One command-line flag: its name, the name of its value (null for a switch), help text and how it sets the options.</summary>
public sealed record Flag(string Name, string? ValueName, string Help, Action<DesktopOptions, string> Apply);

/// <summary>Thrown by a flag's <see cref="Flag.Apply"/> when its value is not acceptable.</summary>
public sealed class FlagValueException(string message) : Exception(message);

/// <summary>The outcome of parsing: options, or an error message for the user.</summary>
public sealed record ParseResult(DesktopOptions Options, string? Error)
{
    public bool Ok => Error == null;
}

/// <summary>The command line: one table of flags, a parser and the help text made from the table.</summary>
public static class CommandLine
{
    public const string ProgramName = "glossworks";

    public static readonly List<Flag> Flags = new()
    {
        new("--help", null, "show this help and exit", (o, _) => o.Help = true),
        new("--version", null, "print the version and exit", (o, _) => o.Version = true),
        new("--data-dir", "DIR", "folder for records, photos, settings and logs (default $XDG_DATA_HOME/glossworks)",
            (o, v) => o.DataDir = NonEmpty(v)),
        new("--size", "WxH", "window size in pixels (default 540x960)", (o, v) => { (o.Width, o.Height) = ParseSize(v); o.SizeGiven = true; }),
        new("--seed", "N", "seed of the game's random numbers", (o, v) => o.Seed = ParseInt(v, int.MinValue, int.MaxValue)),
        new("--frames", "N", "exit after N frames of the game (loading frames do not count; 0: after the loading screen's first frame)",
            (o, v) => o.Frames = ParseInt(v, 0, int.MaxValue)),
        new("--screenshot", "FILE", "write a PNG of the last frame to FILE before exiting", (o, v) => o.Screenshot = NonEmpty(v)),
        new("--time-scale", "X", "game time runs X times faster (fixed steps keep their length)",
            (o, v) => o.TimeScale = ParseFloat(v, 0.01f, 1000f)),
        new("--bench", null, "at exit print frame-time figures as one JSON line", (o, _) => o.Bench = true),
        new("--bench-finish-phases", null, "with --bench, let the GL finish after every frame phase (each phase's own GL time; frames get slower)",
            (o, _) => o.BenchFinishPhases = true),
        new("--bench-photo", null, "measure taking a 512x512 photo (render, read back, encode, write), print JSON and exit",
            (o, _) => o.BenchPhoto = true),
        new("--demo", null, "show the demo scene instead of the game", (o, _) => o.Demo = true),
        new("--scene", "NAME", "start with the scene NAME instead of the first scene", (o, v) => o.Scene = NonEmpty(v)),
        new("--dpi", "N", "display density in dots per inch (default: from the monitor, else 96)",
            (o, v) => o.Dpi = ParseFloat(v, 10f, 2000f)),
        new("--autoplay", "N", "play N levels by itself as a player would, print one line per level, then exit (non-zero when stuck)",
            (o, v) => o.Autoplay = ParseInt(v, 1, 100000)),
        new("--show-records", null, "print the player and gallery records as indented JSON and exit",
            (o, _) => o.ShowRecords = true),
        new("--validate-content", null, "load every level, skin, model, picture and catalogue, check them and exit (non-zero on a fault)",
            (o, _) => o.ValidateContent = true),
        new("--quality", "N", "draw with quality level N (0 no edge smoothing, 1 and 2 smoothed) instead of the device's",
            (o, v) => o.Quality = ParseInt(v, 0, 2)),
        new("--anti-aliasing", "MODE", "smooth the 3D view with MODE (none, multisample, edge) whatever the quality level",
            (o, v) => o.AntiAliasing = ParseAntiAliasing(v)),
        new("--check-layout", null, "open every look scene, the home screen and a level of each stage kind at three screen shapes, print the layout faults and exit (non-zero on a fault); with --screenshot DIR also save each screen there",
            (o, _) => o.CheckLayout = true),
        new("--preview", "PATH", "show one content asset (a skin, level, bad lip, tool, frame, icon, stencil) instead of the game",
            (o, v) => o.Preview = NonEmpty(v)),
        new("--export-gallery", "DIR", "write every gallery photo (PNG), every replay (animated PNG) and a contact sheet into DIR, then exit",
            (o, v) => o.ExportGallery = NonEmpty(v)),
        new("--write-icon", "FILE", "write the game's icon (256x256 PNG) to FILE and exit", (o, v) => o.WriteIcon = NonEmpty(v)),
        new("--mute", null, "no sound effects and no music this run (the settings' switches are kept)", (o, _) => o.Mute = true),
        new("--export-sounds", "DIR", "write every sound cue and the music as 16-bit WAV files named by cue into DIR, print their figures and exit",
            (o, v) => o.ExportSounds = NonEmpty(v)),
        new("--check-frames", "DIR", "compare every presented frame with its 3D pass alone; print each frame that shows no UI (saved as a PNG in DIR) and a count at exit",
            (o, v) => o.CheckFrames = NonEmpty(v)),
    };

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string name = a; string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = a[..eq]; inline = a[(eq + 1)..]; }
            if (name == "-h") name = "--help";
            var flag = Flags.FirstOrDefault(f => f.Name == name);
            if (flag == null)
                return new(o, a.StartsWith('-') ? $"unknown flag '{name}'" : $"unexpected argument '{a}'");
            string value = "";
            if (flag.ValueName != null)
            {
                if (inline != null) value = inline;
                else if (i + 1 < args.Count) value = args[++i];
                else return new(o, $"{flag.Name} needs a value: {flag.Name} {flag.ValueName}");
            }
            else if (inline != null) return new(o, $"{flag.Name} takes no value");
            try { flag.Apply(o, value); }
            catch (FlagValueException e) { return new(o, $"{flag.Name} {flag.ValueName}: {e.Message}"); }
        }
        return new(o, null);
    }

    public static string HelpText()
    {
        var sb = new StringBuilder();
        sb.AppendLine($"usage: {ProgramName} [flags]");
        sb.AppendLine();
        sb.AppendLine("A casual 3D lip-makeover game. Flags:");
        int width = Flags.Max(f => f.Name.Length + (f.ValueName == null ? 0 : f.ValueName.Length + 1));
        foreach (var f in Flags)
        {
            string left = f.ValueName == null ? f.Name : f.Name + " " + f.ValueName;
            sb.Append("  ").Append(left.PadRight(width + 2)).AppendLine(f.Help);
        }
        sb.AppendLine();
        sb.AppendLine("Environment: GLOSSWORKS_DATA_DIR sets the data folder when --data-dir is not given.");
        sb.AppendLine("Keys: Esc/Backspace back, F11 or Alt+Enter fullscreen.");
        return sb.ToString();
    }

    // ---- value parsers (shared by flags added later) ----

    public static string NonEmpty(string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new FlagValueException("must not be empty") : v;

    public static int ParseInt(string v, int min, int max)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new FlagValueException($"'{v}' is not a whole number");
        if (n < min || n > max) throw new FlagValueException($"{n} is out of range ({min}..{max})");
        return n;
    }

    public static float ParseFloat(string v, float min, float max)
    {
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
            throw new FlagValueException($"'{v}' is not a number");
        if (f < min || f > max) throw new FlagValueException($"{v} is out of range ({min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)})");
        return f;
    }

    public static Gpu.ViewAntiAliasing ParseAntiAliasing(string v) => v switch
    {
        "none" => Gpu.ViewAntiAliasing.None,
        "multisample" => Gpu.ViewAntiAliasing.Multisample,
        "edge" => Gpu.ViewAntiAliasing.EdgeSmoothing,
        _ => throw new FlagValueException($"'{v}' is not one of none, multisample, edge"),
    };

    public static (int w, int h) ParseSize(string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            throw new FlagValueException($"'{v}' is not a size like 540x960");
        if (w < 90 || h < 160 || w > 8192 || h > 8192)
            throw new FlagValueException($"{w}x{h} is out of range (90x160..8192x8192)");
        return (w, h);
    }
}
