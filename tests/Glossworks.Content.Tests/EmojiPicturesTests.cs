/*
 * Checks the drawn emoji pictures: the theory runs once per entry in EmojiPictures.Names, so a
 * newly listed name is tested with no change here, and the fact compares the pictures with one
 * another.
 */
using Glossworks.Content.Pictures;
using Glossworks.Engine;

namespace Glossworks.Content.Tests;

public class EmojiPicturesTests
{
    public static TheoryData<string> Names => new(EmojiPictures.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_emoji_is_a_solid_shape_on_a_clear_square(string name)
    {
        var t = EmojiPictures.Get(name);
        Assert.Equal(EmojiPictures.Size, t.width);
        Assert.Equal(EmojiPictures.Size, t.height);
        // The corners are written as 0 and 127, which fits a 128-pixel square; another Size needs
        // new numbers here.
        foreach (var (x, y) in new[] { (0, 0), (127, 0), (0, 127), (127, 127) })
            Assert.Equal(0f, t.GetPixel(x, y).a);
        var centre = t.GetPixel(64, 70);
        Assert.Equal(1f, centre.a, 2);
        // bright, not muddy: the strongest channel is near full
        Assert.True(MathF.Max(centre.r, MathF.Max(centre.g, centre.b)) > 0.85f, $"{name} centre {centre}");
    }

    [Fact]
    public void The_emojis_are_drawn_once_and_differ_from_one_another()
    {
        Assert.Same(EmojiPictures.Get("Heart"), EmojiPictures.Get("Heart"));
        // Contents are compared, not references, and j starts at i + 1 so no picture is set
        // against itself.
        var pixels = EmojiPictures.Names.Select(n => EmojiPictures.Get(n).pixels).ToArray();
        for (int i = 0; i < pixels.Length; i++)
            for (int j = i + 1; j < pixels.Length; j++)
                Assert.False(pixels[i].AsSpan().SequenceEqual(pixels[j]), $"{EmojiPictures.Names[i]} and {EmojiPictures.Names[j]} are the same picture");
        Assert.Throws<ArgumentException>(() => EmojiPictures.Build("Frown"));
    }
}
