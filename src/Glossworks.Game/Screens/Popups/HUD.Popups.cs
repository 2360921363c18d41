using Glossworks.Engine;
using Glossworks.Game.Screens.Popups;

namespace Glossworks.Game.Screens.Hud;

/// <summary>The HUD's free-item offer.</summary>
public sealed partial class HUD
{
    /// <summary>Template of the free lipstick / laser gun offer.</summary>
    public SceneObject? NewRVLipstickUnlockPopupTemplate;

    /// <summary>Opens the free-item offer (it removes itself at once when there is nothing left to offer).</summary>
    public NewRVLipstickUnlockPopup? NewLipstickRVUnlockPopup()
    {
        if (NewRVLipstickUnlockPopupTemplate == null) return null;
        var copy = Instantiate(NewRVLipstickUnlockPopupTemplate);
        copy.SetActive(true);
        var popup = copy.GetComponent<NewRVLipstickUnlockPopup>();
        return popup == null || popup.nothingToOffer ? null : popup;
    }
}
