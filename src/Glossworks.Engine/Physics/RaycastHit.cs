using System.Numerics;

namespace Glossworks.Engine;

/// <summary>What a ray or sphere cast touched.</summary>
public struct RaycastHit
{
    /// <summary>The touched point on the collider's surface, in world space.</summary>
    public Vector3 point;
    /// <summary>Unit surface normal at the point, facing the caster (for a sphere touching an edge or corner: from the point towards the sphere's centre).</summary>
    public Vector3 normal;
    /// <summary>How far the ray (or the sphere's centre) travelled along the cast's direction; 0 for a sphere that overlapped at the start.</summary>
    public float distance;
    public Collider collider;
    /// <summary>Texture coordinate at the point, interpolated from the mesh's uv over the triangle; zero for spheres and boxes.</summary>
    public Vector2 textureCoord;
    /// <summary>Weights of the triangle's three corners at the point (mesh hits).</summary>
    public Vector3 barycentricCoordinate;
    /// <summary>Number of the mesh triangle touched, −1 for spheres and boxes.</summary>
    public int triangleIndex;

    public readonly Transform transform => collider.transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;

    public override readonly string ToString() => $"hit {collider} at {point} (distance {distance})";
}

public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsWorld.queriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}
