namespace Glossworks.Engine.Imaging;

/// <summary>
/// Draws a line of text in the game's UI face as a picture, for pictures made outside the UI (the gallery's
/// contact sheet). A host with a window offers one in <c>world.Services</c>; without one there is none.
/// </summary>
public interface ITextPainter
{
    /// <summary>
    /// <paramref name="text"/> at <paramref name="pixelSize"/> pixels a line, in <paramref name="ink"/> on an opaque
    /// <paramref name="background"/>, cropped to the line (its width the text's, its height the line's); null when it cannot be drawn.
    /// </summary>
    Texture2D? Paint(string text, float pixelSize, bool bold, Color ink, Color background);
}
