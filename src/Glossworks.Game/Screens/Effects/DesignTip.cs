using Glossworks.Engine;

namespace Glossworks.Game.Screens.Effects;

/// <summary>
/// Blinks a hint object through its material's alpha: hidden, then shown at half strength for 0.2 s
/// out of every 0.7 s, starting 0.2 s after the object is switched on. Switching it off ends the blink
/// and hides it, so each showing starts one blink of its own.
/// </summary>
public sealed class DesignTip : Component
{
    public const float FirstShowDelay = 0.2f;
    public const float ShownSeconds = 0.2f;
    public const float HiddenSeconds = 0.5f;
    public const float ShownAlpha = 0.5f;

    /// <summary>The renderer's own material (an instance, so other objects are not touched).</summary>
    public Material? material;

    protected override void Awake()
    {
        material = GetComponent<MeshRenderer>()?.material;
    }

    protected override void OnEnable() => Invoke(nameof(Show), FirstShowDelay);

    public void Show()
    {
        if (material != null) material.color = Color.white.WithAlpha(ShownAlpha);
        Invoke(nameof(Hide), ShownSeconds);
    }

    public void Hide()
    {
        if (material != null) material.color = Color.white.WithAlpha(0f);
        Invoke(nameof(Show), HiddenSeconds);
    }

    protected override void OnDisable()
    {
        // delayed calls outlive a switched-off object: without this every showing would add a blink
        CancelInvoke();
        if (material != null) material.color = Color.white.WithAlpha(0f);
    }
}
