using Glossworks.Engine;

namespace Glossworks.Game.LevelPlay;

/// <summary>The level's piercing stage, played after the painting stages. The ring's set-up and
/// turning come with the piercing stage's own behaviour; until then loading and starting it only
/// hand it the level's tool.</summary>
public sealed class PearcingGamePlay : Component
{
    public PearcingType Type;
    public PearcingPosition Position;
    public Texture2D? LipOriginalTexture;
    public Transform? PearceRingRight, PearceRingCentre, PearceRingLeft;
    public SceneObject? LipOriginal;
    public Transform? PearceRing;
    public BrushController? brushController;
    public bool levelCleared;

    public void Load() { }

    public void StartPlay() { }
}
