using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Painting;

namespace Glossworks.Game.Replay;

/// <summary>
/// Plays a record on a replay stage through the paint kit: each painted hit is laid again by the
/// stage's own painter (its brush, stencil and spray) on the stage's own surface, and tracked objects
/// take their recorded states, moves blended between samples so tools glide. Time is squeezed: pauses
/// longer than <see cref="MaxPause"/> shrink to it, and the rest is sped up or slowed to fill
/// <see cref="MinSeconds"/> to <see cref="MaxSeconds"/>, starting on the damaged lip as it appeared (its pieces then
/// fall away as they did), or, for a level without one, on the bare lip just before the first coat, and ending on
/// a hold of the finished look. Playback only moves forward; <see cref="Restart"/> starts over.
/// </summary>
public sealed class MakeoverReplay
{
    public const float MinSeconds = 6f, MaxSeconds = 10f, LeadIn = 0.4f, Hold = 1.2f, MaxPause = 0.35f;
    /// <summary>Two samples of an object further apart than this (in recorded time) are not blended: it jumped.</summary>
    private const float BlendGap = 0.5f;

    private readonly MakeoverRecord _record;
    private readonly ReplayStage _stage;
    private readonly SurfacePainter?[] _painters;
    private readonly PaintableSurface?[] _surfaces;
    private readonly SceneObject?[] _objects;
    private readonly List<ObjectState>[] _statesByObject;
    private readonly int[] _stateIndex;
    private readonly Dictionary<(int, int), PaintStroke> _strokes = new();
    private readonly float[] _recordedAt, _playedAt; // the time squeeze: matching breakpoints
    private readonly float _speed;
    private GameRandom _random = new(1);
    private int _nextPaint;
    private float _played = -1f;

    public MakeoverReplay(MakeoverRecord record, ReplayStage stage)
    {
        _record = record;
        _stage = stage;
        _painters = record.painters.Select(stage.Painter).ToArray();
        _surfaces = record.surfaces.Select(stage.Surface).ToArray();
        _objects = record.objects.Select(stage.Find).ToArray();
        _statesByObject = _objects.Select(_ => new List<ObjectState>()).ToArray();
        foreach (var s in record.states) _statesByObject[s.index].Add(s);
        _stateIndex = new int[_objects.Length];
        (_recordedAt, _playedAt) = Squeeze(record);
        float active = _playedAt[^1];
        float shown = Math.Clamp(active, MinSeconds - LeadIn - Hold, MaxSeconds - LeadIn - Hold);
        _speed = active > 0f ? active / shown : 1f;
        Length = LeadIn + shown + Hold;
        MissingParts = _painters.Count(p => p == null) + _surfaces.Count(s => s == null) + _objects.Count(o => o == null);
        Restart();
    }

    /// <summary>Seconds the whole replay takes (<see cref="MinSeconds"/> to <see cref="MaxSeconds"/>).</summary>
    public float Length { get; }
    /// <summary>Painters, surfaces and objects of the record the stage's level does not have (their parts are skipped).</summary>
    public int MissingParts { get; }
    public bool Finished => _played >= Length && _nextPaint >= _record.paints.Count;
    public ReplayStage Stage => _stage;

    /// <summary>Back to the bare lip: paint off, every object as first recorded.</summary>
    public void Restart()
    {
        foreach (var s in _surfaces)
        {
            if (s == null) continue;
            s.SyncMaterial();
            s.canvas.ResetToBase();
        }
        foreach (var stroke in _strokes.Values) stroke.End();
        _strokes.Clear();
        _random = new GameRandom(7);
        _nextPaint = 0;
        Array.Clear(_stateIndex);
        _played = -1f;
        ApplyStates(0f);
        _stage.ShowFinished(false);
    }

    /// <summary>The recorded time shown at <paramref name="seconds"/> of playback.</summary>
    public float RecordedTimeAt(float seconds)
    {
        float squeezed = Math.Max(0f, seconds - LeadIn) * _speed;
        if (squeezed >= _playedAt[^1]) return _recordedAt[^1];
        int i = Array.BinarySearch(_playedAt, squeezed);
        if (i >= 0) return _recordedAt[i];
        i = ~i; // _playedAt[i - 1] < squeezed < _playedAt[i]
        float f = (squeezed - _playedAt[i - 1]) / Math.Max(1e-6f, _playedAt[i] - _playedAt[i - 1]);
        return _recordedAt[i - 1] + f * (_recordedAt[i] - _recordedAt[i - 1]);
    }

    /// <summary>
    /// Plays forward to <paramref name="seconds"/> of playback (an earlier time than already shown does nothing).
    /// With <paramref name="budgetMs"/> the painting stops once that much time is spent and goes on at the next
    /// call, so a burst of recorded strokes spreads over a few frames; the finished look is always complete.
    /// </summary>
    public void AdvanceTo(float seconds, double budgetMs = double.PositiveInfinity)
    {
        if (seconds <= _played && _nextPaint >= PaintsDueAt(_played)) return;
        _played = Math.Max(_played, seconds);
        float t = RecordedTimeAt(_played);
        var paints = _record.paints;
        bool finishing = _played >= Length - Hold;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long budget = double.IsFinite(budgetMs) && !finishing ? (long)(budgetMs * System.Diagnostics.Stopwatch.Frequency / 1000.0) : long.MaxValue;
        while (_nextPaint < paints.Count && paints[_nextPaint].time <= t)
        {
            Paint(paints[_nextPaint++]);
            if (System.Diagnostics.Stopwatch.GetTimestamp() - start > budget) break;
        }
        ApplyStates(t);
        _stage.ShowFinished(seconds >= Length - Hold);
    }

    /// <summary>Painting due by the time last asked for is still to be laid (a budget cut it short).</summary>
    public bool Behind => _played >= 0f && _nextPaint < PaintsDueAt(_played);

    /// <summary>How many recorded points are due by <paramref name="seconds"/> of playback.</summary>
    private int PaintsDueAt(float seconds)
    {
        if (seconds < 0f) return 0;
        float t = RecordedTimeAt(seconds);
        int lo = 0, hi = _record.paints.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (_record.paints[mid].time <= t) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private void Paint(in PaintPoint p)
    {
        var painter = _painters[p.painter];
        var surface = _surfaces[p.surface];
        if (painter == null || surface == null) return;
        surface.SyncMaterial();
        var canvas = surface.canvas;
        var stamp = painter.brush.WithColor(p.color);
        if (painter.mode == PaintMode.Speckle)
        {
            canvas.Speckle(p.uv, stamp, _random, painter.speckleDots, painter.speckleDotRadius, painter.stencil);
            return;
        }
        if (!_strokes.TryGetValue((p.painter, p.surface), out var stroke)) _strokes[(p.painter, p.surface)] = stroke = new PaintStroke();
        if (!p.joined) stroke.End();
        canvas.StrokeTo(stroke, p.uv, stamp, painter.stencil);
        // a painter paints one stroke per surface: a hit elsewhere ends the others, as in the game
        foreach (var ((painterIndex, surfaceIndex), other) in _strokes)
            if (painterIndex == p.painter && surfaceIndex != p.surface) other.End();
    }

    private void ApplyStates(float t)
    {
        for (int i = 0; i < _objects.Length; i++)
        {
            var o = _objects[i];
            var states = _statesByObject[i];
            if (o == null || states.Count == 0) continue;
            int k = _stateIndex[i];
            while (k + 1 < states.Count && states[k + 1].time <= t) k++;
            _stateIndex[i] = k;
            // before its first state an object looks as that state shows it (as the level starts, or as it was made)
            var s = states[k];
            var position = s.position; var rotation = s.rotation;
            if (k + 1 < states.Count)
            {
                var n = states[k + 1];
                if (s.active && n.active && n.time - s.time <= BlendGap && n.time > s.time)
                {
                    float f = (t - s.time) / (n.time - s.time);
                    position = Vector3.Lerp(s.position, n.position, f);
                    rotation = Quaternion.Slerp(s.rotation, n.rotation, f);
                }
            }
            var tr = o.transform;
            tr.localPosition = position;
            tr.localRotation = rotation;
            tr.localScale = s.scale;
            var material = o.GetComponent<MeshRenderer>()?.sharedMaterial;
            if (material != null) material.color = s.color;
            if (o.activeSelf != s.active) o.SetActive(s.active);
        }
    }

    /// <summary>Breakpoints of the squeeze: recorded times of activity and where each lands once long pauses are cut short.</summary>
    private static (float[] recorded, float[] played) Squeeze(MakeoverRecord r)
    {
        // the replay starts on the damaged lip as it appeared, or, without one, just before the first coat
        float start = r.badLip != null ? r.badLip.appearedAt
            : r.paints.Count > 0 ? Math.Max(0f, r.paints.Min(p => p.time) - 0.3f) : 0f;
        var times = r.paints.Select(p => p.time).Concat(r.states.Select(s => s.time)).Append(start).Append(Math.Max(start, r.duration))
            .Where(t => t >= start).Order().ToList();
        var recorded = new List<float> { start };
        var played = new List<float> { 0f };
        for (int i = 1; i < times.Count; i++)
        {
            float gap = times[i] - times[i - 1];
            if (gap <= 0f) continue;
            recorded.Add(times[i]);
            played.Add(played[^1] + Math.Min(gap, MaxPause));
        }
        return (recorded.ToArray(), played.ToArray());
    }
}
