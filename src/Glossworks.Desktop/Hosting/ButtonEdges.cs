namespace Glossworks.Desktop.Hosting;

/// <summary>
/// Keeps every press and release of the primary button. The window library compares the button's
/// state once per frame, so a press and its release inside one frame (a quick click, a touchpad tap)
/// leave no trace there, and a release followed by a new press inside one frame looks like a button
/// held throughout. The window system's own list of button events (<see cref="X11RawButtons"/>) still
/// has them: this reads the two together and hands the game the edges it would otherwise lose. An
/// edge that cannot go in its own frame (the new press after a lost release) is given in the next one.
/// </summary>
public sealed class ButtonEdges
{
    private bool _wasDown;
    private bool _pressNextFrame;

    /// <summary>The button for one frame as the game should see it.</summary>
    public readonly record struct Edges(bool held, bool pressed, bool released);

    /// <summary>
    /// One frame: the library's button state and edges, and the presses (true) and releases (false) the
    /// window system reported since the last frame, oldest first.
    /// </summary>
    public Edges Next(bool down, bool pressed, bool released, IReadOnlyList<bool> reported)
    {
        Edges result;
        if (_pressNextFrame)
        {
            _pressNextFrame = false;
            result = new Edges(down, true, released);
        }
        else if (pressed || released) result = new Edges(down, pressed, released);
        else if (!_wasDown && !down && Has(reported, true, false)) result = new Edges(false, true, true);
        else if (_wasDown && down && Has(reported, false, true))
        {
            _pressNextFrame = true;
            result = new Edges(false, false, true);
        }
        else result = new Edges(down, false, false);
        _wasDown = down;
        return result;
    }

    /// <summary>Whether <paramref name="first"/> is followed, somewhere later, by <paramref name="then"/>.</summary>
    private static bool Has(IReadOnlyList<bool> events, bool first, bool then)
    {
        int i = 0;
        while (i < events.Count && events[i] != first) i++;
        for (i++; i < events.Count; i++)
            if (events[i] == then) return true;
        return false;
    }
}
