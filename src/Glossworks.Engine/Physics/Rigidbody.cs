using System.Numerics;

namespace Glossworks.Engine;

public enum ForceMode
{
    /// <summary>A force over the next physics step (mass counts).</summary>
    Force,
    /// <summary>An acceleration over the next physics step (mass ignored).</summary>
    Acceleration,
    /// <summary>An instant push (mass counts).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

/// <summary>
/// A body moved by the physics step: gravity, forces, drag. A kinematic body is not moved by physics and
/// ignores forces (code moves it). There is no collision response between bodies. Forces and
/// accelerations act at the next physics step; impulses and velocity changes act on
/// <see cref="velocity"/> at once. Angular motion treats the body as having unit inertia per unit mass.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private Vector3 _acceleration;
    private Vector3 _angularAcceleration;

    public bool isKinematic;
    public bool useGravity = true;
    public float drag;
    public float angularDrag = 0.05f;
    public Vector3 velocity;
    /// <summary>Radians per second about a world axis.</summary>
    public Vector3 angularVelocity;

    public float mass { get => _mass; set => _mass = MathF.Max(value, 1e-7f); }

    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }
    public void MovePosition(Vector3 p) => transform.position = p;
    public void MoveRotation(Quaternion q) => transform.rotation = q;

    /// <summary>Centre of the body's colliders' bounds, or its position without colliders.</summary>
    public Vector3 worldCenterOfMass
    {
        get
        {
            var cols = OwnColliders();
            if (cols.Length == 0) return transform.position;
            var b = cols[0].bounds;
            for (int i = 1; i < cols.Length; i++) b.Encapsulate(cols[i].bounds);
            return b.center;
        }
    }

    private Collider[] OwnColliders() =>
        sceneObject.GetComponentsInChildren<Collider>().Where(c => c.attachedRigidbody == this).ToArray();

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _acceleration += force / _mass; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: velocity += force / _mass; break;
            default: velocity += force; break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: _angularAcceleration += torque / _mass; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: angularVelocity += torque / _mass; break;
            default: angularVelocity += torque; break;
        }
    }

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/>: along the line from the explosion to the body's
    /// centre, of <paramref name="explosionForce"/> at the body's nearest collider point and falling off linearly
    /// to nothing at <paramref name="explosionRadius"/> (a radius of 0 or less means full force at any distance).
    /// <paramref name="upwardsModifier"/> lowers the point the direction is taken from, so the body is thrown
    /// upwards more; the distance is still measured from the explosion itself.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        var cols = OwnColliders();
        float distance;
        if (cols.Length == 0) distance = Vector3.Distance(transform.position, explosionPosition);
        else
        {
            distance = float.PositiveInfinity;
            foreach (var c in cols) distance = MathF.Min(distance, Vector3.Distance(c.ClosestPoint(explosionPosition), explosionPosition));
        }
        float scale = 1f;
        if (explosionRadius > 0)
        {
            if (distance > explosionRadius) return;
            scale = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - new Vector3(0, upwardsModifier, 0);
        var dir = worldCenterOfMass - from;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForce(dir * (explosionForce * scale), mode);
    }

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (isKinematic)
        {
            _acceleration = _angularAcceleration = Vector3.Zero;
            return;
        }
        velocity += (_acceleration + (useGravity ? gravity : Vector3.Zero)) * dt;
        velocity *= Math.Clamp(1f - drag * dt, 0f, 1f);
        angularVelocity += _angularAcceleration * dt;
        angularVelocity *= Math.Clamp(1f - angularDrag * dt, 0f, 1f);
        _acceleration = _angularAcceleration = Vector3.Zero;
        if (velocity != Vector3.Zero) transform.position += velocity * dt;
        float w = angularVelocity.Length();
        if (w > 0) transform.rotation = Quaternion.CreateFromAxisAngle(angularVelocity / w, w * dt) * transform.rotation;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected override void OnEnable() => World.System<PhysicsWorld>().Register(this);
    protected override void OnDisable() => World.GetSystem<PhysicsWorld>()?.Unregister(this);
}
