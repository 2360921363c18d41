using Glossworks.Desktop.Audio;
using Glossworks.Engine;
using Glossworks.Engine.Audio;

namespace Glossworks.Desktop.Tests.Audio;

/// <summary>
/// The raylib player on whatever this machine has: a device (everything is uploaded and played) or none
/// (as under Xvfb in CI: silence). Either way one log line says which, and the game may call anything.
/// </summary>
public class RaylibAudioTests
{
    private static SoundBank SmallBank() => new(new (string, Func<SoundClip>)[]
    {
        ("blip", () => Clip("blip", 0.05, loops: false)),
        ("hum", () => Clip("hum", 0.5, loops: true)),
        ("tune", () => Clip("tune", 1.0, loops: true)),
    });

    private static SoundClip Clip(string name, double seconds, bool loops)
    {
        var b = new SoundBuffer(22050, seconds, loops);
        var o = new Oscillator(Waveform.Sine, 22050);
        b.AddVoice(0, seconds, _ => o.Next(440) * 0.3f);
        return b.ToClip(name);
    }

    private static void PlayEverything(RaylibAudio a)
    {
        a.Play("blip", 0.5f, 1.2f);
        a.Play("nothing by this name");
        a.StartLoop("hum", 0.3f, 0.9f);
        a.StartLoop("hum", 0.6f, 1.1f);
        a.PlayMusic("tune");
        for (int i = 0; i < 20; i++) { a.Pump(); Thread.Sleep(10); } // the music's file image is written on a worker
        a.SoundOn = false;
        a.MusicOn = false;
        a.Pump();
        a.SoundOn = true;
        a.MusicOn = true;
        a.StopLoop("hum");
        a.StopMusic();
        a.Pump();
    }

    [Fact]
    public async Task Opening_says_in_one_line_whether_a_device_plays_and_every_call_is_safe_either_way()
    {
        var log = new DebugLog();
        var bank = SmallBank();
        await bank.BuildInBackground();
        bool device;
        using (var a = RaylibAudio.Open(bank, log, mute: false))
        {
            device = a.HasDevice;
            var line = Assert.Single(log.Lines, l => l.Text.StartsWith("[audio]", StringComparison.Ordinal));
            Assert.Contains(device ? "device ready" : "no audio device", line.Text, StringComparison.Ordinal);
            PlayEverything(a);
        }
        // playing logs nothing more; with a device one line says when the sounds are ready
        var expected = device ? new[] { "device ready", "3 sounds ready" } : new[] { "no audio device" };
        var lines = log.Lines.Where(l => l.Text.StartsWith("[audio]", StringComparison.Ordinal)).Select(l => l.Text).ToArray();
        Assert.Equal(expected.Length, lines.Length);
        for (int i = 0; i < lines.Length; i++) Assert.Contains(expected[i], lines[i], StringComparison.Ordinal);
    }

    [Fact]
    public void Muted_it_opens_no_device_and_plays_nothing()
    {
        var log = new DebugLog();
        using var a = RaylibAudio.Open(SmallBank(), log, mute: true);
        Assert.False(a.HasDevice);
        Assert.Contains("muted", Assert.Single(log.Lines).Text, StringComparison.Ordinal);
        PlayEverything(a);
    }
}
