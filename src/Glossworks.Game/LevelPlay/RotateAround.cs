/*
 * Polls pointer events each frame and turns drags into an orbit around a fixed pivot. Update hands
 * the events to HandleTouch, which scales positions to fractions of the screen, and each move goes
 * on to Orbit. Orbit tries a turn on a hidden probe object, applies it to the real one if the
 * probe stays within limits, clamps the angles, then steps back from the pivot. Start must run
 * first, because it creates the probe.
 */
using System.Globalization;
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Game.LevelPlay;

/// <summary>
/// Orbit control: dragging turns the object within ±60° of yaw and ±15° of pitch, keeps it 2.5 units
/// back from (0, 0, −2.5) along its viewing direction and looking at its target.
/// </summary>
public sealed class RotateAround : Component
{
    public Vector3 initialPosition;
    public Vector3 prevTouchPos;
    public bool isTouchStartAtUI;
    public bool isUserHolding;
    public Vector3 currentTouchPos;
    /// <summary>
    /// Point the next move is measured from. Orbit sets it to the latest position, so each event
    /// turns by its own small step and not by the whole drag.
    /// </summary>
    public Vector3 touchStartPos;
    public SceneObject? lookAt;
    public SceneObject? dummyObjectToCheckRotationLimit;

    private static readonly Vector3 Pivot = new(0f, 0f, -2.5f);

    protected override void Start()
    {
        initialPosition = transform.position;
        dummyObjectToCheckRotationLimit = World.CreateObject("dummyObjectToCheckRotationLimit", transform.parent);
        dummyObjectToCheckRotationLimit.transform.position = transform.position;
        dummyObjectToCheckRotationLimit.transform.rotation = transform.rotation;
    }

    protected override void Update() => HandleInputs();

    public void HandleInputs()
    {
        var events = Input.PointerEvents();
        for (int i = 0; i < events.Count; i++) HandleTouch(0, events[i].position, (int)events[i].phase);
    }

    /// <summary>
    /// Maps an engine angle of 0 to 360 to a signed one, so limits can be compared around zero: 345
    /// gives -15, while 15 stays 15.
    /// </summary>
    public static float ConvertTo180(float angle) => angle > 180f ? angle - 360f : angle;

    public void HandleTouch(int touchFingerId, Vector2 touchPosition, int touchPhase)
    {
        float a = touchPosition.X / Math.Max(1, Input.screenWidth);
        float b = touchPosition.Y / Math.Max(1, Input.screenHeight);
        switch ((TouchPhase)touchPhase)
        {
            case TouchPhase.Began:
                currentTouchPos = touchStartPos = new Vector3(a, b, 0f);
                isTouchStartAtUI = false;
                isUserHolding = true;
                if (Input.IsPointerOverUI(touchPosition) || Input.IsPointerOverUI()) isTouchStartAtUI = true;
                break;
            case TouchPhase.Ended:
                isTouchStartAtUI = false;
                isUserHolding = false;
                break;
            case TouchPhase.Moved:
                Orbit(touchStartPos.X - a, touchStartPos.Y - b, new Vector3(a, b, 0f));
                break;
        }
    }

    private void Orbit(float dx, float dy, Vector3 now)
    {
        currentTouchPos = now;
        var t = transform;
        t.position = Pivot;
        var probe = dummyObjectToCheckRotationLimit!.transform;
        probe.position = t.position;
        probe.rotation = t.rotation;

        // The probe turns by a third of the real step. At yaw 55 with dx = -0.1 the probe reaches
        // 58 and passes, the object turns to 64, and the clamp below brings it back to 60.
        probe.Rotate(Vector3.UnitX, dy * 30f, Space.Self);
        float px = ConvertTo180(probe.eulerAngles.X);
        if (px > -15f && px < 15f) t.Rotate(Vector3.UnitX, dy * 90f, Space.Self);

        probe.Rotate(Vector3.UnitY, dx * -30f, Space.World);
        float py = ConvertTo180(probe.eulerAngles.Y);
        if (py > -60f && py < 60f) t.Rotate(Vector3.UnitY, dx * -90f, Space.World);

        var e = t.eulerAngles;
        float x = e.X, y = e.Y;
        if (ConvertTo180(x) < -15f) x = 345f;
        else if (ConvertTo180(x) > 15f) x = 15f;
        if (ConvertTo180(y) < -60f) y = 300f;
        else if (ConvertTo180(y) > 60f) y = 60f;
        t.eulerAngles = new Vector3(x, y, e.Z);
        Debug.Log("Rotation = " + string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1})", t.eulerAngles.X, t.eulerAngles.Y, t.eulerAngles.Z));

        // The position was reset to the pivot above, so this gives the same distance after each
        // step.
        t.Translate(new Vector3(0f, 0f, -2.5f), Space.Self);
        if (lookAt != null) t.LookAt(lookAt.transform);
        touchStartPos = currentTouchPos;
    }

    /// <summary>Bound to a scroller in the scene; the orbit distance is fixed.</summary>
    public void OnCameraZScrollerUpdate(Vector2 scrollerValue) { }
}
