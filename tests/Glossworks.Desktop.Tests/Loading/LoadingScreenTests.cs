using Glossworks.Desktop.Loading;

namespace Glossworks.Desktop.Tests.Loading;

public class LoadingScreenTests
{
    // the failure text comes from anywhere (file names, exception messages); the caption face has only
    // printable ASCII, and a letter outside it must never reach the font
    [Theory]
    [InlineData("Levels/Level12.json: bad", "Levels/Level12.json: bad")]
    [InlineData("the field \u2018stages\u2019 is \u201Cmissing\u201D", "the field 'stages' is \"missing\"")]
    [InlineData("a \u2013 b \u2014 c\u2026", "a - b - c...")]
    [InlineData("two\nlines\tand a tab", "two lines and a tab")]
    [InlineData("caf\u00E9 \U0001F484", "caf? ??")]
    public void A_failure_is_shown_in_the_letters_the_caption_face_has(string text, string shown)
    {
        Assert.Equal(shown, LoadingScreen.Printable(text));
        Assert.All(LoadingScreen.Printable(text), c => Assert.InRange(c, ' ', '~'));
    }
}
