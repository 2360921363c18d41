using Glossworks.Content.Meshes;
using Glossworks.Content.Scenes;
using Glossworks.Content.Templates;
using Glossworks.Engine;

namespace Glossworks.Content.Tests;

/// <summary>The shared art is made on several workers at once at start-up, beside a scene that reads it.</summary>
public class SharedArtTests
{
    [Fact]
    public void Bad_lips_asked_for_on_many_threads_are_built_once_each_and_an_unknown_path_stays_unknown()
    {
        var paths = BadLipMesh.Paths.ToArray();
        var got = new BadLipModel[paths.Length * 4];
        Parallel.For(0, got.Length, i => got[i] = BadLipMesh.ForPath(paths[i % paths.Length]));
        for (int i = 0; i < got.Length; i++) Assert.Same(BadLipMesh.ForPath(paths[i % paths.Length]), got[i]);
        Assert.Equal(paths.Length, got.Distinct().Count());
        for (int attempt = 0; attempt < 2; attempt++)
            Assert.Throws<AssetNotFoundException>(() => BadLipMesh.ForPath("BadLips/Lips_Bad99"));
    }

    /// <summary>Only a few bad lips stay built once no level shows them: one let go is built again when a level picks it.</summary>
    [Fact]
    public void A_bad_lip_built_again_has_the_same_pieces_as_the_one_let_go()
    {
        static string Pieces(BadLipModel m) => m.name + ":" + string.Join(";", m.pieces.Select(p =>
            $"{p.lip} {p.centre} {p.mesh.name} {string.Join(",", p.mesh.vertices)} {string.Join(",", p.mesh.triangles)} {string.Join(",", p.mesh.colors)}"));
        for (int i = 0; i < BadLipMesh.Paths.Count; i++)
        {
            var path = BadLipMesh.Paths[i];
            bool bonus = path.StartsWith("BonusLevelLips/", StringComparison.Ordinal);
            var rebuilt = BadLipMesh.Build(bonus ? 0 : i + 1, bonus);
            Assert.Equal(Pieces(BadLipMesh.ForPath(path)), Pieces(rebuilt));
        }
    }

    [Fact]
    public void Every_job_runs_on_its_own_thread_and_two_worlds_then_share_the_unlock_models_but_not_their_materials()
    {
        var lib = ContentLibrary.Shared;
        var jobs = SharedArt.Standalone().Concat(SharedArt.OfHead(lib.Head)).Concat(SharedArt.OfContent(lib)).ToArray();
        // each on a new thread, all at once: a job must need no current world and no other job's result
        var failures = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        var threads = jobs.Select(job => new Thread(() => { try { job(); } catch (Exception e) { failures.Add(e); } })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Empty(failures);

        var tool = lib.ToolsUnlockWithOrder[0];
        var a = ToolModels.UnlockDisplay(new HeadlessHost().World, tool).GetComponentsInChildren<MeshRenderer>(true);
        var b = ToolModels.UnlockDisplay(new HeadlessHost().World, tool).GetComponentsInChildren<MeshRenderer>(true);
        Assert.Equal(a.Select(r => r.GetComponent<MeshFilter>()!.mesh), b.Select(r => r.GetComponent<MeshFilter>()!.mesh));
        Assert.All(a.Zip(b), p => Assert.NotSame(p.First.sharedMaterials[0], p.Second.sharedMaterials[0]));
    }
}
