/*
 * Times physics queries against a curved lip mesh with a sphere behind it. Run sets up the scene
 * once, then measures rays, sphere casts and a ray after each turn of the lip, all through
 * Program.Measure. The turning row comes last because it leaves the lip rotated. Report converts
 * the milliseconds to microseconds.
 */
using System.Numerics;
using System.Text.Json;
using Glossworks.Engine;

namespace Glossworks.Bench;

/// <summary>Ray and sphere casts (radius 0.06) against a lip-like bulged grid of 5,000 triangles, and the rebuild after the lip moves.</summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";

    /// <summary>A 50 × 50 grid of quads, 0.6 wide and 0.25 high, bulging 0.06 towards −Z in the middle.</summary>
    public static Mesh LipGrid(int nx = 50, int ny = 50)
    {
        var verts = new Vector3[(nx + 1) * (ny + 1)];
        var uv = new Vector2[verts.Length];
        for (int j = 0; j <= ny; j++)
            for (int i = 0; i <= nx; i++)
            {
                float u = i / (float)nx, v = j / (float)ny;
                // The product of sines is 0 along the border and 1 in the centre, so only the
                // inside bulges, towards the side the casts come from.
                float bulge = MathF.Sin(MathF.PI * u) * MathF.Sin(MathF.PI * v);
                verts[j * (nx + 1) + i] = new Vector3((u - 0.5f) * 0.6f, (v - 0.5f) * 0.25f, -0.06f * bulge);
                uv[j * (nx + 1) + i] = new Vector2(u, v);
            }
        var tris = new List<int>();
        for (int j = 0; j < ny; j++)
            for (int i = 0; i < nx; i++)
            {
                // b is the vertex one row above a. With nx = 50, i = 2 and j = 1, a is 53 and b is
                // 104, giving the triangles 53, 104, 105 and 53, 105, 54.
                int a = j * (nx + 1) + i, b = a + nx + 1;
                tris.AddRange(new[] { a, b, b + 1, a, b + 1, a + 1 });
            }
        return new Mesh { name = "lip", vertices = verts, uv = uv, triangles = tris.ToArray() };
    }

    public void Run(TextWriter output)
    {
        var host = new HeadlessHost();
        var world = host.World;
        var lip = world.CreateObject("lip");
        lip.transform.position = new Vector3(0, 1.6f, 0.1f);
        lip.AddComponent<MeshFilter>().mesh = LipGrid();
        var collider = lip.AddComponent<MeshCollider>();
        var head = world.CreateObject("head").AddComponent<SphereCollider>();
        head.radius = 0.12f;
        // The sphere's front lies at z = 0.08, behind the lip's centre at 0.04, so one cast can
        // meet both.
        head.transform.position = new Vector3(0, 1.6f, 0.2f);
        var physics = world.System<PhysicsWorld>();

        var rng = new Random(1);
        // Built beforehand to keep random numbers out of the timings. The targets cover 0.7 × 0.3
        // while the lip is 0.6 × 0.25, so some casts pass beside it.
        var targets = Enumerable.Range(0, 1024).Select(_ => new Vector3(
            (float)(rng.NextDouble() - 0.5) * 0.7f, 1.6f + (float)(rng.NextDouble() - 0.5) * 0.3f, 0.05f)).ToArray();
        var origin = new Vector3(0, 1.6f, -0.8f);
        int k = 0, hits = 0;
        var ray = Program.Measure(() =>
        {
            // The mask wraps the index because 1024 is a power of two: call 1024 reads target 0
            // again.
            var t = targets[k++ & 1023];
            // The total also includes hits from the 500 warm-up calls.
            hits += physics.RaycastAll(origin + (t - origin) * 0.1f, t - origin).Length;
        }, 20000, 500);
        Report(output, "raycast_all", ray, collider, hits);

        k = 0; hits = 0;
        var sphere = Program.Measure(() =>
        {
            var t = targets[k++ & 1023];
            hits += physics.SphereCastAll(origin, 0.06f, t - origin).Length;
        }, 20000, 500);
        Report(output, "spherecast_all_r0.06", sphere, collider, hits);

        int turn = 0;
        var rebuild = Program.Measure(() =>
        {
            // The angle steps through 0, 0.5 and so on to 3.5, then starts again, so the pose
            // differs from the previous call's and the ray meets a moved lip.
            lip.transform.rotation = Mathx.Euler(0, (turn++ & 7) * 0.5f, 0);
            physics.Raycast(origin, targets[0] - origin, out _);
        }, 2000, 50);
        Report(output, "raycast_after_move", rebuild, collider, 0);
    }

    private static void Report(TextWriter output, string what, (double median, double p99, double mean) r, MeshCollider c, int hits) =>
        output.WriteLine(JsonSerializer.Serialize(new
        {
            benchmark = "physics", query = what, triangles = c.mesh!.triangleCount,
            median_us = Math.Round(r.median * 1000, 2), p99_us = Math.Round(r.p99 * 1000, 2), mean_us = Math.Round(r.mean * 1000, 2),
            hits,
        }));
}
