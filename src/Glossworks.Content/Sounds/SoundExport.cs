using System.Globalization;
using Glossworks.Engine.Audio;

namespace Glossworks.Content.Sounds;

/// <summary>
/// Figures of one made sound: its peak, its loudness and, for a loop, the jump where its end runs
/// into its start set against the ordinary sample-to-sample steps inside it.
/// </summary>
public sealed record SoundFigures(string Name, double Seconds, float Peak, double RmsDb, float SeamJump, float LargeStep)
{
    public static SoundFigures Of(SoundClip clip)
    {
        var s = clip.Samples;
        var steps = new float[Math.Max(1, s.Length - 1)];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        float large = steps[(int)(steps.Length * 0.999) - (steps.Length * 0.999 >= steps.Length ? 1 : 0)];
        float seam = clip.Loops && s.Length > 1 ? MathF.Abs(s[0] - s[^1]) : 0f;
        double rms = clip.Rms();
        return new(clip.Name, clip.Seconds, clip.Peak(), rms > 0 ? 20 * Math.Log10(rms) : double.NegativeInfinity, seam, large);
    }

    /// <summary>What is wrong with the sound: silent, at or over full scale, or a loop whose join is a click.</summary>
    public IEnumerable<string> Faults(bool loops)
    {
        if (Peak < 0.01f || RmsDb < -50) yield return "silent";
        if (Peak >= 0.999f) yield return "reaches full scale";
        if (loops && SeamJump > LargeStep) yield return $"the loop's join jumps {SeamJump:0.0000}, more than 99.9 % of its steps ({LargeStep:0.0000})";
    }

    public string Line(bool loops)
    {
        var ci = CultureInfo.InvariantCulture;
        string line = string.Create(ci, $"{Name,-18} {Seconds,7:0.000} s  peak {20 * Math.Log10(Math.Max(Peak, 1e-9f)),6:0.0} dBFS  rms {RmsDb,6:0.0} dBFS");
        return loops ? line + string.Create(ci, $"  loop join {SeamJump:0.0000} (99.9% step {LargeStep:0.0000})") : line;
    }
}

/// <summary>Writes every sound of the game as a 16-bit WAV named by its cue, with one line of figures each.</summary>
public static class SoundExport
{
    public static int Run(string folder, TextWriter output, TextWriter errors)
    {
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"export-sounds: cannot make the folder '{folder}': {e.Message}");
            return 1;
        }
        var bank = GameSounds.CreateBank();
        int faults = 0;
        foreach (var name in bank.Names)
        {
            var clip = bank.Get(name);
            string path = Path.Combine(folder, name + ".wav");
            try { WavFile.Write(path, clip); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"export-sounds: cannot write '{path}': {e.Message}");
                return 1;
            }
            var f = SoundFigures.Of(clip);
            output.WriteLine(f.Line(clip.Loops) + string.Create(CultureInfo.InvariantCulture, $"  made in {bank.BuildTimeOf(name)?.TotalMilliseconds ?? 0:0.0} ms"));
            foreach (var fault in f.Faults(clip.Loops))
            {
                errors.WriteLine($"export-sounds: {name}: {fault}");
                faults++;
            }
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{bank.Names.Count} sounds written to {Path.GetFullPath(folder)}; made in {bank.BuildTime.TotalMilliseconds:0} ms"));
        return faults == 0 ? 0 : 1;
    }
}
