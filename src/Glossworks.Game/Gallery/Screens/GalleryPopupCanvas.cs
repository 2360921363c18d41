using Glossworks.Engine;
using Glossworks.Engine.Ui;

namespace Glossworks.Game.Gallery.Screens;

/// <summary>Puts an opened screen's drawing surface on the popup layer.</summary>
public static class GalleryPopupCanvas
{
    public const string SortingLayer = "PopupsCamera";

    /// <summary>
    /// Puts the root canvas of <paramref name="screen"/> on the sorting layer "PopupsCamera", with the
    /// plane distance it is opened at: a nearer screen (smaller distance) draws in front of a farther
    /// one. The canvas stays a screen overlay, so the popup covers the gameplay screen (an overlay of
    /// the "UI" layer) and stays under the HUD (the "Top" layer); a canvas drawn through the main
    /// camera would lie under every overlay.
    /// </summary>
    public static void Bind(SceneObject screen, float planeDistance)
    {
        var canvas = screen.GetComponent<Canvas>() ?? screen.GetComponentInChildren<Canvas>();
        if (canvas == null) return;
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingLayerName = SortingLayer;
        canvas.planeDistance = planeDistance;
        canvas.sortingOrder = OrderFor(planeDistance);
        canvas.FitToScreen();
    }

    /// <summary>The sorting order of a popup opened at <paramref name="planeDistance"/> (nearer: higher).</summary>
    public static int OrderFor(float planeDistance) => (int)MathF.Round(100f / MathF.Max(planeDistance, 0.1f));
}
