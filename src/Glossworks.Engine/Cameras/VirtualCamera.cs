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
        if (LookAt != null && !LookAt.IsDestroyed)
        {
            var dir = LookAt.position + lookAtOffset - pos;
            if (dir.LengthSquared() > 1e-10f) rot = Mathx.LookRotation(dir, Vector3.UnitY);
            transform.rotation = rot;
        }
        return new CameraPose(pos, rot, fieldOfView, orthographicSize);
    }
}

/// <summary>A camera position, rotation and lens.</summary>
public readonly record struct CameraPose(Vector3 position, Quaternion rotation, float fieldOfView, float orthographicSize)
{
    public static CameraPose Lerp(CameraPose a, CameraPose b, float t) => new(
        Vector3.Lerp(a.position, b.position, t),
        Quaternion.Slerp(a.rotation, b.rotation, t),
        a.fieldOfView + (b.fieldOfView - a.fieldOfView) * t,
        a.orthographicSize + (b.orthographicSize - a.orthographicSize) * t);
}
