using System.Globalization;
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;
using Glossworks.Engine.Ui;
using Glossworks.Game.GameFlow;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Services;

namespace Glossworks.Game.Screens.Hud;

/// <summary>
/// The always-present overlay: diamonds and key slots, flying rewards and the touch blocker.
/// Created once and kept across scene loads; a duplicate from a later load destroys itself.
/// </summary>
public sealed partial class HUD : Component
{
    public Text? CurrencyText;
    /// <summary>The diamond count's colour over the level-clear screen and the image preview (black by default; a
    /// HUD whose count stands on a dark pill keeps it white there too).</summary>
    public Color CurrencyTextOverPanels = Color.black;
    public Image? currencyIcon;
    public Text? CurrencyCountText;
    public SceneObject? TouchBlocker;
    public SceneObject? ChestRoomKeysHolder;
    public Toggle[] keys = Array.Empty<Toggle>();
    public bool haveLipStickStoreNotification;
    public bool haveFrameStoreNotification;
    /// <summary>The banner line that tells the player about a failed save; its parent is the banner shown and hidden.</summary>
    public Text? NoticeText;

    /// <summary>How long a notice stays on screen (real seconds, whatever the game's time scale).</summary>
    public const float NoticeSeconds = 6f;

    private bool _duplicate;
    private string? _noticeShown;
    private float _noticeUntil;

    /// <summary>The HUD of the running world.</summary>
    public static HUD? hud => World.CurrentOrNull?.GetSingleton<HUD>();

    protected override void Awake()
    {
        if (!Singletons.Claim(this))
        {
            _duplicate = true;
            return;
        }
        GameAudio.HearTaps(World); // the HUD stays over every scene, so every button of the game taps
    }

    protected override void Start()
    {
        if (!_duplicate) UpdateHUD();
    }

    protected override void Update()
    {
        if (_duplicate || NoticeText == null) return;
        var notices = PlayerNotices.For(World);
        var banner = NoticeText.transform.parent?.sceneObject ?? NoticeText.sceneObject;
        if (notices.Current != null && !ReferenceEquals(notices.Current, _noticeShown))
        {
            _noticeShown = notices.Current;
            _noticeUntil = Time.unscaledTime + NoticeSeconds;
            NoticeText.text = _noticeShown;
            banner.SetActive(true);
        }
        else if (_noticeShown != null && Time.unscaledTime >= _noticeUntil)
        {
            banner.SetActive(false);
            if (ReferenceEquals(notices.Current, _noticeShown)) notices.Dismiss();
            _noticeShown = null;
        }
    }

    protected override void OnDestroy()
    {
        if (!_duplicate && World.GetSingleton<HUD>() == this) World.SetSingleton<HUD>(null);
    }

    private UserData userData => UserDataController.getController(World).userData!;

    /// <summary>Redraws the diamond count and the key slots from the player record.</summary>
    public void UpdateHUD()
    {
        if (CurrencyText != null) CurrencyText.text = GlobalUtils.FormatEveryThirdPower(userData.primaryCurrency, 100000000);
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i].isOn = false;
            if (i < userData.chestRoomOpenKeyCount) keys[i].isOn = true;
        }
    }

    /// <summary>Adds (or with a negative amount spends) diamonds; from a start position other than zero they fly in.</summary>
    public void addCurrency(int amount, Vector3 startPos)
    {
        UserDataController.getController(World).addPrimaryCurrency(amount);
        if (startPos == Vector3.Zero) UpdateHUD();
        else
        {
            FlyCurrencyToHud(amount, startPos);
            Invoke(nameof(UpdateHUD), 1f);
        }
    }

    /// <summary>The rising "+amount" text and ten diamonds flying from <paramref name="pos"/> to the diamond icon.</summary>
    public void FlyCurrencyToHud(int amount, Vector3 pos)
    {
        if (CurrencyCountText != null && CurrencyText != null)
        {
            var copy = Instantiate(CurrencyCountText.sceneObject, CurrencyText.transform.parent, false);
            var text = copy.GetComponent<Text>();
            if (text != null) text.text = "+" + amount.ToString(CultureInfo.InvariantCulture);
            copy.SetActive(true);
            copy.transform.localScale = Vector3.Zero;
            copy.transform.position = pos;
            Tweens.Sequence().SetLink(copy)
                .Append(copy.transform.TweenScale(Vector3.One, 0.5f))
                .Append(copy.transform.TweenMove(pos + Vector3.UnitY * 300f, 1f))
                .OnComplete(() => Destroy(copy, 0.1f));
        }
        if (currencyIcon == null) return;
        GameAudio.Play(World, SoundCues.DiamondFly);
        var icon = currencyIcon.transform;
        int landed = 0;
        for (int k = 0; k < 10; k++)
        {
            var d = Instantiate(currencyIcon.sceneObject, transform, false);
            var dt = d.transform;
            dt.localScale = Vector3.Zero;
            float a = Random.Range(-50f, 50f), b = Random.Range(-50f, 50f);
            dt.position = pos + Vector3.UnitY * a + Vector3.UnitX * b;
            Tweens.Sequence().SetLink(d)
                .AppendInterval(k * 0.03f)
                .Append(dt.TweenScale(icon.localScale, 0.1f))
                .Append(dt.TweenMove(icon.position, 0.7f))
                .Join(dt.TweenScale(icon.localScale * 0.8f, 0.3f))
                .OnComplete(() =>
                {
                    GameAudio.Play(World, SoundCues.DiamondLand, 0.6f, 1f + 0.03f * landed++);
                    Destroy(d, 0.1f);
                });
        }
    }

    /// <summary>The tool touched the key in the lip: take it and fly it to its slot.</summary>
    public void CollectKey(SceneObject keyObj)
    {
        keyObj.SetActive(false);
        GameAudio.Play(World, SoundCues.KeyCollect);
        var u = userData;
        if (u.chestRoomOpenKeyCount >= 3) return;
        AddKeys(1);
        u.lastKeyCollectedLevel = u.level;
        UserDataController.getController(World).SaveToLocal();
        var m = GameManager._instance;
        if (m != null) m.KeyCollectedInLevel = true;

        if (keys.Length == 0) { UpdateHUD(); return; }
        var copy = Instantiate(keys[0].sceneObject, transform, false);
        var toggle = copy.GetComponent<Toggle>();
        if (toggle != null) toggle.isOn = true;
        var cam = Camera.main;
        copy.transform.position = cam != null
            ? cam.WorldToScreenPoint(keyObj.transform.position, Input.screenWidth, Input.screenHeight) with { Z = 0f }
            : keyObj.transform.position;
        int slot = Math.Clamp(u.chestRoomOpenKeyCount - 1, 0, keys.Length - 1);
        copy.transform.TweenMove(keys[slot].transform.position, 0.6f).SetEase(Ease.InBack)
            .OnComplete(() =>
            {
                Destroy(copy);
                UpdateHUD();
            });
    }

    public void AddKeys(int count)
    {
        userData.chestRoomOpenKeyCount += count;
        UserDataController.getController(World).SaveToLocal();
    }

    public void UseKey(int c)
    {
        userData.chestRoomOpenKeyCount -= c;
        UserDataController.getController(World).SaveToLocal();
    }

    public void BlockTouches() => TouchBlocker?.SetActive(true);
    public void RemoveTouchBlocks() => TouchBlocker?.SetActive(false);

    public void StartPlayGame()
    {
        var m = GameManager._instance;
        if (m == null || !m.IsDailyBonusGame) ChestRoomKeysHolder?.SetActive(true);
    }

    public void OnHome()
    {
        if (CurrencyText != null) CurrencyText.color = Color.white;
        ChestRoomKeysHolder?.SetActive(false);
        RemoveTouchBlocks();
    }

    public void OnGamweOver()
    {
        if (CurrencyText != null) CurrencyText.color = CurrencyTextOverPanels;
    }
}
