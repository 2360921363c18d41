using Glossworks.Engine;

namespace Glossworks.Game.Gallery;

/// <summary>
/// A photo file read and decoded: the picture, or null when there is none, and the lines its reading
/// logged (kept to be written by the main thread, as if the reading had happened there).
/// </summary>
public sealed record PhotoRead(Texture2D? Photo, IReadOnlyList<LogLine> Lines);

/// <summary>
/// Where gallery photos are read and decoded. By default on a worker thread, so a step never waits for
/// the disk or the PNG decoder; the work touches only its file and its bytes, and the caller takes the
/// result on the main thread in a later step. A world may install another (<see cref="Inline"/> runs the
/// work at once, and tests use their own to decide when it finishes).
/// </summary>
public sealed class PhotoReads
{
    private readonly Func<Func<PhotoRead>, Task<PhotoRead>> _run;

    public PhotoReads(Func<Func<PhotoRead>, Task<PhotoRead>> run) => _run = run;

    public static PhotoReads OnWorkers { get; } = new(work => Task.Run(work));

    public static PhotoReads Inline { get; } = new(work =>
    {
        try { return Task.FromResult(work()); }
        catch (Exception e) { return Task.FromException<PhotoRead>(e); }
    });

    /// <summary>The world's own, or <see cref="OnWorkers"/>.</summary>
    public static PhotoReads Of(World world) => world.Services.Get<PhotoReads>() ?? OnWorkers;

    public Task<PhotoRead> Start(Func<PhotoRead> work) => _run(work);
}
