namespace Glossworks.Engine.Painting;

/// <summary>
/// The paint kit inside the frame: knows the live paintable surfaces, painters and follow components of
/// one world. After every component's physics step it first moves the followers onto their targets and
/// then lets each enabled painter paint, so painters always see the handles where this step left them.
/// </summary>
public sealed class PaintSystem : IWorldSystem
{
    private readonly List<PaintableSurface> _surfaces = new();
    private readonly List<SurfacePainter> _painters = new();
    private readonly List<FollowTarget> _followers = new();

    public PaintSystem(World world) { World = world; }

    public World World { get; }
    public IReadOnlyList<PaintableSurface> Surfaces => _surfaces;

    public static PaintSystem Of(World world) => world.System<PaintSystem>();

    internal void Add(PaintableSurface s) { if (!_surfaces.Contains(s)) _surfaces.Add(s); }
    internal void Remove(PaintableSurface s) => _surfaces.Remove(s);
    internal void Add(SurfacePainter p) { if (!_painters.Contains(p)) _painters.Add(p); }
    internal void Remove(SurfacePainter p) => _painters.Remove(p);
    internal void Add(FollowTarget f) { if (!_followers.Contains(f)) _followers.Add(f); }
    internal void Remove(FollowTarget f) => _followers.Remove(f);

    void IWorldSystem.OnFixedStep(float dt)
    {
        // pooled copies: a step may add or remove followers and painters, and runs many times a second
        using (var followers = new Snapshot<FollowTarget>(_followers))
            for (int i = 0; i < followers.Count; i++)
                if (followers[i].isActiveAndEnabled) followers[i].StepFollow(dt);
        using (var painters = new Snapshot<SurfacePainter>(_painters))
            for (int i = 0; i < painters.Count; i++)
                if (painters[i].isActiveAndEnabled) painters[i].PaintStep();
    }

    void IWorldSystem.OnObjectDestroyed(SceneObject obj)
    {
        _surfaces.RemoveAll(s => s.sceneObject == obj);
        _painters.RemoveAll(p => p.sceneObject == obj);
        _followers.RemoveAll(f => f.sceneObject == obj);
    }
}
