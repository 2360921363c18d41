using Glossworks.Engine;

namespace Glossworks.Game.LevelPlay;

/// <summary>
/// A spring-based deformation of a lip mesh that level content may carry. A painting stage switches
/// it off on its first frame, so the lip keeps the shape the paint is laid on. The content this game
/// ships carries none, and the deformation itself has no behaviour here yet.
/// </summary>
public sealed class MeshDeformer : Component
{
}
