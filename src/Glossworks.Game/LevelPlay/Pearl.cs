using Glossworks.Engine;

namespace Glossworks.Game.LevelPlay;

/// <summary>One pearl of a pearl stage; its collider is a child tagged "Pearl".</summary>
public sealed class Pearl : Component
{
    public SceneObject? GemGO;
    public SceneObject? HintGO;
    public bool isRandomColor;
    public bool IsFitted;

    /// <summary>The pearl is stitched in place: its hint goes away.</summary>
    public void Fit()
    {
        IsFitted = true;
        if (GemGO != null) GemGO.layer = LayerMask.NameToLayer("Pearls");
        HintGO?.SetActive(false);
    }
}
