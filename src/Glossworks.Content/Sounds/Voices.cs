using Glossworks.Engine.Audio;

namespace Glossworks.Content.Sounds;

/// <summary>
/// The few voices the sound recipes are made of, each added to a bed at a start time: swept tones,
/// bells (sine partials that fade at their own rates), filtered noise bursts and sparkles.
/// </summary>
internal static class Voices
{
    public const int Rate = 44100;

    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/> over <paramref name="glide"/> seconds.</summary>
    public static double Glide(double t, double from, double to, double glide) =>
        t >= glide ? to : from * Math.Pow(to / from, t / glide);

    /// <summary>A tone whose pitch glides, shaped by a struck envelope.</summary>
    public static void Sweep(SoundBuffer b, double start, double seconds, Waveform wave, double from, double to, double glide,
        double attack, double tau, float gain)
    {
        var osc = new Oscillator(wave, b.SampleRate);
        b.AddVoice(start, seconds, t => osc.Next(Glide(t, from, to, glide)) * Envelope.Strike(t, attack, tau) * gain);
    }

    /// <summary>A bell: partials at <paramref name="ratios"/> of the pitch, each fading faster than the one below.</summary>
    public static void Bell(SoundBuffer b, double start, double frequency, float gain, double tau, params double[] ratios)
    {
        if (ratios.Length == 0) ratios = new[] { 1.0, 2.0, 3.0 };
        for (int k = 0; k < ratios.Length; k++)
        {
            var osc = new Oscillator(Waveform.Sine, b.SampleRate, phase: 0.13 * k);
            double f = frequency * ratios[k], partTau = tau / (1 + k * 1.2);
            float g = gain / (1 + k * 1.5f);
            b.AddVoice(start, partTau * 7 + 0.005, t => osc.Next(f) * Envelope.Strike(t, 0.002, partTau) * g);
        }
    }

    /// <summary>Noise through a filter whose frequency may glide, shaped by a struck envelope.</summary>
    public static void NoiseBurst(SoundBuffer b, double start, double seconds, FilterKind kind, double from, double to, double q,
        double attack, double tau, float gain, uint seed)
    {
        var n = new Noise(seed);
        var f = new Biquad(kind, from, q, b.SampleRate);
        b.AddVoice(start, seconds, t =>
        {
            if (from != to) f.Set(kind, Glide(t, from, to, seconds), q, b.SampleRate);
            return f.Process(n.Next()) * Envelope.Strike(t, attack, tau) * gain;
        });
    }

    /// <summary>Tiny high pings scattered from <paramref name="start"/> over <paramref name="spread"/> seconds, fading out.</summary>
    public static void Sparkle(SoundBuffer b, double start, double spread, int count, double low, double high, float gain, uint seed)
    {
        var n = new Noise(seed);
        for (int i = 0; i < count; i++)
        {
            double at = start + spread * i / count + n.Range(0f, (float)(spread / count));
            float g = gain * (1f - 0.7f * i / count);
            Bell(b, at, n.Range((float)low, (float)high), g, 0.04, 1.0, 2.01);
        }
    }

    /// <summary>A low thump: a sine falling in pitch.</summary>
    public static void Thump(SoundBuffer b, double start, double from, double to, float gain, double tau = 0.06) =>
        Sweep(b, start, tau * 6, Waveform.Sine, from, to, tau * 1.3, 0.002, tau, gain);

    /// <summary>Adds <paramref name="layer"/> (same rate and length) into <paramref name="into"/>.</summary>
    public static void Mix(SoundBuffer into, SoundBuffer layer, float gain = 1f)
    {
        for (int i = 0; i < into.Length && i < layer.Length; i++) into.Data[i] += layer.Data[i] * gain;
    }

    /// <summary>A finished one-shot: soft ends, loudest sample at <paramref name="peak"/>.</summary>
    public static SoundClip Finish(SoundBuffer b, string name, float peak)
    {
        if (!b.Loops) b.FadeEnds();
        b.Normalize(peak);
        return b.ToClip(name);
    }

    /// <summary>A room under a bed (twice round on a loop, so the tail joins).</summary>
    public static void Room(SoundBuffer b, float decay = 0.78f, float wet = 0.22f)
    {
        var r = new Reverb(b.SampleRate, decay, 0.45f, wet);
        b.Apply(r.Process);
    }
}
