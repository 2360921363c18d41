using Glossworks.Engine;
using Glossworks.Engine.Platform;
using Glossworks.Engine.Tweening;
using Glossworks.Game.Services;

namespace Glossworks.Game.LevelPlay;

/// <summary>
/// One pearl of a pearl stage. Its collider is a child tagged "Pearl"; the needle's trigger
/// (<see cref="PearlStichToolCollider"/>) finds this component on that collider's parent. Until it is
/// stitched, its hint blinks; once fitted it stays fitted.
/// </summary>
public sealed class Pearl : Component
{
    public const float BlinkHalfSeconds = 0.5f;
    public const string FittedLayer = "Pearls";

    /// <summary>The pearl's visible gem.</summary>
    public SceneObject? GemGO;
    /// <summary>Blinking hint shown until the pearl is fitted.</summary>
    public SceneObject? HintGO;
    /// <summary>Give the gem a random colour on creation (on its shared material, so pearls sharing a material share the colour chosen last).</summary>
    public bool isRandomColor;
    /// <summary>The hint's endless blink.</summary>
    public Sequence? blinkSeq;
    /// <summary>The pearl has been stitched.</summary>
    public bool IsFitted;

    protected override void Awake()
    {
        if (isRandomColor)
        {
            var shared = GemGO?.GetComponent<MeshRenderer>()?.sharedMaterial;
            if (shared != null) shared.color = Color.HSVToRGB(Random.Range(0f, 1f), 0.9f, 1f);
        }
        var hint = HintGO?.GetComponent<MeshRenderer>();
        if (hint?.sharedMaterial == null) return;
        blinkSeq = Tweens.Sequence()
            .Append(hint.TweenFade(0f, BlinkHalfSeconds).SetEase(Ease.InOutSine))
            .Append(hint.TweenFade(1f, BlinkHalfSeconds).SetEase(Ease.InOutSine))
            .SetLoops(-1)
            .SetLink(sceneObject);
    }

    protected override void OnDestroy()
    {
        blinkSeq?.Kill();
        blinkSeq = null;
    }

    /// <summary>The pearl is stitched in place: a light pulse, the gem joins the fitted pearls' layer and the hint goes away.</summary>
    public void Fit()
    {
        HapticController.GetInstance()?.Haptic(HapticType.LightImpact, false);
        GameAudio.Play(World, SoundCues.PearlFit);
        IsFitted = true;
        if (GemGO != null) GemGO.layer = LayerMask.NameToLayer(FittedLayer);
        HintGO?.SetActive(false);
    }
}
