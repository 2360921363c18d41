namespace Glossworks.Engine.Audio;

/// <summary>
/// A player for tests and for hosts without a device: it records what would have sounded. The lists
/// hold only what the switches let through.
/// </summary>
public sealed class RecordingAudio : AudioPlayer
{
    /// <summary>The cues played, in order.</summary>
    public List<(string Cue, float Volume, float Pitch)> Played { get; } = new();
    /// <summary>When given, the time of each entry of <see cref="Played"/> is kept in <see cref="PlayedAt"/>.</summary>
    public Func<double>? Clock { get; set; }
    public List<double> PlayedAt { get; } = new();
    /// <summary>The loops sounding now, with their latest volume and pitch.</summary>
    public Dictionary<string, (float Volume, float Pitch)> Sounding { get; } = new();
    /// <summary>Every loop start (not the per-frame steering of one that sounds).</summary>
    public List<string> LoopStarts { get; } = new();
    /// <summary>The music sounding now (null = silence).</summary>
    public string? MusicSounding { get; private set; }

    public int CountOf(string cue) => Played.Count(p => p.Cue == cue);

    protected override void PlayCue(string cue, float volume, float pitch)
    {
        Played.Add((cue, volume, pitch));
        if (Clock != null) PlayedAt.Add(Clock());
    }

    protected override void LoopSet(string cue, float volume, float pitch)
    {
        if (!Sounding.ContainsKey(cue)) LoopStarts.Add(cue);
        Sounding[cue] = (volume, pitch);
    }

    protected override void LoopStopped(string cue) => Sounding.Remove(cue);

    protected override void MusicChanged(string? track) => MusicSounding = track;
}
