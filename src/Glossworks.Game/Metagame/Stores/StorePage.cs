/*
 * Builds one cell per catalogue id in CreateItems, then keeps the cells in step with the player
 * record: OnUpdateInItems refreshes price and buttons, UpdateSelection the in-use marker. A
 * purchase and a rewarded video both end in StartDraw; Update then drives UpdateItemDraw until
 * OnDrawComplete hands over to UnlockNextItem. The hopping marker is only show, since
 * MetagameManager picks the item from the unlock order, not from the cell the marker stops on.
 * Data, type and the template references must be set before CreateItems runs, because everything
 * later works on the cells it made.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.Effects;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.Store;
using Glossworks.Game.Services;

namespace Glossworks.Game.Metagame.Stores;

/// <summary>
/// One page of a store: the grid of item cells of one catalogue and the page's way of getting the next
/// item (buy with diamonds, watch a video, or a badge pointing to the chest room, the daily challenge or
/// the mystery box). A purchase or a video runs the draw: the in-use marker hops among the locked cells
/// for two seconds, then the next item of the catalogue's unlock order becomes owned and goes into use.
/// </summary>
public sealed class StorePage : Component
{
    public const float totalDrawTime = 2f;
    /// <summary>
    /// A third of the draw, about 0.667 s: the hops slow down once at about 0.667 s and again at
    /// about 1.333 s.
    /// </summary>
    public const float drawPaseChangeOn = totalDrawTime / 3f;
    public const float deltaTimePase1 = 0.1f;
    public const float deltaTimePase2 = 0.15f;
    public const float deltaTimePase3 = 0.2f;
    /// <summary>The render layer of the item models.</summary>
    public const string RenderLayer = "StoreItemRender";

    public StoreData Data = new();
    public StoreOwnType type;
    public Store? store;

    // set in the template
    public SceneObject? ItemTemplate;
    public SceneObject? itemRenderGO;
    public RenderTexture? itemRenderTexture;
    public Text? TitleText;
    public Button? BuyButton;
    public UIImageGlowEffect? BuyButtonGlow;
    public Text? AmountText;
    public Button? RVButton;
    public SceneObject? ChestRoomUnlockBase;
    public Toggle[] ChestRoomKeys = Array.Empty<Toggle>();
    public SceneObject? MysteryBoxBase;
    public SceneObject? DailyBonusBoxBase;
    public Transform? ItemsHolder;
    public SceneObject? OwnTypeHolder;
    public Transform? SelectedItemMarker;

    /// <summary>
    /// Cells in the order of Data.itemIDs, owned and locked together; filled by CreateItems.
    /// </summary>
    public readonly List<StoreItem> itemsInStore = new();
    /// <summary>
    /// Snapshot of the locked cells taken when a draw starts; lastDrawIndex points into this list,
    /// so the list must not change while the marker hops.
    /// </summary>
    public readonly List<StoreItem> lockedItems = new();
    /// <summary>
    /// Price worked out by the last OnUpdateInItems, both shown on the button and charged by
    /// OnBuyClick; it is stale if items become owned without a refresh.
    /// </summary>
    public long unlockPrize;

    public bool drawStarted;
    public float drawTimer;
    /// <summary>
    /// Value drawTimer must reach for the next hop, counted from the start of the draw and not from
    /// the last hop.
    /// </summary>
    public float nextDrawTime;
    /// <summary>
    /// Pace of the hops, starting at 1; it picks the interval and raises the tick's pitch by 0.1
    /// per step.
    /// </summary>
    public int drawPase = 1;
    public int lastDrawIndex = -1;

    public event Action<StorePage>? OnStoreDrawStart;
    public event Action<StorePage>? OnStoreDrawComplete;

    private static UserData userData => UserDataController.getController().userData!;
    private static MetagameManager? Metagame => MetagameManager.GetInstance();

    protected override void Update()
    {
        if (drawStarted) UpdateItemDraw();
    }

    // ---------------- building ----------------

    public void CreateItems()
    {
        // Cells are appended to itemsInStore without clearing it, so this is meant to run once per
        // page; a second call would add a second set.
        var u = userData;
        u.usingItems.TryGetValue(Data.ItemsType, out var usingId);
        foreach (var id in Data.itemIDs)
        {
            if (ItemTemplate == null) break;
            var parent = ItemsHolder ?? transform;
            var cell = Instantiate(ItemTemplate, parent, false).GetComponent<StoreItem>();
            if (cell == null) continue;
            cell.sceneObject.name = "Item_" + id;
            cell.page = this;
            cell.ItemID = id;
            itemsInStore.Add(cell);
            if (u.unlockedItems.Contains(id))
            {
                cell.Unlocked = true;
                cell.UpdateItem();
            }
            if (usingId == id) cell.IsUsing = true;
        }
        foreach (var cell in itemsInStore)
            if (cell.IsUsing) PutMarkerOn(cell);
        // Pictures come from a coroutine so that building the page does not wait for all the model
        // renders.
        StartCoroutine(LoadPictures());
        OnUpdateInItems();
    }

    /// <summary>
    /// Frames only need a sprite and are all set in one go. Other kinds render a 3D model per cell,
    /// so the work is spread out with a short wait after each, owned cells first.
    /// </summary>
    private IEnumerator<object?> LoadPictures()
    {
        // every item shows its picture, the locked ones behind their lock's veil: the page shows what there is to win
        var cells = itemsInStore.Where(c => c.Unlocked).Concat(itemsInStore.Where(c => !c.Unlocked)).ToList();
        if (Data.ItemsType == StoreItemType.PhotoFrame)
        {
            foreach (var cell in cells) cell.SetItemSprite();
            yield break;
        }
        foreach (var cell in cells)
        {
            // The page's cells may be destroyed during the waits between renders.
            if (cell.IsDestroyed) continue;
            RenderItemImage(cell);
            yield return new WaitForSeconds(0.01f);
        }
    }

    /// <summary>Shows the marker behind the cell's content.</summary>
    private void PutMarkerOn(StoreItem cell)
    {
        if (SelectedItemMarker == null) return;
        SelectedItemMarker.sceneObject.SetActive(true);
        SelectedItemMarker.SetParent(cell.transform, false);
        ResetMarkerPlacement();
        SelectedItemMarker.SetAsFirstSibling();
    }

    /// <summary>
    /// Reparenting without keeping the world position carries the old local values along, so
    /// position, scale and stretch are set again for each new cell.
    /// </summary>
    private void ResetMarkerPlacement()
    {
        if (SelectedItemMarker == null) return;
        SelectedItemMarker.localPosition = Vector3.Zero;
        SelectedItemMarker.localScale = Vector3.One;
        var rt = SelectedItemMarker.GetComponent<RectTransform>();
        if (rt != null) rt.Stretch(-14, -14, -14, -14);
    }

    // ---------------- refresh ----------------

    public void OnUpdateInItems()
    {
        var u = userData;
        // With no locked cell left there is nothing to obtain, so the whole way-of-getting area is
        // hidden.
        OwnTypeHolder?.SetActive(itemsInStore.Any(c => !c.Unlocked));
        var m = Metagame;
        // The price follows the number of this catalogue's ids already owned: with 2 owned it is
        // the third price, 1000. Each unlock therefore raises it until the table's last entry.
        unlockPrize = m != null ? m.NextPurchaseCoin(Data) : 0;

        BuyButton?.sceneObject.SetActive(type == StoreOwnType.Coin);
        RVButton?.sceneObject.SetActive(type == StoreOwnType.RV);
        ChestRoomUnlockBase?.SetActive(type == StoreOwnType.Chest);
        DailyBonusBoxBase?.SetActive(type == StoreOwnType.DailyBonus);
        MysteryBoxBase?.SetActive(type is StoreOwnType.MysteryBox_Common or StoreOwnType.MysteryBox_Rare);

        switch (type)
        {
            case StoreOwnType.Coin:
                SetTitle("COMMON");
                if (BuyButton != null) BuyButton.transform.localScale = Vector3.One;
                if (AmountText != null) AmountText.text = GlobalUtils.FormatEveryThirdPower(unlockPrize, 100000);
                bool canPay = u.primaryCurrency >= unlockPrize;
                if (BuyButton != null) BuyButton.interactable = canPay;
                if (canPay) BuyButtonGlow?.StartPulsing(); else BuyButtonGlow?.StopPulsing();
                break;
            case StoreOwnType.Chest:
                SetTitle("CHEST ROOM");
                // Lights the first keys up to the count held, so 2 keys turn on toggles 0 and 1;
                // set without notifying, so the refresh does not look like a player's tap.
                for (int i = 0; i < ChestRoomKeys.Length; i++) ChestRoomKeys[i].SetIsOnWithoutNotify(i < u.chestRoomOpenKeyCount);
                break;
            case StoreOwnType.DailyBonus:
                SetTitle("CHALLENGE");
                break;
            case StoreOwnType.RV:
                SetTitle("UNIQUE");
                if (RVButton != null) RVButton.interactable = true;
                break;
            default:
                SetTitle("UNIQUE");
                break;
        }
    }

    private void SetTitle(string title)
    {
        if (TitleText != null) TitleText.text = title;
    }

    public void UpdateSelection()
    {
        // Marker and flags are cleared first because the item in use is stored per kind, not per
        // page: when it belongs to another catalogue, or none is in use, this page must end up
        // with no marker.
        SelectedItemMarker?.sceneObject.SetActive(false);
        foreach (var c in itemsInStore) c.IsUsing = false;
        if (!userData.usingItems.TryGetValue(Data.ItemsType, out var id)) return;
        var cell = itemsInStore.FirstOrDefault(c => c.ItemID == id);
        if (cell != null) SetUseItem(cell);
    }

    /// <summary>
    /// Leaves the flags of other cells alone and does not save; UpdateSelection clears the flags
    /// beforehand, and a caller that changes the choice must save the record itself.
    /// </summary>
    public void SetUseItem(StoreItem cell)
    {
        cell.IsUsing = true;
        PutMarkerOn(cell);
        OnUpdateInItems();
        Metagame?.OnStoreItemSelect(cell.ItemID, Data.ItemsType);
    }

    // ---------------- buying ----------------

    public void OnBuyClick()
    {
        if (drawStarted || !itemsInStore.Any(c => !c.Unlocked)) return;
        // The button is only clickable while the diamonds cover the price; a call from elsewhere is held to the same rule.
        if (userData.primaryCurrency < unlockPrize) return;
        // Disabled for the length of the draw; the OnUpdateInItems after the unlock decides again
        // whether the next price can be paid.
        if (BuyButton != null)
        {
            BuyButton.transform.localScale = Vector3.One;
            BuyButton.interactable = false;
        }
        BuyButtonGlow?.StopPulsing();
        Spend(unlockPrize);
        Analytics.LogEvent(World, AnalyticsEvents.StoreUnlock);
        StartDraw();
    }

    private void Spend(long amount)
    {
        var hud = HUD.hud;
        // The HUD path narrows the amount to int, so a larger amount, or a scene without a HUD,
        // goes straight to the player record as a long.
        if (hud != null && amount <= int.MaxValue) hud.addCurrency(-(int)amount, Vector3.Zero);
        else UserDataController.getController(World).addPrimaryCurrency(-amount);
    }

    public void OnRVUnlockButtonClick()
    {
        if (drawStarted) return;
        Analytics.LogEvent(World, AnalyticsEvents.RVStoreUnlock);
        var mediation = MediationManager.GetInstance();
        if (mediation == null) return;
        mediation.ShowRewardVideo(earned =>
        {
            // The callback can come long after the click, so the conditions are tested again: the
            // page may be gone, a draw may be running, or the last item may have been unlocked
            // meanwhile.
            if (!earned || IsDestroyed || drawStarted || !itemsInStore.Any(c => !c.Unlocked)) return;
            if (RVButton != null) RVButton.interactable = false;
            StartDraw();
        });
    }

    // ---------------- the draw ----------------

    public void SetLockedItemsInStore()
    {
        lockedItems.Clear();
        lockedItems.AddRange(itemsInStore.Where(c => !c.Unlocked));
    }

    public int GetTotalLockedItems() => lockedItems.Count;

    public void StartDraw()
    {
        SetLockedItemsInStore();
        // With one locked cell or none there is nothing to hop between, so the draw ends at once;
        // OnStoreDrawComplete is then raised without a preceding OnStoreDrawStart.
        if (GetTotalLockedItems() <= 1)
        {
            OnDrawComplete();
            return;
        }
        lastDrawIndex = -1;
        drawTimer = 0f;
        drawPase = 1;
        nextDrawTime = deltaTimePase1;
        drawStarted = true;
        if (SelectedItemMarker != null)
        {
            SelectedItemMarker.sceneObject.SetActive(true);
            MoveMarkerTo(lockedItems[0]);
        }
        OnStoreDrawStart?.Invoke(this);
    }

    private void MoveMarkerTo(StoreItem cell)
    {
        if (SelectedItemMarker == null) return;
        // the marker travels as a child of the page and shows over the cell it stops on
        SelectedItemMarker.SetParent(transform, true);
        SelectedItemMarker.SetParent(cell.transform, false);
        ResetMarkerPlacement();
        SelectedItemMarker.SetAsFirstSibling();
    }

    public void UpdateItemDraw()
    {
        if (!drawStarted) return;
        drawTimer += Time.deltaTime;
        // Tested before the hop, so no hop happens once the two seconds are over.
        if (drawTimer > totalDrawTime)
        {
            OnDrawComplete();
            return;
        }
        if (drawTimer < nextDrawTime) return;
        SetIndexToDraw();
        if (lastDrawIndex >= 0 && lastDrawIndex < lockedItems.Count)
        {
            MoveMarkerTo(lockedItems[lastDrawIndex]);
            GameAudio.Play(World, SoundCues.StoreTick, 0.8f, 1f + 0.1f * (drawPase - 1));
        }
        // At a steady frame rate, hops fall every 0.1 s up to 0.7 s, where 0.667 is passed and the
        // pace becomes 2; then every 0.15 s up to 1.45 s, where 1.333 is passed and the pace
        // becomes 3; the last ones come near 1.65 s and 1.85 s.
        if (drawTimer >= drawPaseChangeOn * drawPase) drawPase++;
        // Added to the planned time rather than to drawTimer, so a late frame does not shift the
        // rhythm; after a long frame the missed hops follow one per frame.
        nextDrawTime += drawPase switch { 1 => deltaTimePase1, 2 => deltaTimePase2, _ => deltaTimePase3 };
    }

    public void SetIndexToDraw()
    {
        int n = lockedItems.Count;
        if (n == 0) { lastDrawIndex = -1; return; }
        int index = Random.Range(0, n);
        // A repeat would look like a skipped hop, so it moves to a neighbour: with 4 cells, a
        // repeated 1 becomes 2 and a repeated 3 becomes 2, staying in range.
        if (index == lastDrawIndex && n > 1) index = index == n - 1 ? index - 1 : index + 1;
        lastDrawIndex = index;
    }

    public void OnDrawComplete()
    {
        // Listeners run before the unlock, so they still see the won item as locked and, after a
        // full draw, drawStarted as true.
        OnStoreDrawComplete?.Invoke(this);
        drawStarted = false;
        UnlockNextItem();
    }

    public void UnlockNextItem()
    {
        var m = Metagame;
        if (m == null) return;
        string id = m.GetNextUnlockItemFrom(Data.itemUnlockOrder);
        // An empty id means every item of the unlock order is already owned.
        if (id.Length == 0) return;
        m.OnStoreItemUnlock(id);
        var cell = itemsInStore.FirstOrDefault(c => c.ItemID == id);
        // An id without a cell on this page stays owned but is not put into use.
        if (cell == null) return;
        UnlockItem(cell);
        m.OnStoreItemSelect(id, Data.ItemsType);
        // OnStoreItemUnlock has already saved the ownership, but OnStoreItemSelect leaves saving
        // to its caller.
        UserDataController.getController(World).SaveToLocal();
        // The new choice can take the marker away from another page of the same kind, so a store
        // refreshes its pages together; a page on its own refreshes itself.
        if (store != null) store.UpdateAllPages();
        else
        {
            OnUpdateInItems();
            UpdateSelection();
        }
    }

    public void UnlockItem(StoreItem cell)
    {
        GameAudio.Play(World, SoundCues.StoreUnlock);
        cell.Unlocked = true;
        cell.UpdateItem();
        // For a model already rendered by LoadPictures this does nothing; if the coroutine has not
        // reached the cell yet, the picture is made now and skipped there later.
        if (Data.ItemsType == StoreItemType.PhotoFrame) cell.SetItemSprite();
        else RenderItemImage(cell);
        OnUpdateInItems();
    }

    // ---------------- pictures ----------------

    public void RenderItemImage(StoreItem cell, bool isBonusReward = false)
    {
        if (cell.IsItemImageRnedered) return;
        // Set before the work starts, so a cell gets a single attempt; a missing model or rig is
        // not tried again on later calls.
        cell.IsItemImageRnedered = true;
        if (itemRenderGO == null || itemRenderTexture == null) return;
        var model = World.Assets.TryLoad<SceneObject>("ToolsDisplay/" + cell.ItemID);
        if (model == null)
        {
            Debug.LogWarning("No display model for store item " + cell.ItemID);
            return;
        }
        var rig = Instantiate(itemRenderGO).GetComponent<StoreItemRender>();
        var obj = Instantiate(model);
        SetLayer(obj, LayerMask.NameToLayer(RenderLayer));
        // Only the hue is random, at full saturation and brightness, so a lipstick's colour is not
        // tied to its id.
        if (Data.ItemsType == StoreItemType.Lipstick) ColourFirstMaterial(obj, Color.HSVToRGB(Random.Range(0f, 1f), 1f, 1f));
        cell.SetItemRenderTexture(itemRenderTexture);
        if (rig == null || cell.itemImageTexture == null) { Destroy(obj); return; }
        rig.RenderItem(obj, cell.itemImageTexture);
        rig.sceneObject.SetActive(false);
    }

    /// <summary>
    /// Walks the whole hierarchy because each object carries its own layer and children do not take
    /// over their parent's.
    /// </summary>
    private static void SetLayer(SceneObject o, int layer)
    {
        o.layer = layer;
        foreach (var child in o.transform.Children) SetLayer(child.sceneObject, layer);
    }

    /// <summary>Gives the model's first renderer its own copy of its first material in <paramref name="color"/>.</summary>
    private static void ColourFirstMaterial(SceneObject o, Color color)
    {
        var r = o.GetComponentInChildren<MeshRenderer>();
        if (r == null) return;
        var m = r.material;
        if (m != null) m.color = color;
    }
}
