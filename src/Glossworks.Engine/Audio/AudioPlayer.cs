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
        set => Switch(value, _musicOn, _away);
    }

    public bool MusicOn
    {
        get => _musicOn;
        set => Switch(_soundOn, value, _away);
    }

    /// <summary>
    /// The window is in the background (unfocused or minimised): nothing sounds, the music holds its place and
    /// the held loops are silent; all of it comes back as it was when the window does. The switches are kept.
    /// </summary>
    public bool Away
    {
        get => _away;
        set => Switch(_soundOn, _musicOn, value);
    }

    private bool _away;
    private bool Sounds => _soundOn && !_away;
    private bool Music => _musicOn && !_away;

    private void Switch(bool soundOn, bool musicOn, bool away)
    {
        bool sounds = Sounds, music = Music;
        _soundOn = soundOn; _musicOn = musicOn; _away = away;
        if (sounds != Sounds)
            foreach (var (cue, l) in _loops)
                if (Sounds) LoopSet(cue, l.Volume, l.Pitch);
                else LoopStopped(cue);
        if (music != Music && _track != null) MusicChanged(Music ? _track : null);
    }

    public void Play(string cue, float volume = 1f, float pitch = 1f)
    {
        if (Sounds && volume > 0f) PlayCue(cue, Math.Clamp(volume, 0f, 1f), ClampPitch(pitch));
    }

    public void StartLoop(string cue, float volume = 1f, float pitch = 1f)
    {
        var l = (Math.Clamp(volume, 0f, 1f), ClampPitch(pitch));
        _loops[cue] = l;
        if (Sounds) LoopSet(cue, l.Item1, l.Item2);
    }

    public void StopLoop(string cue)
    {
        if (_loops.Remove(cue) && Sounds) LoopStopped(cue);
    }

    public void PlayMusic(string track)
    {
        if (_track == track) return;
        _track = track;
        if (Music) MusicChanged(track);
    }

    public void StopMusic()
    {
        if (_track == null) return;
        _track = null;
        if (Music) MusicChanged(null);
    }

    /// <summary>Keeps <see cref="Away"/> in step with <paramref name="world"/>'s window: its focus and whether it is minimised.</summary>
    public void FollowWindow(World world)
    {
        var events = AppEvents.Of(world);
        void Update(bool _) => Away = !events.HasFocus || events.IsPaused;
        events.FocusChanged += Update;
        events.PauseChanged += Update;
        Update(false);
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
