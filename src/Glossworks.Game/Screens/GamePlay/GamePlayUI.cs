/*
 * Runs one playthrough of the scene from home panel to level end. Awake prepares sound, haptics
 * and the looping pulses; Start then picks the titles from the GameManager flags and queues
 * delayed calls, some of which press play without a tap. StarOnPlayBtnClick swaps the panels, and
 * from then on Update times the idle hint. StartLevel builds the progress toggles, and
 * OnCompleteSubLevel ticks them in order through the shared levelProgresion index. Leaving reloads
 * the same scene, so the next level gets a fresh screen.
 */
using System.Globalization;
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Platform;
using Glossworks.Engine.Tweening;
using Glossworks.Engine.Ui;
using Glossworks.Game.GameFlow;
using Glossworks.Game.LevelPlay;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.Effects;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Services;

namespace Glossworks.Game.Screens.GamePlay;

/// <summary>
/// The screen of "GameScene": the home panel with the level title and the play prompt, and the
/// in-game panel with the stage progress row, the next button and the idle hint. One per scene load.
/// </summary>
public sealed partial class GamePlayUI : Component
{
    public Transform? HomeUI;
    public Transform? InGameUI;
    public Transform? GameCompleteUI;
    public Text? TapToPlayText;
    public Button? NextButton;
    public Text? LevelTextHome;
    public Text? LevelText;
    public SceneObject? ProgressionToggleGO;
    public Transform? ProgressionParent;
    public Image? ScreenFlash;
    public SceneObject? TutorialAnim;
    public Button? LvlSkipBtn;
    /// <summary>
    /// One toggle per stage, in stage order. StartLevel replaces the list, and it stays empty when
    /// the level, the toggle template or the row is absent.
    /// </summary>
    public List<Toggle> subLevelProgression = new();
    public Image? LipstickStoreNotification;
    public Image? FrameStoreNotification;
    /// <summary>Swatch of the current skin tone on the skin-tone button.</summary>
    public Image? SelectedSkinToneColor;
    public SceneObject? AndroidLight;
    /// <summary>
    /// Stages completed so far, which is also the index of the next toggle to tick.
    /// </summary>
    public int levelProgresion;
    /// <summary>
    /// Seconds of idle time left before the hint shows: 3 at first, 10 after each showing.
    /// </summary>
    public float tutorialTimer;
    public Sequence? notifyScaleSeq;
    public Sequence? notifyScaleSeq2;
    public Sequence? notifyScaleSeq3;

    /// <summary>
    /// Looked up on each use and may be null. Without a manager, Start falls through to the plain
    /// "LEVEL n" title and Update does nothing.
    /// </summary>
    private static GameManager? Manager => GameManager._instance;

    protected override void Awake()
    {
        AndroidLight?.SetActive(true);
        var haptics = World.Services.Get<IHaptics>();
        if (haptics != null) haptics.Enabled = HapticController.IsHapticPreferenceOn(World.Services.Get<IPreferences>());
        GameAudio.StartForGame(World);
        ScreenFlash?.sceneObject.SetActive(false);
        LvlSkipBtn?.sceneObject.SetActive(false);
        notifyScaleSeq = BadgePulse(LipstickStoreNotification?.transform);
        notifyScaleSeq2 = BadgePulse(FrameStoreNotification?.transform);
        if (TapToPlayText != null)
        {
            var t = TapToPlayText.transform;
            // A 1 s loop: half a second up to 1.2, half a second back to 1.
            notifyScaleSeq3 = Tweens.Sequence().SetLink(sceneObject)
                .Append(t.TweenScale(Vector3.One * 1.2f, 0.5f).SetEase(Ease.InOutSine))
                .Append(t.TweenScale(Vector3.One, 0.5f).SetEase(Ease.InOutSine))
                .SetLoops(-1);
        }
        LipstickStoreNotification?.sceneObject.SetActive(false);
        FrameStoreNotification?.sceneObject.SetActive(false);
    }

    /// <summary>
    /// One cycle lasts 0.9 s: a 0.4 s rest, a beat to 1.4 (0.15 s each way) and a softer one to 1.2
    /// (0.1 s each way). Beats return to scale 1 whatever scale the badge was laid out with. A null
    /// badge gives a null sequence, which OnDestroy accepts.
    /// </summary>
    private Sequence? BadgePulse(Transform? t)
    {
        if (t == null) return null;
        return Tweens.Sequence().SetLink(sceneObject)
            .AppendInterval(0.4f)
            .Append(t.TweenScale(Vector3.One * 1.4f, 0.15f).SetEase(Ease.InSine))
            .Append(t.TweenScale(Vector3.One, 0.15f).SetEase(Ease.InSine))
            .Append(t.TweenScale(Vector3.One * 1.2f, 0.1f).SetEase(Ease.InSine))
            .Append(t.TweenScale(Vector3.One, 0.1f).SetEase(Ease.InSine))
            .SetLoops(-1);
    }

    protected override void Start()
    {
        GameCompleteUI?.sceneObject.SetActive(false);
        InGameUI?.sceneObject.SetActive(false);
        NextButton?.sceneObject.SetActive(false);
        TutorialAnim?.SetActive(false);
        // OnHome lowers the touch blocker, so it has to run before BlockTouches below; the other
        // way round the home screen would take taps at once.
        HUD.hud?.OnHome();
        tutorialTimer = 3f;

        var m = Manager;
        var u = UserDataController.getController(World).userData!;
        // The first matching flag wins, so a daily challenge that is also marked exotic gets the
        // daily title and no automatic start from this chain.
        if (m != null && m.IsDailyBonusGame) SetTitles("DAILY CHALLENGE", "DAILY CHALLENGE");
        else if (m != null && m.IsExoticLevel)
        {
            SetTitles("EXOTIC LEVEL", "EXOTIC LEVEL");
            Invoke(nameof(StarOnPlayBtnClick), 0.1f);
        }
        else if (m != null && m.IsPlayAgainFromGallery)
        {
            // Only the in-game title is set, as the home panel gives way 0.1 s later.
            if (LevelText != null) LevelText.text = "GALLERY LEVEL";
            Invoke(nameof(StarOnPlayBtnClick), 0.1f);
        }
        else if (m != null && m.IsBonusGame)
        {
            SetTitles("BONUS LEVEL", "BONUS LEVEL");
            ProgressionParent?.sceneObject.SetActive(false);
        }
        else
        {
            string title = "LEVEL " + u.level.ToString(CultureInfo.InvariantCulture);
            SetTitles(title, title);
        }

        FlashScreen();
        UpdateStoreBadges(u);
        if (m != null && m.IsBonusGamePlayAgain) Invoke(nameof(StarOnPlayBtnClick), 0.1f);
        // Stays up for about 0.9 s, until CheckAndAddLipstickRVPopup lowers it. The automatic
        // starts at 0.1 s call the play method directly, so the blocker does not hold them back.
        HUD.hud?.BlockTouches();
        SetUpDailyBonusOnHome(m, u);
        Invoke(nameof(CheckAndAddLipstickRVPopup), 0.9f);
        Invoke(nameof(SetSelectedSkintoneColor), 0.1f);
        ScheduleHomeChecks();
        CheckGalleryOnHome();
    }

    private void SetTitles(string inGame, string home)
    {
        if (LevelText != null) LevelText.text = inGame;
        if (LevelTextHome != null) LevelTextHome.text = home;
    }

    /// <summary>The skin-tone button's swatch takes the colour of the skin in use.</summary>
    public void SetSelectedSkintoneColor()
    {
        var skin = Manager?.CurrentSkin;
        if (SelectedSkinToneColor != null && skin != null) SelectedSkinToneColor.color = skin.SkinColor;
    }

    /// <summary>The free-item offer when it is due; lowers the touch blocker raised by the home set-up.</summary>
    public void CheckAndAddLipstickRVPopup()
    {
        OfferFreeItem();
        HUD.hud?.RemoveTouchBlocks();
    }

    protected override void Update()
    {
        if (HomeUI != null && HomeUI.sceneObject.activeSelf) return;
        var level = Manager?.CurrentLevel;
        // The hint is timed only up to and including the Pearcing state; later states compare
        // greater and leave here.
        if (level == null || level.IsDestroyed || level.currentWorkState > WorkStates.Pearcing || level.brushController == null) return;
        int phase = level.brushController.Touch;
        // Ended and Canceled count as "not touching"; any other phase hides the hint in the branch
        // below.
        if (phase is (int)TouchPhase.Ended or (int)TouchPhase.Canceled)
        {
            if (TutorialAnim != null && !TutorialAnim.activeSelf)
            {
                // A touch pauses this countdown without restarting it: from 3 s, 2 s idle, a
                // stroke and 1 s more idle bring up the hint.
                tutorialTimer -= Time.deltaTime;
                if (tutorialTimer <= 0f)
                {
                    TutorialAnim.SetActive(true);
                    tutorialTimer = 10f;
                }
            }
        }
        else if (TutorialAnim != null && TutorialAnim.activeSelf)
        {
            TutorialAnim.SetActive(false);
        }
    }

    /// <summary>The play control: the home panel gives way to the in-game panel and the level starts.</summary>
    public void StarOnPlayBtnClick()
    {
        HomeUI?.sceneObject.SetActive(false);
        InGameUI?.sceneObject.SetActive(true);
        var m = Manager;
        if (m != null && m.IsDailyBonusGame) DailyBonusStartSceen?.SetActive(false);
        // Exotic and gallery levels skip UserStartPlayLevel, while the panel swap and the HUD call
        // still happen for them.
        if (m != null && !m.IsExoticLevel && !m.IsPlayAgainFromGallery) m.UserStartPlayLevel();
        HUD.hud?.StartPlayGame();
    }

    /// <summary>Builds one progress toggle per stage of the current level.</summary>
    public void StartLevel()
    {
        levelProgresion = 0;
        subLevelProgression = new List<Toggle>();
        var level = Manager?.CurrentLevel;
        if (level == null || ProgressionToggleGO == null || ProgressionParent == null) return;
        for (int i = 0; i < level.totalSublevels; i++)
        {
            var obj = Instantiate(ProgressionToggleGO, ProgressionParent, false);
            obj.SetActive(true);
            var toggle = obj.GetComponent<Toggle>();
            // A copy without a Toggle is left out, so the list can be shorter than totalSublevels.
            if (toggle == null) continue;
            toggle.isOn = false;
            subLevelProgression.Add(toggle);
        }
    }

    /// <summary>Slides the next button in from the right; repeats while it shows are ignored.</summary>
    public void EnableNextButton()
    {
        // A second call during the slide would take the shifted position for the resting one and
        // leave the button too far right.
        if (NextButton == null || NextButton.sceneObject.activeSelf) return;
        NextButton.sceneObject.SetActive(true);
        var t = NextButton.transform;
        var home = t.localPosition;
        // Width as scaled: a 200 wide button at scale 1.5 starts 300 to the right. Without a
        // RectTransform the width is 0 and the button appears in place.
        float width = (NextButton.GetComponent<RectTransform>()?.rect.width ?? 0f) * t.localScale.X;
        t.localPosition = home + new Vector3(width, 0f, 0f);
        t.TweenLocalMove(home, 0.5f).SetEase(Ease.InOutSine);
    }

    /// <summary>
    /// Only informs the manager; hiding the button and ticking the toggle happen in
    /// OnCompleteSubLevel.
    /// </summary>
    public void OnNextClick() => Manager?.SubLevelComplete();

    public void OnCompleteSubLevel()
    {
        NextButton?.sceneObject.SetActive(false);
        // Uses the index before it is raised. With 3 toggles, three calls tick 0, 1 and 2, and
        // emojis follow the first two; further calls tick nothing.
        if (levelProgresion < subLevelProgression.Count) subLevelProgression[levelProgresion].isOn = true;
        levelProgresion += 1;
        // a stage done with more to come: emojis pop over the face (none after the last stage)
        if (levelProgresion < subLevelProgression.Count) FindObjectOfType<ImogiesAnimLayer>()?.Animate();
    }

    /// <summary>A white flash over the whole screen that fades out in 1 s.</summary>
    public void FlashScreen()
    {
        if (ScreenFlash == null) return;
        ScreenFlash.sceneObject.SetActive(true);
        ScreenFlash.color = Color.white;
        var flash = ScreenFlash;
        // Fades alpha from 1 to 0, then switches the overlay off.
        Tweens.To(() => flash.color.a, a => flash.color = flash.color.WithAlpha(a), 0f, 1f).SetLink(sceneObject).SetEase(Ease.OutFlash)
            .OnComplete(() => ScreenFlash.sceneObject.SetActive(false));
    }

    /// <summary>Leaves for the next level.</summary>
    public void OnNextLevelClick()
    {
        var m = Manager;
        if (m != null)
        {
            // Cleared before the load, because the new screen's Start reads this flag: left set,
            // it would show the exotic title and start by itself.
            m.IsExoticLevel = false;
            if (!m.IsGalleryOpen) m.CurrentPlayingLevelImageData = null;
        }
        World.Scenes.LoadScene("GameScene");
    }

    /// <summary>
    /// Called from OnDestroy once the pulses are killed; C# drops the call when the method has no
    /// body.
    /// </summary>
    partial void OnLevelClearScreenDestroyed();

    /// <summary>
    /// Delayed calls outlive a switched-off object, so those queued in Start can still fire while
    /// the screen is hidden.
    /// </summary>
    public void HideFull() => sceneObject.SetActive(false);
    public void ShowFull() => sceneObject.SetActive(true);
    public void StartNextSub() { }
    public void EnableSkipLvl() { }

    protected override void OnDestroy()
    {
        // These sequences loop without end, so they never complete by themselves.
        notifyScaleSeq?.Kill();
        notifyScaleSeq2?.Kill();
        notifyScaleSeq3?.Kill();
        OnLevelClearScreenDestroyed();
        World.Assets.UnloadUnused();
    }
}
