using System.Globalization;
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Ui;

namespace Glossworks.Game.Gallery;

/// <summary>
/// The orthographic camera of the level photo. Its object stays inactive; the photo is rendered on
/// demand, one frame at a time, into a render texture (the level-clear phone shows its own target, the
/// gallery photo is rendered into the game manager's texture). While the photo booth is open the object
/// is active: a drag that begins on the booth's camera window orbits the camera around the head within
/// ±15° of pitch and ±60° of yaw, and the booth's roll slider tilts it.
/// </summary>
public sealed class PhotoCamera : Component
{
    /// <summary>Name of the UI element a touch must begin on to orbit the camera.</summary>
    public const string CameraWindowName = "PhotoboothCameraWindow";
    /// <summary>Degrees of roll across the whole slider (half each way from its middle).</summary>
    public const float RollRange = 45f;
    public const float PitchLimit = 15f;
    public const float YawLimit = 60f;
    /// <summary>Degrees per viewport unit of drag: the probe tests a third of the turn the camera then makes.</summary>
    public const float ProbeDegrees = 30f, TurnDegrees = 90f;
    /// <summary>Where the orbit is centred and how far the camera stays back from it, unless the scene says otherwise.</summary>
    public static readonly Vector3 DefaultOrbitCentre = new(0f, 0f, -2.5f);
    public const float DefaultOrbitDistance = 2.5f;
    public const string ProbeName = "dummyObjectToCheckRotationLimit";

    /// <summary>World position at start.</summary>
    public Vector3 initialPosition;
    public Vector3 prevTouchPos;
    /// <summary>The current touch began on the camera window.</summary>
    public bool isTouchStartAtCameraWindow;
    /// <summary>A touch is down.</summary>
    public bool isUserHolding;
    /// <summary>Current and previous touch position in viewport units (0 to 1 across the screen), z = 0.</summary>
    public Vector3 currentTouchPos, touchStartPos;
    /// <summary>What the camera looks at (the head); may be absent.</summary>
    public SceneObject? lookAt;
    /// <summary>Probe used to test a turn before it is applied; made before the first frame.</summary>
    public SceneObject? dummyObjectToCheckRotationLimit;
    /// <summary>Carries the roll slider's scroll view.</summary>
    public SceneObject? scroller;
    /// <summary>
    /// The point the camera orbits and its distance from it. With a target, the target belongs at the
    /// centre: turning to a target elsewhere undoes part of every step, so a drag would not add up.
    /// </summary>
    public Vector3 orbitCentre = DefaultOrbitCentre;
    public float orbitDistance = DefaultOrbitDistance;

    public Camera? Camera { get; private set; }

    protected override void Awake()
    {
        Camera = GetComponent<Camera>();
        sceneObject.SetActive(false);
    }

    protected override void Start()
    {
        initialPosition = transform.position;
        dummyObjectToCheckRotationLimit = World.CreateObject(ProbeName, transform.parent);
        dummyObjectToCheckRotationLimit.transform.position = transform.position;
        dummyObjectToCheckRotationLimit.transform.rotation = transform.rotation;
        var slider = scroller?.GetComponent<ScrollRect>();
        if (slider != null) slider.normalizedPosition = Vector2.Zero;
    }

    protected override void Update() => HandleInputs();

    // ---------------- capture ----------------

    /// <summary>
    /// Renders one frame now into <paramref name="t"/> with the orthographic size <paramref name="camSize"/>;
    /// the camera's own target texture is restored afterwards, the size is not.
    /// </summary>
    public void Capture(RenderTexture t, float camSize)
    {
        var cam = CameraOrNull();
        if (cam == null) return;
        var previous = cam.targetTexture;
        cam.orthographicSize = camSize;
        cam.targetTexture = t;
        try { cam.Render(); }
        finally { cam.targetTexture = previous; }
    }

    /// <summary>Renders one frame now into the camera's own target texture with the orthographic size <paramref name="camSize"/>.</summary>
    public void Capture(float camSize)
    {
        var cam = CameraOrNull();
        if (cam == null) return;
        cam.orthographicSize = camSize;
        cam.Render();
    }

    // Capture may be called before this object has ever been active (its Awake then has not run)
    private Camera? CameraOrNull() => Camera ??= GetComponent<Camera>();

    // ---------------- touches ----------------

    /// <summary>The first touch, or without touches the left mouse button (pressed: began; held, also on the press frame: moved; released: ended).</summary>
    public void HandleInputs()
    {
        foreach (var e in Input.PointerEvents()) HandleTouch(0, e.position, (int)e.phase);
    }

    /// <summary>One touch step at a screen position (pixels, bottom-left origin); the finger id is not used.</summary>
    public void HandleTouch(int touchFingerId, Vector2 touchPosition, int touchPhase)
    {
        var v = ToViewport(touchPosition);
        switch ((TouchPhase)touchPhase)
        {
            case TouchPhase.Began:
                isTouchStartAtCameraWindow = false;
                isUserHolding = true;
                currentTouchPos = touchStartPos = v;
                isTouchStartAtCameraWindow = BeganOnCameraWindow(touchPosition);
                if (isTouchStartAtCameraWindow)
                {
                    var booth = World.FindObjectOfType<PhotoBooth>();
                    if (booth != null)
                    {
                        booth.CancelInvoke(nameof(PhotoBooth.ShowTutorial));
                        booth.HideTutorial();
                    }
                }
                Debug.Log("isTouchStartAtUI = " + isTouchStartAtCameraWindow);
                break;
            case TouchPhase.Ended:
                isTouchStartAtCameraWindow = false;
                isUserHolding = false;
                break;
            case TouchPhase.Moved:
                currentTouchPos = v;
                if (!isTouchStartAtCameraWindow)
                {
                    touchStartPos = v;
                    break;
                }
                Orbit(touchStartPos.X - v.X, touchStartPos.Y - v.Y);
                touchStartPos = currentTouchPos;
                break;
        }
    }

    /// <summary>Screen pixels to viewport units of the main camera (which covers the screen).</summary>
    private Vector3 ToViewport(Vector2 p) =>
        new(p.X / Math.Max(1, Input.screenWidth), p.Y / Math.Max(1, Input.screenHeight), 0f);

    private bool BeganOnCameraWindow(Vector2 screenPoint)
    {
        foreach (var hit in EventSystem.Of(World).RaycastAll(screenPoint))
            if (hit.gameObject.name == CameraWindowName) return true;
        return false;
    }

    /// <summary>
    /// Turns the camera by a drag of (<paramref name="dx"/>, <paramref name="dy"/>) viewport units: each turn is
    /// tried on the probe at a third of its size first and made only when the probe stays inside the limits;
    /// then the limits are enforced, the camera is moved back from the orbit centre along its view and
    /// turned to its target.
    /// </summary>
    private void Orbit(float dx, float dy)
    {
        var t = transform;
        t.position = orbitCentre;
        var probe = (dummyObjectToCheckRotationLimit ??= World.CreateObject(ProbeName, t.parent)).transform;
        probe.position = t.position;
        probe.rotation = t.rotation;

        probe.Rotate(Vector3.UnitX, dy * ProbeDegrees, Space.Self);
        float pitch = ConvertTo180(probe.eulerAngles.X);
        if (pitch > -PitchLimit && pitch < PitchLimit) t.Rotate(Vector3.UnitX, dy * TurnDegrees, Space.Self);

        probe.Rotate(Vector3.UnitY, dx * -ProbeDegrees, Space.World);
        float yaw = ConvertTo180(probe.eulerAngles.Y);
        if (yaw > -YawLimit && yaw < YawLimit) t.Rotate(Vector3.UnitY, dx * -TurnDegrees, Space.World);

        t.eulerAngles = Clamped(t.eulerAngles);
        var e = t.eulerAngles;
        Debug.Log("Rotation = " + string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1})", e.X, e.Y, e.Z));

        t.Translate(new Vector3(0f, 0f, -orbitDistance), Space.Self);
        if (lookAt != null && !lookAt.IsDestroyed) t.LookAt(lookAt.transform.position, Vector3.UnitY);
    }

    /// <summary>Euler angles (0 to 360) with pitch held within ±15° and yaw within ±60°; roll is kept.</summary>
    public static Vector3 Clamped(Vector3 e)
    {
        float x = e.X, y = e.Y;
        float px = ConvertTo180(x), py = ConvertTo180(y);
        if (px > PitchLimit) x = PitchLimit;
        else if (px < -PitchLimit) x = 360f - PitchLimit;
        if (py > YawLimit) y = YawLimit;
        else if (py < -YawLimit) y = 360f - YawLimit;
        return new Vector3(x, y, e.Z);
    }

    /// <summary>An angle of 0 to 360 degrees as −180 to 180.</summary>
    public static float ConvertTo180(float angle) => angle > 180f ? angle - 360f : angle;

    // ---------------- roll ----------------

    /// <summary>The roll slider moved (normalised position, x from 0 to 1): pitch and yaw stay, roll spans ±22.5°.</summary>
    public void OnCameraZScrollerUpdate(Vector2 scrollerValue)
    {
        var e = transform.eulerAngles;
        transform.eulerAngles = new Vector3(e.X, e.Y, (scrollerValue.X - 0.5f) * RollRange);
    }

    public void ResetToInitialPosition() { }
}
