/*
 * Checks the geometry of the built-in meshes: winding, normals, texture coordinates, size and
 * limits. The winding test runs over a table of shapes, and the others build the one shape they
 * need. The shapes are centred on the origin, which lets a test tell outwards from inwards by
 * comparing a direction with a position.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Engine.Tests.Rendering;

public class PrimitivesTests
{
    /// <summary>
    /// Includes the coarsest sphere, 3 by 2, where a collapsed or reversed triangle at the poles
    /// would show most easily.
    /// </summary>
    public static TheoryData<string, Mesh> Meshes => new()
    {
        { "sphere", Primitives.Sphere(0.5f, 24, 12) },
        { "coarse sphere", Primitives.Sphere(2f, 3, 2) },
        { "box", Primitives.Box(new Vector3(1, 2, 3)) },
        { "quad", Primitives.Quad(2, 1) },
        { "cylinder", Primitives.Cylinder(0.5f, 2f, 16) },
    };

    [Theory, MemberData(nameof(Meshes))]
    public void Every_triangle_faces_outwards_with_its_normals(string what, Mesh m)
    {
        Assert.True(m.triangles.Length > 0 && m.triangles.Length % 3 == 0, what);
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]]; var b = m.vertices[m.triangles[i + 1]]; var c = m.vertices[m.triangles[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with two equal corners has a zero cross product, and the winding checks
            // below would mean nothing for it.
            Assert.True(face.LengthSquared() > 1e-12f, $"{what}: triangle {i / 3} is degenerate");
            var n = m.normals[m.triangles[i]] + m.normals[m.triangles[i + 1]] + m.normals[m.triangles[i + 2]];
            // the engine's front face is clockwise seen from the front: (b-a)x(c-a) points to the front
            Assert.True(Vector3.Dot(face, n) > 0, $"{what}: triangle {i / 3} is wound against its normals");
            var centroid = (a + b + c) / 3f;
            // In a closed shape around the origin, a triangle's centre lies on its outer side, so
            // both vectors must agree. A flat quad has no inside, so it is left out.
            if (what != "quad") Assert.True(Vector3.Dot(face, centroid) > 0, $"{what}: triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Recalculated_normals_agree_with_the_built_ones()
    {
        var m = Primitives.Sphere(1f, 32, 16);
        // Copied first, because RecalculateNormals changes the mesh's own normals.
        var built = m.normals.ToArray();
        m.RecalculateNormals();
        // away from the seam and poles (where vertices are split) the two must match closely
        for (int i = 0; i < built.Length; i++)
        {
            var v = m.vertices[i];
            // Skips the caps near the poles and a narrow band around the plane x = 0, in which the
            // seam lies. Split vertices there see only some of the neighbouring triangles, so
            // their recalculated normals lean to one side.
            if (MathF.Abs(v.Y) > 0.9f || MathF.Abs(v.X) < 0.05f) continue;
            Assert.True(Vector3.Dot(built[i], m.normals[i]) > 0.99f, $"vertex {i}");
        }
    }

    [Fact]
    public void Sphere_has_its_radius_and_texture_top_at_the_north_pole()
    {
        var m = Primitives.Sphere(0.75f, 16, 8);
        Assert.All(m.vertices, v => Assert.Equal(0.75f, v.Length(), 4));
        for (int i = 0; i < m.vertexCount; i++)
            if (m.vertices[i].Y > 0.7499f) Assert.Equal(1f, m.uv[i].Y, 4);
        // u grows to the right seen from the front (-Z side): just right of the front meridian u is small
        int front = Enumerable.Range(0, m.vertexCount).First(i => m.uv[i].X > 0 && m.uv[i].X < 0.1f && MathF.Abs(m.vertices[i].Y) < 0.01f);
        // With 16 segments the first column past the seam has u = 1/16 = 0.0625, which the search
        // above picks near the equator. It has to lie slightly right and in front.
        Assert.True(m.vertices[front].X > 0 && m.vertices[front].Z < 0);
    }

    [Fact]
    public void Meshes_that_would_not_fit_sixteen_bit_indices_are_refused()
    {
        // A sphere of 400 by 200 needs roughly 80,000 vertices, more than the 65,536 that sixteen
        // bits can number. The given name must appear in the message.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Sphere(1f, 400, 200, "Huge"));
        Assert.Contains("Huge", e.Message);
        // Two segments enclose no volume; three is the least that the shape table uses.
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Sphere(1f, 2, 8));
    }

    [Fact]
    public void Box_spans_its_size()
    {
        var (mn, mx) = Primitives.Box(new Vector3(1, 2, 3)).bounds;
        Assert.Equal(new Vector3(-0.5f, -1f, -1.5f), mn);
        Assert.Equal(new Vector3(0.5f, 1f, 1.5f), mx);
    }
}
