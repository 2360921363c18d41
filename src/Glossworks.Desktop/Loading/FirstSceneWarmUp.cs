using Glossworks.Content.Scenes;
using Glossworks.Content.Templates;
using Glossworks.Engine;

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
    }
}
