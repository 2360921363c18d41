using Glossworks.Engine;

namespace Glossworks.Content.Templates;

/// <summary>Shows its targets while its own object shows, and hides them with it (scene objects outside a canvas that belong to a panel).</summary>
public sealed class ActiveAlongside : Component
{
    public SceneObject[] targets = Array.Empty<SceneObject>();

    protected override void OnEnable() => Set(true);
    protected override void OnDisable() => Set(false);

    private void Set(bool on)
    {
        foreach (var t in targets)
            if (t != null && !t.IsDestroyed && t.activeSelf != on) t.SetActive(on);
    }
}
