/*
 * Fills a headless world with 500 looping tweens, 100 of each of five kinds, then times the tween
 * engine's frame update and writes the figures as one JSON line. The tweens are created before the
 * timing starts, so their setup stays out of the figures. Each timed call moves them on by 1/60 s.
 */
using System.Numerics;
using System.Text.Json;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;

namespace Glossworks.Bench;

/// <summary>One tween update (one frame) with 500 active tweens: transforms moving, scaling and rotating, values, sequences.</summary>
public sealed class TweenBenchmark : IBenchmark
{
    public string Name => "tweens";

    public void Run(TextWriter output)
    {
        var host = new HeadlessHost();
        var world = host.World;
        const int count = 500;
        for (int i = 0; i < count; i++)
        {
            var t = world.CreateObject("t" + i).transform;
            // A loop count of -1 repeats without end; a single 0.5 s move would be over after 30
            // frames of 1/60 s and the load would thin out.
            switch (i % 5)
            {
                case 0: t.TweenMove(new Vector3(i, 1, 2), 5f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.TweenScale(1.5f, 3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo); break;
                case 2: t.TweenRotate(new Vector3(0, -360, 0), 2f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1); break;
                case 3:
                    // Declared inside the case, so each of these 100 tweens captures a variable of
                    // its own.
                    float v = 0;
                    Tweens.To(() => v, x => v = x, 100f, 4f).SetEase(Ease.OutBack).SetLoops(-1);
                    break;
                default:
                    world.System<TweenEngine>().Sequence()
                        .Append(t.TweenLocalMoveX(1f, 0.5f)).Join(t.TweenScale(1.2f, 0.3f))
                        .AppendInterval(0.2f).Append(t.TweenLocalMoveX(0f, 0.5f)).SetLoops(-1);
                    break;
            }
        }
        var engine = (IWorldSystem)world.System<TweenEngine>();
        var (median, p99, mean) = Program.Measure(() => engine.OnFrame(1f / 60f), 2000, 100);
        // The measured times are in milliseconds, so 0.25 is written as 250 microseconds.
        output.WriteLine(JsonSerializer.Serialize(new
        {
            benchmark = Name, tweens = count, median_us = Math.Round(median * 1000, 2), p99_us = Math.Round(p99 * 1000, 2),
            mean_us = Math.Round(mean * 1000, 2),
        }));
    }
}
