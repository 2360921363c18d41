using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;
using Glossworks.Engine.Ui;
using Glossworks.Game.Screens.Effects;

namespace Glossworks.Game.Tests.Screens.Effects;

/// <summary>A button with a glow effect on a headless world stepped in 0.05 s frames (so key times fall on frames).</summary>
internal sealed class GlowButtonFixture
{
    public const float Frame = 0.05f;

    public readonly HeadlessHost Host = new();
    public readonly Button Button;
    public readonly UIImageGlowEffect Glow;

    public GlowButtonFixture(bool flash = false, bool autoStart = false, bool interactable = true, bool effectEnabled = true)
    {
        Host.FrameSeconds = Frame;
        var w = Host.World;
        var template = w.CreateTemplate("GlowOverlay");
        template.AddComponent<RectTransform>();
        template.AddComponent<Image>();

        var o = w.CreateObject("VideoButton");
        o.SetActive(false);
        var rt = o.AddComponent<RectTransform>();
        rt.SetSize(new Vector2(400, 140));
        rt.pivot = new Vector2(0.5f, 0f);   // a button standing on its bottom edge
        o.AddComponent(new Image { cornerRadius = 70, color = Color.FromHex("#FF6FA8") });
        Button = o.AddComponent<Button>();
        Button.interactable = interactable;
        Glow = (UIImageGlowEffect)o.AddComponent(new UIImageGlowEffect
        {
            isFlashEffectEnabled = flash,
            autoStartPulsing = autoStart,
            transitionStartScale = new Vector3(0.4f),
            transitionOutScale = new Vector3(0.1f),
            glowTemplate = template,
        });
        Glow.enabled = effectEnabled;
        o.SetActive(true);
    }

    public World World => Host.World;
    public float Scale => Button.transform.localScale.X;
    public float GlowAlpha => Glow.glowImage!.color.a;

    /// <summary>Runs whole frames for <paramref name="seconds"/>.</summary>
    public void Run(float seconds) => Host.Steps((int)MathF.Round(seconds / Frame));

    /// <summary>Runs the grow-in to its end (it starts in the first frame, which also plays Start).</summary>
    public void GrowIn() => Run(UIImageGlowEffect.TransitionSeconds);

    public IEnumerable<Tween> LiveTweens => World.System<TweenEngine>().ActiveTweens;
}
