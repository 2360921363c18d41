using Glossworks.Game.Screens.Consent;
using Glossworks.Game.Screens.Settings;

namespace Glossworks.Desktop.Autoplay;

/// <summary>
/// The screens around play: the consent screen (tick, then play), a skin-tone picker (a tone, then
/// continue), the new-tool popup (continue) and the rate-us prompt (not now).
/// </summary>
public sealed partial class AutoplayDriver
{
    /// <summary>Plans taps for a start screen that shows; false when none does.</summary>
    private bool PlanStartScreens()
    {
        var consent = _world.FindObjectOfType<Preloader>();
        if (consent != null)
        {
            if (consent.agreeButton != null && !consent.agreeButton.isOn) Tap(CentreOf(consent.agreeButton.sceneObject));
            else if (consent.playButton != null && consent.playButton.interactable) Tap(CentreOf(consent.playButton.sceneObject));
            Idle(10);
            Progress();
            return true;
        }
        var picker = _world.FindObjectOfType<SkinTonePickerPpopup>();
        if (picker != null)
        {
            var hud = _world.GetSingleton<Glossworks.Game.Screens.Hud.HUD>();
            if (hud?.TouchBlocker == null || !hud.TouchBlocker.activeInHierarchy)
            {
                if (picker.ContinueBtn != null && picker.ContinueBtn.sceneObject.activeInHierarchy) Tap(CentreOf(picker.ContinueBtn.sceneObject));
                else if (picker.Colors.Count > 0) Tap(CentreOf(picker.Colors[0].sceneObject));
            }
            Idle(10);
            Progress();
            return true;
        }
        var newTool = _world.FindObjectOfType<Glossworks.Game.Screens.ToolUnlock.NewToolUnlockPopup>();
        if (newTool != null)
        {
            var cont = newTool.sceneObject.transform.Find("ContinueButton")?.sceneObject ?? _world.Find("ContinueButton");
            if (cont != null && cont.activeInHierarchy) Tap(CentreOf(cont));
            Idle(10);
            Progress();
            return true;
        }
        var rate = _world.FindObjectOfType<AndroidRateusPopup>();
        if (rate != null)
        {
            var notNow = _world.Find("NotNowButton");
            if (notNow != null && notNow.activeInHierarchy) Tap(CentreOf(notNow));
            Idle(10);
            Progress();
            return true;
        }
        if (PlanRewardPopups()) return true;
        // any other popup: the player's back key, which declines or closes it; no progress is counted,
        // so a popup that ignores back still ends the run as stuck
        var top = PopupBackStack.Of(_world).Top;
        if (top != null && top.sceneObject.activeInHierarchy)
        {
            Glossworks.Engine.AppEvents.Of(_world).RaiseBack();
            Idle(30);
            return true;
        }
        return false;
    }
}
