using System.Globalization;
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;
using Glossworks.Engine.Ui;
using Glossworks.Game.Metagame;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.LevelClear;
using Glossworks.Game.Services;

namespace Glossworks.Game.Screens.MysteryBox;

/// <summary>
/// The gift box of the mystery store: it spins and pulses under two turning light rays until the player
/// opens it with a rewarded video; then it squashes, shakes and bursts, the lid is blown off and the
/// prize jumps out — diamonds (taken, or tripled with a second video) or a photo frame, unlocked and put
/// in use at once. The prize is set where the box is placed. The box removes itself when left.
/// </summary>
public sealed class MysteryBoxOpen : Component
{
    public SceneObject? RewardItem;
    public Image? FrameImage;
    public SceneObject? GiftBox;
    public SceneObject? giftBoxTop;
    public SceneObject? giftBoxBottom;
    public UiParticles? BoxAuraParticle;
    public UiParticles? TreasureRayParticleSystem;
    public SceneObject? DiamondObj;
    public Text? DiamontCountText;
    public Transform? holder;
    public Text? TitleText;
    public Image? Ray1;
    public Image? Ray2;
    public Button? RewardAdButton;
    public Button? loseItButton;
    public Button? RewardAdButtonDiamond;
    public Button? loseItButtonDiamond;
    public Button? OkButton;
    public Canvas? PopupOpenFromScreen;
    public bool isOpening;
    public Vector3 initialBoxScale;
    public int coinFromBox;
    public bool RVPlayStarted;
    public Sequence? chestPulseSequence;
    public Sequence? RewardItemseqMove;
    public Sequence? RewardItemseqRot;
    public Sequence? RewardAdButtonnotifyScaleSeq;
    public MysteryReward reward;

    /// <summary>The 3D box's own place in the world, away from the level; shown through <see cref="BoxView"/>.</summary>
    public SceneObject? BoxRig;
    /// <summary>The camera that films the box rig into the picture of <see cref="BoxView"/>.</summary>
    public Camera? BoxCamera;
    /// <summary>The popup's picture of the box rig.</summary>
    public RawImage? BoxView;
    /// <summary>Size of the picture the box camera renders (the shape of <see cref="BoxView"/>).</summary>
    public int BoxViewPixels = 512;
    public int BoxViewPixelsHigh = 512;
    /// <summary>Sparkles that burst out of the box when it opens.</summary>
    public UiParticles? BurstSparkle;

    public const string TitleFrameUnlocked = "NEW FRAME UNLOCKED!";
    public const float ExplosionForce = 400f;

    /// <summary>What the box is doing now.</summary>
    public MysteryBoxState State { get; private set; } = MysteryBoxState.Waiting;

    private bool _burst;

    private static UserDataController Controller => UserDataController.getController();

    protected override void Awake()
    {
        if (BoxRig != null && BoxRig.transform.parent != null)
        {
            // the rig lives among the 3D objects of the world, not inside the popup's canvas: its local place is its place
            BoxRig.transform.SetParent(null, false);
        }
        if (BoxCamera != null && BoxView != null)
        {
            var rt = new RenderTexture(BoxViewPixels, BoxViewPixelsHigh) { name = "MysteryBoxView" };
            BoxCamera.targetTexture = rt;
            BoxView.texture = rt;
        }
    }

    protected override void OnEnable()
    {
        Show(loseItButton, false);
        Show(DiamontCountText, false);
        Invoke(nameof(EnableLoseItButton), 3f);
        RVPlayStarted = false;
    }

    protected override void Start()
    {
        if (RewardAdButton != null)
        {
            var b = RewardAdButton.transform;
            RewardAdButtonnotifyScaleSeq = Tweens.Sequence().SetLink(sceneObject)
                .AppendInterval(0.4f)
                .Append(b.TweenScale(1.08f, 0.15f).SetEase(Ease.InSine))
                .Append(b.TweenScale(1f, 0.15f).SetEase(Ease.InSine))
                .Append(b.TweenScale(1.05f, 0.1f).SetEase(Ease.InSine))
                .Append(b.TweenScale(1f, 0.1f).SetEase(Ease.InSine))
                .SetLoops(-1);
        }
        isOpening = false;
        if (GiftBox != null)
        {
            initialBoxScale = GiftBox.transform.localScale;
            var s = initialBoxScale;
            var t = GiftBox.transform;
            chestPulseSequence = Tweens.Sequence().SetLink(GiftBox)
                .AppendInterval(0.4f)
                .Append(t.TweenScale(new Vector3(0.9f * s.X, 1.2f * s.Y, s.Z), 0.15f).SetEase(Ease.InOutSine))
                .Append(t.TweenScale(new Vector3(1.1f * s.X, 0.8f * s.Y, s.Z), 0.3f).SetEase(Ease.InOutSine))
                .Append(t.TweenScale(new Vector3(0.9f * s.X, 1.2f * s.Y, s.Z), 0.3f).SetEase(Ease.InOutSine))
                .Append(t.TweenScale(s, 0.15f).SetEase(Ease.InOutSine))
                .SetLoops(-1);
        }
    }

    /// <summary>Per-frame turns (per frame, not per second): the rays in opposite directions, the closed box, the diamond prize.</summary>
    protected override void Update()
    {
        Ray1?.transform.Rotate(Vector3.UnitZ, 0.5f);
        Ray2?.transform.Rotate(-Vector3.UnitZ, 0.5f);
        if (!isOpening) GiftBox?.transform.Rotate(-Vector3.UnitY, 1f);
        if (!reward.IsFrame && DiamondObj != null && DiamondObj.activeSelf) DiamondObj.transform.Rotate(Vector3.UnitY, 2f);
    }

    protected override void OnDestroy()
    {
        RewardAdButtonnotifyScaleSeq?.Kill();
        RewardItemseqMove?.Kill();
        RewardItemseqRot?.Kill();
        chestPulseSequence?.Kill();
        if (BoxRig != null && !BoxRig.IsDestroyed) Destroy(BoxRig);
    }

    public void EnableLoseItButton()
    {
        if (!RVPlayStarted && State == MysteryBoxState.Waiting) Show(loseItButton, true);
    }

    // ---------------- opening ----------------

    /// <summary>Opens the box with a rewarded video.</summary>
    public void OnGetItNowClicked()
    {
        Analytics.LogEvent(World, AnalyticsEvents.RVMysteryBoxOpen);
        var ads = MediationManager.GetInstance();
        RVPlayStarted = ads != null && ads.ShowRewardVideo(RewardVideoComplete);
        if (ads == null) RewardVideoComplete(false);
    }

    public void RewardVideoComplete(bool granted)
    {
        if (IsDestroyed || State != MysteryBoxState.Waiting) return;
        Show(RewardAdButton, !granted);
        Show(loseItButton, !granted);
        if (!granted) return;

        if (reward.IsFrame)
        {
            var metagame = MetagameManager.GetInstance();
            if (metagame != null)
            {
                if (!metagame.IsUnLocked(reward.frame)) metagame.OnStoreItemUnlock(reward.frame);
                metagame.OnStoreItemSelect(reward.frame, StoreItemType.PhotoFrame);
            }
            var hud = HUD.hud;
            if (hud != null) hud.haveFrameStoreNotification = true;
            coinFromBox = 0;
        }
        else
        {
            coinFromBox = reward.Diampond;
            if (DiamontCountText != null) DiamontCountText.text = "+" + coinFromBox.ToString(CultureInfo.InvariantCulture);
        }
        SetBoxReadyToOPen();
        Invoke(nameof(ShowOkButton), 2f);

        var controller = Controller;
        controller.userData!.mysteryBoxOpenCount++;
        controller.SaveToLocal();
    }

    /// <summary>Squash, shake and stretch, then the burst: the lid flies off, the base falls and the prize jumps out.</summary>
    public void SetBoxReadyToOPen()
    {
        isOpening = true;
        State = MysteryBoxState.Opening;
        chestPulseSequence?.Kill();
        TreasureRayParticleSystem?.Stop();
        if (GiftBox == null) { Burst(); return; }
        var t = GiftBox.transform;
        var s = initialBoxScale;
        Tweens.Sequence().SetLink(GiftBox)
            .Append(t.TweenScale(new Vector3(1.2f * s.X, 0.8f * s.Y, s.Z), 0.5f).SetEase(Ease.OutSine))
            .Append(t.TweenShakeRotation(1f, new Vector3(0f, 10f, 10f), 10, 10f, fadeOut: false))
            .Append(t.TweenScale(new Vector3(0.8f * s.X, 1.2f * s.Y, s.Z), 0.1f))
            .SetEase(Ease.InSine)
            .OnComplete(Burst);
    }

    private void Burst()
    {
        if (_burst || IsDestroyed) return;
        _burst = true;
        GameAudio.Play(World, SoundCues.MysteryBoxOpen);
        BoxAuraParticle?.Stop();
        BurstSparkle?.Play();
        var top = giftBoxTop;
        var bottom = giftBoxBottom;
        if (top != null && !top.IsDestroyed)
        {
            var size = PieceBounds.SizeOf(top);
            var body = top.GetComponent<Rigidbody>();
            if (body != null)
            {
                body.isKinematic = false;
                var from = (bottom ?? top).transform.position - Vector3.UnitZ * (size.Z * 0.5f);
                body.AddExplosionForce(ExplosionForce, from, size.Y);
            }
            Destroy(top, 0.3f);
        }
        if (bottom != null)
        {
            var bt = bottom.transform;
            bt.TweenMove(bt.position, 0.2f).SetLink(bottom).OnComplete(() =>
            {
                var body = bottom.GetComponent<Rigidbody>();
                if (body != null) body.isKinematic = false;
            });
        }
        if (reward.IsFrame) ShowBall();
        else ShowDiamond();
    }

    /// <summary>Where a prize lands: the box's place moved 5 units back towards the viewer.</summary>
    private Vector3 PrizeTarget => (GiftBox?.transform.position ?? Vector3.Zero) - Vector3.UnitZ * 5f;

    private Vector3 BasePosition => (giftBoxBottom ?? GiftBox)?.transform.position ?? Vector3.Zero;

    public void ShowDiamond()
    {
        if (DiamondObj == null) { Show(DiamontCountText, true); return; }
        var d = DiamondObj.transform;
        var full = d.localScale;
        DiamondObj.SetActive(true);
        d.position = BasePosition;
        d.localScale = full * 0.5f;
        var target = d.parent != null ? d.parent.InverseTransformPoint(PrizeTarget) : PrizeTarget;
        Tweens.Sequence().SetLink(DiamondObj)
            .Append(d.TweenScale(full, 1.5f))
            .Join(d.TweenLocalJump(target, 200f, 1, 1.5f))
            .SetEase(Ease.OutBounce)
            .OnComplete(() => Show(DiamontCountText, true));
    }

    /// <summary>The frame prize: the title changes, the frame jumps out of the box and then swings and bobs.</summary>
    public void ShowBall()
    {
        if (TitleText != null) TitleText.text = TitleFrameUnlocked;
        if (RewardItem == null) return;
        RewardItem.SetActive(true);
        if (FrameImage != null && World.Assets.Exists("Frames/" + reward.frame))
            FrameImage.sprite = World.Assets.Load<Sprite>("Frames/" + reward.frame);
        var r = RewardItem.transform;
        var full = r.localScale;
        r.localScale = full * 0.25f;
        r.position = ToPopup(BasePosition);
        var end = ToPopup(PrizeTarget);
        var target = r.parent != null ? r.parent.InverseTransformPoint(end) : end;
        Tweens.Sequence().SetLink(RewardItem)
            .AppendInterval(0.4f)
            .Append(r.TweenScale(full, 1.5f))
            .Join(r.TweenLocalJump(target, 200f, 1, 1.5f))
            .SetEase(Ease.OutSine)
            .OnComplete(() =>
            {
                if (RewardItem == null || RewardItem.IsDestroyed) return;
                RewardItemseqRot = Tweens.Sequence().SetLink(RewardItem)
                    .Append(r.TweenLocalRotate(new Vector3(0f, 15f, 0f), 1f).SetEase(Ease.InOutSine))
                    .AppendCallback(() =>
                    {
                        RewardItemseqRot = Tweens.Sequence().SetLink(RewardItem)
                            .Append(r.TweenLocalRotate(new Vector3(0f, -15f, 0f), 1f).SetEase(Ease.InOutSine))
                            .Append(r.TweenLocalRotate(new Vector3(0f, 15f, 0f), 1f).SetEase(Ease.InOutSine))
                            .SetLoops(-1);
                    });
                float y = r.localPosition.Y;
                RewardItemseqMove = Tweens.Sequence().SetLink(RewardItem)
                    .Append(r.TweenLocalMoveY(y - FrameBob, 1f).SetEase(Ease.InOutSine))
                    .AppendCallback(() =>
                    {
                        RewardItemseqMove = Tweens.Sequence().SetLink(RewardItem)
                            .Append(r.TweenLocalMoveY(y, 1f).SetEase(Ease.InOutSine))
                            .Append(r.TweenLocalMoveY(y - FrameBob, 1f).SetEase(Ease.InOutSine))
                            .SetLoops(-1);
                    });
            });
    }

    /// <summary>How far the frame prize bobs, in the popup's units.</summary>
    public float FrameBob = 14f;

    /// <summary>A point of the box rig as a point of the popup (screen pixels): through the box camera into the box picture.</summary>
    public Vector3 ToPopup(Vector3 rigPoint)
    {
        if (BoxCamera == null || BoxView == null) return rigPoint;
        int px = BoxViewPixels, py = BoxViewPixelsHigh;
        var s = BoxCamera.WorldToScreenPoint(rigPoint, px, py);
        var corners = new Vector3[4];
        BoxView.rectTransform.GetWorldCorners(corners);
        float u = s.X / px, v = s.Y / py;
        var bl = corners[0];
        var right = corners[3] - corners[0];
        var up = corners[1] - corners[0];
        var p = bl + right * u + up * v;
        return p with { Z = 0f };
    }

    // ---------------- prize ----------------

    public void ShowOkButton()
    {
        if (IsDestroyed) return;
        State = reward.IsFrame || coinFromBox == 0 ? MysteryBoxState.PrizeFrame : MysteryBoxState.PrizeDiamonds;
        if (coinFromBox == 0) Show(OkButton, true);
        else
        {
            Show(RewardAdButtonDiamond, true);
            Invoke(nameof(EnableNothaksDiamondButton), 2f);
        }
    }

    public void EnableNothaksDiamondButton()
    {
        if (!_credited) Show(loseItButtonDiamond, true);
    }

    private bool _credited;

    public void Get3xDiamondBtn()
    {
        Analytics.LogEvent(World, AnalyticsEvents.RVMysteryBox3xDiamond);
        var ads = MediationManager.GetInstance();
        if (ads == null) return;
        ads.ShowRewardVideo(granted =>
        {
            if (!granted || IsDestroyed || _credited) return;
            Credit(3 * coinFromBox);
            Show(RewardAdButtonDiamond, false);
            Show(loseItButtonDiamond, false);
        });
    }

    public void NoThannksDiamond()
    {
        if (_credited) return;
        Analytics.LogEvent(World, AnalyticsEvents.MysteryBoxNoThanks);
        Credit(coinFromBox);
        Show(RewardAdButtonDiamond, false);
        Show(loseItButtonDiamond, false);
    }

    public void OkButtonClick()
    {
        if (coinFromBox == 0) { Close(); return; }
        if (_credited) return;
        Credit(coinFromBox);
        Show(OkButton, false);
    }

    /// <summary>Credits the diamonds once, flying from the count, and goes 1 s later.</summary>
    private void Credit(int amount)
    {
        _credited = true;
        var hud = HUD.hud;
        if (hud != null)
        {
            var from = DiamontCountText != null ? DiamontCountText.transform.position with { Z = 0f } : Vector3.Zero;
            if (from == Vector3.Zero) from = new Vector3(1f, 1f, 0f); // a start of exactly zero would mean "no flight"
            hud.addCurrency(amount, from);
            hud.Invoke(nameof(HUD.UpdateHUD), 0.8f);
        }
        else Controller.addPrimaryCurrency(amount);
        State = MysteryBoxState.Closing;
        Destroy(sceneObject, 1f);
    }

    /// <summary>Leaves without opening: nothing is won.</summary>
    public void NoThannks() => Close();

    /// <summary>What back does: leaves while waiting, takes a prize once it shows; ignored while the box bursts.</summary>
    public void OnBack()
    {
        switch (State)
        {
            case MysteryBoxState.Waiting: NoThannks(); break;
            case MysteryBoxState.PrizeFrame: OkButtonClick(); break;
            case MysteryBoxState.PrizeDiamonds: NoThannksDiamond(); break;
        }
    }

    /// <summary>Shakes the popup (an animation may call it).</summary>
    public void shake() => transform.TweenShakePosition(1f, 5f, 10, 90f, fadeOut: true).SetLink(sceneObject);

    private void Close()
    {
        State = MysteryBoxState.Closing;
        Destroy(sceneObject);
    }

    private static void Show(Component? c, bool on) => c?.sceneObject.SetActive(on);
}

public enum MysteryBoxState { Waiting, Opening, PrizeFrame, PrizeDiamonds, Closing }

/// <summary>Size of the box of everything a piece draws (its meshes and its children's), in world units.</summary>
public static class PieceBounds
{
    public static Vector3 SizeOf(SceneObject piece)
    {
        bool any = false;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var f in piece.GetComponentsInChildren<MeshFilter>(true))
        {
            if (f.mesh == null) continue;
            var (lo, hi) = f.mesh.bounds;
            for (int i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                var w = f.transform.TransformPoint(c);
                min = Vector3.Min(min, w); max = Vector3.Max(max, w);
                any = true;
            }
        }
        return any ? max - min : Vector3.Zero;
    }
}
