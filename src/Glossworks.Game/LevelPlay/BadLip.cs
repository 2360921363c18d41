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

    protected override void Start()
    {
        if (badLipParticleSystem != null) badLipParticleSystemGO = Instantiate(badLipParticleSystem);
    }
}
