using System.Globalization;
using Glossworks.Content.Scenes;
using Glossworks.Content.Templates;
using Glossworks.Engine;
using Glossworks.Game.GameFlow;
using Glossworks.Game.PlayerData;

namespace Glossworks.Bench;

/// <summary>
/// Loading "GameScene" with a level: the scene load, the level choice and load (head, level template
/// instantiated, bad-lip decision, progress row) and the first frame. Templates are built once per
/// asset path, so the first load of a level is measured apart from later ones.
/// </summary>
public sealed class GameSceneBenchmark : IBenchmark
{
    public string Name => "gamescene";

    public void Run(TextWriter output)
    {
        var host = new HeadlessHost(1, 540, 960, 96f);
        var world = host.World;
        GameContent.Install(world);
        UserDataController.getController(world).initialize();
        var user = UserDataController.getController(world).userData!;
        user.SelectedSkinToneIndex = 1;

        // the very first load of the process: templates, shared assets and the JIT all start cold
        user.level = 1;
        long c0 = System.Diagnostics.Stopwatch.GetTimestamp();
        host.LoadScene(GameScene.Name);
        host.Step();
        double cold = System.Diagnostics.Stopwatch.GetElapsedTime(c0).TotalMilliseconds;
        // warm the code paths up on other levels, so the first loads below measure building a level the
        // player has not played yet in a running game, not the JIT
        for (long level = 200; level < 230; level++)
        {
            user.level = level;
            host.LoadScene(GameScene.Name);
            host.Step();
        }

        // first loads: every level template is built on its first load
        var first = new List<double>();
        for (long level = 2; level <= 31; level++)
        {
            user.level = level;
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            host.LoadScene(GameScene.Name);
            host.Step();
            first.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (GameManager.GetInstance().CurrentLevel == null) throw new InvalidOperationException("no level loaded");
        }
        first.Sort();

        long lvl = 1;
        var again = Program.Measure(() =>
        {
            user.level = lvl++ % 30 + 2;
            host.LoadScene(GameScene.Name);
            host.Step();
        }, iterations: 120, warmup: 5);
        string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        output.WriteLine("{\"benchmark\":\"gamescene_load\",\"cold_start_ms\":" + F(cold)
            + ",\"first_load_median_ms\":" + F(first[first.Count / 2])
            + ",\"first_load_max_ms\":" + F(first[^1])
            + ",\"reload_median_ms\":" + F(again.median) + ",\"reload_p99_ms\":" + F(again.p99) + "}");
    }
}
