/*
 * Checks the handling of sound data on small inputs whose results can be worked out by hand: WAV
 * encoding and decoding, the tools that synthesise samples into a buffer, and the bank that builds
 * clips on demand. Samples are floats with full scale at 1 and become 16-bit values in a file. In
 * the bank test a background build and a direct request compete for the same clip.
 */
using System.Text;
using Glossworks.Engine.Audio;

namespace Glossworks.Engine.Tests.Audio;

/// <summary>WAV files, the synthesis bed and the sound bank.</summary>
public class SoundDataTests
{
    [Fact]
    public void A_clip_survives_the_wav_round_trip_to_within_one_step_and_loud_samples_are_held_not_wrapped()
    {
        // The last three samples do not fit the format: 1.7 is held to 1, -3 to -1, and NaN
        // becomes 0. Wrapped instead, a loud peak would flip its sign.
        var samples = new[] { 0f, 0.5f, -0.5f, 0.999f, -1f, 1.7f, -3f, float.NaN };
        var bytes = WavFile.Encode(new SoundClip("x", 22050, samples));
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The header takes 44 bytes and each sample two, so these eight samples give 60 bytes.
        Assert.Equal(44 + samples.Length * 2, bytes.Length);
        var back = WavFile.Decode("x", bytes);
        Assert.Equal(22050, back.SampleRate);
        var expected = new[] { 0f, 0.5f, -0.5f, 0.999f, -1f, 1f, -1f, 0f };
        for (int i = 0; i < samples.Length; i++) Assert.InRange(back.Samples[i], expected[i] - 1 / 32767f, expected[i] + 1 / 32767f);
    }

    [Theory]
    [InlineData("not a wav")]
    [InlineData("8-bit")]
    [InlineData("cut short")]
    [InlineData("no data")]
    public void Files_that_are_not_16_bit_pcm_wav_are_refused_with_a_reason(string fault)
    {
        var good = WavFile.Encode(new SoundClip("x", 8000, new float[16]));
        // The good file has 76 bytes. Offset 34 holds the bits per sample, a cut at 50 leaves 6 of
        // the 32 data bytes the header promises, and a cut at 36 ends before the data chunk
        // begins.
        byte[] bad = fault switch
        {
            "not a wav" => Encoding.ASCII.GetBytes("RIFX....WAVEfmt "),
            "8-bit" => With(good, 34, 8),
            "cut short" => good[..50],
            _ => good[..36],
        };
        Assert.Throws<InvalidDataException>(() => WavFile.Decode("x", bad));

        static byte[] With(byte[] b, int at, byte v) { var c = (byte[])b.Clone(); c[at] = v; return c; }
    }

    [Fact]
    public void On_a_looping_bed_a_voice_past_the_end_comes_in_at_the_start_and_elsewhere_it_is_cut()
    {
        foreach (bool loops in new[] { true, false })
        {
            var b = new SoundBuffer(10, 10, loops);
            // Rounding removes the float error in t * 10. Samples 3 and 4 fall on indexes 10 and
            // 11, which wrap to 0 and 1 on a looping bed.
            b.AddVoice(0.8, 0.4, t => 1f + (float)Math.Round(t * 10));   // four samples 1, 2, 3, 4 from index 8
            var expected = loops ? new float[] { 3, 4, 0, 0, 0, 0, 0, 0, 1, 2 } : new float[] { 0, 0, 0, 0, 0, 0, 0, 0, 1, 2 };
            Assert.Equal(expected, b.Data);
        }
    }

    [Fact]
    public void An_effect_over_a_looping_bed_starts_from_the_state_its_end_leaves_so_the_join_has_no_step()
    {
        float First(bool loops)
        {
            var b = new SoundBuffer(1000, 1000, loops);
            Array.Fill(b.Data, 1f);
            // The filter carries state, so each call makes a new one. Over a constant 1 it ends
            // near 1, and a looping bed must start from there.
            var lp = new OnePole(5, 1000);  // slow: from rest it needs most of the bed to rise
            b.Apply(lp.LowPass);
            return b.Data[0];
        }
        Assert.True(First(loops: false) < 0.05f);
        Assert.True(First(loops: true) > 0.95f);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Square)]
    public void Every_waveform_runs_at_its_frequency_and_stays_near_full_scale(Waveform shape)
    {
        // At 441 Hz a cycle takes 100 samples, so 44100 samples hold 441 cycles; one rise more or
        // less is allowed for the cut cycle at the ends.
        var o = new Oscillator(shape, 44100, phase: 0.1);
        int rises = 0;
        float prev = o.Next(441), peak = 0f;
        for (int i = 1; i < 44100; i++)
        {
            float v = o.Next(441);
            // the saw crosses zero upwards on its ramp; the others too, once a cycle
            if (prev < 0f && v >= 0f) rises++;
            peak = MathF.Max(peak, MathF.Abs(v));
            prev = v;
        }
        Assert.InRange(rises, 440, 442);
        // Full scale is approximate here: a sample may exceed 1.
        Assert.InRange(peak, 0.95f, 1.15f);
    }

    [Fact]
    public async Task The_bank_makes_each_sound_once_whoever_asks_first_and_refuses_unknown_and_repeated_names()
    {
        int made = 0;
        // The counter is interlocked because two threads may get here, and the sleep makes
        // overlapping requests likely.
        SoundClip Make() { Interlocked.Increment(ref made); Thread.Sleep(20); return new SoundClip("a", 8000, new float[8]); }
        var bank = new SoundBank(new (string, Func<SoundClip>)[] { ("a", Make), ("b", () => new SoundClip("b", 8000, new float[4])) });
        Assert.False(bank.TryGet("a", out _));
        var background = bank.BuildInBackground();
        var direct = bank.Get("a");             // may wait for the worker; never makes a second one
        // A build that hangs fails the test after 10 s instead of blocking it.
        await background.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(1, made);
        Assert.True(bank.TryGet("a", out var again) && ReferenceEquals(direct, again));
        // Nobody asked for b directly, so it is the background build that made it.
        Assert.True(bank.TryGet("b", out _));
        Assert.Throws<KeyNotFoundException>(() => bank.Get("c"));
        Assert.Throws<ArgumentException>(() => new SoundBank(new (string, Func<SoundClip>)[] { ("a", Make), ("a", Make) }));
    }
}
