using System.Runtime.CompilerServices;

namespace Glossworks.Engine.Audio;

/// <summary>
/// A small room: four parallel feedback combs with damping into two all-passes, mixed under the dry
/// sound. Deterministic; on a looping bed <see cref="SoundBuffer.Apply"/> runs it twice so the tail
/// of the loop's end rings into its start.
/// </summary>
public sealed class Reverb
{
    private static readonly double[] CombMs = { 29.7, 37.1, 41.1, 43.7 };
    private static readonly double[] AllPassMs = { 5.0, 1.7 };

    private readonly float[][] _comb, _allPass;
    private readonly int[] _combPos, _allPassPos;
    private readonly float[] _damp;
    private readonly float _feedback, _dampAmount, _wet;

    /// <param name="decay">comb feedback 0…0.95 (longer tail when higher)</param>
    /// <param name="damping">0…1, how much faster the highs die away</param>
    /// <param name="wet">level of the room under the dry sound</param>
    public Reverb(int sampleRate, float decay = 0.8f, float damping = 0.4f, float wet = 0.25f)
    {
        _comb = CombMs.Select(ms => new float[Math.Max(1, (int)(ms * sampleRate / 1000))]).ToArray();
        _allPass = AllPassMs.Select(ms => new float[Math.Max(1, (int)(ms * sampleRate / 1000))]).ToArray();
        _combPos = new int[_comb.Length];
        _allPassPos = new int[_allPass.Length];
        _damp = new float[_comb.Length];
        _feedback = Math.Clamp(decay, 0f, 0.95f);
        _dampAmount = Math.Clamp(damping, 0f, 1f);
        _wet = wet;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        float sum = 0f;
        for (int c = 0; c < _comb.Length; c++)
        {
            var line = _comb[c];
            int p = _combPos[c];
            float y = line[p];
            _damp[c] = y + (_damp[c] - y) * _dampAmount;
            line[p] = x * 0.25f + _damp[c] * _feedback;
            _combPos[c] = p + 1 == line.Length ? 0 : p + 1;
            sum += y;
        }
        for (int a = 0; a < _allPass.Length; a++)
        {
            var line = _allPass[a];
            int p = _allPassPos[a];
            float b = line[p];
            line[p] = sum + b * 0.5f;
            sum = b - sum * 0.5f;
            _allPassPos[a] = p + 1 == line.Length ? 0 : p + 1;
        }
        return x + sum * _wet;
    }
}

/// <summary>
/// A plucked string: a delay line one period long, filled with noise, averaged as it goes round
/// (the tone darkens and fades like a real string).
/// </summary>
public sealed class Pluck
{
    private readonly float[] _line;
    private int _pos;
    private readonly float _loss;

    /// <param name="brightness">0…1: how bright the first moment is (the noise is low-passed below 1)</param>
    /// <param name="sustain">0.9…0.9999: how slowly it fades</param>
    public Pluck(double frequency, int sampleRate, uint seed, float brightness = 0.7f, float sustain = 0.996f)
    {
        _line = new float[Math.Max(2, (int)Math.Round(sampleRate / frequency))];
        var n = new Noise(seed);
        var lp = new OnePole(200 + 8000 * brightness, sampleRate);
        for (int i = 0; i < _line.Length; i++) _line[i] = lp.LowPass(n.Next());
        // no offset: a lingering average would be a step the string never loses
        float mean = _line.Average();
        for (int i = 0; i < _line.Length; i++) _line[i] -= mean;
        _loss = sustain;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Next()
    {
        int next = _pos + 1 == _line.Length ? 0 : _pos + 1;
        float y = _line[_pos];
        _line[_pos] = 0.5f * (y + _line[next]) * _loss;
        _pos = next;
        return y;
    }
}
