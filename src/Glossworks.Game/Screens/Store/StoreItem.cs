/*
 * Shows one store item and turns a tap into the player's selection. Awake hides both pictures and
 * disables the button; ItemID, page and Unlocked are set from outside, and the picture arrives
 * through SetItemRenderTexture or SetItemSprite. UpdateItem, run from Start and callable again,
 * brings lock and button in line with Unlocked.
 */
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.Metagame;
using Glossworks.Game.Metagame.Stores;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Services;

namespace Glossworks.Game.Screens.Store;

/// <summary>One item cell of a store page: its picture (a rendered 3D model or a frame picture), its lock and its tap.</summary>
public sealed class StoreItem : Component
{
    /// <summary>Raw image for a rendered 3D item.</summary>
    public RawImage? itemImage;
    /// <summary>Image for a photo frame.</summary>
    public Image? itemSprite;
    public SceneObject? Lock;
    public Button? button;

    public StorePage? page;
    public string ItemID = "";
    public bool Unlocked;
    public bool IsUsing;
    public bool IsItemImageRnedered;
    public RenderTexture? itemImageTexture;

    protected override void Awake()
    {
        if (button != null)
        {
            // Stays untappable until UpdateItem finds the item unlocked.
            button.interactable = false;
            button.onClick.AddListener(OnClick);
        }
        itemImage?.sceneObject.SetActive(false);
        itemSprite?.sceneObject.SetActive(false);
    }

    protected override void Start() => UpdateItem();

    public void UpdateItem()
    {
        if (!Unlocked)
        {
            Lock?.SetActive(true);
            if (button != null) button.interactable = false;
            return;
        }
        if (button != null) button.interactable = true;
        Lock?.SetActive(false);
    }

    public void SetItemRenderTexture(RenderTexture template)
    {
        // Each cell gets its own texture with the template's size and format, so drawing one item
        // does not overwrite another's picture.
        itemImageTexture = new RenderTexture(template.width, template.height, template.depthBits, template.format, template.sRGB, template.antiAliasing);
        if (itemImage == null) return;
        itemImage.sceneObject.SetActive(true);
        itemImage.texture = itemImageTexture;
    }

    public void SetItemSprite()
    {
        var target = itemSprite;
        if (target == null) return;
        var sprite = World.Assets.TryLoad<Sprite>("Frames/" + ItemID);
        // Without a sprite under that ID the image is left as it was, hidden since Awake.
        if (sprite == null) return;
        target.sceneObject.SetActive(true);
        target.sprite = sprite;
    }

    public void OnClick()
    {
        if (!Unlocked || page == null) return;
        MetagameManager.GetInstance()?.OnStoreItemSelect(ItemID, page.Data.ItemsType);
        // the choice is kept at once rather than waiting for the next save of the record
        UserDataController.getController(World).SaveToLocal();
        // The previous selection may sit on another page, so the whole store refreshes; a page
        // without a store updates only itself.
        if (page.store != null) page.store.UpdateAllPages();
        else page.UpdateSelection();
        Analytics.LogEvent(World, AnalyticsEvents.StoreSelectItem(ItemID));
    }

    protected override void OnDestroy()
    {
        // Detaches the texture only if the image still shows this cell's own, leaving any other in
        // place.
        if (itemImage != null && itemImage.texture == itemImageTexture) itemImage.texture = null;
        itemImageTexture = null;
    }
}
