using System.Numerics;

namespace Glossworks.Engine.Cameras;

/// <summary>
/// Sits on the real <see cref="Camera"/>. Every LateUpdate it places the camera where the active
/// <see cref="VirtualCamera"/> with the highest priority says; when that choice changes it blends
/// position, rotation and lens from where the camera was to the new one over <see cref="defaultBlend"/>
/// seconds with an ease in-out curve (a blend that is interrupted starts again from the current pose).
/// Between two cameras that each look at a point, the blended camera looks at the blended point.
/// </summary>
public sealed class CameraBrain : Component
{
    /// <summary>Blend length in seconds; 0 cuts at once.</summary>
    public float defaultBlend = 0.5f;
    /// <summary>When true the blend runs on unscaled time (ignores the clock's time scale).</summary>
    public bool ignoreTimeScale;

    private VirtualCamera? _live;
    private CameraPose _blendFrom;
    private float _blendElapsed, _blendLength;
    private bool _blending;
    private Camera? _camera;

    /// <summary>The virtual camera the brain follows now (null when there is none).</summary>
    public VirtualCamera? ActiveVirtualCamera => _live;
    public bool IsBlending => _blending;

    protected override void Awake() => _camera = sceneObject.GetComponent<Camera>();

    /// <summary>The active virtual camera with the highest priority (the latest activated on a tie).</summary>
    public VirtualCamera? FindBest()
    {
        VirtualCamera? best = null;
        foreach (var v in VirtualCamera.EnabledIn(World))
        {
            if (v.IsDestroyed || !v.isActiveAndEnabled) continue;
            if (best == null || v.Priority > best.Priority || (v.Priority == best.Priority && v.activationOrder > best.activationOrder)) best = v;
        }
        return best;
    }

    protected override void LateUpdate() => UpdateCamera(ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>Moves the camera for a frame of <paramref name="dt"/> seconds.</summary>
    public void UpdateCamera(float dt)
    {
        var best = FindBest();
        if (best == null) { _live = null; _blending = false; return; }
        if (best != _live)
        {
            bool first = _live == null;
            _live = best;
            if (!first && defaultBlend > 0f)
            {
                _blendFrom = CurrentPose();
                _blendElapsed = 0f;
                _blendLength = defaultBlend;
                _blending = true;
            }
            else _blending = false;
        }
        var target = best.ComputePose();
        if (_blending)
        {
            _blendElapsed += dt;
            float t = Math.Clamp(_blendElapsed / _blendLength, 0f, 1f);
            if (t >= 1f) _blending = false;
            Apply(CameraPose.Lerp(_blendFrom, target, EaseInOut(t)));
        }
        else Apply(target);
    }

    /// <summary>Smooth ease in-out (cubic): 0 → 0, 0.5 → 0.5, 1 → 1 with zero slope at both ends.</summary>
    public static float EaseInOut(float t) => t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;

    /// <summary>
    /// Where the camera is now, with the point it was last put to look at when it still looks there (nothing else
    /// has turned it), so a blend from here keeps that point in view.
    /// </summary>
    private CameraPose CurrentPose()
    {
        var rotation = transform.rotation;
        Vector3? aim = null;
        if (_lastAim is Vector3 at)
        {
            var dir = at - transform.position;
            if (dir.LengthSquared() > 1e-10f && MathF.Abs(Quaternion.Dot(rotation, Mathx.LookRotation(dir, Vector3.UnitY))) > 0.9999f) aim = at;
        }
        return new(transform.position, rotation, _camera?.fieldOfView ?? 60f, _camera?.orthographicSize ?? 5f, aim);
    }

    private Vector3? _lastAim;

    private void Apply(CameraPose p)
    {
        _lastAim = p.aim;
        transform.position = p.position;
        transform.rotation = p.rotation;
        if (_camera != null)
        {
            _camera.fieldOfView = p.fieldOfView;
            _camera.orthographicSize = p.orthographicSize;
        }
    }
}
