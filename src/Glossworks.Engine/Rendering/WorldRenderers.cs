namespace Glossworks.Engine;

/// <summary>
/// Offered by a host with a window (in <c>world.Services</c>): draws another, separate world with the
/// window's GPU resources, so a scene built apart from the game (a replay, say) can render its cameras
/// into render textures the game's UI shows. Headless hosts offer none.
/// </summary>
public interface IWorldRenderers
{
    /// <summary>Gives <paramref name="world"/> a renderer (set as its <see cref="World.Renderer"/>).</summary>
    IRenderBackend Attach(World world);
    /// <summary>Releases the renderer <see cref="Attach"/> gave and clears <see cref="World.Renderer"/>.</summary>
    void Detach(World world);
}
