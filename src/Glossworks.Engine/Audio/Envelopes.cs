using System.Runtime.CompilerServices;

namespace Glossworks.Engine.Audio;

/// <summary>Loudness shapes over a note's own time <c>t</c> in seconds.</summary>
public static class Envelope
{
    /// <summary>Attack, decay to the sustain level, hold until <paramref name="length"/>, then release; 0 after.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Adsr(double t, double length, double attack, double decay, float sustain, double release)
    {
        if (t < 0) return 0f;
        float level = t < attack ? (float)(t / attack)
            : t < attack + decay ? 1f - (1f - sustain) * (float)((t - attack) / decay)
            : sustain;
        if (t <= length) return level;
        double r = (t - length) / release;
        if (r >= 1) return 0f;
        // the release starts from wherever the note was, so short notes do not jump
        float atEnd = Adsr(length, length, attack, decay, sustain, release);
        return atEnd * (float)(1 - r) * (float)(1 - r);
    }

    /// <summary>A struck sound: a short linear rise, then an exponential fall with time constant <paramref name="tau"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Strike(double t, double attack, double tau)
    {
        if (t < 0) return 0f;
        if (t < attack) return (float)(t / attack);
        return (float)Math.Exp(-(t - attack) / tau);
    }

    /// <summary>A raised-cosine hump from 0 up to 1 at <paramref name="length"/>/2 and back to 0.</summary>
    public static float Hump(double t, double length) =>
        t < 0 || t > length ? 0f : (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * t / length));
}
