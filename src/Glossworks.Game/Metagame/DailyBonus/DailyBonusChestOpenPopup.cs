/*
 * Shows a reward chest, lets the player earn its content with a rewarded video and then moves on
 * to the next level. Awake chooses diamonds or an item, and Start shrinks the reward and sets the
 * chest pulsing and spinning. A watched video leads through OnRewardEarned to OnChestTurned, which
 * credits an item at once and schedules the reward's growth and the continue button. Diamonds are
 * credited only in OnContinueClick, and declining credits nothing.
 */
using System.Globalization;
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;
using Glossworks.Engine.Ui;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Services;

namespace Glossworks.Game.Metagame.DailyChallenge;

/// <summary>
/// The reward chest at the end of a daily challenge: the next daily-challenge lipstick (or diamonds
/// once all are owned), opened by a rewarded video; declining loses it.
/// </summary>
public sealed class DailyBonusChestOpenPopup : Component
{
    public Transform? DailyRewardChest;
    /// <summary>The chest's opening animation, off until used.</summary>
    public SceneObject? openAnimator;
    public Transform? RewardHolder;
    /// <summary>
    /// Placeholder whose parent and local pose the loaded model takes over.
    /// </summary>
    public Transform? LipstickPos;
    public SceneObject? Diamont;
    public Text? DiamontCountText;
    public Transform? Ray1;
    public Transform? Ray2;
    public SceneObject? RayRvButton;
    public Button? GetItButton;
    public Button? NothanksBtn;
    public Button? ContinueBtn;

    /// <summary>The diamonds won (0 for an item).</summary>
    public int diamondReward;
    /// <summary>The item won ("" for diamonds).</summary>
    public string rewardItemId = "";
    /// <summary>
    /// Null when there is no model or diamond object to show; the reward itself still counts.
    /// </summary>
    public Transform? rewardObject;
    /// <summary>The reward has been earned (the video was watched).</summary>
    public bool rewardEarned;

    /// <summary>
    /// Full size of the holder, kept because Start shrinks it and GrowReward must bring it back.
    /// </summary>
    private Vector3 _holderScale = Vector3.One;
    private Sequence? _pulse;
    private Tween? _spin;
    /// <summary>
    /// Tweens started after the reward is earned, kept so that OnDestroy can end them.
    /// </summary>
    private readonly List<Tween> _tweens = new();

    protected override void Awake()
    {
        ContinueBtn?.sceneObject.SetActive(false);
        openAnimator?.SetActive(false);
        // Without a manager the chest falls back to 1000 diamonds. An empty item id is what marks
        // a diamond reward.
        var (diamonds, item) = MetagameManager.GetInstance()?.GetDailyBonusReward() ?? (1000, "");
        if (string.IsNullOrEmpty(item))
        {
            // An amount too large for an int throws here instead of wrapping to a wrong number.
            diamondReward = checked((int)diamonds);
            Diamont?.SetActive(true);
            if (DiamontCountText != null) DiamontCountText.text = "+" + diamondReward.ToString(CultureInfo.InvariantCulture);
            rewardObject = Diamont?.transform;
        }
        else
        {
            rewardItemId = item;
            Diamont?.SetActive(false);
            rewardObject = ShowItem(item);
        }
    }

    private Transform? ShowItem(string id)
    {
        if (LipstickPos == null) return null;
        SceneObject model;
        try { model = Instantiate(World.Assets.Load<SceneObject>("ToolsDisplay/" + id)); }
        catch (AssetNotFoundException e)
        {
            // A missing model costs only the display: rewardItemId is already set, so the item is
            // still unlocked later.
            World.Log.LogWarning("No display model for the daily reward: " + e.Message);
            return null;
        }
        model.SetActive(true);
        var t = model.transform;
        // The parent comes first, because the local values copied next are relative to it.
        t.SetParent(LipstickPos.parent, false);
        t.localPosition = LipstickPos.localPosition;
        t.localRotation = LipstickPos.localRotation;
        t.localScale = LipstickPos.localScale;
        return t;
    }

    protected override void Start()
    {
        if (RewardHolder != null)
        {
            _holderScale = RewardHolder.localScale;
            RewardHolder.localScale = _holderScale * 0.3f;
        }
        if (DailyRewardChest == null) return;
        var c = DailyRewardChest;
        var s = c.localScale;
        // One round lasts 1.3 s with the pause and ends at the starting scale, so the loop has no
        // jump.
        _pulse = Tweens.Sequence().SetLink(sceneObject)
            .AppendInterval(0.4f)
            .Append(c.TweenScale(new Vector3(s.X * 0.9f, s.Y * 1.2f, s.Z), 0.15f).SetEase(Ease.InOutSine))
            .Append(c.TweenScale(new Vector3(s.X * 1.1f, s.Y * 0.8f, s.Z), 0.3f).SetEase(Ease.InOutSine))
            .Append(c.TweenScale(new Vector3(s.X * 0.9f, s.Y * 1.2f, s.Z), 0.3f).SetEase(Ease.InOutSine))
            .Append(c.TweenScale(s, 0.15f).SetEase(Ease.InOutSine))
            .SetLoops(-1);
        _spin = c.TweenLocalRotate(c.localEulerAngles + new Vector3(0f, -360f, 0f), 2f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLink(sceneObject).SetLoops(-1);
    }

    protected override void Update()
    {
        Ray1?.Rotate(new Vector3(0f, 0f, 0.2f));
        Ray2?.Rotate(new Vector3(0f, 0f, -0.2f));
        if (rewardObject != null && !rewardObject.IsDestroyed)
            // by the kind of reward, not by what is left to credit: the diamonds keep their axis after Continue
            rewardObject.Rotate(string.IsNullOrEmpty(rewardItemId) ? new Vector3(0f, 3f, 0f) : new Vector3(0f, 0f, 3f));
    }

    public void OnGetItClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.RVDailyBonusRewardGetIt);
        var mediation = MediationManager.GetInstance();
        // The click is logged even when no video can be shown.
        if (mediation == null) return;
        // If the video is not earned nothing changes, and the player can try again or decline.
        mediation.ShowRewardVideo(earned => { if (earned) OnRewardEarned(); });
    }

    private void OnRewardEarned()
    {
        // The callback may come twice or after the popup is gone; the reward must start only once.
        if (rewardEarned || IsDestroyed) return;
        rewardEarned = true;
        // The endless spin has to stop first, or it would fight the final turn of the same chest.
        _pulse?.Kill();
        _spin?.Kill();
        RayRvButton?.SetActive(false);
        GetItButton?.sceneObject.SetActive(false);
        NothanksBtn?.sceneObject.SetActive(false);
        // Without a chest to turn, the reward is given straight away.
        if (DailyRewardChest == null) { OnChestTurned(); return; }
        Keep(DailyRewardChest.TweenLocalRotate(DailyRewardChest.localEulerAngles + new Vector3(0f, -360f, 0f), 1f, RotateMode.FastBeyond360)
            .SetEase(Ease.OutSine).SetLink(sceneObject).OnComplete(OnChestTurned));
    }

    private void OnChestTurned()
    {
        if (!string.IsNullOrEmpty(rewardItemId))
        {
            var meta = MetagameManager.GetInstance();
            // An item is unlocked, selected and saved before Continue is offered, so leaving at
            // that point does not lose it.
            meta?.OnStoreItemUnlock(rewardItemId);
            meta?.OnStoreItemSelect(rewardItemId, StoreItemType.Lipstick);
            Glossworks.Game.PlayerData.UserDataController.getController(World).SaveToLocal();
        }
        openAnimator?.SetActive(true);
        Invoke(nameof(ShowContinue), 2f);
        // Growth starts at 1 s and lasts 1.5 s, so the button appears at 2 s, shortly before the
        // reward is full size.
        Invoke(nameof(GrowReward), 1f);
    }

    public void ShowContinue() => ContinueBtn?.sceneObject.SetActive(true);

    public void GrowReward()
    {
        if (RewardHolder == null) return;
        var h = RewardHolder;
        Keep(h.TweenScale(_holderScale, 1.5f).SetEase(Ease.OutSine).SetLink(sceneObject));
        // The jump ends where it begins: one hop of 0.2 in place, after which the bobbing starts.
        Keep(h.TweenLocalJump(h.localPosition, 0.2f, 1, 1.5f).SetEase(Ease.OutSine).SetLink(sceneObject).OnComplete(Bob));
    }

    /// <summary>
    /// Up 0.05 once, then down to 0.05 below the start and up again for ever. The repeating part starts
    /// and ends at the top, so each new cycle carries on from where the last one stopped.
    /// </summary>
    private void Bob()
    {
        if (rewardObject == null || rewardObject.IsDestroyed) return;
        var r = rewardObject;
        // Read once as the middle of the movement. From 1.00 the reward rises to 1.05, then swings
        // between 0.95 and 1.05.
        float y = r.localPosition.Y;
        Keep(r.TweenLocalMoveY(y + 0.05f, 1f).SetEase(Ease.InOutSine).SetLink(sceneObject).OnComplete(() =>
        {
            if (r.IsDestroyed) return;
            Keep(Tweens.Sequence().SetLink(sceneObject)
                .Append(r.TweenLocalMoveY(y - 0.05f, 1f).SetEase(Ease.InOutSine))
                .Append(r.TweenLocalMoveY(y + 0.05f, 1f).SetEase(Ease.InOutSine))
                .SetLoops(-1));
        }));
    }

    public void OnNoThanksClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.DailyBonusRewardNoThanks);
        NextLevel();
    }

    public void OnContinueClick()
    {
        // Both buttons are locked first, so a second click cannot credit the diamonds again during
        // the 0.8 s wait.
        if (NothanksBtn != null) NothanksBtn.interactable = false;
        if (ContinueBtn != null) ContinueBtn.interactable = false;
        if (diamondReward > 0)
        {
            var from = rewardObject != null ? ScreenPositionOf(rewardObject) : Vector3.Zero;
            HUD.hud?.addCurrency(diamondReward, from);
            diamondReward = 0;
            Invoke(nameof(NextLevel), 0.8f);
        }
        else NextLevel();
    }

    private Vector3 ScreenPositionOf(Transform t)
    {
        var cam = Camera.main;
        // A UI object's position, or any position when there is no camera, is used as it stands.
        // An exact zero becomes (1, 0, 0), which keeps it apart from the zero passed when there is
        // no reward object.
        if (cam == null || t.GetComponent<RectTransform>() != null) return t.position == Vector3.Zero ? Vector3.UnitX : t.position;
        return cam.WorldToScreenPoint(t.position, World.Input.screenWidth, World.Input.screenHeight);
    }

    public void NextLevel() => FindObjectOfType<GamePlayUI>()?.OnNextLevelClick();

    private void Keep(Tween t) => _tweens.Add(t);

    protected override void OnDestroy()
    {
        _pulse?.Kill();
        _spin?.Kill();
        // Includes the follow-up tweens started from completion callbacks, which is why those go
        // through Keep as well.
        foreach (var t in _tweens) t.Kill();
    }
}
