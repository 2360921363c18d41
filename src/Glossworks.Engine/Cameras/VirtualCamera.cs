using System.Numerics;

namespace Glossworks.Engine.Cameras;

/// <summary>
/// A camera placement the real camera can take: its own transform, or a position that follows a target
/// with an offset, aimed at a look-at target. The <see cref="CameraBrain"/> on the real camera follows
/// the active virtual camera with the highest <see cref="Priority"/> (on a tie, the one enabled last).
/// </summary>
public sealed class VirtualCamera : Component
{
    private static long _activationCounter;

    public int Priority;
    /// <summary>When set, the camera's position is this target's position plus <see cref="followOffset"/>.</summary>
    public Transform? Follow;
    /// <summary>When set, the camera aims at this target's position plus <see cref="lookAtOffset"/>.</summary>
    public Transform? LookAt;
    public Vector3 followOffset = new(0, 0, -10);
    /// <summary>When true the follow offset is in the follow target's own axes, else in world axes.</summary>
    public bool followOffsetInTargetSpace;
    public Vector3 lookAtOffset;
    /// <summary>Vertical field of view in degrees; for an orthographic camera, the orthographic half height.</summary>
    public float fieldOfView = 60f;
    public float orthographicSize = 5f;

    /// <summary>Order of activation; breaks priority ties in favour of the one activated last.</summary>
    public long activationOrder { get; private set; }

    protected override void OnEnable()
    {
        activationOrder = Interlocked.Increment(ref _activationCounter);
        var live = EnabledIn(World);
        if (!live.Contains(this)) live.Add(this);
    }

    protected override void OnDisable() => EnabledIn(World).Remove(this);

    private sealed class EnabledList : List<VirtualCamera> { }

    /// <summary>The enabled virtual cameras of a world, kept as they are enabled and disabled so the brain needs no search.</summary>
    internal static List<VirtualCamera> EnabledIn(World world)
    {
        var list = world.GetSingleton<EnabledList>();
        if (list == null) world.SetSingleton(list = new EnabledList());
        return list;
    }

    /// <summary>Where this virtual camera puts the real camera now.</summary>
    public CameraPose ComputePose()
    {
        var pos = transform.position;
        if (Follow != null && !Follow.IsDestroyed)
        {
            var off = followOffsetInTargetSpace ? Follow.TransformDirection(followOffset) : followOffset;
            pos = Follow.position + off;
            transform.position = pos;
        }
        var rot = transform.rotation;
        Vector3? aim = null;
        if (LookAt != null && !LookAt.IsDestroyed)
        {
            var at = LookAt.position + lookAtOffset;
            var dir = at - pos;
            if (dir.LengthSquared() > 1e-10f) { rot = Mathx.LookRotation(dir, Vector3.UnitY); aim = at; }
            transform.rotation = rot;
        }
        return new CameraPose(pos, rot, fieldOfView, orthographicSize, aim);
    }
}

/// <summary>A camera position, rotation and lens; <see cref="aim"/> is the point it looks at, when it looks at one.</summary>
public readonly record struct CameraPose(Vector3 position, Quaternion rotation, float fieldOfView, float orthographicSize, Vector3? aim = null)
{
    /// <summary>
    /// The pose a fraction <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>. When both
    /// look at a point, the camera looks at the point between them all the way, so what it looks at stays in the
    /// middle of the view; turning and moving it apart would swing the view off the subject halfway.
    /// </summary>
    public static CameraPose Lerp(CameraPose a, CameraPose b, float t)
    {
        var position = Vector3.Lerp(a.position, b.position, t);
        var rotation = Quaternion.Slerp(a.rotation, b.rotation, t);
        Vector3? aim = null;
        if (a.aim is Vector3 from && b.aim is Vector3 to)
        {
            var at = Vector3.Lerp(from, to, t);
            var dir = at - position;
            if (dir.LengthSquared() > 1e-10f) { rotation = Mathx.LookRotation(dir, Vector3.UnitY); aim = at; }
        }
        return new CameraPose(position, rotation,
            a.fieldOfView + (b.fieldOfView - a.fieldOfView) * t,
            a.orthographicSize + (b.orthographicSize - a.orthographicSize) * t, aim);
    }
}
