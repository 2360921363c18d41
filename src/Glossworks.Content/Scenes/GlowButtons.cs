using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.Screens.Effects;

namespace Glossworks.Content.Scenes;

/// <summary>
/// Puts the glow effect on a button: it grows in from half size, and its overlay (the button's own
/// shape in white with a soft white halo) flashes with the strong beat of the pulse.
/// </summary>
public static class GlowButtons
{
    public static readonly Vector3 GrowFrom = new(0.5f);

    private sealed class Holder { public SceneObject? template; }

    /// <summary>The overlay template of this world (made again when a scene load took it).</summary>
    public static SceneObject OverlayTemplate(World w)
    {
        var holder = w.GetSingleton<Holder>();
        if (holder == null) { holder = new Holder(); w.SetSingleton(holder); }
        if (holder.template is { IsDestroyed: false } t) return t;
        var o = w.CreateTemplate("GlowImage");
        o.AddComponent<RectTransform>();
        var img = o.AddComponent<Image>();
        img.color = Color.white.WithAlpha(0f);
        img.raycastTarget = false;
        img.shadowColor = new Color(1f, 1f, 1f, 0.9f);
        img.shadowOffset = Vector2.Zero;
        img.shadowSoftness = 34f;
        holder.template = o;
        return o;
    }

    /// <summary>
    /// Adds the effect to <paramref name="button"/>. <paramref name="enabled"/> false leaves it off until a
    /// screen switches it on; <paramref name="autoStart"/> makes it pulse by itself after the grow-in.
    /// </summary>
    public static UIImageGlowEffect Add(Component button, bool autoStart = true, bool flash = true, bool enabled = true)
    {
        var effect = new UIImageGlowEffect
        {
            isFlashEffectEnabled = flash,
            autoStartPulsing = autoStart,
            transitionStartScale = GrowFrom,
            transitionOutScale = Vector3.Zero,
            glowTemplate = OverlayTemplate(button.World),
        };
        effect.enabled = enabled;
        return (UIImageGlowEffect)button.sceneObject.AddComponent(effect);
    }
}
