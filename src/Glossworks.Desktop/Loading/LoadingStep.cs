namespace Glossworks.Desktop.Loading;

/// <summary>
/// One step of start-up. <see cref="Background"/> runs on a worker thread as soon as the pipeline starts
/// (after the background parts of <see cref="After"/>); it only produces data: it never touches the world,
/// the window or the GPU. <see cref="Main"/> runs on the main thread between loading-screen frames, in
/// list order, once this step's background part has finished; it may use the GPU and the world.
/// </summary>
public sealed class LoadingStep
{
    public LoadingStep(string name, float weight = 1f)
    {
        if (weight <= 0f || !float.IsFinite(weight)) throw new ArgumentOutOfRangeException(nameof(weight), "A step weighs more than nothing.");
        Name = name;
        Weight = weight;
    }

    /// <summary>Names the step in logs, the timeline and errors.</summary>
    public string Name { get; }
    /// <summary>Its share of the progress bar (about its cost in milliseconds on this machine).</summary>
    public float Weight { get; }
    public Action? Background { get; init; }
    public Action? Main { get; init; }
    /// <summary>Steps whose background parts must finish before this one's starts (their data is used).</summary>
    public IReadOnlyList<string> After { get; init; } = Array.Empty<string>();
}

/// <summary>A step failed; the message names it and says what went wrong.</summary>
public sealed class LoadingFailedException(string step, Exception inner)
    : Exception($"{step}: {inner.Message}", inner)
{
    public string Step { get; } = step;
}
