using Glossworks.Desktop.Hosting;
using ETexture2D = Glossworks.Engine.Texture2D;

namespace Glossworks.Desktop.Tests.Hosting;

public class PresentedFrameCheckTests
{
    /// <summary>
    /// A 2 × 2 view of one grey placed at (1, 1) in a 4 × 3 window of another grey (the letterbox), with the window
    /// pixel (x, y) set to <paramref name="value"/>: how many of the view's pixels count as drawn over.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, 0, 0)]    // nothing changed: the frame shows no UI
    [InlineData(1, 1, 102, 0)]    // a change within the tolerance (readback rounding)
    [InlineData(2, 2, 200, 1)]    // a UI pixel inside the view
    [InlineData(0, 0, 200, 0)]    // the letterbox changed: not the view's
    [InlineData(3, 2, 200, 0)]    // right of the view
    public void Only_pixels_of_the_view_that_differ_from_the_3d_pass_count(int x, int y, byte value, int expected)
    {
        const int ww = 4, wh = 3;
        var window = new byte[ww * wh * 4];
        Array.Fill(window, (byte)30);
        var scene = new ETexture2D(2, 2);
        Array.Fill(scene.pixels, (byte)100);
        for (int vy = 1; vy < 3; vy++)
            for (int vx = 1; vx < 3; vx++)
                for (int c = 0; c < 4; c++) window[(vy * ww + vx) * 4 + c] = 100;
        if (x >= 0) window[(y * ww + x) * 4 + 1] = value;
        Assert.Equal(expected, PresentedFrameCheck.PixelsDrawnOver(window, ww, wh, scene, viewX: 1, viewY: 1));
    }
}
