using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Game.Gallery;

/// <summary>
/// The orthographic camera of the level photo. Its object stays inactive; the photo is rendered on
/// demand, one frame at a time, into a render texture (the level-clear phone shows its own target, the
/// gallery photo is rendered into the game manager's texture).
/// </summary>
public sealed class PhotoCamera : Component
{
    /// <summary>World position at start.</summary>
    public Vector3 initialPosition;
    /// <summary>What the camera looks at (the head); may be absent.</summary>
    public SceneObject? lookAt;

    public Camera? Camera { get; private set; }

    protected override void Awake()
    {
        Camera = GetComponent<Camera>();
        sceneObject.SetActive(false);
    }

    protected override void Start()
    {
        initialPosition = transform.position;
    }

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

    /// <summary>An angle of 0 to 360 degrees as −180 to 180.</summary>
    public static float ConvertTo180(float angle) => angle > 180f ? angle - 360f : angle;

    public void ResetToInitialPosition() { }

    // Capture may be called before this object has ever been active (its Awake then has not run)
    private Camera? CameraOrNull() => Camera ??= GetComponent<Camera>();
}
