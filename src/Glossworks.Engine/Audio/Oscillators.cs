using System.Runtime.CompilerServices;

namespace Glossworks.Engine.Audio;

/// <summary>
/// A phase-accumulating oscillator. <see cref="Next"/> takes the frequency of each sample, so sweeps
/// and vibrato need no extra state. Saw and square are band-limited at their jumps (a polynomial
/// correction one sample either side) so high notes do not fold back as noise.
/// </summary>
public struct Oscillator
{
    private readonly int _rate;
    private double _phase;

    public Oscillator(Waveform wave, int sampleRate, double phase = 0)
    {
        Shape = wave;
        _rate = sampleRate;
        _phase = phase - Math.Floor(phase);
    }

    public Waveform Shape;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Next(double frequency)
    {
        double dt = frequency / _rate;
        double p = _phase;
        _phase += dt;
        _phase -= Math.Floor(_phase);
        return Shape switch
        {
            Waveform.Sine => Waves.Sine(p),
            Waveform.Triangle => Waves.Triangle(p),
            Waveform.Saw => (float)(2 * p - 1 - Blep(p, dt)),
            Waveform.Square => (float)((p < 0.5 ? 1 : -1) + Blep(p, dt) - Blep((p + 0.5) % 1.0, dt)),
            _ => 0f,
        };
    }

    /// <summary>The correction that rounds off a unit jump at phase 0 (zero away from it).</summary>
    private static double Blep(double p, double dt)
    {
        if (dt <= 0) return 0;
        if (p < dt) { double x = p / dt; return x + x - x * x - 1; }
        if (p > 1 - dt) { double x = (p - 1) / dt; return x * x + x + x + 1; }
        return 0;
    }
}

public enum Waveform { Sine, Triangle, Saw, Square }

/// <summary>Plain wave shapes of a phase in cycles (0…1).</summary>
public static class Waves
{
    private const int TableSize = 4096;
    private static readonly float[] s_sine = BuildSine();

    private static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>Sine from a table with linear interpolation (error below 1e-6, far under 16-bit steps).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Sine(double phase)
    {
        double x = (phase - Math.Floor(phase)) * TableSize;
        int i = (int)x;
        float f = (float)(x - i);
        return s_sine[i] + (s_sine[i + 1] - s_sine[i]) * f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        return (float)(p < 0.25 ? 4 * p : p < 0.75 ? 2 - 4 * p : 4 * p - 4);
    }
}

/// <summary>Seeded white noise (xorshift), the same numbers for the same seed on every machine.</summary>
public struct Noise
{
    private uint _s;

    public Noise(uint seed) { _s = seed == 0 ? 0x9E3779B9u : seed; }

    public uint NextBits()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return _s;
    }

    /// <summary>White noise in −1…1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Next() => (NextBits() >> 8) * (2f / 16777216f) - 1f;

    /// <summary>A number in 0…1.</summary>
    public float Unit() => (NextBits() >> 8) / 16777216f;

    public float Range(float lo, float hi) => lo + (hi - lo) * Unit();
    public int Range(int lo, int hiExclusive) => lo + (int)(Unit() * (hiExclusive - lo));
}
