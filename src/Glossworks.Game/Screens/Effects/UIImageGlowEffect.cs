using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;
using Glossworks.Engine.Ui;

namespace Glossworks.Game.Screens.Effects;

/// <summary>
/// A button that grows in when it is first shown and can then pulse: a 2.5 s loop of one strong beat
/// and two soft ones, with an optional white flash of a glow overlay on the strong beat. The object
/// carries a UI image and a UI button. Only one animation drives the scale at a time: asking for the
/// pulse while the grow-in runs starts it when the grow-in ends. While the component is disabled its
/// tweens are paused; they all die with the object.
/// </summary>
public sealed class UIImageGlowEffect : Component
{
    public const float TransitionSeconds = 0.5f;
    public const float PulseCycleSeconds = 2.5f;
    public const float FlashAlpha = 0.25f;

    /// <summary>Set when pulsing is started through this effect's own entry points.</summary>
    public bool isPulseEffectEnabled;
    /// <summary>Whether the glow overlay flashes with each strong beat.</summary>
    public bool isFlashEffectEnabled;
    public Sequence? pulseSeq;
    /// <summary>The local scale the object had when it was created; the grow-in and a stop end there.</summary>
    public Vector3 defaultScale = Vector3.One;
    public Vector3 transitionStartScale = new(0.5f);
    public Vector3 transitionOutScale = Vector3.Zero;
    /// <summary>Pulse by itself once the grow-in ends, if the button can then be pressed.</summary>
    public bool autoStartPulsing;
    /// <summary>Template of the glow overlay (an object with a UI image).</summary>
    public SceneObject? glowTemplate;
    public SceneObject? glowImageGO;

    private Image? _glow;
    private Tween? _scaleTween;   // grow-in, grow-out or the settle after a stop
    private Tween? _glowFade;
    private bool _growing;
    private bool _started;
    private bool _pulseWhenGrown;
    private Vector3 _beatFrom = Vector3.One;

    /// <summary>The glow overlay's image (null without a template).</summary>
    public Image? glowImage => _glow;

    protected override void Awake()
    {
        defaultScale = transform.localScale;
        transform.localScale = transitionStartScale;
        if (glowTemplate == null) return;
        glowImageGO = Instantiate(glowTemplate, transform, false);
        glowImageGO.SetActive(true);
        glowImageGO.transform.SetAsFirstSibling();   // over the button's face, under its label
        _glow = glowImageGO.GetComponent<Image>();
        var own = GetComponent<Image>();
        var ownRect = GetComponent<RectTransform>();
        if (_glow != null && ownRect != null)
        {
            // the local origin is the button's pivot: with the same pivot the overlay lies exactly on the button
            _glow.rectTransform.pivot = ownRect.pivot;
            _glow.rectTransform.SetSize(ownRect.rect.size);
        }
        glowImageGO.transform.localPosition = Vector3.Zero;
        if (_glow == null) return;
        if (own != null)
        {
            _glow.sprite = own.sprite;
            _glow.cornerRadius = own.cornerRadius;
        }
        _glow.raycastTarget = false;
        _glow.color = Color.white.WithAlpha(0f);
    }

    protected override void Start()
    {
        _started = true;
        TransitionIn();
    }

    /// <summary>Grows to <see cref="defaultScale"/>; at the end pulses when asked to or when it pulses by itself.</summary>
    public void TransitionIn()
    {
        KillScaleAnimations();
        _growing = true;
        _scaleTween = transform.TweenScale(defaultScale, TransitionSeconds).SetEase(Ease.OutBack).OnComplete(OnGrownIn);
    }

    private void OnGrownIn()
    {
        _growing = false;
        _scaleTween = null;
        bool auto = autoStartPulsing && (GetComponent<Button>()?.interactable ?? false);
        if (auto) isPulseEffectEnabled = true;
        if (auto || _pulseWhenGrown) StartPulsing();
    }

    /// <summary>Shrinks (or grows) to <see cref="transitionOutScale"/>; any pulse ends.</summary>
    public void TransitionOut()
    {
        KillScaleAnimations();
        _pulseWhenGrown = false;
        _scaleTween = transform.TweenScale(transitionOutScale, TransitionSeconds).SetEase(Ease.InBack);
    }

    /// <summary>Starts the endless pulse, replacing a running one (after the grow-in when that still runs).</summary>
    public void StartPulsing()
    {
        if (_growing || !_started)
        {
            _pulseWhenGrown = true;
            return;
        }
        _pulseWhenGrown = false;
        KillScaleAnimations();
        _glowFade?.Kill();
        _glowFade = null;

        // the first beat starts where the scale is now; every later loop starts from the rest scale 1
        _beatFrom = transform.localScale;
        var t = transform;
        var engine = World.System<TweenEngine>();
        var firstBeat = engine.To(() => t.localScale, v => t.localScale = v, new Vector3(1.2f), 0.25f, TweenMaths.Vector3,
            (_, e, _) => Vector3.Lerp(_beatFrom, new Vector3(1.2f), e)).SetTarget(t);

        var seq = Tweens.Sequence().SetLink(sceneObject);
        seq.Append(firstBeat.SetEase(Ease.InOutSine));
        if (isFlashEffectEnabled && _glow != null) seq.Join(GlowTo(FlashAlpha, 0.25f, fromZero: true));
        seq.Append(t.TweenScale(1f, 0.25f).SetEase(Ease.InOutSine));
        if (isFlashEffectEnabled && _glow != null) seq.Join(GlowTo(0f, 0.25f, fromZero: false));
        seq.Append(t.TweenScale(1.02f, 0.5f).SetEase(Ease.InOutSine))
            .Append(t.TweenScale(1f, 0.5f).SetEase(Ease.InOutSine))
            .Append(t.TweenScale(1.02f, 0.5f).SetEase(Ease.InOutSine))
            .Append(t.TweenScale(1f, 0.5f).SetEase(Ease.InOutSine))
            .AppendCallback(() => _beatFrom = Vector3.One)
            .SetLoops(-1);
        pulseSeq = seq;
        if (!isActiveAndEnabled) seq.Pause();
    }

    /// <summary>Ends the pulse: the scale settles back to <see cref="defaultScale"/> and the glow fades out.</summary>
    public void StopPulsing()
    {
        _pulseWhenGrown = false;
        if (_growing || !_started) return;   // the grow-in already ends at the rest scale
        KillScaleAnimations();
        _scaleTween = transform.TweenScale(defaultScale, TransitionSeconds).SetEase(Ease.InOutSine);
        _glowFade?.Kill();
        _glowFade = _glow != null ? GlowTo(0f, 0.25f, fromZero: false).SetEase(Ease.InOutSine) : null;
        if (!isActiveAndEnabled) { _scaleTween.Pause(); _glowFade?.Pause(); }
    }

    /// <summary>Records the flag; true starts the pulse, false leaves a running pulse alone.</summary>
    public void SetIsPulseEffectEnabled(bool isEnabled)
    {
        isPulseEffectEnabled = isEnabled;
        if (isEnabled) StartPulsing();
    }

    /// <summary>The pulse runs, or is due as soon as the grow-in ends.</summary>
    public bool IsPulsing => (pulseSeq != null && pulseSeq.IsActive()) || _pulseWhenGrown;

    private Tweener<float> GlowTo(float alpha, float seconds, bool fromZero)
    {
        var g = _glow!;
        Func<float> from = fromZero ? static () => 0f : () => g.color.a;
        return World.System<TweenEngine>().To(from, a => g.color = g.color.WithAlpha(a), alpha, seconds, TweenMaths.Float)
            .SetTarget(g).SetEase(Ease.InOutSine);
    }

    private void KillScaleAnimations()
    {
        pulseSeq?.Kill();
        pulseSeq = null;
        _scaleTween?.Kill();
        _scaleTween = null;
        _growing = false;
    }

    protected override void OnEnable()
    {
        pulseSeq?.Play();
        _scaleTween?.Play();
        _glowFade?.Play();
    }

    protected override void OnDisable()
    {
        pulseSeq?.Pause();
        _scaleTween?.Pause();
        _glowFade?.Pause();
    }

    protected override void OnDestroy()
    {
        pulseSeq?.Kill();
        _scaleTween?.Kill();
        _glowFade?.Kill();
    }
}
