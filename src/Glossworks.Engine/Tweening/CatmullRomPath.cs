using System.Numerics;

namespace Glossworks.Engine.Tweening;

/// <summary>
/// A Catmull-Rom curve through all of its points, in order (the ends are extended straight, so the
/// curve leaves the first point towards the second). Positions along it are found by arc length
/// from a table of <c>resolution</c> samples per segment, so equal fractions are equal distances.
/// </summary>
public sealed class CatmullRomPath
{
    private readonly Vector3[] _points;
    private readonly float[] _lengths;   // arc length at each sample
    private readonly int _samplesPerSegment;

    public CatmullRomPath(Vector3[] points, int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        _points = (Vector3[])points.Clone();
        _samplesPerSegment = Math.Max(1, resolution);
        int segments = Math.Max(0, _points.Length - 1);
        int samples = segments * _samplesPerSegment;
        _lengths = new float[samples + 1];
        var prev = _points[0];
        for (int i = 1; i <= samples; i++)
        {
            var p = Evaluate(i / (float)samples);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    public IReadOnlyList<Vector3> Points => _points;
    public int Segments => Math.Max(0, _points.Length - 1);
    /// <summary>Length of the curve (as sampled).</summary>
    public float Length => _lengths[^1];

    /// <summary>The point at <paramref name="fraction"/> (clamped to 0..1) of the curve's length.</summary>
    public Vector3 PointAt(float fraction)
    {
        if (_points.Length == 1 || Length <= 0) return _points[0];
        float s = Math.Clamp(fraction, 0f, 1f) * Length;
        int lo = 0, hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= s) lo = mid; else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float k = span > 0 ? (s - _lengths[lo]) / span : 0f;
        return Evaluate((lo + k) / (_lengths.Length - 1));
    }

    /// <summary>The point at curve parameter <paramref name="u"/> (0..1, equal shares per segment, not by length).</summary>
    public Vector3 Evaluate(float u)
    {
        int n = _points.Length;
        if (n == 1) return _points[0];
        int segments = n - 1;
        float x = Math.Clamp(u, 0f, 1f) * segments;
        int i = Math.Min((int)x, segments - 1);
        float t = x - i;
        var p1 = _points[i];
        var p2 = _points[i + 1];
        var p0 = i > 0 ? _points[i - 1] : 2 * p1 - p2;
        var p3 = i + 2 < n ? _points[i + 2] : 2 * p2 - p1;
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
