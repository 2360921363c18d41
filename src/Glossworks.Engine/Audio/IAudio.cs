namespace Glossworks.Engine.Audio;

/// <summary>
/// What the game asks of the speakers: one-shot cues by name, named loops whose volume and pitch it
/// steers while they play, and one music track. Two switches: <see cref="SoundOn"/> silences cues
/// and loops, <see cref="MusicOn"/> the music. The service is optional (absent = silence), and a
/// host without an audio device installs one that plays nothing.
/// </summary>
public interface IAudio
{
    bool SoundOn { get; set; }
    bool MusicOn { get; set; }

    /// <summary>Plays the cue once; <paramref name="volume"/> 0…1, <paramref name="pitch"/> 1 = as made (2 = an octave up).</summary>
    void Play(string cue, float volume = 1f, float pitch = 1f);

    /// <summary>Starts the loop, or, while it plays, sets its volume and pitch (call it every frame to steer it).</summary>
    void StartLoop(string cue, float volume = 1f, float pitch = 1f);

    /// <summary>Stops the loop (nothing happens when it does not play).</summary>
    void StopLoop(string cue);

    /// <summary>The music to play while <see cref="MusicOn"/>; the same track again keeps playing where it is.</summary>
    void PlayMusic(string track);

    void StopMusic();
}
