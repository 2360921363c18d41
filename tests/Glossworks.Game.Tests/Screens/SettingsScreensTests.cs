/*
 * Drives the settings popup, the skin-tone picker and the rate prompt in a running game, then
 * checks what was stored, shown, played or opened. Nearly all tests build their own kit, which
 * Game loads as far as the home screen, and act on it by taps at screen points, by the back event
 * or by calls on HUD.hud. Input takes effect as the host steps, so an action is followed by Step,
 * Steps or Run before its result is read. Results are read from the live scene through Open and
 * ScreenOf, and from the save store and the platform's preferences, audio, haptics and links. The
 * last test needs no game and runs on a bare host.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Platform;
using Glossworks.Engine.Storage;
using Glossworks.Engine.Ui;
using Glossworks.Game.GameFlow;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.Settings;
using Glossworks.Game.Services;
using Glossworks.Game.Tests.GameFlow;

namespace Glossworks.Game.Tests.Screens;

/// <summary>The settings popup, the skin-tone picker and the rate-us prompt over the real game scene.</summary>
public class SettingsScreensTests
{
    /// <summary>
    /// The tone and whatever before sets up must be in place ahead of LoadToHome, because loading
    /// already acts on them: a tone of -2 makes the picker open by itself, and a stored SOUND of 0
    /// silences the audio from the start.
    /// </summary>
    private static LevelClearKit Game(int tone, long level = 1, Action<LevelClearKit>? before = null)
    {
        var k = new LevelClearKit(level);
        k.User.SelectedSkinToneIndex = tone;
        before?.Invoke(k);
        k.LoadToHome();
        return k;
    }

    /// <summary>
    /// Passes on just the centre point of the component, not the component itself, so the layout
    /// and whatever takes input at that point decide what gets the tap. The step afterwards lets
    /// the game handle it.
    /// </summary>
    private static void Tap(LevelClearKit k, Component c)
    {
        k.Host.Tap(c.GetComponent<RectTransform>()!.ScreenCenter());
        k.Host.Step();
    }

    private static void TapNamed(LevelClearKit k, string name)
    {
        var o = k.World.Find(name);
        // Checking the whole parent chain here turns a missing or hidden button into a failure
        // that names it, instead of a tap that lands on nothing.
        Assert.True(o != null && o.activeInHierarchy, $"'{name}' does not show");
        Tap(k, o!.GetComponent<RectTransform>()!);
    }

    private static void Back(LevelClearKit k)
    {
        AppEvents.Of(k.World).RaiseBack();
        k.Host.Step();
    }

    /// <summary>
    /// The true also finds an inactive screen, which matters because the picker switches the
    /// gameplay screen off. Open leaves inactive objects out, so a null from it means that no popup
    /// of that type is active.
    /// </summary>
    private static GamePlayUI ScreenOf(LevelClearKit k) => k.World.FindObjectOfType<GamePlayUI>(true)!;

    private static T? Open<T>(LevelClearKit k) where T : Component => k.World.FindObjectOfType<T>();

    private static Color SkinColorOf(LevelClearKit k, int tone) => k.World.Assets.Load<SkinTheme>("Skins/Skin" + tone).SkinColor;
    private static Color LipColorOf(LevelClearKit k, int tone) => k.World.Assets.Load<SkinTheme>("Skins/Skin" + tone).LipColor;

    /// <summary>
    /// Reads the saved record back from the store instead of looking at k.User, so a tone that was
    /// changed in memory but not saved fails the test.
    /// </summary>
    private static int StoredTone(LevelClearKit k) =>
        k.World.Services.Get<SaveStore>()!.Load<UserData>(UserDataController.RecordIdentifier)!.SelectedSkinToneIndex;

    /// <summary>
    /// Looked up through the manager on each call, so after a reload it gives the face of the new
    /// level's head and not that of the old one.
    /// </summary>
    private static Material Face(LevelClearKit k) => k.Manager.CurrentHead!.FaceMaterial!;

    private static Material InitialLip(LevelClearKit k) =>
        k.Manager.CurrentLevel!.LipInitial!.GetComponentInChildren<MeshRenderer>(true)!.sharedMaterial!;

    // ---------------- skin tone ----------------

    [Fact]
    public void Without_a_tone_the_level_opens_the_picker_and_it_cannot_be_left_without_choosing()
    {
        // A tone of -2 stands for no choice made yet. It stays in the picker's
        // selectedSkinToneIndex until a swatch is tapped, and until then there is no continue
        // button and the back event is ignored.
        using var k = Game(-2);
        var picker = Open<SkinTonePickerPpopup>(k);
        Assert.NotNull(picker);
        Assert.Equal(SkinColorOf(k, 1), k.Manager.CurrentSkin!.SkinColor);   // the level is built with the middle tone meanwhile
        Assert.False(picker!.ContinueBtn!.sceneObject.activeSelf);
        Assert.False(picker.SelectedColorIndicator!.sceneObject.activeSelf);
        Assert.False(ScreenOf(k).sceneObject.activeSelf);                        // the gameplay screen is hidden behind it
        Assert.Equal(-2, picker.selectedSkinToneIndex);
        for (int i = 0; i < 3; i++) Assert.Equal(SkinColorOf(k, i), picker.Colors[i].color);

        Back(k);
        Assert.False(picker.IsDestroyed);

        Tap(k, picker.Colors[2]);
        // The tap on the swatch alone sets and saves the tone; Continue has not been pressed yet.
        Assert.Equal(2, k.User.SelectedSkinToneIndex);
        Assert.Equal(2, StoredTone(k));
        Assert.True(picker.ContinueBtn.sceneObject.activeSelf);
        Assert.Equal(picker.Colors[2].transform.position, picker.SelectedColorIndicator.transform.position);
        Assert.Equal(LipColorOf(k, 2), InitialLip(k).color);                 // the lip at once, the face over 0.2 s
        k.Host.Run(0.25f);
        Assert.Equal(SkinColorOf(k, 2), Face(k).color);

        // The reference is taken before Continue because a reload builds a new screen object, and
        // comparing the two is how the test tells a reload from a plain close.
        var screenBefore = ScreenOf(k);
        Tap(k, picker.ContinueBtn);
        // Tap has already stepped once; the second step lets the scene load that Continue asked
        // for finish.
        k.Host.Step();
        Assert.NotSame(screenBefore, ScreenOf(k));                               // the scene was loaded again
        Assert.Equal(SkinColorOf(k, 2), k.Manager.CurrentSkin!.SkinColor);   // and the new level uses "Skins/Skin2"
        Assert.Equal(SkinColorOf(k, 2), Face(k).color);
        Assert.Null(Open<SkinTonePickerPpopup>(k));                           // with a tone chosen no picker is forced
        Assert.True(ScreenOf(k).sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, true)]
    public void Picker_from_the_home_button_closes_or_restarts_the_level(int chosen, bool reloads, bool viaBack)
    {
        // The level starts in tone 1, and what counts on leaving is whether the chosen tone
        // differs from it. Choosing 1 closes the popup and keeps the scene, while 0 or 2 loads the
        // scene again. Both outcomes are run through the continue button and through the back
        // event, which must act alike.
        using var k = Game(1);
        Assert.Null(Open<SkinTonePickerPpopup>(k));
        var screenBefore = ScreenOf(k);
        TapNamed(k, "SkinToneButton");
        var picker = Open<SkinTonePickerPpopup>(k)!;
        Assert.NotNull(picker);
        k.Host.Run(0.06f);
        Assert.True(picker.SelectedColorIndicator!.sceneObject.activeSelf);  // after 0.05 s: on swatch 2 of 3
        Assert.Equal(picker.Colors[1].transform.position, picker.SelectedColorIndicator.transform.position);
        Assert.True(picker.ContinueBtn!.sceneObject.activeSelf);
        // Brings the time since opening to a little over 0.12 s, by when the gameplay screen has
        // been switched off behind the picker.
        k.Host.Run(0.06f);
        Assert.False(screenBefore.sceneObject.activeSelf);

        Tap(k, picker.Colors[chosen]);
        // Saved before the picker is left, so the choice is kept whichever way out is taken.
        Assert.Equal(chosen, StoredTone(k));
        if (viaBack) Back(k); else Tap(k, picker.ContinueBtn);
        k.Host.Step();

        if (reloads)
        {
            Assert.NotSame(screenBefore, ScreenOf(k));
            Assert.Equal(SkinColorOf(k, chosen), k.Manager.CurrentSkin!.SkinColor);
        }
        else
        {
            Assert.Same(screenBefore, ScreenOf(k));
            Assert.True(picker.IsDestroyed);
            Assert.True(ScreenOf(k).sceneObject.activeSelf);
            Assert.True(ScreenOf(k).HomeUI!.sceneObject.activeSelf);
        }
        Assert.Equal(chosen, k.User.SelectedSkinToneIndex);
    }

    [Fact]
    public void Closing_the_picker_right_after_a_change_of_mind_leaves_the_face_in_the_tone_in_force()
    {
        // The tap on swatch 0 starts a 0.2 s change of the face colour, and 0.1 s later the tap on
        // swatch 1 turns it back while it is still half way. Continue then destroys the picker
        // with that second change unfinished. If the change ended with the popup, the face would
        // stay in a mixed colour, so the test waits 0.3 s and expects tone 1 exactly.
        using var k = Game(1);
        var picker = HUD.hud!.OpenSkinToneChangePopup()!;
        k.Host.Run(0.2f);
        Tap(k, picker.Colors[0]);
        k.Host.Run(0.1f);
        Tap(k, picker.Colors[1]);
        Tap(k, picker.ContinueBtn!);                  // back to the tone of the level: no reload, the popup goes
        Assert.True(picker.IsDestroyed);
        k.Host.Run(0.3f);
        Assert.Equal(SkinColorOf(k, 1), Face(k).color);
    }

    // ---------------- settings ----------------

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Settings_show_the_stored_vibration_choice_and_the_version(int? stored, bool shownOn)
    {
        // With no HAPTIC key the toggle shows on, so vibration is on by default and just a stored
        // 0 turns it off.
        using var k = Game(0, before: g =>
        {
            if (stored is int v) g.Platform.Preferences.SetInt("HAPTIC", v);
            g.Platform.AppInfo.Version = "2.3.1";
        });
        TapNamed(k, "SettingsButton");
        var popup = Open<SettingsPopup>(k)!;
        Assert.NotNull(popup);
        Assert.Equal(shownOn, popup.VibrationBtn!.isOn);
        Assert.Equal("v2.3.1", popup.VersionText!.text);
        // HasKey keeps a missing key apart from a stored number, so the null case proves that
        // opening the popup did not write the default.
        Assert.Equal(stored, k.Platform.Preferences.HasKey("HAPTIC") ? k.Platform.Preferences.GetInt("HAPTIC") : null); // opening writes nothing
    }

    [Fact]
    public void The_vibration_toggle_stores_the_choice_and_switches_the_haptics()
    {
        using var k = Game(0);
        var haptics = HapticController.GetInstance()!;
        TapNamed(k, "SettingsButton");
        var popup = Open<SettingsPopup>(k)!;

        Tap(k, popup.VibrationBtn!);
        // The fallback is the opposite of the expected value, here and in the checks like it
        // below. A key that was never written would give 1 and fail.
        Assert.Equal(0, k.Platform.Preferences.GetInt("HAPTIC", 1));
        Assert.False(k.Platform.Haptics.Enabled);
        haptics.Haptic(HapticType.LightImpact, false);
        Assert.Empty(k.Platform.Haptics.Played);

        k.Host.Run(0.2f);
        Tap(k, popup.VibrationBtn!);
        Assert.Equal(1, k.Platform.Preferences.GetInt("HAPTIC", 0));
        Assert.True(k.Platform.Haptics.Enabled);
        haptics.Haptic(HapticType.LightImpact, false);
        // Exactly one, since the call made while haptics were off must leave no trace and must not
        // be played late.
        Assert.Single(k.Platform.Haptics.Played);
    }

    [Theory]
    [InlineData("SOUND")]
    [InlineData("MUSIC")]
    public void The_sound_and_music_toggles_start_from_the_stored_choice_store_a_change_and_switch_at_once(string key)
    {
        // The switch under test is stored as off before loading, while the other has no key and so
        // starts on.
        using var k = Game(0, before: g => g.Platform.Preferences.SetInt(key, 0));
        var audio = k.Platform.Audio;
        bool IsOn() => key == "SOUND" ? audio.SoundOn : audio.MusicOn;
        Assert.False(IsOn());                                 // the stored choice holds from the start
        // Music is silent just in the MUSIC case; turning SOUND off must not stop it.
        Assert.Equal(key == "MUSIC" ? null : "music", audio.MusicSounding);
        TapNamed(k, "SettingsButton");
        var popup = Open<SettingsPopup>(k)!;
        var toggle = key == "SOUND" ? popup.SoundBtn! : popup.MusicBtn!;
        var other = key == "SOUND" ? popup.MusicBtn! : popup.SoundBtn!;
        Assert.False(toggle.isOn);
        Assert.True(other.isOn);

        Tap(k, toggle);
        Assert.Equal(1, k.Platform.Preferences.GetInt(key, 0));
        Assert.True(IsOn());
        // Holds in both cases for different reasons: with SOUND the music never stopped, with
        // MUSIC the tap has to start it at once.
        Assert.Equal("music", audio.MusicSounding);
        k.Host.Run(0.2f);
        Tap(k, toggle);
        Assert.Equal(0, k.Platform.Preferences.GetInt(key, 1));
        Assert.False(IsOn());
        // The fallback of 1 lets this pass both when the other key was never written and when it
        // holds 1; a 0 would mean that one toggle had changed both.
        Assert.Equal(1, k.Platform.Preferences.GetInt(key == "SOUND" ? "MUSIC" : "SOUND", 1)); // the other switch is left alone
        if (key == "MUSIC") Assert.Null(audio.MusicSounding);
        else
        {
            // Drops the cues played while sound was on, so that the empty list speaks for the
            // closing alone.
            audio.Played.Clear();
            TapNamed(k, "CloseButton");                      // a tap and the popup closing, both silenced
            Assert.Empty(audio.Played);
        }
    }

    [Fact]
    public void Popups_sound_as_they_open_and_close_and_buttons_tap()
    {
        using var k = Game(0);
        var audio = k.Platform.Audio;
        // Forgets what loading played, so the list holds exactly the four cues of one opening and
        // one closing, with the button's tap ahead of the popup's own cue both times.
        audio.Played.Clear();
        TapNamed(k, "SettingsButton");
        TapNamed(k, "CloseButton");
        Assert.Equal(new[] { "tap", "popup_in", "tap", "popup_out" }, audio.Played.Select(p => p.Cue));
    }

    [Fact]
    public void The_leaderboard_button_shows_the_board_and_close_removes_the_popup()
    {
        using var k = Game(0);
        // Installed after the game has loaded, so the test also shows that the board id is looked
        // up later than that.
        GameSettings.Install(k.World, new GameSettings { LeaderboardId = "BOARDFORSETTINGS01" });
        TapNamed(k, "SettingsButton");
        var popup = Open<SettingsPopup>(k)!;
        TapNamed(k, "LeaderboardButton");
        Assert.Equal(new[] { "BOARDFORSETTINGS01" }, k.Platform.Leaderboard.Shown);
        TapNamed(k, "CloseButton");
        Assert.True(popup.IsDestroyed);
        Assert.Null(Open<SettingsPopup>(k));
    }

    [Fact]
    public void Back_closes_only_the_popup_on_top()
    {
        using var k = Game(0);
        // The prompt is opened over the settings, so the back event must go to the popup opened
        // last and reach the settings on the second press.
        var settings = HUD.hud!.OpenSettings()!;
        k.Host.Step();
        var rate = HUD.hud!.ShowRateUsPopup()!;
        k.Host.Step();
        Back(k);
        Assert.True(rate.IsDestroyed);
        Assert.False(settings.IsDestroyed);
        Back(k);
        Assert.True(settings.IsDestroyed);
        Back(k);                                       // nothing left to close: the game scene stays as it is
        Assert.True(ScreenOf(k).HomeUI!.sceneObject.activeInHierarchy);
        Assert.Empty(k.Platform.Links.Opened);
    }

    [Fact]
    public void Popups_go_with_the_scene()
    {
        using var k = Game(0);
        var settings = HUD.hud!.OpenSettings()!;
        k.World.Scenes.LoadScene("GameScene");
        // Two steps let the scene load run and the old scene's objects be destroyed before the
        // check.
        k.Host.Steps(2);
        Assert.True(settings.IsDestroyed);
        Assert.NotNull(HUD.hud!.OpenSettings());         // the HUD that stayed still opens it
    }

    // ---------------- rate us ----------------

    [Theory]
    [InlineData("com.glossworks.test", "https://play.google.com/store/apps/details?id=com.glossworks.test")]
    [InlineData("com.odd&id=x y", "https://play.google.com/store/apps/details?id=com.odd%26id%3Dx%20y")]
    public void Rate_now_opens_the_apps_store_page_and_closes(string packageId, string page)
    {
        // The id goes into a query string, so it has to be escaped. In the second case & becomes
        // %26, = becomes %3D and the space becomes %20; left raw, the & would cut the id off after
        // com.odd.
        using var k = Game(0, before: g => g.Platform.AppInfo.PackageId = packageId);
        TapNamed(k, "RateUsButton");
        var popup = Open<AndroidRateusPopup>(k)!;
        Assert.NotNull(popup);
        TapNamed(k, "RateNowButton");
        Assert.Equal(new[] { page }, k.Platform.Links.Opened);
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void Not_now_just_closes_the_prompt()
    {
        using var k = Game(0);
        var popup = HUD.hud!.ShowRateUsPopup()!;
        k.Host.Run(0.1f);
        TapNamed(k, "NotNowButton");
        Assert.True(popup.IsDestroyed);
        // Closing by this button must not open the store page on its way out.
        Assert.Empty(k.Platform.Links.Opened);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void The_prompt_opens_as_the_phone_settles_only_after_the_third_level(long level, bool opens)
    {
        // Levels 2 and 4 stand on either side of 3, so the prompt is tied to that one level and
        // not to every level from the third on. The kit is built directly because the test clears
        // a level instead of going to the home screen.
        using var k = new LevelClearKit(level);
        k.ClearLevel();
        k.Host.Run(6.5f);
        Assert.Null(Open<AndroidRateusPopup>(k));     // not before the phone is back in its place
        // Makes 6.9 s in all since the clear. The prompt must appear between 6.5 s and this point,
        // so a change to the timing of the clear sequence means changing both numbers.
        k.Host.Run(0.4f);
        Assert.Equal(opens, Open<AndroidRateusPopup>(k) != null);
    }

    // ---------------- progress dot ----------------

    [Fact]
    public void The_progress_dot_only_ever_turns_its_marks_on()
    {
        var host = new HeadlessHost();
        host.World.MakeCurrent();
        var o = host.World.CreateObject("Dot");
        var playing = host.World.CreateObject("Playing", o.transform).AddComponent<Toggle>();
        var done = host.World.CreateObject("Done", o.transform).AddComponent<Toggle>();
        // Both toggles are given before the component is added, so it never sits on the object
        // without them.
        var dot = new CustomDoubleToggle { PlayingToggle = playing, CompletedToggle = done };
        o.AddComponent(dot);
        dot.OnPlayingToggle();
        Assert.Equal((true, false), (playing.isOn, done.isOn));
        dot.OnCompleteToggle();
        // Playing is signalled again after completion to show that it does not clear the completed
        // mark; both stay on.
        dot.OnPlayingToggle();
        Assert.Equal((true, true), (playing.isOn, done.isOn));
    }
}
