using Glossworks.Engine;
using Glossworks.Engine.Platform;
using Glossworks.Engine.Ui;
using Glossworks.Game.Services;

namespace Glossworks.Game.Screens.Settings;

/// <summary>The settings popup: vibration, sound and music on or off, the leaderboard, the app version and close.</summary>
public sealed class SettingsPopup : Component
{
    public Toggle? VibrationBtn;
    public Toggle? SoundBtn;
    public Toggle? MusicBtn;
    public Text? VersionText;

    private IPreferences? Prefs => World.Services.Get<IPreferences>();

    protected override void Awake()
    {
        if (VibrationBtn != null)
        {
            VibrationBtn.SetIsOnWithoutNotify(false);
            if (HapticController.IsHapticPreferenceOn(Prefs)) VibrationBtn.SetIsOnWithoutNotify(true);
        }
        SoundBtn?.SetIsOnWithoutNotify(GameAudio.IsSoundPreferenceOn(Prefs));
        MusicBtn?.SetIsOnWithoutNotify(GameAudio.IsMusicPreferenceOn(Prefs));
        if (VersionText != null) VersionText.text = "v" + (World.Services.Get<IAppInfo>()?.Version ?? "");
    }

    protected override void OnEnable() => PopupBackStack.Of(World).Push(this, CloseBtn);
    protected override void OnDisable() => PopupBackStack.Of(World).Remove(this);

    /// <summary>The vibration toggle changed: store the choice and switch the haptics on or off with it.</summary>
    public void VibrationToggle()
    {
        if (VibrationBtn == null) return;
        bool on = VibrationBtn.isOn;
        var prefs = Prefs;
        if (prefs != null)
        {
            prefs.SetInt(HapticController.HapticPreference, on ? 1 : 0);
            prefs.Save();
        }
        var haptics = World.Services.Get<IHaptics>();
        if (haptics != null) haptics.Enabled = on;
    }

    /// <summary>The sound toggle changed: store "SOUND" and silence or free the effects at once.</summary>
    public void SoundToggle()
    {
        if (SoundBtn != null) GameAudio.SetSwitch(World, SoundCues.SoundPreference, SoundBtn.isOn);
    }

    /// <summary>The music toggle changed: store "MUSIC" and stop or start the music at once.</summary>
    public void MusicToggle()
    {
        if (MusicBtn != null) GameAudio.SetSwitch(World, SoundCues.MusicPreference, MusicBtn.isOn);
    }

    public void ShowLeaderboard() =>
        World.Services.Get<ILeaderboard>()?.ShowLeaderboard(GameSettings.For(World).LeaderboardId);

    public void CloseBtn()
    {
        PopupBackStack.Of(World).Remove(this);
        Destroy(sceneObject);
    }
}
