/*
 * Feeds scripted frames to ButtonEdges and compares the held, pressed and released states it hands
 * on with an expected text. The cases centre on clicks shorter than a frame, where the window
 * library's own state shows no edge and only the listed events tell what happened.
 */
using Glossworks.Desktop.Hosting;

namespace Glossworks.Desktop.Tests.Hosting;

public class ButtonEdgesTests
{
    /// <summary>
    /// Short names for entries of the reported list: true is a press, false a release, in the order
    /// they happened.
    /// </summary>
    private const bool P = true, R = false;

    /// <summary>One frame: what the window library says (held, pressed, released) and the events the window system listed.</summary>
    public readonly record struct Frame(bool down, bool pressed, bool released, bool[] reported);

    /// <summary>
    /// The expected text has one group per frame, with H, P and R for held, pressed and released
    /// and a dot for false. In "HP. ..R HP. ..R" the second frame lists a release and a press; it
    /// shows only the release, and the press waits for the third.
    /// </summary>
    public static TheoryData<string, Frame[], string> Cases => new()
    {
        {
            "a press held over frames: the library's edges, nothing added",
            [new(true, true, false, [P]), new(true, false, false, []), new(false, false, true, [R])],
            "HP. H.. ..R"
        },
        {
            "press and release inside one frame: one click in that frame",
            [new(false, false, false, []), new(false, false, false, [P, R]), new(false, false, false, [])],
            "... .PR ..."
        },
        {
            "release and a new press inside one frame: the release at once, the press next frame",
            [new(true, true, false, [P]), new(true, false, false, [R, P]), new(true, false, false, []), new(false, false, true, [R])],
            "HP. ..R HP. ..R"
        },
        {
            "the new press of a lost release is let go in its own frame: both edges there",
            [new(true, true, false, [P]), new(true, false, false, [R, P]), new(false, false, true, [R])],
            "HP. ..R .PR"
        },
        {
            "a lone release listed while the button is up (pressed elsewhere) adds nothing",
            [new(false, false, false, [R]), new(false, false, false, [])],
            "... ..."
        },
        {
            "a press listed just before the library sees it is not doubled",
            [new(false, false, false, [P]), new(true, true, false, []), new(false, false, true, [R])],
            "... HP. ..R"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_press_and_release_reaches_the_game_once(string what, Frame[] frames, string expected)
    {
        // One instance serves the whole case, because a press put off in one frame has to come out
        // in the next.
        var edges = new ButtonEdges();
        var seen = string.Join(' ', frames.Select(f =>
        {
            var e = edges.Next(f.down, f.pressed, f.released, f.reported);
            return $"{(e.held ? 'H' : '.')}{(e.pressed ? 'P' : '.')}{(e.released ? 'R' : '.')}";
        }));
        Assert.True(expected == seen, $"{what}: expected {expected}, got {seen}");
    }
}
