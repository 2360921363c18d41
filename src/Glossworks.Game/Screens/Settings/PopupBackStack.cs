using Glossworks.Engine;
using Glossworks.Game.Services;

namespace Glossworks.Game.Screens.Settings;

/// <summary>
/// The "back" action (Esc, Backspace, the mouse back button) goes to the popup opened last: each open
/// popup registers what back does for it, and leaves the stack when it is destroyed. One stack per world.
/// </summary>
public sealed class PopupBackStack
{
    private readonly List<(Component owner, Action onBack)> _stack = new();

    private readonly World _world;

    private PopupBackStack(World world)
    {
        _world = world;
        AppEvents.Of(world).BackPressed += OnBack;
    }

    public static PopupBackStack Of(World world)
    {
        var s = world.GetSingleton<PopupBackStack>();
        if (s == null) { s = new PopupBackStack(world); world.SetSingleton(s); }
        return s;
    }

    /// <summary>Puts <paramref name="owner"/> on top; back then runs <paramref name="onBack"/> while it is alive and shown.</summary>
    public void Push(Component owner, Action onBack)
    {
        if (_stack.RemoveAll(e => e.owner == owner) == 0) GameAudio.Play(_world, SoundCues.PopupIn);
        _stack.Add((owner, onBack));
    }

    /// <summary>Takes <paramref name="owner"/> off the stack (a popup closing: it sounds once).</summary>
    public void Remove(Component owner)
    {
        if (_stack.RemoveAll(e => e.owner == owner) > 0 && !_world.Scenes.IsUnloading) GameAudio.Play(_world, SoundCues.PopupOut);
    }

    /// <summary>The popup that back would go to, if any.</summary>
    public Component? Top
    {
        get
        {
            Prune();
            return _stack.Count > 0 ? _stack[^1].owner : null;
        }
    }

    private void Prune() => _stack.RemoveAll(e => e.owner.IsDestroyed || e.owner.sceneObject.IsDestroyed);

    private void OnBack()
    {
        Prune();
        for (int i = _stack.Count - 1; i >= 0; i--)
        {
            var (owner, onBack) = _stack[i];
            if (!owner.sceneObject.activeInHierarchy) continue; // a hidden popup is not the top one
            onBack();
            return;
        }
    }
}
