using Glossworks.Engine.Audio;
using Glossworks.Game.Services;
using static Glossworks.Content.Sounds.Voices;

namespace Glossworks.Content.Sounds;

/// <summary>
/// The recipes of the game's sound effects. Everything is made here from oscillators, noise,
/// envelopes and filters; the seeds are fixed, so every build sounds the same. Loudness is set by the
/// peak each recipe ends on (all below full scale), so the cues sit in a fixed order of loudness.
/// </summary>
internal static class EffectSounds
{
    private const double C6 = 1046.5, E6 = 1318.5, G6 = 1568.0, B6 = 1975.5, C7 = 2093.0, D7 = 2349.3, E7 = 2637.0;

    public static IEnumerable<(string, Func<SoundClip>)> Recipes() => new (string, Func<SoundClip>)[]
    {
        (SoundCues.Tap, Tap), (SoundCues.PopupIn, PopupIn), (SoundCues.PopupOut, PopupOut),
        (SoundCues.PaintLoop, PaintLoop), (SoundCues.SprayLoop, SprayLoop), (SoundCues.LaserLoop, LaserLoop),
        (SoundCues.LipCrack, LipCrack), (SoundCues.PiecesFall, PiecesFall), (SoundCues.KeyCollect, KeyCollect),
        (SoundCues.PearlFit, PearlFit), (SoundCues.RingTurnLoop, RingTurnLoop), (SoundCues.StageComplete, StageComplete),
        (SoundCues.LevelComplete, LevelComplete), (SoundCues.LikeTick, LikeTick), (SoundCues.DiamondFly, DiamondFly),
        (SoundCues.DiamondLand, DiamondLand), (SoundCues.StoreTick, StoreTick), (SoundCues.StoreUnlock, StoreUnlock),
        (SoundCues.MysteryBoxOpen, MysteryBoxOpen), (SoundCues.ChestOpen, ChestOpen), (SoundCues.Shutter, Shutter),
    };

    private static SoundBuffer Bed(double seconds, bool loops = false) => new(Rate, seconds, loops);

    // ---------------- interface ----------------

    /// <summary>A soft pop: a sine dropping an octave in 30 ms over a tiny high click.</summary>
    private static SoundClip Tap()
    {
        var b = Bed(0.09);
        Sweep(b, 0, 0.09, Waveform.Sine, 1400, 700, 0.03, 0.001, 0.018, 1f);
        NoiseBurst(b, 0, 0.01, FilterKind.HighPass, 4000, 4000, 0.7, 0.0005, 0.002, 0.3f, 11);
        return Finish(b, SoundCues.Tap, 0.45f);
    }

    /// <summary>An upward blip with a fifth above coming in just after.</summary>
    private static SoundClip PopupIn()
    {
        var b = Bed(0.22);
        Sweep(b, 0, 0.2, Waveform.Triangle, 420, 880, 0.12, 0.008, 0.06, 0.8f);
        Sweep(b, 0.04, 0.16, Waveform.Sine, 630, 1320, 0.1, 0.008, 0.05, 0.4f);
        return Finish(b, SoundCues.PopupIn, 0.35f);
    }

    /// <summary>The same blip falling.</summary>
    private static SoundClip PopupOut()
    {
        var b = Bed(0.18);
        Sweep(b, 0, 0.18, Waveform.Triangle, 760, 380, 0.12, 0.004, 0.045, 0.8f);
        return Finish(b, SoundCues.PopupOut, 0.3f);
    }

    // ---------------- tools (loops: every modulation turns a whole number of times per loop) ----------------

    /// <summary>A soft swish: two bands of noise breathing in turn at 2 and 5 Hz.</summary>
    private static SoundClip PaintLoop()
    {
        const double len = 2.0;
        var low = Bed(len, loops: true);
        var high = Bed(len, loops: true);
        var n = new Noise(21);
        for (int i = 0; i < low.Length; i++) { low.Data[i] = n.Next(); high.Data[i] = n.Next(); }
        var bpLow = new Biquad(FilterKind.BandPass, 900, 0.7, Rate);
        var bpHigh = new Biquad(FilterKind.BandPass, 2600, 1.2, Rate);
        low.Apply(bpLow.Process);
        high.Apply(bpHigh.Process);
        var b = Bed(len, loops: true);
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / Rate;
            float breath = 0.75f + 0.25f * Waves.Sine(2 * t) * (0.9f + 0.1f * Waves.Sine(5 * t));
            b.Data[i] = low.Data[i] * breath + high.Data[i] * (1.4f - breath) * 0.4f;
        }
        return Finish(b, SoundCues.PaintLoop, 0.5f);
    }

    /// <summary>The can's hiss: high-passed noise with a fast flutter.</summary>
    private static SoundClip SprayLoop()
    {
        const double len = 1.5;
        var b = Bed(len, loops: true);
        var n = new Noise(31);
        for (int i = 0; i < b.Length; i++) b.Data[i] = n.Next();
        var hp = new Biquad(FilterKind.HighPass, 2500, 0.7, Rate);
        var lp = new Biquad(FilterKind.LowPass, 9000, 0.7, Rate);
        b.Apply(x => lp.Process(hp.Process(x)));
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / Rate;
            b.Data[i] *= 0.88f + 0.12f * Waves.Sine(8 * t);
        }
        return Finish(b, SoundCues.SprayLoop, 0.45f);
    }

    /// <summary>
    /// The beam: a 110 Hz saw through a resonant low-pass for the hum, a wavering 880 Hz sine on top and a
    /// faint sizzle. The vibrato's average is the base pitch, so each loop holds whole cycles.
    /// </summary>
    private static SoundClip LaserLoop()
    {
        const double len = 1.0;
        var hum = Bed(len, loops: true);
        var saw = new Oscillator(Waveform.Saw, Rate);
        var whine = new Oscillator(Waveform.Sine, Rate);
        var n = new Noise(41);
        var sizzle = Bed(len, loops: true);
        var tone = Bed(len, loops: true);
        for (int i = 0; i < hum.Length; i++)
        {
            double t = (double)i / Rate;
            double wobble = Waves.Sine(6 * t);
            hum.Data[i] = saw.Next(110 + 3 * wobble);
            tone.Data[i] = whine.Next(880 + 12 * wobble) * 0.25f;
            sizzle.Data[i] = n.Next() * (0.5f + 0.5f * Waves.Sine(30 * t));
        }
        var lp = new Biquad(FilterKind.LowPass, 1800, 4, Rate);
        hum.Apply(lp.Process);
        var hp = new Biquad(FilterKind.HighPass, 5000, 0.7, Rate);
        sizzle.Apply(hp.Process);
        Mix(hum, tone);
        Mix(hum, sizzle, 0.08f);
        return Finish(hum, SoundCues.LaserLoop, 0.4f);
    }

    /// <summary>A ratchet: twelve metallic ticks a second, every other one lower, over a faint hum.</summary>
    private static SoundClip RingTurnLoop()
    {
        var b = Bed(1.0, loops: true);
        for (int k = 0; k < 12; k++)
        {
            double at = k / 12.0;
            NoiseBurst(b, at, 0.03, FilterKind.BandPass, 3500, 3500, 8, 0.0005, 0.004, 1f, (uint)(51 + k));
            Bell(b, at, k % 2 == 0 ? 2600 : 2300, 0.35f, 0.01, 1.0);
        }
        var osc = new Oscillator(Waveform.Sine, Rate);
        b.AddVoice(0, 1.0, t => osc.Next(220) * 0.04f * (0.8f + 0.2f * Waves.Sine(3 * t)));
        return Finish(b, SoundCues.RingTurnLoop, 0.45f);
    }

    // ---------------- the bad lip ----------------

    /// <summary>A snap: a sharp noise edge, a ringing band at 2.8 kHz, a soft falling thump under it and three aftershocks.</summary>
    private static SoundClip LipCrack()
    {
        var b = Bed(0.35);
        NoiseBurst(b, 0, 0.05, FilterKind.HighPass, 1500, 1500, 0.7, 0.0005, 0.006, 1f, 61);
        NoiseBurst(b, 0, 0.25, FilterKind.BandPass, 2800, 2800, 2, 0.001, 0.04, 1f, 62);
        Thump(b, 0, 150, 55, 0.3f);
        foreach (var (at, k) in new[] { (0.03, 0u), (0.055, 1u), (0.09, 2u) })
            NoiseBurst(b, at, 0.03, FilterKind.BandPass, 4000, 4000, 3, 0.0005, 0.004, 0.4f, 63 + k);
        return Finish(b, SoundCues.LipCrack, 0.8f);
    }

    /// <summary>Bits tumbling: eight small knocks further and further apart, each quieter, the first two with a little body.</summary>
    private static SoundClip PiecesFall()
    {
        var b = Bed(1.1);
        var n = new Noise(71);
        double at = 0.02;
        for (int k = 0; k < 8; k++)
        {
            float g = 1f - 0.1f * k;
            double f = n.Range(700f, 1800f);
            NoiseBurst(b, at, 0.08, FilterKind.BandPass, f, f, 6, 0.0005, 0.015, g, (uint)(72 + k));
            Bell(b, at, f, 0.3f * g, 0.03, 1.0);
            if (k < 2) Thump(b, at, 120, 70, 0.2f * g, 0.03);
            at += 0.05 + 0.025 * k + n.Range(0f, 0.03f);
        }
        return Finish(b, SoundCues.PiecesFall, 0.6f);
    }

    // ---------------- play rewards ----------------

    /// <summary>Two quick bells a fifth apart and a third an octave up, over a high glitter.</summary>
    private static SoundClip KeyCollect()
    {
        var b = Bed(0.8);
        Bell(b, 0, E6, 0.8f, 0.25, 1.0, 2.0, 3.01);
        Bell(b, 0.09, B6, 0.7f, 0.25, 1.0, 2.0, 3.01);
        Bell(b, 0.18, E7, 0.35f, 0.2, 1.0, 2.0);
        Sparkle(b, 0.05, 0.4, 6, 5000, 8000, 0.15f, 81);
        return Finish(b, SoundCues.KeyCollect, 0.6f);
    }

    /// <summary>A rising pop and a glassy tink (a sine with its inharmonic partial at 2.76 times).</summary>
    private static SoundClip PearlFit()
    {
        var b = Bed(0.4);
        Sweep(b, 0, 0.1, Waveform.Sine, 600, 1200, 0.025, 0.001, 0.03, 0.8f);
        Bell(b, 0.015, D7, 0.6f, 0.12, 1.0, 2.76);
        return Finish(b, SoundCues.PearlFit, 0.55f);
    }

    /// <summary>A rising arpeggio of bells, C E G C.</summary>
    private static SoundClip StageComplete()
    {
        var b = Bed(1.0);
        double[] notes = { C6, E6, G6, C7 };
        for (int i = 0; i < notes.Length; i++) Bell(b, i * 0.07, notes[i], 0.7f, 0.35, 1.0, 2.0, 3.0);
        Sparkle(b, 0.25, 0.4, 5, 4000, 7000, 0.12f, 91);
        Room(b, 0.7f, 0.2f);
        return Finish(b, SoundCues.StageComplete, 0.6f);
    }

    /// <summary>
    /// A small fanfare: G C E G climbing, then the C major chord held, on a brass voice (two slightly
    /// detuned saws whose low-pass opens with the note), with a bass C and a cymbal swell, in a room.
    /// </summary>
    private static SoundClip LevelComplete()
    {
        var b = Bed(2.6);
        (double at, double f, double len)[] line = { (0, 392.0, 0.14), (0.15, 523.3, 0.14), (0.3, 659.3, 0.14), (0.45, 784.0, 0.45) };
        foreach (var (at, f, len) in line) Brass(b, at, f, len, 0.5f);
        foreach (var f in new[] { 523.3, 659.3, 784.0, 1046.5 }) Brass(b, 1.0, f, 0.9, 0.32f);
        Brass(b, 1.0, 130.8, 0.9, 0.45f);
        var n = new Noise(101);
        var hp = new Biquad(FilterKind.HighPass, 6000, 0.7, Rate);
        b.AddVoice(0.7, 1.6, t => hp.Process(n.Next()) * Envelope.Hump(t, 1.6) * 0.12f);
        Sparkle(b, 1.0, 0.8, 8, 3000, 7000, 0.15f, 102);
        Room(b, 0.8f, 0.25f);
        return Finish(b, SoundCues.LevelComplete, 0.85f);
    }

    private static void Brass(SoundBuffer b, double start, double f, double len, float gain)
    {
        var a = new Oscillator(Waveform.Saw, Rate);
        var c = new Oscillator(Waveform.Saw, Rate, 0.37);
        var lp = new Biquad(FilterKind.LowPass, 800, 0.9, Rate);
        double up = Math.Pow(2, 4 / 1200.0), down = 1 / up;
        b.AddVoice(start, len + 0.5, t =>
        {
            float env = Envelope.Adsr(t, len, 0.03, 0.12, 0.7f, 0.4);
            lp.Set(FilterKind.LowPass, 800 + 3000 * env, 0.9, Rate);
            return lp.Process((a.Next(f * up) + c.Next(f * down)) * 0.5f) * env * gain;
        });
    }

    /// <summary>A soft bubble for each step of the likes counter (the game raises its pitch as the count climbs).</summary>
    private static SoundClip LikeTick()
    {
        var b = Bed(0.07);
        Sweep(b, 0, 0.07, Waveform.Sine, 1500, 1900, 0.02, 0.001, 0.012, 1f);
        return Finish(b, SoundCues.LikeTick, 0.35f);
    }

    // ---------------- diamonds and the store ----------------

    /// <summary>A whoosh (a band of noise sweeping up from 600 Hz to 3.5 kHz) with glitter along the way.</summary>
    private static SoundClip DiamondFly()
    {
        var b = Bed(0.7);
        var n = new Noise(111);
        var bp = new Biquad(FilterKind.BandPass, 600, 1.5, Rate);
        b.AddVoice(0, 0.7, t =>
        {
            bp.Set(FilterKind.BandPass, Glide(t, 600, 3500, 0.7), 1.5, Rate);
            return bp.Process(n.Next()) * Envelope.Hump(t, 0.7);
        });
        Sparkle(b, 0.1, 0.5, 6, 3000, 6000, 0.2f, 112);
        return Finish(b, SoundCues.DiamondFly, 0.45f);
    }

    /// <summary>A crystal ding: E7 with a quieter B7 and a tiny click.</summary>
    private static SoundClip DiamondLand()
    {
        var b = Bed(0.35);
        Bell(b, 0, E7, 0.7f, 0.09, 1.0);
        Bell(b, 0, E7 * 1.5, 0.35f, 0.05, 1.0);
        NoiseBurst(b, 0, 0.01, FilterKind.HighPass, 6000, 6000, 0.7, 0.0005, 0.002, 0.2f, 121);
        return Finish(b, SoundCues.DiamondLand, 0.4f);
    }

    /// <summary>A wood-block tick for each step of the store's draw.</summary>
    private static SoundClip StoreTick()
    {
        var b = Bed(0.06);
        Bell(b, 0, 1800, 0.8f, 0.008, 1.0);
        NoiseBurst(b, 0, 0.02, FilterKind.BandPass, 2500, 2500, 2, 0.0003, 0.003, 0.5f, 131);
        return Finish(b, SoundCues.StoreTick, 0.45f);
    }

    /// <summary>The reveal: a rising rush of noise, then a C major chord of bells and twinkles, in a room.</summary>
    private static SoundClip StoreUnlock()
    {
        var b = Bed(1.4);
        NoiseBurst(b, 0, 0.38, FilterKind.BandPass, 300, 5000, 1.2, 0.3, 0.03, 0.5f, 141);
        foreach (var f in new[] { C6, E6, G6, C7 }) Bell(b, 0.35, f, 0.4f, 0.6, 1.0, 2.0, 3.0);
        Sparkle(b, 0.4, 0.7, 10, 4000, 8000, 0.15f, 142);
        Room(b);
        return Finish(b, SoundCues.StoreUnlock, 0.7f);
    }

    // ---------------- boxes and chests ----------------

    /// <summary>The lid pops (a thump and a dull burst), then a quick run up the pentatonic scale.</summary>
    private static SoundClip MysteryBoxOpen()
    {
        var b = Bed(1.3);
        Thump(b, 0, 180, 60, 0.9f, 0.07);
        NoiseBurst(b, 0, 0.15, FilterKind.LowPass, 2000, 2000, 0.7, 0.001, 0.03, 0.6f, 151);
        double[] run = { 1046.5, 1174.7, 1318.5, 1568.0, 1760.0, 2093.0, 2349.3, 2637.0 };
        for (int i = 0; i < run.Length; i++) Bell(b, 0.1 + i * 0.035, run[i], 0.45f, 0.2, 1.0, 2.0);
        Sparkle(b, 0.4, 0.6, 8, 5000, 8000, 0.12f, 152);
        Room(b);
        return Finish(b, SoundCues.MysteryBoxOpen, 0.7f);
    }

    /// <summary>A creaking lid (a gliding saw through a narrow band, roughened), its thud, then coins and a G major chord.</summary>
    private static SoundClip ChestOpen()
    {
        var b = Bed(1.5);
        var saw = new Oscillator(Waveform.Saw, Rate);
        var bp = new Biquad(FilterKind.BandPass, 900, 5, Rate);
        var rough = new Noise(161);
        float grain = 1f;
        b.AddVoice(0, 0.36, t =>
        {
            if ((int)(t * Rate) % 220 == 0) grain = 0.5f + 0.5f * rough.Unit();
            return bp.Process(saw.Next(Glide(t, 95, 140, 0.35))) * grain * Envelope.Hump(t, 0.36) * 0.9f;
        });
        Thump(b, 0.38, 110, 50, 0.9f, 0.08);
        NoiseBurst(b, 0.38, 0.2, FilterKind.LowPass, 800, 800, 0.7, 0.001, 0.04, 0.5f, 162);
        Sparkle(b, 0.42, 0.8, 16, 2000, 5000, 0.3f, 163);
        foreach (var f in new[] { 784.0, 987.8, 1174.7 }) Bell(b, 0.45, f, 0.3f, 0.5, 1.0, 2.0);
        Room(b);
        return Finish(b, SoundCues.ChestOpen, 0.75f);
    }

    /// <summary>The shutter: a crisp click, a short whir and the second, lower click.</summary>
    private static SoundClip Shutter()
    {
        var b = Bed(0.3);
        NoiseBurst(b, 0, 0.03, FilterKind.BandPass, 3200, 3200, 1.5, 0.0003, 0.004, 1f, 171);
        NoiseBurst(b, 0.012, 0.06, FilterKind.BandPass, 1200, 1200, 4, 0.01, 0.02, 0.3f, 172);
        NoiseBurst(b, 0.075, 0.04, FilterKind.BandPass, 2400, 2400, 1.5, 0.0003, 0.006, 0.8f, 173);
        Bell(b, 0.075, 300, 0.2f, 0.01, 1.0);
        return Finish(b, SoundCues.Shutter, 0.6f);
    }
}
