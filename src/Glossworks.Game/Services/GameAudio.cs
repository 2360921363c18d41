using Glossworks.Engine;
using Glossworks.Engine.Audio;
using Glossworks.Engine.Platform;
using Glossworks.Engine.Ui;

namespace Glossworks.Game.Services;

/// <summary>
/// The game's side of the audio service: play a cue, the two stored switches, the tap on every button
/// and the music of "GameScene". Every call is a no-op when the world has no audio service.
/// </summary>
public sealed class GameAudio
{
    private GameAudio(World world)
    {
        UiFeedback.Of(world).Clicked += _ => Play(world, SoundCues.Tap);
    }

    public static IAudio? Of(World world) => world.Services.Get<IAudio>();

    public static void Play(World world, string cue, float volume = 1f, float pitch = 1f) => Of(world)?.Play(cue, volume, pitch);

    public static bool IsSoundPreferenceOn(IPreferences? prefs) => (prefs?.GetInt(SoundCues.SoundPreference, 1) ?? 1) == 1;
    public static bool IsMusicPreferenceOn(IPreferences? prefs) => (prefs?.GetInt(SoundCues.MusicPreference, 1) ?? 1) == 1;

    /// <summary>Every button press and toggle click of the world sounds the tap (once per world, however often called).</summary>
    public static void HearTaps(World world)
    {
        if (world.GetSingleton<GameAudio>() == null) world.SetSingleton(new GameAudio(world));
    }

    /// <summary>
    /// Sets the switches from the stored preferences, gives buttons their tap (once per world) and starts
    /// the music. "GameScene" calls it when its screen wakes.
    /// </summary>
    public static void StartForGame(World world)
    {
        HearTaps(world);
        var audio = Of(world);
        if (audio == null) return;
        var prefs = world.Services.Get<IPreferences>();
        audio.SoundOn = IsSoundPreferenceOn(prefs);
        audio.MusicOn = IsMusicPreferenceOn(prefs);
        audio.PlayMusic(SoundCues.Music);
    }

    /// <summary>Stores a switch (1 on, 0 off) and applies it at once.</summary>
    public static void SetSwitch(World world, string preference, bool on)
    {
        var prefs = world.Services.Get<IPreferences>();
        if (prefs != null)
        {
            prefs.SetInt(preference, on ? 1 : 0);
            prefs.Save();
        }
        var audio = Of(world);
        if (audio == null) return;
        if (preference == SoundCues.MusicPreference) audio.MusicOn = on;
        else audio.SoundOn = on;
    }
}
