using Glossworks.Engine.Audio;
using Glossworks.Game.Services;
using static Glossworks.Content.Sounds.Voices;

namespace Glossworks.Content.Sounds;

/// <summary>
/// The home-and-play music: 64 bars of F major at 84 beats a minute (3 min 3 s) before it repeats.
/// Eight sections of eight bars on three chord progressions: an opening of pad and plucked arpeggio
/// only, five different melodies over it (each made by a seeded walk over the scale that lands on
/// chord tones and repeats its opening rhythm in the second half, the way a sung phrase answers
/// itself), a soft kick and shaker in three of them, a sparse bell interlude in the middle and a
/// bell close whose last chord leads back to the opening's. The bed is circular, so the room's tail and the last notes' release ring into the start.
/// </summary>
internal static class MusicLoop
{
    /// <summary>
    /// Half the effects' rate: the music is soft and nothing in it rises much above 8 kHz, and it takes half
    /// the time to make and half the memory to hold.
    /// </summary>
    private const int Rate = 22050;
    private const int Bpm = 84;
    private const int BeatSamples = Rate * 60 / Bpm;   // 15750: whole samples per beat, so the loop is exact
    private const int BarSamples = BeatSamples * 4;
    private const double Beat = (double)BeatSamples / Rate, Eighth = Beat / 2, Bar = Beat * 4;

    private sealed record Chord(int Root, int[] Pad)
    {
        public bool Holds(int midi) => Pad.Any(p => (p - midi) % 12 == 0) || (Root - midi) % 12 == 0;
    }

    private static readonly Chord Fmaj7 = new(41, new[] { 53, 57, 60, 64 });
    private static readonly Chord Dm7 = new(38, new[] { 53, 57, 60, 62 });
    private static readonly Chord Bbmaj7 = new(46, new[] { 53, 57, 58, 62 });
    private static readonly Chord C = new(36, new[] { 52, 55, 60, 64 });
    private static readonly Chord Csus4 = new(36, new[] { 53, 55, 60, 65 });
    private static readonly Chord Gm7 = new(43, new[] { 55, 58, 62, 65 });
    private static readonly Chord Am7 = new(45, new[] { 55, 57, 60, 64 });
    private static readonly Chord F = new(41, new[] { 53, 57, 60, 65 });

    private static readonly Chord[] ProgressionA = { Fmaj7, Dm7, Bbmaj7, C, Fmaj7, Dm7, Gm7, Csus4 };
    private static readonly Chord[] ProgressionB = { Bbmaj7, C, Am7, Dm7, Gm7, C, F, F };
    private static readonly Chord[] ProgressionC = { Dm7, Am7, Bbmaj7, Fmaj7, Gm7, Am7, Bbmaj7, Csus4 };

    private enum Lead { None, Melody, Bells }

    private sealed record Section(Chord[] Chords, Lead Lead, bool Arp, bool Drums, uint Seed);

    private static readonly Section[] Form =
    {
        new(ProgressionA, Lead.None, Arp: true, Drums: false, 1),
        new(ProgressionA, Lead.Melody, Arp: true, Drums: false, 2),
        new(ProgressionB, Lead.Melody, Arp: false, Drums: true, 3),
        new(ProgressionC, Lead.Bells, Arp: true, Drums: false, 4),
        new(ProgressionA, Lead.Melody, Arp: true, Drums: true, 5),
        new(ProgressionB, Lead.Melody, Arp: true, Drums: false, 6),
        new(ProgressionC, Lead.Melody, Arp: true, Drums: true, 7),
        new(ProgressionB, Lead.Bells, Arp: false, Drums: false, 8),
    };

    public static SoundClip Make()
    {
        var b = new SoundBuffer(Rate, Form.Length * 8 * BarSamples, loops: true);
        for (int s = 0; s < Form.Length; s++)
        {
            var sec = Form[s];
            double start = s * 8 * Bar;
            for (int bar = 0; bar < 8; bar++)
            {
                double t = start + bar * Bar;
                var chord = sec.Chords[bar];
                Pad(b, t, chord, Bar);
                Bass(b, t, chord, variant: s % 3);
                if (sec.Arp) Arpeggio(b, t, chord, sec.Seed * 100 + (uint)bar);
                if (sec.Drums) Drums(b, t, sec.Seed * 100 + (uint)bar);
            }
            if (sec.Lead == Lead.Melody) Melody(b, start, sec.Chords, sec.Seed, bells: false);
            else if (sec.Lead == Lead.Bells) Melody(b, start, sec.Chords, sec.Seed, bells: true);
        }
        Room(b, decay: 0.82f, wet: 0.3f);
        b.Normalize(0.7f);
        return b.ToClip(SoundCues.Music);
    }

    private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>The chord held through the bar: two slightly detuned triangles per note, softened, slow in and out.</summary>
    private static void Pad(SoundBuffer b, double start, Chord chord, double length)
    {
        foreach (var m in chord.Pad)
        {
            double f = Hz(m), detune = Math.Pow(2, 6 / 1200.0);
            var o1 = new Oscillator(Waveform.Triangle, Rate, 0.1 * m);
            var o2 = new Oscillator(Waveform.Triangle, Rate, 0.37 * m);
            var lp = new OnePole(1100, Rate);
            b.AddVoice(start, length + 1.0, t =>
                lp.LowPass(o1.Next(f * detune) + o2.Next(f / detune)) * Envelope.Adsr(t, length, 0.6, 0.5, 0.8f, 0.9) * 0.05f);
        }
    }

    /// <summary>The root on the first beat and a fifth or octave on the third; the pattern changes with the section.</summary>
    private static void Bass(SoundBuffer b, double start, Chord chord, int variant)
    {
        (double at, int offset, double len)[] notes = variant switch
        {
            0 => new[] { (0.0, 0, 1.5 * Beat), (2 * Beat, 7, 1.5 * Beat) },
            1 => new[] { (0.0, 0, 1.5 * Beat), (1.5 * Beat, 0, 0.5 * Beat), (2 * Beat, 12, 1.5 * Beat) },
            _ => new[] { (0.0, 0, 3.5 * Beat), (3.5 * Beat, 7, 0.4 * Beat) },
        };
        foreach (var (at, offset, len) in notes)
        {
            double f = Hz(chord.Root + offset);
            var o = new Oscillator(Waveform.Sine, Rate);
            var h = new Oscillator(Waveform.Triangle, Rate);
            b.AddVoice(start + at, len + 0.3, t =>
                (o.Next(f) + 0.25f * h.Next(2 * f)) * Envelope.Adsr(t, len, 0.012, 0.25, 0.6f, 0.15) * 0.2f);
        }
    }

    /// <summary>Plucked chord tones an octave up on the eighths, up and down the chord, with a touch of chance in the order.</summary>
    private static void Arpeggio(SoundBuffer b, double start, Chord chord, uint seed)
    {
        var n = new Noise(seed);
        int[] order = n.Unit() < 0.5f ? new[] { 0, 1, 2, 3, 2, 1, 2, 3 } : new[] { 0, 2, 1, 3, 0, 2, 3, 1 };
        for (int k = 0; k < 8; k++)
        {
            if (k == 7 && n.Unit() < 0.4f) continue; // a breath now and then before the next bar
            int m = chord.Pad[order[k]] + 12;
            var p = new Pluck(Hz(m), Rate, seed * 8 + (uint)k, brightness: 0.45f, sustain: 0.995f);
            float g = (k % 2 == 0 ? 0.11f : 0.08f);
            b.AddVoice(start + k * Eighth, 1.2, t => p.Next() * g * Envelope.Adsr(t, 1.0, 0.002, 0.1, 1f, 0.2));
        }
    }

    /// <summary>A soft kick on one and three, a shaker on the off-beats.</summary>
    private static void Drums(SoundBuffer b, double start, uint seed)
    {
        Thump(b, start, 90, 45, 0.22f, 0.08);
        Thump(b, start + 2 * Beat, 90, 45, 0.18f, 0.08);
        for (int k = 0; k < 8; k++)
        {
            float g = k % 2 == 1 ? 0.05f : 0.025f;
            NoiseBurst(b, start + k * Eighth, 0.12, FilterKind.HighPass, 6500, 6500, 0.7, 0.004, 0.025, g, seed * 16 + (uint)k);
        }
    }

    // ---------------- the melodies ----------------

    private static readonly int[] MajorSteps = { 0, 2, 4, 5, 7, 9, 11 };
    private const int Tonic = 65; // F4

    private static int MidiOf(int degree) => Tonic + 12 * Math.DivRem(degree, 7, out int r) + MajorSteps[r];

    // rhythms in eighths: (slot, length)
    private static readonly (int, int)[][] Rhythms =
    {
        new[] { (0, 2), (2, 2), (4, 2), (6, 2) },
        new[] { (0, 3), (3, 1), (4, 4) },
        new[] { (0, 2), (2, 1), (3, 1), (4, 4) },
        new[] { (0, 4), (4, 2), (6, 2) },
        new[] { (0, 1), (1, 1), (2, 2), (4, 3) },
        new[] { (0, 6), (6, 2) },
    };
    private static readonly (int, int)[][] Endings =
    {
        new[] { (0, 2), (2, 2), (4, 4) },
        new[] { (0, 6) },
        new[] { (0, 2), (2, 6) },
    };

    /// <summary>
    /// Eight bars of tune: bars 1 to 3 walk freely, bar 4 closes the question, bars 5 and 6 answer with
    /// the rhythm and shape of 1 and 2, bar 7 walks and bar 8 comes to rest on a long chord tone.
    /// </summary>
    private static void Melody(SoundBuffer b, double start, Chord[] chords, uint seed, bool bells)
    {
        var n = new Noise(seed * 7919);
        var bars = new (int slot, int len)[8][];
        for (int i = 0; i < 8; i++)
            bars[i] = i switch
            {
                3 => Endings[n.Range(0, Endings.Length)],
                4 => bars[0],
                5 => bars[1],
                7 => Endings[1],
                _ => Rhythms[n.Range(0, Rhythms.Length)],
            };
        if (bells) // the interlude: fewer, longer notes
            for (int i = 0; i < 8; i++) bars[i] = i % 2 == 0 ? Endings[2] : Endings[1];

        int degree = 7 + n.Range(0, 3); // start around F5
        var firstHalf = new List<int>();
        int noteIndex = 0;
        for (int bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar];
            foreach (var (slot, len) in bars[bar])
            {
                if (bar is 4 or 5 && noteIndex - CountNotes(bars, 4) < firstHalf.Count && noteIndex >= CountNotes(bars, 4))
                    degree = firstHalf[noteIndex - CountNotes(bars, 4)] + (seed % 2 == 0 ? -1 : 1); // the answer, a step away
                else
                {
                    float r = n.Unit();
                    int step = r < 0.35f ? 1 : r < 0.7f ? -1 : r < 0.82f ? 2 : r < 0.94f ? -2 : (r < 0.97f ? 4 : -3);
                    degree += step;
                }
                degree = Math.Clamp(degree, 3, 13);
                bool strong = slot == 0 || slot == 4 || len >= 4;
                if (strong) degree = NearestChordTone(degree, chord);
                if (bar < 2) firstHalf.Add(degree);
                noteIndex++;
                Note(b, start + bar * Bar + slot * Eighth, Hz(MidiOf(degree)), len * Eighth, bells);
            }
        }
    }

    private static int CountNotes((int, int)[][] bars, int upTo)
    {
        int c = 0;
        for (int i = 0; i < upTo; i++) c += bars[i].Length;
        return c;
    }

    private static int NearestChordTone(int degree, Chord chord)
    {
        for (int d = 0; d < 4; d++)
        {
            if (chord.Holds(MidiOf(degree + d))) return degree + d;
            if (chord.Holds(MidiOf(degree - d))) return degree - d;
        }
        return degree;
    }

    /// <summary>A soft flute-like tone (sine with a little octave, a late gentle vibrato), or a bell for the interlude.</summary>
    private static void Note(SoundBuffer b, double start, double f, double len, bool bell)
    {
        if (bell)
        {
            Bell(b, start, f, 0.16f, 0.9, 1.0, 2.0, 3.0);
            return;
        }
        var o = new Oscillator(Waveform.Sine, Rate);
        var h = new Oscillator(Waveform.Triangle, Rate);
        double held = len * 0.9;
        b.AddVoice(start, held + 0.35, t =>
        {
            double vib = 1 + 0.004 * Waves.Sine(5 * t) * Math.Min(1, Math.Max(0, (t - 0.15) * 4));
            return (o.Next(f * vib) + 0.12f * h.Next(2 * f * vib)) * Envelope.Adsr(t, held, 0.035, 0.2, 0.75f, 0.3) * 0.16f;
        });
    }
}
