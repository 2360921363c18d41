/*
 * Exports every sound to a temporary folder, then decodes the files and measures them, so the
 * checks cover what was really written and not the clips in memory. SoundFigures supplies the
 * measurements; a second test feeds it made-up clips with known defects to show that its fault
 * messages appear when they should. A third test covers the failing exit code and its message.
 */
using Glossworks.Content.Sounds;
using Glossworks.Engine.Audio;
using Glossworks.Game.Services;

namespace Glossworks.Content.Tests.Sounds;

/// <summary>The exported sounds read back from their files: one per cue, audible, below full scale, loops that join.</summary>
public sealed class SoundExportTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder name and Dispose
    /// removes only that one.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glossworks-sounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Tells the test which files to judge as loops. A looping cue left out of this set would skip
    /// the check of its join.
    /// </summary>
    private static readonly HashSet<string> Loops = new() { SoundCues.PaintLoop, SoundCues.SprayLoop, SoundCues.LaserLoop, SoundCues.RingTurnLoop, SoundCues.Music };

    [Fact]
    public void Export_writes_one_file_per_cue_and_every_file_is_heard_unclipped_and_loops_join_without_a_click()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, SoundExport.Run(_dir, output, errors));
        Assert.Equal("", errors.ToString());

        // Both lists are sorted, so directory order does not matter, and a surplus file fails just
        // as a missing one does.
        var expected = SoundCues.Effects.Append(SoundCues.Music).Select(n => n + ".wav").Order().ToArray();
        Assert.Equal(expected, Directory.GetFiles(_dir).Select(Path.GetFileName).Order().ToArray());
        foreach (var file in Directory.GetFiles(_dir))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            var read = WavFile.Decode(name, File.ReadAllBytes(file));
            bool loops = Loops.Contains(name);
            var f = SoundFigures.Of(new SoundClip(name, read.SampleRate, read.Samples, loops));
            Assert.True(f.Peak > 0.1f && f.RmsDb > -40, $"{name} is nearly silent: {f.Line(loops)}");
            Assert.True(f.Peak < 0.95f, $"{name} comes too near full scale: {f.Line(loops)}");
            // The join is measured against the sound's own steps, not a fixed limit, so a noisy
            // loop may jump further than a smooth one.
            if (loops) Assert.True(f.SeamJump <= f.LargeStep, $"{name} clicks where it repeats: {f.Line(loops)}");
            Assert.InRange(read.Seconds, 0.05, name == SoundCues.Music ? 600 : 3);
        }
        // the music is long enough not to be heard going round every minute
        Assert.True(WavFile.Decode("music", File.ReadAllBytes(Path.Combine(_dir, "music.wav"))).Seconds > 120);
    }

    [Fact]
    public void The_figures_find_a_silent_sound_one_at_full_scale_and_a_loop_that_clicks()
    {
        var quiet = new SoundClip("quiet", 1000, new float[1000]);
        var loud = new SoundClip("loud", 1000, Enumerable.Range(0, 1000).Select(i => i % 2 == 0 ? 1f : -1f).ToArray());
        // a smooth ramp that jumps back down where it repeats
        var ramp = new SoundClip("ramp", 1000, Enumerable.Range(0, 1000).Select(i => i / 1000f * 0.8f).ToArray(), loops: true);
        Assert.Contains("silent", SoundFigures.Of(quiet).Faults(false));
        Assert.Contains("reaches full scale", SoundFigures.Of(loud).Faults(false));
        // The ramp climbs 0.0008 a sample to 0.7992, then falls to 0 at the repeat, about a
        // thousand times its normal step.
        Assert.Contains(SoundFigures.Of(ramp).Faults(true), f => f.StartsWith("the loop's join jumps", StringComparison.Ordinal));
        // Judged as a one-shot, the same clip has no join to fault and its peak stays under full
        // scale.
        Assert.Empty(SoundFigures.Of(ramp).Faults(false));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_reported_and_fails()
    {
        string blocker = Path.Combine(Path.GetTempPath(), "glossworks-sounds-file-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where the folder should go");
        try
        {
            var errors = new StringWriter();
            // The parent of the requested folder is an ordinary file, so creating the folder must
            // fail.
            Assert.Equal(1, SoundExport.Run(Path.Combine(blocker, "sub"), new StringWriter(), errors));
            Assert.Contains("cannot make the folder", errors.ToString(), StringComparison.Ordinal);
        }
        finally { File.Delete(blocker); }
    }
}
