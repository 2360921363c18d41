using System.Runtime.CompilerServices;

namespace Glossworks.Engine.Audio;

/// <summary>
/// A mixing bed for synthesis: voices are added sample by sample at a start time. A looping bed is
/// circular: whatever runs past the end comes in again at the start, so tails cross the loop point
/// and the loop joins without a seam.
/// </summary>
public sealed class SoundBuffer
{
    public SoundBuffer(int sampleRate, double seconds, bool loops = false)
        : this(sampleRate, (int)Math.Round(seconds * sampleRate), loops) { }

    public SoundBuffer(int sampleRate, int length, bool loops)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        SampleRate = sampleRate;
        Data = new float[length];
        Loops = loops;
    }

    public int SampleRate { get; }
    public float[] Data { get; }
    public bool Loops { get; }
    public int Length => Data.Length;

    public int IndexOf(double seconds) => (int)Math.Round(seconds * SampleRate);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(int index, float value)
    {
        if (Loops) Data[((index % Data.Length) + Data.Length) % Data.Length] += value;
        else if ((uint)index < (uint)Data.Length) Data[index] += value;
    }

    /// <summary>
    /// Adds a voice from <paramref name="start"/> for <paramref name="seconds"/>: <paramref name="sample"/>
    /// gets the voice's own time and returns its sample. On a bed that does not loop the voice is cut at the end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddVoice(double start, double seconds, Func<double, float> sample)
    {
        int i0 = IndexOf(start), n = (int)Math.Ceiling(seconds * SampleRate);
        if (!Loops) n = Math.Min(n, Data.Length - i0);
        double dt = 1.0 / SampleRate;
        for (int k = 0; k < n; k++) Add(i0 + k, sample(k * dt));
    }

    /// <summary>Runs every sample through <paramref name="effect"/> in order (a looping bed twice, see <see cref="Reverb"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Apply(Func<float, float> effect)
    {
        var d = Data;
        if (Loops)
            for (int i = 0; i < d.Length; i++) effect(d[i]); // the effect's state settles to what the loop's end leaves
        for (int i = 0; i < d.Length; i++) d[i] = effect(d[i]);
    }

    /// <summary>Scales the bed so its loudest sample is <paramref name="peak"/> (a silent bed stays silent).</summary>
    public void Normalize(float peak)
    {
        float p = 0f;
        foreach (var s in Data) p = MathF.Max(p, MathF.Abs(s));
        if (p <= 0f) return;
        float g = peak / p;
        for (int i = 0; i < Data.Length; i++) Data[i] *= g;
    }

    /// <summary>Short fades at both ends of a one-shot so it starts and stops without a click.</summary>
    public void FadeEnds(double inSeconds = 0.002, double outSeconds = 0.01)
    {
        int a = Math.Min(Data.Length, Math.Max(1, IndexOf(inSeconds)));
        int b = Math.Min(Data.Length, Math.Max(1, IndexOf(outSeconds)));
        for (int i = 0; i < a; i++) Data[i] *= (float)i / a;
        for (int i = 0; i < b; i++) Data[Data.Length - 1 - i] *= (float)i / b;
    }

    public SoundClip ToClip(string name) => new(name, SampleRate, Data, Loops);
}
