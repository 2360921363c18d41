/*
 * Checks that MeshBvh.For hands out one shared tree per mesh, even when sixteen threads ask for it
 * at the same moment, and a different tree once the mesh has been marked as changed.
 */
using System.Numerics;
using static Glossworks.Engine.Tests.Physics.Shapes;

namespace Glossworks.Engine.Tests.Physics;

/// <summary>Collision trees are made ahead on workers (start-up) while a scene may already ask for them.</summary>
public class SharedTreeTests
{
    [Fact]
    public void A_tree_asked_for_on_many_threads_at_once_is_one_tree_and_is_rebuilt_when_its_mesh_changes()
    {
        var mesh = DoubleQuad();
        var trees = new MeshBvh[16];
        // The barrier holds each thread until all sixteen have arrived, so the calls to For
        // overlap as closely as possible. Fewer participants than trees.Length would leave it
        // shut.
        using (var go = new Barrier(trees.Length))
            Parallel.For(0, trees.Length, new ParallelOptions { MaxDegreeOfParallelism = trees.Length }, i =>
            {
                go.SignalAndWait();
                trees[i] = MeshBvh.For(mesh);
            });
        Assert.All(trees, t => Assert.Same(trees[0], t));

        MeshCollider.Prepare(mesh);
        Assert.Same(trees[0], MeshBvh.For(mesh));
        mesh.vertices = mesh.vertices.Select(v => v + new Vector3(0, 0, 1)).ToArray();
        mesh.MarkChanged();
        Assert.NotSame(trees[0], MeshBvh.For(mesh));
    }
}
