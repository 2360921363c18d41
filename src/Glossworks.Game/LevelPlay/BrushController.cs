using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Platform;
using Glossworks.Engine.Tweening;
using Glossworks.Game.GameFlow;
using Glossworks.Game.Services;

namespace Glossworks.Game.LevelPlay;

/// <summary>
/// Turns the finger into the motion of the makeup tool. The finger drags the main handle in a
/// vertical plane in front of the face; the tool handle sits where the line from the main handle to
/// the centre of the mouth meets the lip or head. For rolling tools finger travel advances the tool
/// along a prepared path instead.
/// </summary>
public sealed class BrushController : Component
{
    /// <summary>Scene units the main handle moves per inch of finger travel.</summary>
    public const float UnitsPerInch = 1.7f;
    public const float HandleLimitX = 2.1f;
    public const float HandleMinY = -1.1f;
    public const float HandleMaxY = 0.7f;
    public const float EdgeNudge = 0.05f;
    /// <summary>Pixels of finger travel that take a rolling tool from the start to the end of its path.</summary>
    public const float PathTravelPixels = 5000f;
    public const float CastRadius = 0.06f;
    public static readonly Vector3 RestPosition = new(1.45f, -2.19f, -5.11f);

    // ---- level content ----
    public SceneObject lipstickControllerHandle = null!;
    public Transform mouthInnerCenter = null!;
    public Transform mainControllerHandle = null!;
    public Transform HitNearPathBrushContiroller = null!;
    public SceneObject? HitPointObj;

    // ---- state ----
    public Vector3 currentTouchPos;
    public Vector3 touchStartPos;
    /// <summary>Phase of the last handled touch event (0 began, 1 moved, 2 stationary, 3 ended, 4 cancelled).</summary>
    public int Touch;
    public RaycastHit[] RaycastHitList = Array.Empty<RaycastHit>();
    public BrushType brushType;
    public PathTween? pathBrushTween;
    public float SwipePercentage;
    public bool IsBreshResetComplete;
    public bool isTouchStartAtUI;
    public bool isUserHolding;

    /// <summary>The tool's loop sounds, steered every frame.</summary>
    public readonly ToolSounds Sounds = new();
    private readonly List<PointerEvent> _pendingEvents = new();
    private int _eventsTakenFrame = -1;
    private Tween? _moveTween;

    private Transform toolHandle => lipstickControllerHandle.transform;

    protected override void Start()
    {
        IsBreshResetComplete = false;
        if (HitPointObj != null) HitPointObj.transform.LookAt(mouthInnerCenter);
        toolHandle.position = RestPosition;
    }

    protected override void FixedUpdate()
    {
        HandleInputs();
        UpdateHandlePosAndRotation();
        if (brushType == BrushType.PearlStich) PearlStichExtras();
    }

    protected override void Update()
    {
        // a frame without a physics step keeps its pointer events for the next step, so a press or a
        // release is never lost between two steps
        int frame = Time.frameCount;
        if (_eventsTakenFrame != frame)
        {
            _pendingEvents.AddRange(Input.PointerEvents());
            _eventsTakenFrame = frame;
        }
        // the bad lip's stage sounds through the laser gun, not the brush
        var level = GameManager._instance?.CurrentLevel;
        bool knockingOff = level != null && level.SubLevels.Length > level.SubLevelIndex && level.SubLevels[level.SubLevelIndex].badLip != null;
        Sounds.Step(World, this, knockingOff, Time.deltaTime);
    }

    protected override void OnDisable() => Sounds.Stop(GameAudio.Of(World));

    public void SetBrushType(BrushType t)
    {
        brushType = t;
        HitPointObj?.SetActive(t == BrushType.PearlStich);
        pathBrushTween?.Kill();
        pathBrushTween = null;
        SwipePercentage = 0f;
    }

    /// <summary>Prepares the rolling path through <paramref name="pts"/>; it is only ever sampled, never played.</summary>
    public void SetPathPoints(Vector3[] pts)
    {
        if (pts.Length == 0) return;
        pathBrushTween?.Kill();
        HitNearPathBrushContiroller.position = pts[0];
        // a Catmull-Rom curve through the points in 3D, resolution 10; made paused and only sampled
        pathBrushTween = HitNearPathBrushContiroller.TweenPath(pts, 5f, 10).Pause();
        toolHandle.position = pts[0];
    }

    /// <summary>Puts the main handle back to the middle; with an animation the tool enters the face.</summary>
    public void ResetPosition(bool brushReplaceAnim)
    {
        var p = mainControllerHandle.position;
        mainControllerHandle.position = new Vector3(0f, -0.8f, p.Z);
        if (brushReplaceAnim)
        {
            IsBreshResetComplete = true;
            UpdateHandlePosAndRotation();
            IsBreshResetComplete = false;
            BrushEntryAnimation();
        }
    }

    public void RemoveCurrentBrush()
    {
        IsBreshResetComplete = false;
        BrushExitAnimation();
        ResetPosition(false);
    }

    public void BrushEntryAnimation()
    {
        var target = toolHandle.position;
        toolHandle.position = RestPosition;
        _moveTween?.Kill();
        _moveTween = toolHandle.TweenMove(target, 0.5f).SetEase(Ease.OutSine)
            .OnUpdate(() => toolHandle.LookAt(mouthInnerCenter))
            .OnComplete(() => IsBreshResetComplete = true);
    }

    public void BrushExitAnimation()
    {
        var to = mainControllerHandle.position.X >= 0f ? RestPosition : RestPosition with { X = -RestPosition.X };
        // a tool that is still entering must not come into play after it was told to leave
        _moveTween?.Kill();
        _moveTween = toolHandle.TweenMove(to, 0.3f).SetEase(Ease.OutSine)
            .OnUpdate(() => toolHandle.LookAt(mouthInnerCenter));
    }

    /// <summary>Display density in dots per inch.</summary>
    public float GetDPI() => Input.dpi > 0 ? Input.dpi : 96f;

    private readonly List<PointerEvent> _stepEvents = new(4);

    public void HandleInputs()
    {
        // touches first, else the primary mouse button: began, moved, ended in that order
        var events = _stepEvents; // kept between steps: this runs every physics step
        events.Clear();
        if (_eventsTakenFrame != Time.frameCount)
        {
            _pendingEvents.AddRange(Input.PointerEvents());
            _eventsTakenFrame = Time.frameCount;
            events.AddRange(_pendingEvents);
            _pendingEvents.Clear();
        }
        else if (isUserHolding)
        {
            // further physics steps of the same frame: the finger is still where it was
            events.Add(new PointerEvent(TouchPhase.Moved, new Vector2(currentTouchPos.X, currentTouchPos.Y)));
        }
        for (int i = 0; i < events.Count; i++) HandleTouch(0, events[i].position, (int)events[i].phase);
    }

    public void HandleTouch(int touchFingerId, Vector2 touchPosition, int touchPhase)
    {
        Touch = touchPhase;
        float x = touchPosition.X, y = touchPosition.Y;

        if (!isTouchStartAtUI && IsBreshResetComplete)
        {
            float w = Input.screenWidth;
            float dx = 0f;
            if (x < 0.1f * w) dx = -EdgeNudge;
            else if (x > 0.9f * w) dx = EdgeNudge;
            if (dx != 0f)
            {
                float nx = mainControllerHandle.position.X + dx;
                if (nx > HandleLimitX || nx < -HandleLimitX) dx = 0f;
                mainControllerHandle.position += new Vector3(dx, 0f, 0f);
            }
        }

        switch ((TouchPhase)touchPhase)
        {
            case TouchPhase.Began:
                currentTouchPos = touchStartPos = new Vector3(x, y, 0f);
                isTouchStartAtUI = false;
                isUserHolding = true;
                if (Input.IsPointerOverUI(touchPosition) || Input.IsPointerOverUI()) isTouchStartAtUI = true;
                break;
            case TouchPhase.Moved:
                currentTouchPos = new Vector3(x, y, 0f);
                if (isTouchStartAtUI || !IsBreshResetComplete)
                {
                    touchStartPos = currentTouchPos;
                    return;
                }
                switch (brushType)
                {
                    case BrushType.HitThrough:
                    case BrushType.HitParticle:
                    case BrushType.PearlStich:
                    {
                        float d = GetDPI();
                        float dx = (x - touchStartPos.X) / d * UnitsPerInch;
                        float dy = (y - touchStartPos.Y) / d * UnitsPerInch;
                        var p = mainControllerHandle.position;
                        if (p.X + dx > HandleLimitX || p.X + dx < -HandleLimitX) dx = 0f;
                        if (p.Y + dy > HandleMaxY || p.Y + dy < HandleMinY) dy = 0f;
                        mainControllerHandle.position = p + new Vector3(dx, dy, 0f);
                        touchStartPos = currentTouchPos;
                        break;
                    }
                    case BrushType.HitNearByPath:
                    case BrushType.Pearcing:
                    {
                        float s = Vector3.Distance(currentTouchPos, touchStartPos);
                        HapticController.GetInstance()?.StartVibration(0.1f, HapticType.LightImpact);
                        SwipePercentage = MathF.Min(1f, SwipePercentage + s / PathTravelPixels);
                        touchStartPos = currentTouchPos;
                        return;
                    }
                }
                break;
            case TouchPhase.Ended:
                if (!isTouchStartAtUI && IsBreshResetComplete && brushType == BrushType.HitThrough)
                    toolHandle.position = Vector3.Lerp(toolHandle.position, mainControllerHandle.position, 0.5f);
                isTouchStartAtUI = false;
                isUserHolding = false;
                break;
        }
        if (brushType is BrushType.HitNearByPath or BrushType.Pearcing) HapticController.GetInstance()?.StopVibration();
    }

    private static bool IsSurface(in RaycastHit h) =>
        h.collider != null && (h.collider.CompareTag("LipCollider") || h.collider.CompareTag("Head"));

    private Vector3 AimDirection => mouthInnerCenter.position - mainControllerHandle.position;

    private Ray AimRay()
    {
        var dir = AimDirection;
        if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitZ;
        return new Ray(mainControllerHandle.position, Vector3.Normalize(dir));
    }

    /// <summary>Puts the tool on the first lip or head surface along the hits (the face side of the head).</summary>
    private void PlaceToolOnSurface(RaycastHit[] hits)
    {
        foreach (var h in hits)
            if (IsSurface(h))
            {
                toolHandle.position = h.point;
                return;
            }
    }

    public void UpdateHandlePosAndRotation()
    {
        if (!IsBreshResetComplete) return;
        switch (brushType)
        {
            case BrushType.HitThrough:
            case BrushType.HitParticle:
                Physics.CastAllInto(AimRay(), CastRadius, float.PositiveInfinity, ref RaycastHitList); // no new array every frame
                PlaceToolOnSurface(RaycastHitList);
                break;
            case BrushType.HitNearByPath:
                if (pathBrushTween != null)
                {
                    var p = pathBrushTween.PathPointAt(SwipePercentage);
                    toolHandle.position = p;
                    mainControllerHandle.position = new Vector3(p.X, p.Y, mainControllerHandle.position.Z);
                }
                break;
            case BrushType.PearlStich:
                if (!isUserHolding)
                {
                    Physics.CastAllInto(AimRay(), 0f, float.PositiveInfinity, ref RaycastHitList);
                    PlaceToolOnSurface(RaycastHitList);
                }
                break;
        }

        mainControllerHandle.LookAt(mouthInnerCenter);
        toolHandle.LookAt(mouthInnerCenter);
        var q = toolHandle.rotation;
        float a = toolHandle.position.X > 0f ? -20f : 20f;
        toolHandle.Rotate(new Vector3(q.X, q.Y + a, q.Z), Space.Self);
    }

    private void PearlStichExtras()
    {
        var hits = Physics.RaycastAll(AimRay(), float.PositiveInfinity);
        if (HitPointObj != null)
            foreach (var h in hits)
                if (h.collider != null && h.collider.CompareTag("LipCollider"))
                {
                    HitPointObj.transform.position = h.point + new Vector3(0f, 0f, -0.05f);
                    break;
                }
        if (isUserHolding)
        {
            Physics.CastAllInto(AimRay(), 0f, float.PositiveInfinity, ref RaycastHitList);
            PlaceToolOnSurface(RaycastHitList);
        }
    }
}
