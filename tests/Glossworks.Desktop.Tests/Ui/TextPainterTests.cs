/*
 * Paints labels with RaylibTextPainter and judges them by their size and sampled pixels, without a
 * stored picture to compare with. The window must be open before the fonts are loaded, and the
 * fonts are disposed before it closes.
 */
using Glossworks.Desktop.Ui;
using Raylib_cs;
using EColor = Glossworks.Engine.Color;
using ETexture2D = Glossworks.Engine.Texture2D;

namespace Glossworks.Desktop.Tests.Ui;

/// <summary>Text pictures in the UI face (the contact sheet's labels), drawn in a hidden window.</summary>
[Collection("raylib window")]
public sealed class TextPainterTests
{
    private static readonly EColor Ink = EColor.FromHex("#4A2B3F"), Cream = EColor.FromHex("#FFF7FA");

    [Fact]
    public void A_label_is_upright_ink_on_its_background_as_wide_as_its_text()
    {
        TestWindow.Open(64, 64, "text painter test");
        try
        {
            using var fonts = UiFonts.Load();
            var painter = new RaylibTextPainter(fonts);
            var one = painter.Paint("LEVEL 1", 34, bold: true, Ink, Cream)!;
            var twelve = painter.Paint("LEVEL 12", 34, bold: true, Ink, Cream)!;
            // Empty text gives null instead of a picture, so callers have to allow for it.
            Assert.Null(painter.Paint("", 34, true, Ink, Cream));

            Assert.InRange(one.height, 34, 60);
            Assert.True(twelve.width > one.width, $"\"LEVEL 12\" is {twelve.width} px wide, \"LEVEL 1\" {one.width}");
            Assert.True(Same(Cream, Pixel(one, 0, 0)) && Same(Cream, Pixel(one, one.width - 1, one.height - 1)), "the corners are not the background");

            // the first letter, L: its foot (the lowest inked rows) reaches much further right than its stem's top
            var inked = Enumerable.Range(0, one.height).Where(y => Enumerable.Range(0, one.width / 6).Any(x => Dark(one, x, y))).ToList();
            Assert.NotEmpty(inked);
            // The rightmost dark column in the first sixth of the label, where the L stands. The x
            // == 0 keeps Last from throwing on a row without ink.
            int Reach(int y) => Enumerable.Range(0, one.width / 6).Last(x => Dark(one, x, y) || x == 0);
            int top = inked.First(), foot = inked.Last();
            // Upside down, the long bar would be at the top and this would fail.
            Assert.True(Reach(foot - 1) > Reach(top + 1) + 4, $"the L is not upright: its top row reaches x = {Reach(top + 1)}, its foot x = {Reach(foot - 1)}");
        }
        finally { Raylib.CloseWindow(); }
    }

    private static EColor Pixel(ETexture2D t, int x, int y) => t.GetPixel(x, y); // row 0 is the top
    private static bool Same(EColor a, EColor b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) < 0.02f;
    /// <summary>
    /// Red alone tells them apart: Ink has 0x4A, about 0.29, and Cream 1.
    /// </summary>
    private static bool Dark(ETexture2D t, int x, int y) => Pixel(t, x, y).r < 0.5f;
}
