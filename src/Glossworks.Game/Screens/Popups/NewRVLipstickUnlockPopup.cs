using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;
using Glossworks.Engine.Ui;
using Glossworks.Game.Metagame;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Settings;
using Glossworks.Game.Services;

namespace Glossworks.Game.Screens.Popups;

/// <summary>
/// The home screen's free offer: a locked lipstick or laser gun from the video catalogues, free for a
/// rewarded video, floating between turning rays. Removes itself at once when both catalogues are
/// fully owned.
/// </summary>
public sealed class NewRVLipstickUnlockPopup : Component
{
    public const string GameSceneName = "GameScene";
    public const string LipstickCatalogue = "Stores/RV_LipstickStore";
    public const string LaserGunCatalogue = "Stores/RV_LaserGunStore";
    public const float NoThanksDelay = 3f;

    public SceneObject? Ray1;
    public SceneObject? Ray2;
    public Transform? ToolHolder;
    public Text? Title;
    public Button? RvButton;
    public Image? RayRvButton;
    public Button? noThanksButton;
    public Button? continueBtn;
    public SceneObject? lipstcik;
    public StoreData? storeData;
    public string itemID = "";
    /// <summary>Declared for a pulse of the video button; no step builds it.</summary>
    public Sequence? RvButtonnotifyScaleSeq;
    public Sequence? prizeitemseq;
    public bool isUnlocked;

    /// <summary>The kind of the catalogue the prize comes from (kept after the catalogue is released).</summary>
    public StoreItemType itemsType;
    /// <summary>Nothing was left to offer: the popup removed itself.</summary>
    public bool nothingToOffer;
    private bool _leaving;

    protected override void Awake()
    {
        var metagame = MetagameManager.GetInstance();
        if (metagame == null) { Close(); return; }

        string path = Random.Range(0f, 1f) < 0.5f ? LipstickCatalogue : LaserGunCatalogue;
        storeData = World.Assets.Load<StoreData>(path);
        if (metagame.GetNextUnlockItemFrom(storeData.itemUnlockOrder) == "")
        {
            World.Assets.Release(path);
            path = path == LipstickCatalogue ? LaserGunCatalogue : LipstickCatalogue;
            storeData = World.Assets.Load<StoreData>(path);
        }
        itemsType = storeData.ItemsType;
        if (metagame.GetNextUnlockItemFrom(storeData.itemUnlockOrder) == "")
        {
            World.Assets.Release(path);
            storeData = null;
            Close();
            return;
        }

        var controller = UserDataController.getController(World);
        var u = controller.userData!;
        var order = storeData.itemUnlockOrder;
        int i = u.rvLipstickUnlockPopupDisplayCount;
        if (i < 0 || i >= order.Count) i = 0;
        while (metagame.IsUnLocked(order[i])) i = (i + 1) % order.Count;
        itemID = order[i];
        u.rvLipstickUnlockPopupDisplayCount = i + 1;
        controller.SaveToLocal();

        lipstcik = PrizeModel.Show(this, "ToolsDisplay/" + itemID, ToolHolder, out prizeitemseq);
        if (Title != null) Title.text = itemsType == StoreItemType.LaserGun ? "FREE LASER GUN!" : "FREE LIPSTICK!";
        continueBtn?.sceneObject.SetActive(false);
        World.FindObjectOfType<GamePlayUI>()?.HomeUI?.sceneObject.SetActive(false);
        World.Assets.Release(path);
        storeData = null;
        PopupBackStack.Of(World).Push(this, OnBack);
    }

    private void Close()
    {
        nothingToOffer = true;
        sceneObject.SetActive(false);
        Destroy(sceneObject);
    }

    protected override void Start()
    {
        if (nothingToOffer) return;
        noThanksButton?.sceneObject.SetActive(false);
        Invoke(nameof(EnableNoThanksButton), NoThanksDelay);
    }

    public void EnableNoThanksButton()
    {
        if (!isUnlocked) noThanksButton?.sceneObject.SetActive(true);
    }

    protected override void Update()
    {
        Ray1?.transform.Rotate(Vector3.UnitZ, 0.1f, Space.Self);
        Ray2?.transform.Rotate(-Vector3.UnitZ, 0.1f, Space.Self);
        PrizeModel.Turn(lipstcik);
    }

    /// <summary>Get it: after a rewarded video the item is owned and put in use.</summary>
    public void OnUnlockButtonClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.RVLipstickUnlockPopupGetIt);
        if (isUnlocked) return;
        RewardVideo.Ask(this, () =>
        {
            if (isUnlocked) return;
            var metagame = MetagameManager.GetInstance();
            if (metagame == null) return;
            metagame.OnStoreItemUnlock(itemID);
            metagame.OnStoreItemSelect(itemID, itemsType);
            UserDataController.getController(World).SaveToLocal();   // the item in use is kept too
            RayRvButton?.sceneObject.SetActive(false);
            RvButton?.sceneObject.SetActive(false);
            noThanksButton?.sceneObject.SetActive(false);
            continueBtn?.sceneObject.SetActive(true);
            isUnlocked = true;
        });
    }

    /// <summary>Use it: back to a fresh home screen.</summary>
    public void OnContinueClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.RVLipstickUnlockPopupUseIt);
        Leave();
    }

    public void OnNothanks()
    {
        Analytics.LogEvent(World, AnalyticsEvents.RVLipstickUnlockPopupNoThanks);
        Leave();
    }

    /// <summary>Back does what the way out showing does: use it once granted, no thanks once it shows, nothing before.</summary>
    private void OnBack()
    {
        if (isUnlocked) OnContinueClick();
        else if (noThanksButton != null && noThanksButton.sceneObject.activeSelf) OnNothanks();
    }

    private void Leave()
    {
        if (_leaving) return;
        _leaving = true;
        World.Scenes.LoadScene(GameSceneName);
    }

    protected override void OnDestroy()
    {
        prizeitemseq?.Kill();
        PopupBackStack.Of(World).Remove(this);
    }
}
