using Glossworks.Engine;
using Glossworks.Engine.Painting;

namespace Glossworks.Game.Screens.Effects;

/// <summary>
/// A short shine over the lips' paint when a stage ends: a bright band sweeps once across every painted
/// surface below this object, through their materials' "_Shine" value (0 at rest, else the sweep's
/// progress in 0..1; the lit shader draws the band only where there is paint).
/// </summary>
public sealed class CoatShine : Component
{
    public const float Seconds = 0.7f;
    public const string Property = "_Shine";

    private readonly List<Material> _materials = new();
    private float _elapsed = -1f;

    public bool Playing => _elapsed >= 0f;

    /// <summary>Starts the sweep (again from the start when one is running).</summary>
    public void Play()
    {
        _materials.Clear();
        foreach (var surface in GetComponentsInChildren<PaintableSurface>())
        {
            var r = surface.GetComponent<MeshRenderer>();
            if (r == null) continue;
            foreach (var m in r.sharedMaterials) if (m != null) _materials.Add(m);
        }
        _elapsed = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        if (_elapsed < 0f) return;
        _elapsed += Time.deltaTime;
        if (_elapsed >= Seconds) { Stop(); return; }
        Apply(_elapsed / Seconds);
    }

    protected override void OnDisable() => Stop();

    private void Stop()
    {
        if (_elapsed < 0f) return;
        _elapsed = -1f;
        Apply(0f);
    }

    private void Apply(float progress)
    {
        foreach (var m in _materials) m.SetFloat(Property, progress);
    }
}
