using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.Gallery.Screens;
using Glossworks.Game.Metagame;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.Popups;
using Glossworks.Game.Metagame.Stores;
using Glossworks.Game.Screens.Store;
using Glossworks.Game.Services;

namespace Glossworks.Game.Screens.ChestRoom;

/// <summary>
/// The chest room: a grid of closed boxes, one key per box. Every box gives diamonds except the one
/// holding the room's best prize (a chest lipstick, or 300 diamonds once every chest lipstick is owned),
/// which hides in one key cycle at one key count. When the keys run out the out-of-keys popup may add
/// three more, up to the third key cycle; after that the next level starts.
/// The HUD opens a fresh copy for every visit; nothing of a visit outlives the copy but the player record.
/// </summary>
public sealed class ChestRoom : Component, IKeysAddedListener
{
    public const int LastKeyCycle = 3;
    /// <summary>Seconds from the best lipstick's box opening to its popup.</summary>
    public const float PrizePopupDelay = 0.5f;
    /// <summary>Seconds from the last key's box opening to the next step (popup or next level).</summary>
    public const float OutOfKeysDelay = 1f;
    /// <summary>Degrees per frame the light rays turn.</summary>
    public const float RayTurn = 0.5f;

    // ---- content ----
    public List<ChestRoomGridBox> boxesList = new();
    public Toggle[] Keys = Array.Empty<Toggle>();
    public SceneObject? BestPrizeImage;
    public SceneObject? DiamondBestRewardObj;
    public StoreItemRender? ItemRenderer;
    public RenderTexture? ItemRenderTexture;
    public SceneObject? Ray1;
    public SceneObject? Ray2;
    /// <summary>Template of the popup that shows the best lipstick once won.</summary>
    public SceneObject? NewLipstickPopupTemplate;
    /// <summary>The room's screen object, hidden behind the new-lipstick popup and shown again by it (this object when unset).</summary>
    public SceneObject? ChestRoom_;

    // ---- this visit ----
    public int ChestOpenCycle;
    public int bestPriceInCycle;
    public int bestPrizeRrewardAtKey;
    public string bestRewardID = "";
    /// <summary>The best lipstick's display model, rendered for the preview.</summary>
    public SceneObject? bestPrizeModel;

    private UserData User => UserDataController.getController(World).userData!;

    protected override void Start()
    {
        for (int i = 0; i < boxesList.Count; i++) boxesList[i].index = i;

        var metagame = MetagameManager.GetInstance();
        bestPriceInCycle = metagame?.GetChestRoomBestPrizeOpenAt() ?? 1;
        ChestOpenCycle = 1;
        bestPrizeRrewardAtKey = DrawBestPrizeKey();

        bestRewardID = metagame?.GetBestRewardFromChestRoom() ?? "";
        if (bestRewardID == "")
        {
            DiamondBestRewardObj?.SetActive(true);
            BestPrizeImage?.SetActive(false);
            // nothing to render: the rig rests
            ItemRenderer?.sceneObject.SetActive(false);
        }
        else DisplayBestPrize(bestRewardID);

        // the visit counts as soon as the room is entered, whatever happens in it
        metagame?.ChestRoomComplete();
        OnUpdateKeyCount();
    }

    /// <summary>
    /// The key count (3, 2 or 1) at which the best box is opened in its cycle. The count is drawn from 3
    /// and 2 with equal chance: the first or the second box of the cycle; never its last box.
    /// </summary>
    private int DrawBestPrizeKey() => World.Random.Range(2, 4);

    protected override void Update()
    {
        Ray1?.transform.Rotate(Vector3.UnitZ, RayTurn, Space.Self);
        Ray2?.transform.Rotate(-Vector3.UnitZ, RayTurn, Space.Self);
    }

    /// <summary>Renders the best lipstick's display model into the preview picture.</summary>
    public void DisplayBestPrize(string itemId)
    {
        DiamondBestRewardObj?.SetActive(false);
        BestPrizeImage?.SetActive(true);
        string path = "ToolsDisplay/" + itemId;
        if (ItemRenderer == null || ItemRenderTexture == null) return;
        if (!World.Assets.Exists(path))
        {
            Debug.LogWarning("No display model at " + path);
            return;
        }
        if (bestPrizeModel != null) Destroy(bestPrizeModel);
        bestPrizeModel = Instantiate(World.Assets.Load<SceneObject>(path));
        SetLayer(bestPrizeModel, LayerMask.NameToLayer(StorePage.RenderLayer));
        bestPrizeModel.SetActive(true);
        ItemRenderer.RenderItemWthoutScale(bestPrizeModel, ItemRenderTexture);
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        o.layer = layer;
        foreach (var child in o.transform.Children) SetLayer(child.sceneObject, layer);
    }

    /// <summary>A box was tapped: it opens on the best prize or on diamonds, for one key.</summary>
    public void OpenBox(ChestRoomGridBox box)
    {
        int keysHeld = User.chestRoomOpenKeyCount;
        // no box opens twice, and none without a key
        if (box.opened || keysHeld <= 0) return;
        var metagame = MetagameManager.GetInstance();
        var hud = HUD.hud;
        bool best = ChestOpenCycle == bestPriceInCycle && bestPrizeRrewardAtKey == keysHeld;
        GameAudio.Play(World, SoundCues.ChestOpen);

        if (best && bestRewardID != "")
        {
            box.Open(BestPrizeImage);
            if (metagame != null)
            {
                metagame.OnStoreItemUnlock(bestRewardID);
                metagame.OnStoreItemSelect(bestRewardID, StoreItemType.Lipstick);
                UserDataController.getController(World).SaveToLocal();
            }
            Invoke(nameof(NewLipstickPopupOpen), PrizePopupDelay);
            hud?.BlockTouches();
            if (hud != null) hud.haveLipStickStoreNotification = true;
            UpdateAvailableKeys();
            return;
        }

        long diamonds = metagame == null ? 0
            : best ? metagame.GetChestRoomBestDiamondFomChest() : metagame.GetChestRoomDiamondFomChest();
        box.Open(diamonds);
        hud?.addCurrency((int)diamonds, box.transform.position);
        UpdateAvailableKeys();
    }

    /// <summary>Spends the key of the box just opened; at none left, the next level or the out-of-keys popup follows after 1 s.</summary>
    public void UpdateAvailableKeys()
    {
        var hud = HUD.hud;
        hud?.UseKey(1);
        OnUpdateKeyCount();
        if (User.chestRoomOpenKeyCount > 0) return;
        hud?.BlockTouches();
        var screen = World.FindObjectOfType<GamePlayUI>(true);
        if (screen == null) return;
        screen.Invoke(ChestOpenCycle >= LastKeyCycle ? nameof(GamePlayUI.OnNextLevelClick) : nameof(GamePlayUI.ShowOutOfKeyPopup), OutOfKeysDelay);
    }

    /// <summary>The key row shows the keys held.</summary>
    public void OnUpdateKeyCount()
    {
        foreach (var key in Keys) key.isOn = false;
        int held = User.chestRoomOpenKeyCount;
        for (int i = 0; i < Keys.Length && i < held; i++) Keys[i].isOn = true;
    }

    /// <summary>Shows the best lipstick in its popup (which brings the room back) and hides the room.</summary>
    public void NewLipstickPopupOpen()
    {
        if (NewLipstickPopupTemplate != null)
        {
            var copy = Instantiate(NewLipstickPopupTemplate);
            copy.SetActive(true);
            GalleryPopupCanvas.Bind(copy, 1f);
            var popup = copy.GetComponent<NewLipstickUnlockPopup>();
            if (popup != null)
            {
                popup.ChestRoom = ChestRoom_ ?? sceneObject;
                popup.DisplayPrize(bestRewardID);
            }
        }
        HUD.hud?.RemoveTouchBlocks();
        (ChestRoom_ ?? sceneObject).SetActive(false);
    }

    /// <summary>Three keys were added for a video: the next key cycle begins.</summary>
    public void NewKeysAdded()
    {
        OnUpdateKeyCount();
        ChestOpenCycle++;
        HUD.hud?.RemoveTouchBlocks();
    }
}
