/*
 * Times the making of each sound and derives figures that describe how it sounds. Run builds
 * several fresh banks, collecting build times by name, and then analyses the clips of the last
 * bank only. Spectrum uses Fft for the frequency figures, Shape works on short loudness blocks,
 * and Json writes each result as one line. The music clip is then cut into equal sections that go
 * through the same spectrum analysis.
 */
using System.Globalization;
using System.Numerics;
using Glossworks.Content.Sounds;
using Glossworks.Engine.Audio;

namespace Glossworks.Bench;

/// <summary>
/// Making the game's sounds: the time of each recipe (median of fresh banks) and, to judge them without
/// listening, a few figures of each: peak, loudness, where its energy sits in the spectrum, its strongest
/// frequency, how fast it rises and how long it lasts; for the music also the loudness and brightness
/// of each eight-bar section.
/// </summary>
public sealed class SoundBenchmark : IBenchmark
{
    public string Name => "sounds";

    public void Run(TextWriter output)
    {
        const int rounds = 5;
        var times = new Dictionary<string, List<double>>();
        SoundBank? last = null;
        for (int r = 0; r < rounds; r++)
        {
            var bank = GameSounds.CreateBank();
            foreach (var name in bank.Names)
            {
                // The clip is requested first because the build time read next is taken to exist.
                bank.Get(name);
                (times.TryGetValue(name, out var l) ? l : times[name] = new()).Add(bank.BuildTimeOf(name)!.Value.TotalMilliseconds);
            }
            last = bank;
        }
        double effects = 0, music = 0;
        foreach (var name in last!.Names)
        {
            var clip = last.Get(name);
            double ms = Median(times[name]);
            // Length alone decides the total: a clip longer than 60 seconds counts as music.
            if (clip.Seconds > 60) music += ms; else effects += ms;
            var (centroid, strongest) = Spectrum(clip.Samples, clip.SampleRate);
            var (rise, length) = Shape(clip);
            output.WriteLine(Json(("sound", name), ("make_ms", ms), ("seconds", clip.Seconds), ("peak_dbfs", Db(clip.Peak())),
                ("rms_dbfs", Db(clip.Rms())), ("centroid_hz", centroid), ("strongest_hz", strongest), ("rise_ms", rise), ("heard_ms", length)));
        }
        output.WriteLine(Json(("sounds_total", "all"), ("effects_make_ms", effects), ("music_make_ms", music), ("rounds", rounds)));
        var m = last.Get(Game.Services.SoundCues.Music);
        // Eight bars of four beats at 84 beats a minute last about 22.86 s, so a track of 183 s
        // gives 8 sections. The integer division below can leave a few samples at the end unread.
        int sections = (int)Math.Round(m.Seconds / (8 * 4 * 60.0 / 84));
        int sectionLength = m.Samples.Length / sections;
        for (int s = 0; s < sections; s++)
        {
            var part = m.Samples.AsSpan(s * sectionLength, sectionLength).ToArray();
            var (c, f) = Spectrum(part, m.SampleRate);
            output.WriteLine(Json(("music_section", (s + 1).ToString(CultureInfo.InvariantCulture)), ("rms_dbfs", Db(new SoundClip("s", m.SampleRate, part).Rms())),
                ("centroid_hz", c), ("strongest_hz", f)));
        }
    }

    /// <summary>
    /// Sorts the caller's list in place. An even count yields the upper of the two middle values.
    /// </summary>
    private static double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }
    /// <summary>
    /// An amplitude of 0.5 gives −6.0. Silence gets −999, since its logarithm would be minus
    /// infinity, which JSON cannot hold.
    /// </summary>
    private static double Db(double x) => x > 0 ? Math.Round(20 * Math.Log10(x), 1) : -999;

    /// <summary>Averaged power spectrum over 4096-sample windows: its centroid and its strongest bin.</summary>
    private static (double Centroid, double Strongest) Spectrum(float[] s, int rate)
    {
        const int n = 4096;
        var power = new double[n / 2];
        var buf = new Complex[n];
        int windows = 0;
        // A clip shorter than one window still gets one pass, padded with zeros. Longer clips are
        // sampled by at most 64 windows spread over their length: 1,000,000 samples give a stride
        // of 15,562.
        for (int start = 0; start + n <= Math.Max(s.Length, n) && windows < 64; start += Math.Max(n, (s.Length - n) / 64 + 1))
        {
            for (int i = 0; i < n; i++)
            {
                // A Hann window fades both ends of the block, so that the cut edges do not smear
                // energy over the spectrum.
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n);
                buf[i] = start + i < s.Length ? s[start + i] * w : 0;
            }
            Fft(buf);
            // Bin 0 is only the constant offset, and the upper half mirrors the lower for real
            // input, so both are left out.
            for (int k = 1; k < n / 2; k++) power[k] += buf[k].Magnitude * buf[k].Magnitude;
            windows++;
        }
        double sum = 0, weighted = 0; int best = 1;
        for (int k = 1; k < n / 2; k++)
        {
            sum += power[k];
            weighted += power[k] * k;
            if (power[k] > power[best]) best = k;
        }
        double hz = (double)rate / n;
        // The floor on the sum avoids 0/0, so a silent clip has a centroid of 0.
        return (Math.Round(weighted / Math.Max(sum, 1e-30) * hz), Math.Round(best * hz));
    }

    /// <summary>Time from the start to the loudest 5 ms, and from the start to where the 5 ms loudness last tops 1/30 of the peak (−30 dB).</summary>
    private static (double RiseMs, double HeardMs) Shape(SoundClip clip)
    {
        // One block is 5 ms: 220 samples at 44,100 Hz. The minimum of 1 keeps the division below
        // valid at very low rates.
        int w = Math.Max(1, clip.SampleRate / 200);
        var s = clip.Samples;
        int blocks = s.Length / w;
        var rms = new double[blocks];
        for (int b = 0; b < blocks; b++)
        {
            double e = 0;
            for (int i = 0; i < w; i++) e += s[b * w + i] * (double)s[b * w + i];
            rms[b] = Math.Sqrt(e / w);
        }
        int peak = Array.IndexOf(rms, rms.Max());
        // In a silent clip no block exceeds 0, so the index is −1 and the heard time comes out as
        // 0.
        int lastHeard = Array.FindLastIndex(rms, r => r > rms[peak] / 30);
        return (peak * 5.0, (lastHeard + 1) * 5.0);
    }

    /// <summary>
    /// Transforms the array in place. The length must be a power of two, because both the
    /// reordering and the doubling passes depend on it.
    /// </summary>
    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            // Keeps j as i with its bits reversed by adding one from the top bit down. For n = 8,
            // i = 1 pairs with j = 4. The test i < j swaps each pair once rather than twice.
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var wl = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    // Joins two half-length transforms: the sum goes to the lower half and the
                    // difference to the upper. u and v must both be read before either slot is
                    // overwritten.
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
    }

    /// <summary>
    /// Doubles are rounded to two places. Strings are quoted without escaping, so names must not
    /// contain quotes or backslashes.
    /// </summary>
    private static string Json(params (string Key, object Value)[] fields) =>
        "{" + string.Join(",", fields.Select(f => $"\"{f.Key}\":" + (f.Value is string str ? $"\"{str}\"" : Convert.ToString(f.Value is double d ? Math.Round(d, 2) : f.Value, CultureInfo.InvariantCulture)))) + "}";
}
