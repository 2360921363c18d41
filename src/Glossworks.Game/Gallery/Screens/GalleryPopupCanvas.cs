using Glossworks.Engine;
using Glossworks.Engine.Ui;

namespace Glossworks.Game.Gallery.Screens;

/// <summary>Binds an opened screen's drawing surface to the main camera on the popup layer.</summary>
public static class GalleryPopupCanvas
{
    public const string SortingLayer = "PopupsCamera";

    /// <summary>
    /// Puts the root canvas of <paramref name="screen"/> on the sorting layer "PopupsCamera", bound to
    /// the main camera at <paramref name="planeDistance"/> (nearer draws on top). Without a main camera
    /// the canvas stays an overlay on that layer.
    /// </summary>
    public static void Bind(SceneObject screen, float planeDistance)
    {
        var canvas = screen.GetComponent<Canvas>() ?? screen.GetComponentInChildren<Canvas>();
        if (canvas == null) return;
        canvas.sortingLayerName = SortingLayer;
        canvas.planeDistance = planeDistance;
        var cam = Camera.main;
        if (cam != null)
        {
            canvas.renderMode = RenderMode.ScreenSpaceCamera;
            canvas.worldCamera = cam;
        }
        canvas.FitToScreen();
    }
}
