using Glossworks.Game.Screens.Hud;

namespace Glossworks.Game.Screens.GamePlay;

/// <summary>The home screen's settings, skin-tone and rate-us buttons.</summary>
public sealed partial class GamePlayUI
{
    public void SettingsButtonClick() => HUD.hud?.OpenSettings();
    public void OnSkinChangeBtnClick() => HUD.hud?.OpenSkinToneChangePopup();
    public void OnRateUsClick() => HUD.hud?.ShowRateUsPopup();
}
