using Glossworks.Engine;
using Glossworks.Game.GameFlow;

namespace Glossworks.Content.Templates;

/// <summary>On a spray can's particle effect: it sprays while the finger moves the tool in play.</summary>
public sealed class SprayWhilePainting : Component
{
    protected override void Update()
    {
        var fx = GetComponent<ParticleSystem>();
        var tool = GameManager._instance?.CurrentLevel?.brushController;
        if (fx == null) return;
        bool spraying = tool != null && tool.IsBreshResetComplete && tool.Touch == (int)TouchPhase.Moved;
        if (spraying && !fx.isEmitting) fx.Play();
        else if (!spraying && fx.isEmitting) fx.Stop();
    }
}
