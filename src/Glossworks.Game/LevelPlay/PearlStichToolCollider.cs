using Glossworks.Engine;
using Glossworks.Game.GameFlow;

namespace Glossworks.Game.LevelPlay;

/// <summary>
/// On the needle's trigger collider (part of the pearl tool model that follows the tool handle): a
/// contact with an unfitted pearl stitches it, at most one pearl per stitch bob of the current stage.
/// </summary>
public sealed class PearlStichToolCollider : Component
{
    public const string PearlTag = "Pearl";

    protected override void OnTriggerEnter(Collider other) => Stitch(other);

    /// <summary>
    /// Stitches what the needle's trigger touches where it stands now; true when it fitted a pearl. The
    /// stitch bob asks this at its front: contacts are otherwise seen only in physics steps, and in a
    /// long frame (a slow machine, a raised time scale) the whole bob can pass between two of them.
    /// </summary>
    public bool StitchWhatTouches()
    {
        var sphere = GetComponent<SphereCollider>();
        if (sphere == null || !sphere.isActiveAndEnabled) return false;
        foreach (var other in World.System<PhysicsWorld>().OverlapSphere(sphere.WorldCenter, sphere.WorldRadius))
            if (!ReferenceEquals(other, sphere) && Stitch(other)) return true;
        return false;
    }

    /// <summary>What a contact with <paramref name="other"/> does; true when it fitted a pearl.</summary>
    public bool Stitch(Collider? other)
    {
        if (other == null || other.IsDestroyed || !other.CompareTag(PearlTag)) return false;
        var pearl = other.transform.parent?.sceneObject.GetComponent<Pearl>();
        if (pearl == null || pearl.IsFitted) return false;
        var level = GameManager._instance?.CurrentLevel;
        if (level == null || level.IsDestroyed || level.SubLevelIndex < 0 || level.SubLevelIndex >= level.SubLevels.Length) return false;
        var stage = level.SubLevels[level.SubLevelIndex];
        if (stage.numFittedPearlsPerTween != 0) return false;
        stage.numFittedPearlsPerTween = 1;
        stage.OnPearlStich(pearl);
        return true;
    }
}
