using System.Numerics;

namespace Glossworks.Engine.Tests.Physics;

internal static class Shapes
{
    /// <summary>A 2 × 2 quad in the local plane z = 0, uv (0,0) at (−1,−1) to (1,1) at (1,1).</summary>
    public static Mesh Quad(float z = 0f) => new()
    {
        vertices = new[] { new Vector3(-1, -1, z), new Vector3(-1, 1, z), new Vector3(1, 1, z), new Vector3(1, -1, z) },
        uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
        triangles = new[] { 0, 1, 2, 0, 2, 3 },
    };

    /// <summary>Two parallel quads in one mesh, at z = 0 and z = 0.5.</summary>
    public static Mesh DoubleQuad()
    {
        var a = Quad(0f); var b = Quad(0.5f);
        return new Mesh
        {
            vertices = a.vertices.Concat(b.vertices).ToArray(),
            uv = a.uv.Concat(b.uv).ToArray(),
            triangles = a.triangles.Concat(b.triangles.Select(i => i + 4)).ToArray(),
        };
    }

    /// <summary>An L: the quad at z = 0 plus a wall in the plane x = 1 from z = 0 to z = 2; its bounds hold empty space.</summary>
    public static Mesh Corner() => new()
    {
        vertices = new[]
        {
            new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0),
            new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(1, 1, 2), new Vector3(1, -1, 2),
        },
        triangles = new[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7 },
    };

    public static MeshCollider MeshObject(World w, string name, Mesh mesh, Vector3 position, bool viaFilter = true)
    {
        var o = w.CreateObject(name);
        o.transform.position = position;
        if (viaFilter)
        {
            o.AddComponent<MeshFilter>().mesh = mesh;
            return o.AddComponent<MeshCollider>();
        }
        var c = o.AddComponent<MeshCollider>();
        c.sharedMesh = mesh;
        return c;
    }
}

/// <summary>Writes every trigger report it gets into a shared journal as "object:event:other".</summary>
internal sealed class TriggerLog : Component
{
    public List<string> Journal = new();
    protected override void OnTriggerEnter(Collider other) => Journal.Add($"{name}:enter:{other.name}");
    protected override void OnTriggerStay(Collider other) => Journal.Add($"{name}:stay:{other.name}");
    protected override void OnTriggerExit(Collider other) => Journal.Add($"{name}:exit:{other.name}");
}
