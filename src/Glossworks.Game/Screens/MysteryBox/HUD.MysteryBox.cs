using Glossworks.Engine;
using Glossworks.Game.Gallery.Screens;
using Glossworks.Game.Screens.MysteryBox;

namespace Glossworks.Game.Screens.Hud;

/// <summary>The HUD's mystery store: the gift box and the mini store opened when the mystery-box meter fills.</summary>
public sealed partial class HUD
{
    /// <summary>Template of the mystery-store screen.</summary>
    public SceneObject? MysteryStoreTemplate;

    public const float MysteryStorePlaneDistance = 1f;

    /// <summary>Opens the mystery store over the current screen; the key slots hide.</summary>
    public MysteryStoreScreen? OpenMysteryBox()
    {
        ChestRoomKeysHolder?.SetActive(false);
        if (MysteryStoreTemplate == null) return null;
        var screen = Instantiate(MysteryStoreTemplate);
        screen.SetActive(true);
        GalleryPopupCanvas.Bind(screen, MysteryStorePlaneDistance);
        return screen.GetComponent<MysteryStoreScreen>();
    }
}
