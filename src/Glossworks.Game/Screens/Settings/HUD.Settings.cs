using Glossworks.Engine;
using Glossworks.Game.Screens.Settings;

namespace Glossworks.Game.Screens.Hud;

/// <summary>The HUD's settings screens: the settings popup, the skin-tone picker and the rate-us prompt.</summary>
public sealed partial class HUD
{
    /// <summary>Template of the settings popup.</summary>
    public SceneObject? SettingsPopupTemplate;
    /// <summary>Template of the skin-tone picker.</summary>
    public SceneObject? SkinToneChangePopup;
    /// <summary>Template of the rate-us prompt.</summary>
    public SceneObject? RateUsPopupTemplate;

    public SettingsPopup? OpenSettings() => Open<SettingsPopup>(SettingsPopupTemplate);

    public SkinTonePickerPpopup? OpenSkinToneChangePopup() => Open<SkinTonePickerPpopup>(SkinToneChangePopup);

    public AndroidRateusPopup? ShowRateUsPopup() => Open<AndroidRateusPopup>(RateUsPopupTemplate);

    /// <summary>A new copy of the template over the current scene; it goes with the scene or when it closes itself.</summary>
    private T? Open<T>(SceneObject? template) where T : Component
    {
        if (template == null) return null;
        var copy = Instantiate(template);
        copy.SetActive(true);
        return copy.GetComponent<T>();
    }
}
