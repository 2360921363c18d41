/*
 * Checks the grow-in, pulse, flash and transition-out of a button's glow effect by running a
 * headless clock and reading scale and overlay alpha at chosen moments. Each test builds its own
 * GlowButtonFixture, whose button starts at scale 0.4 and reaches 1 after 0.5 s. Most tests let
 * that grow-in finish before they start or stop a pulse, because a pulse asked for earlier is held
 * until it ends. The times passed to Run add up, so a check's moment is the sum of the runs before
 * it.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;
using Glossworks.Game.Screens.Effects;

namespace Glossworks.Game.Tests.Screens.Effects;

public class UIImageGlowEffectTests
{
    /// <summary>
    /// Absolute tolerance for scale and alpha: a tenth of the soft beat's rise of 0.02, so 1.02 and
    /// 1 can't be mistaken for each other.
    /// </summary>
    private const float Tol = 2e-3f;

    [Fact]
    public void Grows_in_from_the_start_scale_to_the_scale_it_was_made_with()
    {
        var f = new GlowButtonFixture();
        Assert.Equal(Vector3.One, f.Glow.defaultScale);
        Assert.Equal(0.4f, f.Scale, Tol);
        f.Run(0.25f);
        // The range goes above 1 because the way up is not pinned down here; only the start, and
        // the end at 0.5 s, have exact values.
        Assert.InRange(f.Scale, 0.45f, 1.2f);
        f.Run(0.25f);
        Assert.Equal(1f, f.Scale, Tol);
        // with nothing asking for a pulse it rests there
        f.Run(3f);
        Assert.Equal(1f, f.Scale, Tol);
        Assert.False(f.Glow.IsPulsing);
    }

    [Fact]
    public void The_overlay_covers_the_button_invisibly_with_its_shape()
    {
        var f = new GlowButtonFixture();
        var overlay = f.Glow.glowImageGO!;
        Assert.Same(f.Button.transform, overlay.transform.parent);
        Assert.Equal(Vector3.Zero, overlay.transform.localPosition);
        var img = f.Glow.glowImage!;
        Assert.Equal(new Vector2(400, 140), img.rectTransform.rect.size);
        var own = f.Button.GetComponent<Glossworks.Engine.Ui.RectTransform>()!;
        var a = new Vector3[4];
        var b = new Vector3[4];
        own.GetWorldCorners(a);
        img.rectTransform.GetWorldCorners(b);
        Assert.Equal(a, b);
        // 70 is half the button's height of 140, so the overlay's short ends are full half
        // circles.
        Assert.Equal(70f, img.cornerRadius);
        Assert.Equal(Color.white.WithAlpha(0f), img.color);
        Assert.False(img.raycastTarget);
    }

    // one 2.5 s cycle: beat to 1.2 and back in 0.5 s, then two soft beats to 1.02 of 1 s each; the loop goes on
    [Theory]
    [InlineData(0.25f, 1.2f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1.0f, 1.02f)]
    [InlineData(1.5f, 1f)]
    [InlineData(2.0f, 1.02f)]
    [InlineData(2.5f, 1f)]
    [InlineData(2.75f, 1.2f)]
    [InlineData(3.0f, 1f)]
    [InlineData(5.25f, 1.2f)]
    public void Pulse_reaches_its_scales_at_the_key_times(float at, float scale)
    {
        var f = new GlowButtonFixture();
        f.GrowIn();
        f.Glow.StartPulsing();
        // Times past 2.5 s wrap into the cycle: 2.75 is 0.25 s into the second round and 5.25 is
        // 0.25 s into the third, so both must show the strong beat's 1.2.
        f.Run(at);
        Assert.Equal(scale, f.Scale, Tol);
        Assert.Equal(scale, f.Button.transform.localScale.Y, Tol);
    }

    [Theory]
    [InlineData(true, 0.25f, 0.25f)]
    [InlineData(true, 0.5f, 0f)]
    [InlineData(true, 2.75f, 0.25f)]
    [InlineData(false, 0.25f, 0f)]
    [InlineData(false, 2.75f, 0f)]
    public void The_glow_flashes_with_the_strong_beat_only_when_flashing_is_on(bool flash, float at, float alpha)
    {
        var f = new GlowButtonFixture(flash: flash);
        f.GrowIn();
        f.Glow.StartPulsing();
        // The alpha peaks at 0.25 together with the scale at 0.25 s and is gone at 0.5 s; 2.75 s
        // repeats the peak one cycle later.
        f.Run(at);
        Assert.Equal(alpha, f.GlowAlpha, Tol);
    }

    [Fact]
    public void Without_flashing_the_overlay_stays_invisible_through_whole_cycles()
    {
        var f = new GlowButtonFixture(flash: false);
        f.GrowIn();
        f.Glow.StartPulsing();
        for (int i = 0; i < 120; i++)
        {
            // Looks after each single step, and without a tolerance, so even a faint flash between
            // the key times would fail.
            f.Host.Step();
            Assert.Equal(0f, f.GlowAlpha);
        }
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Pulses_by_itself_after_the_grow_in_only_when_asked_and_the_button_can_be_pressed(bool autoStart, bool interactable, bool pulses)
    {
        var f = new GlowButtonFixture(autoStart: autoStart, interactable: interactable);
        f.GrowIn();
        Assert.Equal(pulses, f.Glow.IsPulsing);
        Assert.Equal(pulses, f.Glow.isPulseEffectEnabled);
        f.Run(0.25f);
        Assert.Equal(pulses ? 1.2f : 1f, f.Scale, Tol);
    }

    [Fact]
    public void A_button_that_could_not_be_pressed_pulses_once_asked_directly()
    {
        var f = new GlowButtonFixture(autoStart: true, interactable: false);
        f.GrowIn();
        // A second of rest shows that the automatic start was refused, so the later beat can only
        // come from the direct call.
        f.Run(1f);
        Assert.Equal(1f, f.Scale, Tol);
        f.Button.interactable = true;
        f.Glow.StartPulsing();
        f.Run(0.25f);
        Assert.Equal(1.2f, f.Scale, Tol);
    }

    [Fact]
    public void A_screen_may_ask_for_the_pulse_by_itself_until_the_grow_in_ends()
    {
        var f = new GlowButtonFixture();
        f.Run(0.2f);
        // The flag is set 0.2 s into the grow-in and still counts, since it is read when the
        // grow-in ends at 0.2 + 0.3 = 0.5 s.
        f.Glow.autoStartPulsing = true;
        f.Run(0.3f);
        Assert.True(f.Glow.IsPulsing);
    }

    [Fact]
    public void A_pulse_asked_for_during_the_grow_in_follows_it_instead_of_fighting_it()
    {
        var f = new GlowButtonFixture();
        f.Run(0.1f);
        f.Glow.StartPulsing();
        // 0.1 + 0.4 s is the end of the grow-in. Had the pulse started at the call, the scale
        // would be under two writers here and need not be 1.
        f.Run(0.4f);
        Assert.Equal(1f, f.Scale, Tol);     // the grow-in ends where it should
        f.Run(0.25f);
        Assert.Equal(1.2f, f.Scale, Tol);   // then the first beat
    }

    [Fact]
    public void Starting_twice_leaves_one_loop()
    {
        var f = new GlowButtonFixture(flash: true);
        f.GrowIn();
        f.Glow.StartPulsing();
        var first = f.Glow.pulseSeq!;
        f.Run(0.1f);
        f.Glow.StartPulsing();
        // The second start has to kill the first sequence; two loops out of step would both write
        // the scale.
        Assert.False(first.IsActive());
        Assert.True(f.Glow.pulseSeq!.IsActive());
        Assert.Single(f.LiveTweens.OfType<Sequence>());
        // The beat counts from the second call: the peak comes 0.25 s after it, which is 0.35 s
        // after the first.
        f.Run(0.25f);
        Assert.Equal(1.2f, f.Scale, Tol);
        Assert.Equal(0.25f, f.GlowAlpha, Tol);
    }

    [Fact]
    public void Stopping_settles_the_scale_and_fades_the_glow()
    {
        var f = new GlowButtonFixture(flash: true);
        f.GrowIn();
        f.Glow.StartPulsing();
        f.Run(0.25f);
        // Stopped at the very peak, where scale and glow are furthest from rest. The glow has
        // faded within 0.25 s and the scale has settled within 0.5 s.
        f.Glow.StopPulsing();
        Assert.False(f.Glow.IsPulsing);
        f.Run(0.25f);
        Assert.Equal(0f, f.GlowAlpha, Tol);
        f.Run(0.25f);
        Assert.Equal(1f, f.Scale, Tol);
        f.Run(3f);
        Assert.Equal(1f, f.Scale, Tol);
        Assert.Equal(0f, f.GlowAlpha, Tol);
    }

    [Fact]
    public void A_pulse_started_off_its_rest_scale_loops_from_the_rest_scale()
    {
        var f = new GlowButtonFixture();
        f.GrowIn();
        f.Glow.StartPulsing();
        f.Run(0.15f);
        f.Glow.StopPulsing();
        // Restarting before the settling is over gives the new loop a start value above 1.05, the
        // case in which a loop could wrongly return to its own start value.
        f.Run(0.1f);
        float from = f.Scale;
        Assert.True(from > 1.05f, $"expected a scale well above rest, got {from}");
        f.Glow.StartPulsing();
        f.Run(2.5f);
        Assert.Equal(1f, f.Scale, Tol);
        f.Host.Step();
        Assert.InRange(f.Scale, 1f, 1.05f);   // the second loop starts at rest, not back at the first one's start
    }

    [Fact]
    public void Turning_off_pulsing_through_the_flag_stops_nothing()
    {
        var f = new GlowButtonFixture();
        f.GrowIn();
        f.Glow.SetIsPulseEffectEnabled(true);
        Assert.True(f.Glow.isPulseEffectEnabled);
        Assert.True(f.Glow.IsPulsing);
        // Setting the flag to true starts the pulse, but setting it to false only changes the
        // flag. StopPulsing or TransitionOut is what ends the loop.
        f.Glow.SetIsPulseEffectEnabled(false);
        Assert.False(f.Glow.isPulseEffectEnabled);
        Assert.True(f.Glow.IsPulsing);
    }

    [Fact]
    public void Transition_out_ends_the_pulse_at_the_out_scale()
    {
        var f = new GlowButtonFixture(autoStart: true);
        f.GrowIn();
        f.Run(0.1f);
        f.Glow.TransitionOut();
        Assert.False(f.Glow.IsPulsing);
        f.Run(0.5f);
        Assert.Equal(0.1f, f.Scale, Tol);
        // A further full cycle length shows that no leftover beat lifts the scale from 0.1 again.
        f.Run(2.5f);
        Assert.Equal(0.1f, f.Scale, Tol);
    }

    [Fact]
    public void A_disabled_effect_does_nothing_until_switched_on_then_grows_in_and_pulses()
    {
        var f = new GlowButtonFixture(autoStart: true, effectEnabled: false);
        f.Run(1f);
        // The start scale is already applied while the effect is disabled, though no tween has
        // been made yet.
        Assert.Equal(0.4f, f.Scale, Tol);
        Assert.Empty(f.LiveTweens);
        f.Glow.enabled = true;
        f.GrowIn();
        Assert.True(f.Glow.IsPulsing);
    }

    [Fact]
    public void A_hidden_button_holds_its_pulse_and_takes_it_up_again_when_shown()
    {
        var f = new GlowButtonFixture();
        f.GrowIn();
        f.Glow.StartPulsing();
        f.Run(0.1f);
        float held = f.Scale;
        f.Button.sceneObject.SetActive(false);
        f.Run(1f);
        Assert.Equal(held, f.Scale);
        Assert.DoesNotContain(f.LiveTweens, t => t.IsPlaying());
        f.Button.sceneObject.SetActive(true);
        // 0.1 s before hiding and 0.15 s after showing make 0.25 s, the strong beat's peak, so the
        // hidden second did not advance the pulse.
        f.Run(0.15f);
        Assert.Equal(1.2f, f.Scale, Tol);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_the_button_kills_its_pulse(bool flash)
    {
        var f = new GlowButtonFixture(flash: flash, autoStart: true);
        f.GrowIn();
        var pulse = f.Glow.pulseSeq!;
        f.Run(0.1f);
        f.World.Destroy(f.Button.sceneObject);
        f.Host.Step();
        Assert.False(pulse.IsActive());
        Assert.Empty(f.LiveTweens);
        f.Run(1f);   // nothing left writes to the dead objects
    }

    [Fact]
    public void Stopping_a_pulse_and_destroying_the_button_leaves_no_tween()
    {
        var f = new GlowButtonFixture(flash: true, autoStart: true);
        f.GrowIn();
        f.Glow.StopPulsing();
        // The settling tweens are still alive here, which gives the destruction something to clean
        // up.
        Assert.NotEmpty(f.LiveTweens);
        f.World.Destroy(f.Button.sceneObject);
        f.Host.Step();
        Assert.Empty(f.LiveTweens);
    }
}
