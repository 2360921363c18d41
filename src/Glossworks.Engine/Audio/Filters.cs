/*
 * Sample-by-sample filters whose output depends on earlier input, so each signal needs its own
 * instance, fed in order; both are mutable structs, and a copy carries on with separate state.
 */
using System.Runtime.CompilerServices;

namespace Glossworks.Engine.Audio;

/// <summary>A one-pole low-pass (6 dB per octave); its high-pass is the input minus the low-pass.</summary>
public struct OnePole
{
    private float _a, _z;

    public OnePole(double cutoff, int sampleRate) { _a = 0; _z = 0; SetCutoff(cutoff, sampleRate); }

    /// <summary>
    /// Leaves _z alone, so the cutoff can move mid-signal; 200 Hz at 48000 gives _a of about 0.026.
    /// </summary>
    public void SetCutoff(double cutoff, int sampleRate) =>
        _a = (float)(1 - Math.Exp(-2 * Math.PI * Math.Clamp(cutoff, 1, sampleRate * 0.49) / sampleRate));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float LowPass(float x) => _z += _a * (x - _z);
    /// <summary>
    /// Advances the same state as LowPass, so calling both for one sample steps the filter twice.
    /// </summary>
    public float HighPass(float x) => x - LowPass(x);
}

public enum FilterKind { LowPass, HighPass, BandPass }

/// <summary>
/// A two-pole resonant filter (the usual biquad from the analogue prototypes). Setting the frequency
/// every sample is fine for sweeps.
/// </summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public Biquad(FilterKind kind, double frequency, double q, int sampleRate) : this() => Set(kind, frequency, q, sampleRate);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Set(FilterKind kind, double frequency, double q, int sampleRate)
    {
        double w = 2 * Math.PI * Math.Clamp(frequency, 10, sampleRate * 0.45) / sampleRate;
        // The clamped w keeps the sine positive and the floor on q keeps alpha finite, so a0 below
        // exceeds 1.
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * Math.Max(0.1, q));
        double b0, b1, b2;
        switch (kind)
        {
            case FilterKind.LowPass: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; break;
            case FilterKind.HighPass: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; break;
            // Band-pass: gain is 1 at the centre frequency and 0 for a constant input.
            default: b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        double a0 = 1 + alpha;
        _b0 = (float)(b0 / a0); _b1 = (float)(b1 / a0); _b2 = (float)(b2 / a0);
        _a1 = (float)(-2 * cos / a0); _a2 = (float)((1 - alpha) / a0);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // Older values shift first, or both slots would hold the newest sample.
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }
}
