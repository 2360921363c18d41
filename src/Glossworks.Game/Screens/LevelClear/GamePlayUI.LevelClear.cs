using System.Globalization;
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Platform;
using Glossworks.Engine.Tweening;
using Glossworks.Engine.Ui;
using Glossworks.Game.Gallery;
using Glossworks.Game.Metagame;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.Effects;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.LevelClear;
using Glossworks.Game.Services;

namespace Glossworks.Game.Screens.GamePlay;

/// <summary>
/// The level's end on the gameplay screen: the celebration while the camera moves, then the level-clear
/// panel (the photo in the phone, the likes counting up, the mystery-box fill and its video offers, the
/// exotic-level reward, the button row and the way on), the in-game level skip, and the ends of a
/// bonus level and of a daily challenge.
/// </summary>
public sealed partial class GamePlayUI
{
    // ---- panels ----
    public SceneObject? BonusGameCompleteUI;

    // ---- photo ----
    public PhotoCamera? PhotoCamera;
    public Transform? PhoneUI;
    public Image? GameOverFrame;
    public UiParticles? AwesomeFrameParticle;
    public Text? LikeText;
    public UiParticles? LikeParticle;
    public Image? HeartAnimImage;
    public Sequence? HeartAnimSerquence;

    // ---- celebration ----
    public ParticleSystem[] CompleteParticles = Array.Empty<ParticleSystem>();
    public ParticleSystem? LevelCompleteLipSparcle;
    public Material? BrushColorMaterial;

    // ---- bottom area ----
    public RectTransform? BottomBase;
    public SceneObject? MysteryBoxBase;
    public Slider? MysteryBoxFillProgressBar;
    public Text? MysteryBoxFillProgressText;
    public Button? mystery2xButton;
    /// <summary>The triple-fill button; its parent object holds the whole offer.</summary>
    public Button? mystery3xButton;
    public SceneObject? AwsomeFrameButton;
    public Button? NextLevelButton;
    public Button? ContinueButton;
    public Button? ChestRoomButton;

    // ---- button row ----
    public Button? GalleryBtn;
    public Button? PhotoBoothBtn;
    public Button? RateUsBtn;
    public Button? LeaderboardBtn;
    public SceneObject? PhotoBoothObj;

    // ---- exotic reward ----
    public RectTransform? ExoticLevelBottomBase;
    public Text? ExoticRewardTxt;
    public Button? ExoticLevel2xRewardBtn;
    public Button? ExoticLevelnoThanksBtn;

    // ---- state of this screen ----
    public bool mysteryBox2xUsedOnce;
    public int exoticLevelDiamondReward;

    /// <summary>The phone's place and size once the photo has been shown enlarged.</summary>
    private Vector3 _phoneRestScale, _phoneRestPosition;
    /// <summary>The like count shown while it counts up.</summary>
    private double _shownLikes;
    /// <summary>The mystery-box meter as it is being animated.</summary>
    private float _fillShown;

    private UserData User => UserDataController.getController(World).userData!;
    private static MetagameManager? Metagame => MetagameManager.GetInstance();

    /// <summary>Screen height over width (portrait: above 1).</summary>
    private float ScreenRatio => World.Input.screenWidth > 0 ? (float)World.Input.screenHeight / World.Input.screenWidth : 16f / 9f;

    /// <summary>Where the sliding bottom areas come to rest: a little lower on short screens.</summary>
    private Vector2 BottomRestPosition => ScreenRatio <= 1.5f ? new Vector2(0f, -60f) : Vector2.Zero;

    private static void SetActive(Component? c, bool on) => c?.sceneObject.SetActive(on);
    private static bool IsShowing(Component? c) => c != null && c.sceneObject.activeSelf;

    /// <summary>Shows a button and switches its glow effect on (it grows in and, as set up, pulses).</summary>
    private static void ShowGlowing(Component? c)
    {
        if (c == null) return;
        c.sceneObject.SetActive(true);
        var glow = c.GetComponent<UIImageGlowEffect>();
        if (glow != null) glow.enabled = true;
    }

    // ---------------- celebration ----------------

    /// <summary>Confetti (every second effect, 0.3 s apart per index) and the lip sparkle.</summary>
    public void LevelClearCelebration()
    {
        SetActive(LvlSkipBtn, false);
        GameAudio.Play(World, SoundCues.LevelComplete);
        for (int i = 0; i < CompleteParticles.Length; i += 2)
        {
            var effect = CompleteParticles[i];
            if (effect == null) continue;
            float wait = i * 0.3f;
            if (wait <= 0f) effect.Play();
            else Tweens.Delay(wait, () => { if (!effect.IsDestroyed) effect.Play(); }).SetLink(sceneObject);
        }
        if (LevelCompleteLipSparcle != null)
        {
            var lip = Manager?.CurrentLevel?.LipInitial;
            if (lip != null && !lip.IsDestroyed) LevelCompleteLipSparcle.transform.position = lip.transform.position;
            LevelCompleteLipSparcle.Play();
        }
    }

    // ---------------- level clear ----------------

    /// <summary>The level-clear panel opens: photo and frame, the phone enlarged, the likes counting up, the heart beating.</summary>
    public void OnLevelClear()
    {
        HUD.hud?.OnGamweOver();
        if (Metagame != null) Metagame.needToShowFreeLipstick = true;
        PhotoCamera?.Capture(Glossworks.Game.GameFlow.GameManager.PhotoCameraSize);
        SetPhotoFrame();
        FlashScreen();
        GameAudio.Play(World, SoundCues.Shutter);
        SetActive(GalleryBtn, false);
        SetActive(PhotoBoothBtn, false);
        SetActive(NextLevelButton, false);
        InGameUI?.sceneObject.SetActive(false);
        GameCompleteUI?.sceneObject.SetActive(true);

        if (PhoneUI != null)
        {
            _phoneRestScale = PhoneUI.localScale;
            _phoneRestPosition = PhoneUI.localPosition;
            float r = ScreenRatio;
            if (r <= 1.5f) _phoneRestScale -= new Vector3(0.2f);
            else if (r >= 2.0f) _phoneRestScale += new Vector3(0.3f);
            PhoneUI.localScale += new Vector3(0.4f);
            PhoneUI.localPosition = Vector3.Zero;
        }

        LikeParticle?.Play();
        if (HeartAnimImage != null)
        {
            var heart = HeartAnimImage.transform;
            HeartAnimSerquence?.Kill();
            HeartAnimSerquence = Tweens.Sequence().SetLink(sceneObject)
                .AppendInterval(0.4f)
                .Append(heart.TweenScale(1.08f, 0.15f).SetEase(Ease.InSine))
                .Append(heart.TweenScale(1f, 0.15f).SetEase(Ease.InSine))
                .Append(heart.TweenScale(1.05f, 0.1f).SetEase(Ease.InSine))
                .Append(heart.TweenScale(1f, 0.1f).SetEase(Ease.InSine))
                .SetLoops(-1);
        }

        long total = Manager?.TotalLikesInLevel ?? 0;
        _shownLikes = 0;
        _likeTicks = 0;
        WriteLikes(0);
        Tweens.To(() => _shownLikes, v => { _shownLikes = v; WriteLikes((long)v); TickLikes(v / Math.Max(1, total)); }, total, 2f).SetLink(sceneObject)
            .OnComplete(OnLikesCounted);

        if (BrushColorMaterial != null) BrushColorMaterial.color = Color.HSVToRGB(World.Random.Range(0f, 1f), 1f, 1f);
    }

    /// <summary>Steps of the likes count that tick (the pitch climbs with the count).</summary>
    public const int LikeTickSteps = 20;
    private int _likeTicks;

    private void TickLikes(double fraction)
    {
        int step = (int)(Math.Clamp(fraction, 0, 1) * LikeTickSteps);
        if (step <= _likeTicks) return;
        _likeTicks = step;
        GameAudio.Play(World, SoundCues.LikeTick, 0.8f, 1f + 0.6f * step / LikeTickSteps);
    }

    private void WriteLikes(long shown)
    {
        if (LikeText != null) LikeText.text = GlobalUtils.FormatEveryThirdPower(shown, 1000000) + " likes";
    }

    private void OnLikesCounted()
    {
        LikeParticle?.Stop();
        var seq = Tweens.Sequence().SetLink(sceneObject).AppendInterval(1f);
        if (PhoneUI != null)
        {
            seq.Append(PhoneUI.TweenScale(_phoneRestScale, 1f).SetEase(Ease.InOutSine))
               .Join(PhoneUI.TweenLocalMove(_phoneRestPosition, 1f).SetEase(Ease.InOutSine));
        }
        seq.OnComplete(OnPhoneSettled);
    }

    private void OnPhoneSettled()
    {
        SetActive(NextLevelButton, true);
        if (User.level == 4) HUD.hud?.ShowRateUsPopup(); // the player has just cleared the third level
        if (Manager != null && Manager.IsExoticLevel) ShowExoticLevelReward();
        else UpdateMysteryBox(1);
    }

    /// <summary>Shows the player's photo frame over the photo and records it on the level's gallery entry.</summary>
    public void SetPhotoFrame()
    {
        if (User.usingItems.TryGetValue(StoreItemType.PhotoFrame, out var frame) && !string.IsNullOrEmpty(frame))
        {
            ShowFrame(frame);
            var entry = Manager?.CurrentPlayingLevelImageData;
            if (entry != null) GalleryManager.getInstance(World).UpdateImageFrame(entry, frame, false);
        }
        else
        {
            SetActive(GameOverFrame, false);
        }
        SetActive(AwesomeFrameParticle, false);
    }

    /// <summary>Shows the awesome frame won on this screen, with its sparkles.</summary>
    public void SetAwsomeFrame()
    {
        ShowFrame(Manager?.AwesomeFrameID ?? "");
        SetActive(AwesomeFrameParticle, true);
        AwesomeFrameParticle?.Play();
    }

    private void ShowFrame(string frameId)
    {
        if (GameOverFrame == null) return;
        var sprite = frameId.Length > 0 ? World.Assets.TryLoad<Sprite>("Frames/" + frameId) : null;
        if (sprite == null)
        {
            World.Log.LogWarning($"No frame picture exists for {LogText.Quote(frameId)}; the photo shows without a frame");
            GameOverFrame.sceneObject.SetActive(false);
            return;
        }
        GameOverFrame.sprite = sprite;
        GameOverFrame.sceneObject.SetActive(true);
    }

    // ---------------- mystery box ----------------

    /// <summary>Slides the bottom area in and fills the mystery-box meter by <paramref name="steps"/> steps, then offers what the new fill allows.</summary>
    public void UpdateMysteryBox(int steps)
    {
        float fillStart = User.mysteryBoxPercentage;
        SetFill(fillStart, exact: true);
        SetActive(mystery2xButton, false);
        TripleOffer?.SetActive(false);
        SetActive(NextLevelButton, false);
        AwsomeFrameButton?.SetActive(false);
        if (ChestRoomButton != null) ChestRoomButton.interactable = false;
        if (User.chestRoomOpenKeyCount >= 3)
        {
            if (Metagame != null) Metagame.needToShowFreeLipstick = false;
        }
        else SetActive(ChestRoomButton, false);

        if (BottomBase == null)
        {
            FillMysteryBox(steps, fillStart);
            return;
        }
        var bottom = BottomBase;
        Tweens.To(() => bottom.anchoredPosition, v => bottom.anchoredPosition = v, BottomRestPosition, 0.5f)
            .SetEase(Ease.OutBack).SetLink(sceneObject)
            .OnComplete(() => FillMysteryBox(steps, fillStart));
    }

    private SceneObject? TripleOffer => mystery3xButton?.transform.parent?.sceneObject;

    private void FillMysteryBox(int steps, float fillStart)
    {
        float target = fillStart;
        var metagame = Metagame;
        if (metagame != null)
            for (int i = 0; i < steps; i++) target = metagame.UpdateMysteryBox();
        else World.Log.LogWarning("No metagame manager exists; the mystery box does not fill");

        _fillShown = fillStart;
        Tweens.To(() => _fillShown, v => { _fillShown = v; SetFill(v, exact: false); }, target, 1f).SetLink(sceneObject)
            .OnComplete(() => OnFillShown(target));
    }

    private void SetFill(float percent, bool exact)
    {
        if (MysteryBoxFillProgressBar != null) MysteryBoxFillProgressBar.value = percent;
        if (MysteryBoxFillProgressText != null)
            MysteryBoxFillProgressText.text = (exact ? percent.ToString(CultureInfo.InvariantCulture) : percent.ToString("F0", CultureInfo.InvariantCulture)) + "%";
    }

    private void OnFillShown(float target)
    {
        int keys = User.chestRoomOpenKeyCount;
        if (target >= 100f)
        {
            HUD.hud?.OpenMysteryBox();
            if (Metagame != null) Metagame.needToShowFreeLipstick = false;
            MysteryBoxBase?.SetActive(false);
            if (keys <= 2) SetActive(ContinueButton, true);
        }
        else if (keys <= 2)
        {
            if (mysteryBox2xUsedOnce) SetActive(ContinueButton, true);
            else
            {
                ShowOfferFor(target);
                Invoke(nameof(EnableNoThaks), 1f);
            }
        }
        if (ChestRoomButton != null) ChestRoomButton.interactable = true;
        ShowGalleryBtns();
        SelectRandomButtons();
    }

    /// <summary>The one video offer for a fill below 100: triple at 60, the awesome frame at 40 or 50, double otherwise.</summary>
    public static MysteryOffer OfferForFill(float target) => target switch
    {
        60f => MysteryOffer.TripleFill,
        40f or 50f => MysteryOffer.AwesomeFrame,
        _ => MysteryOffer.DoubleFill,
    };

    private void ShowOfferFor(float target)
    {
        switch (OfferForFill(target))
        {
            case MysteryOffer.TripleFill: TripleOffer?.SetActive(true); break;
            case MysteryOffer.AwesomeFrame: AwsomeFrameButton?.SetActive(true); break;
            default: SetActive(mystery2xButton, true); break;
        }
    }

    /// <summary>The way on without taking the offer.</summary>
    public void EnableNoThaks() => SetActive(NextLevelButton, true);

    /// <summary>Asks for a rewarded video; <paramref name="granted"/> runs only when the reward was earned and this screen still exists.</summary>
    private void WithRewardedVideo(Action granted)
    {
        var mediation = MediationManager.GetInstance();
        if (mediation == null)
        {
            World.Log.LogWarning("No rewarded video service exists; the offer stays");
            return;
        }
        mediation.ShowRewardVideo(ok =>
        {
            if (ok && !IsDestroyed) granted();
        });
    }

    public void On2xMysteryProgressButtonClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.RVGameOver2xMysteryBoxFill);
        WithRewardedVideo(() =>
        {
            mysteryBox2xUsedOnce = true;
            SetActive(mystery2xButton, false);
            CancelInvoke(nameof(EnableNoThaks));
            UpdateMysteryBox(1);
        });
    }

    public void On3xMysteryProgressButtonClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.RVGameOver3xMysteryBoxFill);
        WithRewardedVideo(() =>
        {
            mysteryBox2xUsedOnce = true;
            TripleOffer?.SetActive(false);
            CancelInvoke(nameof(EnableNoThaks));
            UpdateMysteryBox(2);
        });
    }

    public void OnAwsomeFrameBtnClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.RVGameOverGetAwesomeFrame);
        WithRewardedVideo(() =>
        {
            var manager = Manager;
            var metagame = Metagame;
            if (manager == null || metagame == null) return;
            manager.AwesomeFrameID = metagame.GetAnAwesomeFrame();
            var entry = manager.CurrentPlayingLevelImageData;
            if (entry != null) GalleryManager.getInstance(World).UpdateImageFrame(entry, manager.AwesomeFrameID, true);
            SetAwsomeFrame();
            AwsomeFrameButton?.SetActive(false);
            SetActive(ContinueButton, true);
            CancelInvoke(nameof(EnableNoThaks));
            SetActive(NextLevelButton, false);
        });
    }

    /// <summary>Declines the offer and leaves for the next level (a full-screen-ad point that continues at once).</summary>
    public void OnNoThanksOnMysteryFillClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.GameOverMysteryBoxFillNothanks);
        var mediation = MediationManager.GetInstance();
        if (mediation != null) mediation.ShowIntestritial(LeaveForNextLevel);
        else LeaveForNextLevel();
    }

    private void LeaveForNextLevel()
    {
        Manager?.Cleanup();
        World.Scenes.LoadScene("GameScene");
    }

    // ---------------- exotic reward ----------------

    /// <summary>The first play of an exotic level pays its diamonds: taken as they are, or doubled by a video.</summary>
    public void ShowExoticLevelReward()
    {
        exoticLevelDiamondReward = Manager?.CurrentPlayingLevelImageData?._rewardDiamond ?? 0;
        if (ExoticRewardTxt != null) ExoticRewardTxt.text = exoticLevelDiamondReward.ToString(CultureInfo.InvariantCulture);
        SetActive(ExoticLevel2xRewardBtn, false);
        if (ExoticLevelnoThanksBtn != null) ExoticLevelnoThanksBtn.transform.localScale = Vector3.Zero;

        var seq = Tweens.Sequence().SetLink(sceneObject);
        if (ExoticLevelBottomBase != null)
        {
            var area = ExoticLevelBottomBase;
            seq.Append(Tweens.To(() => area.anchoredPosition, v => area.anchoredPosition = v, BottomRestPosition, 0.5f)
                .SetEase(Ease.OutBack)
                .OnComplete(() => ShowGlowing(ExoticLevel2xRewardBtn)));
        }
        else seq.AppendCallback(() => ShowGlowing(ExoticLevel2xRewardBtn));
        seq.AppendInterval(2f);
        if (ExoticLevelnoThanksBtn != null) seq.Append(ExoticLevelnoThanksBtn.transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack));
        seq.OnComplete(ShowGalleryBtns);
    }

    private Vector3 ExoticRewardPosition => ExoticRewardTxt?.transform.position ?? Vector3.Zero;

    public void OnExoticLevelRewardNoThanks()
    {
        Analytics.LogEvent(World, AnalyticsEvents.ExoticLevelGameOverNothanks);
        HUD.hud?.addCurrency(exoticLevelDiamondReward, ExoticRewardPosition);
        exoticLevelDiamondReward = 0;
        Invoke(nameof(OnNextLevelClick), 0.5f);
    }

    public void OnExoticLevelReward2xClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.RVExoticLevelGameOverReward2x);
        WithRewardedVideo(() =>
        {
            HUD.hud?.addCurrency(2 * exoticLevelDiamondReward, ExoticRewardPosition);
            exoticLevelDiamondReward = 0;
            Invoke(nameof(OnNextLevelClick), 0.5f);
        });
    }

    // ---------------- button row ----------------

    /// <summary>The photo-booth and gallery buttons slide in from the sides.</summary>
    public void ShowGalleryBtns()
    {
        SetActive(PhotoBoothBtn, true);
        if (IsShowing(ChestRoomButton)) SetActive(GalleryBtn, false);
        SlideIn(GalleryBtn, -1f);
        SlideIn(PhotoBoothBtn, 1f);
    }

    private void SlideIn(Button? button, float side)
    {
        if (button == null) return;
        var t = button.transform;
        var home = t.localPosition;
        float width = button.rectTransform.rect.width;
        t.localPosition = home + new Vector3(side * width, 0f, 0f);
        t.TweenLocalMove(home, 0.5f).SetEase(Ease.InOutSine).SetLink(sceneObject);
    }

    /// <summary>One extra button: the leaderboard, unless the rate-us or the leaderboard button already shows.</summary>
    public void SelectRandomButtons()
    {
        if (IsShowing(RateUsBtn) || IsShowing(LeaderboardBtn)) return;
        ShowGlowing(LeaderboardBtn);
    }

    public void OnLeaderBoardClick() =>
        World.Services.Get<ILeaderboard>()?.ShowLeaderboard(GameSettings.For(World).LeaderboardId);

    /// <summary>Three keys held: the chest room opens over this screen (without a chest room the player goes on to the next level).</summary>
    public void OnChestRoomButtonClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.GameOverChestOpen);
        if (HUD.hud?.OpenChestRoom() == null) OnNextLevelClick();
    }

    // ---------------- level skip ----------------

    /// <summary>The in-game skip offer: a rewarded video skips the level (or the daily-challenge level).</summary>
    public void OnLevelSkipButtonClick()
    {
        bool daily = Manager?.IsDailyBonusGame ?? false;
        Analytics.LogEvent(World, daily ? AnalyticsEvents.RVGameDailyBonusLevelSkip : AnalyticsEvents.RVGameLevelSkip);
        WithRewardedVideo(() =>
        {
            var manager = Manager;
            if (manager == null) return;
            if (daily) manager.SkipCurrentDailyBonusLevel();
            else manager.SkipCurrentLevel();
        });
    }

    // ---------------- other level ends ----------------

    /// <summary>A bonus level ended: its reward layer takes over; without one the player goes on to the next level.</summary>
    public void OnBonusGameComplete()
    {
        InGameUI?.sceneObject.SetActive(false);
        // the bonus reward takes over this level's end: no free-item offer follows it
        if (Metagame != null) Metagame.needToShowFreeLipstick = false;
        if (BonusGameCompleteUI != null)
        {
            BonusGameCompleteUI.SetActive(true);
            return;
        }
        if (Manager != null) Manager.IsBonusGamePlayAgain = false;
        OnNextLevelClick();
    }

    /// <summary>The last daily-challenge level ended: its chest opens; until the chest exists the player goes on to the next level.</summary>
    public void OnDailyBonusGameComplete()
    {
        InGameUI?.sceneObject.SetActive(false);
        if (HUD.hud?.OpenDailyBonusChest() == null) OnNextLevelClick();
    }

    partial void OnLevelClearScreenDestroyed()
    {
        HeartAnimSerquence?.Kill();
        // an exotic reward not claimed on this screen is credited as it goes (it is 0 once claimed)
        if (exoticLevelDiamondReward != 0)
        {
            HUD.hud?.addCurrency(exoticLevelDiamondReward, Vector3.Zero);
            exoticLevelDiamondReward = 0;
        }
    }
}

/// <summary>The video offer that follows a mystery-box fill.</summary>
public enum MysteryOffer { DoubleFill, TripleFill, AwesomeFrame }
