using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Audio;
using Glossworks.Game.Services;

namespace Glossworks.Game.LevelPlay;

/// <summary>
/// The sound of the tool in the finger, steered every frame by the brush controller: the brush's swish
/// (louder and higher the faster the tool moves), the spray's hiss while the finger is down, and the
/// piercing ring's ratchet while it turns. The laser sounds from the laser gun itself.
/// </summary>
public sealed class ToolSounds
{
    /// <summary>Speed of the finger's handle (scene units a second) at which the swish is at its loudest and highest.</summary>
    public const float FullSpeed = 4f;
    /// <summary>Swipe progress a second at which the ring's ratchet is at its loudest (a quarter turn a second).</summary>
    public const float FullTurnRate = 0.25f;

    private Vector3 _lastTool;
    private float _lastSwipe;
    private bool _hasLast;
    private float _speed; // smoothed, 0…1
    private string? _playing;

    /// <summary>The loop this tool sounds now, if any.</summary>
    public string? Playing => _playing;

    public void Step(World world, BrushController c, bool knockingOffBadLip, float dt)
    {
        // the handle follows the finger smoothly; the tool itself hops where the aim line moves from lip to face
        var tool = c.mainControllerHandle.position;
        float swipe = c.SwipePercentage;
        float raw = 0f;
        if (_hasLast && dt > 0f)
            raw = c.brushType is BrushType.Pearcing or BrushType.HitNearByPath && swipe != _lastSwipe
                ? (swipe - _lastSwipe) / dt / FullTurnRate
                : Vector3.Distance(tool, _lastTool) / dt / FullSpeed;
        _lastTool = tool;
        _lastSwipe = swipe;
        _hasLast = true;
        // a tenth of a second of smoothing: frame-to-frame jitter of the finger is not heard
        float k = dt <= 0f ? 0f : 1f - MathF.Exp(-dt / 0.1f);
        _speed += (Math.Clamp(raw, 0f, 1f) - _speed) * k;

        bool working = c.isUserHolding && !c.isTouchStartAtUI && c.IsBreshResetComplete && !knockingOffBadLip;
        string? cue = !working ? null : c.brushType switch
        {
            BrushType.HitThrough or BrushType.HitNearByPath => SoundCues.PaintLoop,
            BrushType.HitParticle => SoundCues.SprayLoop,
            BrushType.Pearcing => SoundCues.RingTurnLoop,
            _ => null,
        };
        var audio = GameAudio.Of(world);
        if (cue != _playing) Stop(audio);
        if (cue == null || audio == null) return;
        _playing = cue;
        switch (cue)
        {
            case SoundCues.SprayLoop:
                audio.StartLoop(cue, 0.55f + 0.25f * _speed, 1f);
                break;
            default:
                // silent while the tool rests under a still finger; the pitch rises by up to a fifth
                audio.StartLoop(cue, 0.9f * _speed, 0.85f + 0.4f * _speed);
                break;
        }
    }

    public void Stop(IAudio? audio)
    {
        if (_playing != null) audio?.StopLoop(_playing);
        _playing = null;
    }
}
