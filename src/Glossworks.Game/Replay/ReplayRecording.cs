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
        return new ReplayRecording(session);
    }

    /// <summary>Draws, reads back and adds the next frame; false once every frame is in (or one could not be read).</summary>
    public bool Step()
    {
        if (Done) return false;
        long t0 = Stopwatch.GetTimestamp();
        _session.Replay.AdvanceTo(Math.Min(_session.Replay.Length, FramesDone / (float)GalleryExport.FramesPerSecond));
        long t1 = Stopwatch.GetTimestamp();
        _session.Stage.Render();
        long t2 = Stopwatch.GetTimestamp();
        var frame = _session.Stage.ReadFrame();
        long t3 = Stopwatch.GetTimestamp();
        if (frame == null) { FramesDone = FramesTotal; Failed = true; return false; }
        _apng.Add(frame);
        _advance.Add(FrameCosts.Ms(t0, t1)); _draw.Add(FrameCosts.Ms(t1, t2)); _read.Add(FrameCosts.Ms(t2, t3));
        FramesDone++;
        return !Done;
    }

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
