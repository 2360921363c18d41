/*
 * Runs one mini-store slot from four fields: itemType, itemID, diamond and rewardDiamond.
 * MysteryShop fills them through SetItem or SetOffer, and both end in UpdateItemDisplay, which
 * rebuilds the visible parts from them. A click then takes one of two paths: a non-zero diamond
 * price is paid from the balance at once, while zero asks for a rewarded video whose result
 * arrives in OnVideoDone. Purchases and won items pass through Grant, and afterwards the parent
 * shop calls OnUpdateOther on its slots, since a changed balance or item in use affects the
 * neighbours too.
 */
using System.Globalization;
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.Metagame;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.Store;
using Glossworks.Game.Services;

namespace Glossworks.Game.Screens.MysteryBox;

/// <summary>
/// One slot of the mini store: an item (lipstick or photo frame) for diamonds or for a rewarded video, or
/// diamonds for a video. Shows the item's picture, the price or video button, and once owned the use
/// button or the tick of the item in use.
/// </summary>
public sealed class MysteryShopItem : Component
{
    public Image? ItemImage;
    public RawImage? ItemRenderImage;
    /// <summary>Template of the rig that films a lipstick's display model (a camera and a light).</summary>
    public SceneObject? itemRenderGO;
    public RenderTexture? itemRenderTexture;
    public Button? DiamondPurchaseButton;
    public Text? PrizeTxt;
    public Button? FreePurchaseButton;
    public Button? UseItBtn;
    public SceneObject? TickIcon;
    public SceneObject? DiamodReward;
    public Text? DiamodRewardTxt;

    public string itemID = "";
    public StoreItemType itemType = StoreItemType.None;
    /// <summary>
    /// Price in diamonds, which also selects the path: 0 means a video pays, both for an item and
    /// for a diamond offer.
    /// </summary>
    public int diamond;
    public int rewardDiamond;
    /// <summary>
    /// Set just before filming, so later display updates don't film again; it stays false when the
    /// rig template or the model is missing, and the next update tries again.
    /// </summary>
    public bool IsItemImageRnedered;

    public const string RenderLayer = "StoreItemRender";

    private static UserData User => UserDataController.getController().userData!;
    private static MetagameManager? Metagame => MetagameManager.GetInstance();

    private bool HasItem => itemType != StoreItemType.None && itemID != "";
    /// <summary>
    /// Without a metagame manager the answer comes from the saved unlock list.
    /// </summary>
    private bool Owned => HasItem && (Metagame?.IsUnLocked(itemID) ?? User.unlockedItems.Contains(itemID));

    /// <summary>A diamond offer of <paramref name="reward"/> diamonds for a video.</summary>
    public void SetItem(int reward)
    {
        itemType = StoreItemType.None;
        itemID = "";
        diamond = 0;
        rewardDiamond = reward;
        UpdateItemDisplay();
    }

    /// <summary>An item for <paramref name="price"/> diamonds (0: for a video).</summary>
    public void SetOffer(string id, StoreItemType type, int price)
    {
        itemID = id;
        itemType = type;
        diamond = price;
        rewardDiamond = 0;
        UpdateItemDisplay();
    }

    public void UpdateItemDisplay()
    {
        // Everything is hidden first and the branches below only switch parts on, so a slot
        // refilled with another kind of offer keeps nothing of the previous one.
        Show(FreePurchaseButton, false);
        Show(DiamondPurchaseButton, false);
        Show(UseItBtn, false);
        TickIcon?.SetActive(false);
        Show(ItemImage, false);
        Show(ItemRenderImage, false);
        DiamodReward?.SetActive(false);

        if (itemType == StoreItemType.PhotoFrame && HasItem)
        {
            Show(ItemImage, true);
            if (ItemImage != null && World.Assets.Exists("Frames/" + itemID)) ItemImage.sprite = World.Assets.Load<Sprite>("Frames/" + itemID);
        }
        else if (itemType == StoreItemType.Lipstick && HasItem)
        {
            Show(ItemRenderImage, true);
            RenderItemImage();
        }

        if (diamond != 0)
        {
            Show(DiamondPurchaseButton, true);
            if (PrizeTxt != null) PrizeTxt.text = GlobalUtils.FormatEveryThirdPower(diamond, 100000);
            if (DiamondPurchaseButton != null) DiamondPurchaseButton.interactable = User.primaryCurrency >= diamond;
        }
        else
        {
            // An item can be owned before it is first shown: on the very first visit the shop
            // unlocks the video slot's frame and then calls SetOffer with price 0, so the use
            // button appears instead of the video button.
            if (HasItem && Owned) Show(UseItBtn, true);
            else Show(FreePurchaseButton, true);
            if (!HasItem)
            {
                DiamodReward?.SetActive(true);
                if (DiamodRewardTxt != null) DiamodRewardTxt.text = rewardDiamond.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>Films the lipstick's display model once, in a random bright colour, into the slot's picture, through the store's render rig.</summary>
    public void RenderItemImage()
    {
        if (IsItemImageRnedered || itemRenderGO == null) return;
        string path = "ToolsDisplay/" + itemID;
        if (!World.Assets.Exists(path)) return;
        IsItemImageRnedered = true;
        var rig = Instantiate(itemRenderGO);
        rig.SetActive(true);
        var model = Instantiate(World.Assets.Load<SceneObject>(path));
        model.SetActive(true);
        var renderer = model.GetComponentInChildren<MeshRenderer>();
        var material = renderer?.material;
        // Only the hue is random; saturation and brightness stay at 1.
        if (material != null) material.color = Color.HSVToRGB(World.Random.Range(0f, 1f), 1f, 1f);
        int layer = LayerMask.NameToLayer(RenderLayer);
        // A negative index means the layer isn't defined, and the model then keeps its own layers.
        if (layer >= 0) SetLayer(model, layer);
        itemRenderTexture ??= new RenderTexture(256, 256) { name = "MiniStoreItem" };
        if (ItemRenderImage != null) ItemRenderImage.texture = itemRenderTexture;
        var render = rig.GetComponent<StoreItemRender>();
        // The model is handed over while the rig is still active; the rig is switched off only
        // afterwards and destroyed 0.1 s later. Without the render component nothing takes the
        // model, so it is destroyed here.
        if (render != null) render.RenderItem(model, itemRenderTexture);
        else
        {
            World.Log.LogWarning("The mini store's render rig has no StoreItemRender; the lipstick is not pictured");
            Destroy(model);
        }
        rig.SetActive(false);
        Destroy(rig, 0.1f);
    }

    /// <summary>
    /// Recurses through the whole hierarchy, because setting a parent's layer leaves its children
    /// on theirs.
    /// </summary>
    private static void SetLayer(SceneObject o, int layer)
    {
        o.layer = layer;
        for (int i = 0; i < o.transform.childCount; i++) SetLayer(o.transform.GetChild(i).sceneObject, layer);
    }

    /// <summary>The purchase and video buttons.</summary>
    public void OnClick()
    {
        var metagame = Metagame;
        if (diamond != 0)
        {
            if (!HasItem || Owned || User.primaryCurrency < diamond) return; // a button that should not respond
            var hud = HUD.hud;
            // The zero start point asks for no coin flight. The charge comes before Grant, so the
            // save that ends Grant follows both the payment and the unlock.
            if (hud != null) hud.addCurrency(-diamond, Vector3.Zero);
            else UserDataController.getController().addPrimaryCurrency(-diamond);
            Grant(metagame);
            Analytics.LogEvent(World, itemType == StoreItemType.PhotoFrame
                ? AnalyticsEvents.DiamondMiniStoreFrameUnlock : AnalyticsEvents.DiamondMiniStoreLipStickUnlock);
            Show(DiamondPurchaseButton, false);
            Show(UseItBtn, true);
            // The refresh turns the use button into the tick if this item is now in use, and
            // checks the other slots' prices against the reduced balance.
            Shop?.OnItemUpdates();
            return;
        }

        Analytics.LogEvent(World, !HasItem ? AnalyticsEvents.RVMiniStoreDiamondReward
            : itemType == StoreItemType.Lipstick ? AnalyticsEvents.RVMiniStoreLipStickUnlock : AnalyticsEvents.RVMiniStoreFrameUnlock);
        var ads = MediationManager.GetInstance();
        if (ads == null) { Shop?.OnItemUpdates(); return; }
        ads.ShowRewardVideo(OnVideoDone);
    }

    private void OnVideoDone(bool earned)
    {
        // The video can outlast the slot, so the result may arrive after the store was closed.
        if (IsDestroyed) return;
        if (earned)
        {
            if (HasItem)
            {
                // Ownership is checked again because the item may have been unlocked since the
                // offer was made; it is then only put in use.
                if (!Owned) Grant(Metagame);
                else { Metagame?.OnStoreItemSelect(itemID, itemType); SetPhotoFrame(); }
                Show(FreePurchaseButton, false);
                Show(UseItBtn, true);
            }
            else if (rewardDiamond != 0 && FreePurchaseButton != null && FreePurchaseButton.sceneObject.activeSelf)
            {
                var hud = HUD.hud;
                var from = DiamodReward != null ? DiamodReward.transform.position with { Z = 0f } : Vector3.Zero;
                // With no DiamodReward the start would be (0, 0, 0), which means no flight, so it
                // becomes (1, 1, 0).
                if (from == Vector3.Zero) from = new Vector3(1f, 1f, 0f);
                if (hud != null) hud.addCurrency(rewardDiamond, from);
                else UserDataController.getController().addPrimaryCurrency(rewardDiamond);
                // Hiding the button also makes the reward single: a second callback finds it
                // inactive and pays nothing. The tick survives the refresh below, since
                // OnUpdateOther changes it only for owned items.
                Show(FreePurchaseButton, false);
                TickIcon?.SetActive(true);
            }
        }
        Shop?.OnItemUpdates();
    }

    private void Grant(MetagameManager? metagame)
    {
        if (metagame != null)
        {
            // Unlocks first, then puts the item in use.
            metagame.OnStoreItemUnlock(itemID);
            metagame.OnStoreItemSelect(itemID, itemType);
        }
        SetPhotoFrame();
        UserDataController.getController().SaveToLocal();
    }

    public void UseItClick()
    {
        if (!HasItem) return;
        Metagame?.OnStoreItemSelect(itemID, itemType);
        SetPhotoFrame();
    }

    /// <summary>One slot's refresh: the use button or the tick for an owned item; the price against the balance.</summary>
    public void OnUpdateOther()
    {
        if (HasItem && Owned)
        {
            Show(UseItBtn, true);
            TickIcon?.SetActive(false);
            // One id is in use per item type, so choosing a frame in one slot brings back the use
            // button on another slot's owned frame but leaves a lipstick's tick alone.
            if (User.usingItems.TryGetValue(itemType, out var inUse) && inUse == itemID)
            {
                Show(UseItBtn, false);
                TickIcon?.SetActive(true);
            }
        }
        if (diamond != 0 && DiamondPurchaseButton != null) DiamondPurchaseButton.interactable = User.primaryCurrency >= diamond;
    }

    private MysteryShop? Shop => GetComponentInParent<MysteryShop>();

    /// <summary>
    /// Does nothing when no GamePlayUI exists in the world.
    /// </summary>
    private void SetPhotoFrame() => World.FindObjectOfType<GamePlayUI>()?.SetPhotoFrame();

    protected override void OnDestroy() => HUD.hud?.RemoveTouchBlocks();

    private static void Show(Component? c, bool on) => c?.sceneObject.SetActive(on);
}
