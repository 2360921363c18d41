/*
 * Runs one endless tween that raises and lowers a halo image's alpha and scale together; _pulse
 * holds that tween from Play until Stop and doubles as the running flag.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;
using Glossworks.Engine.Ui;

namespace Glossworks.Game.Screens.Store;

/// <summary>A soft halo behind a button that breathes while the button invites a tap.</summary>
public sealed class ButtonGlow : Component
{
    public Image? glow;
    public float maxAlpha = 0.75f;
    /// <summary>
    /// Length of one rise or one fall, so a full breath takes twice this: 1.6 at 0.8.
    /// </summary>
    public float period = 0.8f;
    private Sequence? _pulse;

    public bool IsPulsing => _pulse != null;

    public void Play()
    {
        // A second call while pulsing changes nothing, so two loops never drive the same image.
        if (_pulse != null || glow == null) return;
        var g = glow;
        g.sceneObject.SetActive(true);
        g.color = g.color.WithAlpha(0f);
        g.transform.localScale = Vector3.One;
        _pulse = Tweens.Sequence().SetLink(sceneObject)
            .Append(Tweens.TweenValue(0f, 1f, period, v =>
            {
                // At v = 1 the alpha reaches maxAlpha and the scale 1.08.
                g.color = g.color.WithAlpha(v * maxAlpha);
                g.transform.localScale = new Vector3(1f + 0.08f * v);
            }).SetEase(Ease.InOutSine))
            .Append(Tweens.TweenValue(1f, 0f, period, v =>
            {
                g.color = g.color.WithAlpha(v * maxAlpha);
                g.transform.localScale = new Vector3(1f + 0.08f * v);
            }).SetEase(Ease.InOutSine))
            .SetLoops(-1);
    }

    public void Stop()
    {
        _pulse?.Kill();
        _pulse = null;
        glow?.sceneObject.SetActive(false);
    }

    protected override void OnDestroy() => _pulse?.Kill();
}
