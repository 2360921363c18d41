using System.Diagnostics;
using System.Globalization;
using Glossworks.Engine;
using Glossworks.Engine.Imaging;
using Glossworks.Game.Gallery;

namespace Glossworks.Game.Replay;

/// <summary>Milliseconds per replay frame: playing it forward (the paint kit's work), drawing it, reading it back.</summary>
public sealed record FrameCosts(double AdvanceP50, double AdvanceP99, double AdvanceMax, double DrawP50, double ReadP50)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"advance p50 {AdvanceP50:0.000} p99 {AdvanceP99:0.000} max {AdvanceMax:0.000} ms, draw p50 {DrawP50:0.00} ms, read back p50 {ReadP50:0.00} ms");

    public static double Percentile(List<double> xs, double q)
    {
        if (xs.Count == 0) return 0;
        var sorted = xs.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(sorted.Count * q) - 1, 0, sorted.Count - 1)];
    }

    public static FrameCosts Of(List<double> advance, List<double> draw, List<double> read) =>
        new(Percentile(advance, 0.5), Percentile(advance, 0.99), advance.Count == 0 ? 0 : advance.Max(), Percentile(draw, 0.5), Percentile(read, 0.5));

    public static double Ms(long a, long b) => (b - a) * 1000.0 / Stopwatch.Frequency;
}

/// <summary>
/// Turns an entry's replay into an animated PNG one frame at a time (<see cref="Step"/>), so the game can
/// keep drawing while a replay is saved; <see cref="Finish"/> gives the file. Needs a window host.
/// </summary>
public sealed class ReplayRecording : IDisposable
{
    private readonly ReplaySession _session;
    private readonly ApngWriter _apng = new(ReplayStage.Size, ReplayStage.Size, GalleryExport.FramesPerSecond);
    private readonly List<double> _advance = new(), _draw = new(), _read = new();

    private ReplayRecording(ReplaySession session)
    {
        _session = session;
        FramesTotal = (int)MathF.Ceiling(session.Replay.Length * GalleryExport.FramesPerSecond) + 1;
    }

    public int FramesTotal { get; }
    public int FramesDone { get; private set; }
    public bool Done => FramesDone >= FramesTotal;
    public ReplaySession Session => _session;

    /// <summary>Opens the entry's replay for recording, or null with the reason (no record, a damaged one, no window to draw with).</summary>
    public static ReplayRecording? Start(World world, ImageData entry, out string? problem)
    {
        var record = GalleryManager.getInstance(world).LoadReplay(entry);
        if (record == null) { problem = "no replay"; return null; }
        var session = ReplaySession.Open(world, record, out problem);
        if (session == null) return null;
        if (!session.CanRender)
        {
            session.Dispose();
            problem = "no window to draw the replay with";
            return null;
        }
        return Of(session);
    }

    /// <summary>Records an opened session (it must be able to draw); the recording disposes it.</summary>
    public static ReplayRecording Of(ReplaySession session) => new(session);

    /// <summary>Draws, reads back and adds the next frame; false once every frame is in (or one could not be read).</summary>
    public bool Step()
    {
        if (Failed || Done) return false;
        if (!_drawn)
        {
            long t0 = Stopwatch.GetTimestamp();
            _session.Replay.AdvanceTo(NextFrameTime);
            long t1 = Stopwatch.GetTimestamp();
            _session.Stage.Render();
            _advance.Add(FrameCosts.Ms(t0, t1)); _draw.Add(FrameCosts.Ms(t1, Stopwatch.GetTimestamp()));
        }
        return ReadDrawn() && !Done;
    }

    private bool _drawn;               // a frame is drawn and waits to be read back
    private double _renderCost = 3.0;  // ms: what handing a frame to the GPU took lately

    /// <summary>
    /// Goes on with the recording for about <paramref name="budgetMs"/> of this game frame, without stalling it:
    /// the frame drawn during the last call is read back (the GPU had a whole game frame to finish it) and
    /// handed to the encoder's worker thread; then the replay plays on to the next frame's time, painting while
    /// the budget lasts (what is left goes on at the next call), and once the picture is complete and the
    /// budget still holds the drawing, the next frame is drawn. A call that could not afford any of it still
    /// does one of them, so the recording always gets on. The frames are those <see cref="Step"/> makes.
    /// </summary>
    public void Pump(double budgetMs)
    {
        if (Failed || Done) return;
        long start = Stopwatch.GetTimestamp();
        double Spent() => FrameCosts.Ms(start, Stopwatch.GetTimestamp());
        bool worked = _drawn;
        if (_drawn && !ReadDrawn()) return;
        if (Done) return;
        long a0 = Stopwatch.GetTimestamp();
        _session.Replay.AdvanceTo(NextFrameTime, Math.Max(0, budgetMs - Spent()));
        _advance.Add(FrameCosts.Ms(a0, Stopwatch.GetTimestamp()));
        if (_session.Replay.Behind) return;              // painting goes on next time
        if (worked && Spent() + _renderCost > budgetMs) return;
        long r0 = Stopwatch.GetTimestamp();
        _session.Stage.Render();
        double cost = FrameCosts.Ms(r0, Stopwatch.GetTimestamp());
        _draw.Add(cost);
        _renderCost = 0.7 * _renderCost + 0.3 * cost;
        _drawn = true;
    }

    private float NextFrameTime => Math.Min(_session.Replay.Length, FramesDone / (float)GalleryExport.FramesPerSecond);

    /// <summary>Reads the drawn frame back and hands it to the encoder; false when it could not be read.</summary>
    private bool ReadDrawn()
    {
        _drawn = false;
        long t0 = Stopwatch.GetTimestamp();
        var frame = _session.Stage.ReadFrame();
        _read.Add(FrameCosts.Ms(t0, Stopwatch.GetTimestamp()));
        if (frame == null) { Fail(); return false; }
        _apng.AddInBackground(frame);
        FramesDone++;
        return true;
    }

    /// <summary>Every frame is in and compressed: <see cref="Finish"/> will not wait.</summary>
    public bool Ready => Failed || (Done && _apng.Pending == 0);

    private void Fail() { FramesDone = FramesTotal; Failed = true; }

    /// <summary>A frame could not be read back; <see cref="Finish"/> then gives nothing.</summary>
    public bool Failed { get; private set; }

    /// <summary>The animated PNG and what its frames cost; null when a frame failed.</summary>
    public (byte[] file, int frames, FrameCosts costs)? Finish()
    {
        while (Step()) { }
        if (Failed) return null;
        return (_apng.ToBytes(), _apng.FrameCount, FrameCosts.Of(_advance, _draw, _read));
    }

    public void Dispose() => _session.Dispose();
}
