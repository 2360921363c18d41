using System.Numerics;

namespace Glossworks.Engine.Painting;

/// <summary>
/// Keeps its object on a target: position (plus an offset) and optionally rotation. Without smoothing
/// it sits exactly on the target after every physics step and every frame; with smoothing it closes
/// the gap at <see cref="smoothing"/> per second (exponentially) in the physics step.
/// </summary>
public sealed class FollowTarget : Component
{
    public Transform? target;
    /// <summary>Added to the target's position (in the target's own axes when <see cref="offsetInTargetSpace"/>).</summary>
    public Vector3 offset;
    public bool offsetInTargetSpace;
    /// <summary>0 snaps; otherwise the rate (per second) at which the remaining gap closes.</summary>
    public float smoothing;
    public bool followPosition = true;
    public bool followRotation;
    private bool _registered;

    protected override void OnEnable()
    {
        PaintSystem.Of(World).Add(this);
        _registered = true;
        Snap();
    }

    protected override void OnDisable()
    {
        if (_registered) PaintSystem.Of(World).Remove(this);
        _registered = false;
    }

    protected override void OnCloned(Component template) => _registered = false;

    protected override void LateUpdate()
    {
        if (smoothing <= 0f) Snap();
    }

    /// <summary>Where the follower should be now.</summary>
    public Vector3 DesiredPosition => target == null ? transform.position
        : target.position + (offsetInTargetSpace ? target.TransformDirection(offset) : offset);

    /// <summary>Puts the follower on its target at once.</summary>
    public void Snap()
    {
        if (target == null) return;
        if (followPosition) transform.position = DesiredPosition;
        if (followRotation) transform.rotation = target.rotation;
    }

    internal void StepFollow(float dt)
    {
        if (target == null) return;
        if (smoothing <= 0f) { Snap(); return; }
        float k = 1f - MathF.Exp(-smoothing * dt);
        if (followPosition) transform.position = Vector3.Lerp(transform.position, DesiredPosition, k);
        if (followRotation) transform.rotation = Quaternion.Slerp(transform.rotation, target.rotation, k);
    }
}
