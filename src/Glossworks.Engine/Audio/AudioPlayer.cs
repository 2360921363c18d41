namespace Glossworks.Engine.Audio;

/// <summary>
/// The switch and loop bookkeeping every player shares: which loops the game holds on, which music it
/// wants, and what the switches let through. A subclass only makes the sound (or records it):
/// it hears <see cref="PlayCue"/>, <see cref="LoopSet"/> / <see cref="LoopStopped"/> and
/// <see cref="MusicChanged"/>, and never sees a request the switches silence.
/// </summary>
public abstract class AudioPlayer : IAudio
{
    private readonly Dictionary<string, (float Volume, float Pitch)> _loops = new();
    private bool _soundOn = true, _musicOn = true;
    private string? _track;

    /// <summary>The loops the game holds on (kept while the sound is off, so they come back with it).</summary>
    public IReadOnlyDictionary<string, (float Volume, float Pitch)> HeldLoops => _loops;
    /// <summary>The track the game asked for (it sounds only while the music is on).</summary>
    public string? Track => _track;

    public bool SoundOn
    {
        get => _soundOn;
        set
        {
            if (_soundOn == value) return;
            _soundOn = value;
            foreach (var (cue, l) in _loops)
                if (value) LoopSet(cue, l.Volume, l.Pitch);
                else LoopStopped(cue);
        }
    }

    public bool MusicOn
    {
        get => _musicOn;
        set
        {
            if (_musicOn == value) return;
            _musicOn = value;
            if (_track != null) MusicChanged(value ? _track : null);
        }
    }

    public void Play(string cue, float volume = 1f, float pitch = 1f)
    {
        if (_soundOn && volume > 0f) PlayCue(cue, Math.Clamp(volume, 0f, 1f), ClampPitch(pitch));
    }

    public void StartLoop(string cue, float volume = 1f, float pitch = 1f)
    {
        var l = (Math.Clamp(volume, 0f, 1f), ClampPitch(pitch));
        _loops[cue] = l;
        if (_soundOn) LoopSet(cue, l.Item1, l.Item2);
    }

    public void StopLoop(string cue)
    {
        if (_loops.Remove(cue) && _soundOn) LoopStopped(cue);
    }

    public void PlayMusic(string track)
    {
        if (_track == track) return;
        _track = track;
        if (_musicOn) MusicChanged(track);
    }

    public void StopMusic()
    {
        if (_track == null) return;
        _track = null;
        if (_musicOn) MusicChanged(null);
    }

    private static float ClampPitch(float p) => float.IsFinite(p) ? Math.Clamp(p, 0.25f, 4f) : 1f;

    /// <summary>A cue to sound now (volume and pitch already clamped).</summary>
    protected abstract void PlayCue(string cue, float volume, float pitch);
    /// <summary>A loop to start or to steer.</summary>
    protected abstract void LoopSet(string cue, float volume, float pitch);
    protected abstract void LoopStopped(string cue);
    /// <summary>The music to sound from now on; null = none.</summary>
    protected abstract void MusicChanged(string? track);
}
