using Glossworks.Engine;

namespace Glossworks.Game.Services;

/// <summary>
/// Messages the player must see because something they care about failed (a photo or a record that
/// could not be saved). Plain objects post here; the HUD shows the latest one on screen. One per world.
/// </summary>
public sealed class PlayerNotices
{
    private readonly List<string> _posted = new();

    public static PlayerNotices For(World world)
    {
        var n = world.GetSingleton<PlayerNotices>();
        if (n == null)
        {
            n = new PlayerNotices();
            world.SetSingleton(n);
        }
        return n;
    }

    /// <summary>Every message posted so far, oldest first.</summary>
    public IReadOnlyList<string> Posted => _posted;

    /// <summary>The message to show now, or null; the HUD clears it when it has been shown long enough.</summary>
    public string? Current { get; private set; }

    public event Action<string>? posted;

    /// <summary>Shows <paramref name="text"/>; the same text while it is still on screen is not posted twice.</summary>
    public void Post(string text)
    {
        if (text == Current) return;
        _posted.Add(text);
        Current = text;
        posted?.Invoke(text);
    }

    public void Dismiss() => Current = null;
}
