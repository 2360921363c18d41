using System.Numerics;
using Glossworks.Engine;
using Glossworks.Game.Metagame;
using Glossworks.Game.PlayerData;

namespace Glossworks.Game.Screens.Effects;

/// <summary>
/// A scene slot that shows the display model ("ToolsDisplay/" + id) of the lipstick or laser gun the
/// player has in use. Built when the slot is created; when the slot is shown again after the item in
/// use changed, the old model gives way to the new one. A slot of another kind, or a player with no
/// item of the kind in use (or one the content does not know), shows nothing.
/// </summary>
public sealed class DisplayItemUpdater : Component
{
    public const string DisplayPathPrefix = "ToolsDisplay/";
    /// <summary>Where a laser gun's model is put, in world space.</summary>
    public static readonly Vector3 LaserGunPosition = new(0f, 0f, -1f);
    public static readonly Vector3 DisplayScale = new(2f);

    public Transform? ParentToAdd;
    public StoreItemType ToolType;

    /// <summary>The model shown, and the item it shows ("" for none).</summary>
    public SceneObject? displayItem;
    public string displayedItemId = "";

    protected override void Awake() => UpdateDisplay();

    protected override void OnEnable()
    {
        if (EquippedId() != displayedItemId) UpdateDisplay();
    }

    /// <summary>Replaces the model shown by the one of the item in use now.</summary>
    public void UpdateDisplay()
    {
        if (displayItem != null && !displayItem.IsDestroyed) World.DestroyImmediate(displayItem);
        displayItem = null;
        displayedItemId = "";
        if (ToolType is not (StoreItemType.Lipstick or StoreItemType.LaserGun) || ParentToAdd == null) return;

        string id = EquippedId();
        if (id.Length == 0) return;
        var template = World.Assets.TryLoad<SceneObject>(DisplayPathPrefix + id);
        if (template == null)
        {
            Debug.LogWarning("No display model for the item in use: " + LogText.Quote(DisplayPathPrefix + id));
            return;
        }
        var model = Instantiate(template);
        model.transform.SetParent(ParentToAdd, worldPositionStays: true);
        model.transform.position = ToolType == StoreItemType.Lipstick ? ParentToAdd.position : LaserGunPosition;
        model.transform.localScale = DisplayScale;
        displayItem = model;
        displayedItemId = id;
    }

    private string EquippedId()
    {
        var data = UserDataController.getController(World).userData;
        if (data == null || data.usingItems == null) return "";
        return data.usingItems.TryGetValue(ToolType, out var id) && id != null ? id : "";
    }
}
