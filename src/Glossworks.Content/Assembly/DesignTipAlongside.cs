using Glossworks.Engine;
using Glossworks.Game.GameFlow;

namespace Glossworks.Content.Templates;

/// <summary>
/// Put on the idle hint of the in-game panel: while the hint shows, the current level's design tip
/// (its "DesignTip" object, a white flash over the lips) blinks too.
/// </summary>
public sealed class DesignTipAlongside : Component
{
    public const string TipName = "DesignTip";

    protected override void OnEnable() => Set(true);
    protected override void OnDisable() => Set(false);

    private static void Set(bool on)
    {
        var level = GameManager._instance?.CurrentLevel;
        if (level == null || level.IsDestroyed) return;
        var tip = level.transform.Find(TipName);
        if (tip == null || tip.sceneObject.IsDestroyed || tip.sceneObject.activeSelf == on) return;
        tip.sceneObject.SetActive(on);
    }
}
