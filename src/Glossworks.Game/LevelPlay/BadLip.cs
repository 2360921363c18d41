using Glossworks.Engine;

namespace Glossworks.Game.LevelPlay;

/// <summary>The damaged lip over the first stage; the tool knocks its pieces off.</summary>
public sealed class BadLip : Component
{
    /// <summary>The pieces; each has a collider tagged "BadLip" and a kinematic rigid body.</summary>
    public SceneObject[] breakPieces = Array.Empty<SceneObject>();
    /// <summary>Template of the debris effect played where a piece breaks off.</summary>
    public SceneObject? badLipParticleSystem;
    public SceneObject? badLipParticleSystemGO;
    /// <summary>The asset this lip was made from ("BadLips/Lips_Bad3"), so a replay can make the same one.</summary>
    public string assetPath = "";

    protected override void Start()
    {
        if (badLipParticleSystem != null) badLipParticleSystemGO = Instantiate(badLipParticleSystem);
    }
}
