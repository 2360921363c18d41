using Glossworks.Engine;
using Glossworks.Game.Gallery;
using Glossworks.Game.Gallery.Screens;

namespace Glossworks.Game.Screens.Hud;

/// <summary>The HUD's gallery screens: the gallery grid, the photo preview and the exotic-level offer.</summary>
public sealed partial class HUD
{
    /// <summary>Template of the gallery screen.</summary>
    public SceneObject? GalleryScreen;
    /// <summary>Template of the photo preview.</summary>
    public SceneObject? GalleryImagePreviewTemplate;
    /// <summary>Template of the exotic-level offer.</summary>
    public SceneObject? ExoticLevelUnlockPopupTemplate;

    public const float GalleryPlaneDistance = 2f;
    public const float PreviewPlaneDistance = 1f;

    /// <summary>Opens the gallery screen on the popup layer; the key slots hide.</summary>
    public GalleryView? OpenGalleryView()
    {
        if (GalleryScreen == null) return null;
        var screen = Instantiate(GalleryScreen);
        screen.SetActive(true);
        GalleryPopupCanvas.Bind(screen, GalleryPlaneDistance);
        ChestRoomKeysHolder?.SetActive(false);
        return screen.GetComponent<GalleryView>();
    }

    /// <summary>Opens the preview of one gallery entry in front of the gallery; the diamond text turns black.</summary>
    public GalleryImagePreview? OpenImage(ImageData data)
    {
        if (GalleryImagePreviewTemplate == null) return null;
        var screen = Instantiate(GalleryImagePreviewTemplate);
        screen.SetActive(true);
        GalleryPopupCanvas.Bind(screen, PreviewPlaneDistance);
        var preview = screen.GetComponent<GalleryImagePreview>();
        preview?.SetImage(data);
        if (CurrencyText != null) CurrencyText.color = CurrencyTextOverPanels;
        return preview;
    }

    /// <summary>Opens the exotic-level offer for <paramref name="data"/> on the popup layer.</summary>
    public ExoticLevelUnlockPopup? OpenExoticLevelPopup(ImageData data)
    {
        if (ExoticLevelUnlockPopupTemplate == null) return null;
        var screen = Instantiate(ExoticLevelUnlockPopupTemplate);
        screen.SetActive(true);
        GalleryPopupCanvas.Bind(screen, PreviewPlaneDistance);
        var popup = screen.GetComponent<ExoticLevelUnlockPopup>();
        popup?.SetImageData(data);
        return popup;
    }
}
