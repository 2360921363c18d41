using System.Numerics;
using Glossworks.Content.Meshes;
using Glossworks.Content.Scenes;
using Glossworks.Content.Templates;
using Glossworks.Engine;
using Glossworks.Game.LevelPlay;

namespace Glossworks.Desktop.Loading;

/// <summary>
/// Builds the game scene and plays its first frames in a sandbox world of its own on a worker thread,
/// while the main thread opens the window and the records. The sandbox has no services and no renderer,
/// so it writes nothing and shows nothing; what it leaves behind is process-wide and read-only: compiled
/// code, the shared meshes and pictures and their collision trees, which the real world's first level then
/// finds ready. The real world is untouched, so its seeded randomness and frame order stay as they are.
/// </summary>
public static class FirstSceneWarmUp
{
    /// <summary>Runs the sandbox on a thread of its own (which it leaves with no current world); never throws.</summary>
    public static void Run(DebugLog log, int frames = 3)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { Play(frames); }
            catch (Exception e) { failure = e; } // the sandbox is only a head start: the real scene reports real faults
        }, maxStackSize: 0) { IsBackground = true, Name = "warm-up" };
        thread.Start();
        thread.Join();
        if (failure != null) log.LogWarning($"warm-up: the sandbox stopped early ({failure.GetType().Name}: {failure.Message})");
    }

    /// <summary>
    /// Runs independent jobs that fill process-wide caches (see <see cref="SharedArt"/>) on all cores; never throws:
    /// a job that fails is logged, and the scene that needs what it makes meets the same fault and reports it.
    /// </summary>
    public static void Make(IEnumerable<Action> jobs, DebugLog log)
    {
        Parallel.ForEach(jobs, job =>
        {
            try { job(); }
            catch (Exception e) { log.LogWarning($"warm-up: a shared picture or mesh could not be made ({e.GetType().Name}: {e.Message})"); }
        });
    }

    private static void Play(int frames)
    {
        var host = new HeadlessHost(seed: 1, screenWidth: 540, screenHeight: 960);
        GameContent.Install(host.World);
        host.LoadScene(GameScene.Name);
        host.Steps(frames);
        CastAtTheLips(host.World);
    }

    /// <summary>
    /// Casts the tools' rays and swept spheres at the lips through the head's thousands of triangles, so the code of a
    /// cast (the sorting of its hits among it) is compiled here: the first touch of a tool in play compiled it on the
    /// main thread, a frame 7 ms longer. Returns how many hits the casts found.
    /// </summary>
    public static int CastAtTheLips(World world)
    {
        var physics = world.System<PhysicsWorld>();
        var hits = Array.Empty<RaycastHit>();
        int found = 0;
        for (int i = 0; i < 25; i++)
        {
            var aim = LipGeometry.LipCentre + new Vector3((i % 5 - 2) * 0.25f, (i / 5 - 2) * 0.1f, 0f);
            var from = aim - new Vector3(0f, 0f, 3f);
            physics.SphereCastAll(from, BrushController.CastRadius, Vector3.UnitZ, float.PositiveInfinity, Physics.AllLayers,
                QueryTriggerInteraction.UseGlobal, ref hits);
            found += hits.Length;
            physics.SphereCastAll(from, 0f, Vector3.UnitZ, float.PositiveInfinity, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, ref hits);
            found += hits.Length;
            found += physics.RaycastAll(from, Vector3.UnitZ, float.PositiveInfinity, Physics.AllLayers, QueryTriggerInteraction.UseGlobal).Length;
        }
        return found;
    }
}
