namespace Glossworks.Engine.Audio;

/// <summary>
/// A mono sound in memory: samples in −1…1 at <see cref="SampleRate"/>. A looping clip is made so that
/// its last sample runs on into its first.
/// </summary>
public sealed class SoundClip
{
    public SoundClip(string name, int sampleRate, float[] samples, bool loops = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
        Loops = loops;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public bool Loops { get; }
    public double Seconds => (double)Samples.Length / SampleRate;

    /// <summary>The largest absolute sample.</summary>
    public float Peak()
    {
        float p = 0f;
        foreach (var s in Samples) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }

    /// <summary>Root mean square of the samples.</summary>
    public double Rms()
    {
        if (Samples.Length == 0) return 0;
        double sum = 0;
        foreach (var s in Samples) sum += (double)s * s;
        return Math.Sqrt(sum / Samples.Length);
    }
}
