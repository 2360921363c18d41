/*
 * Finds the benchmarks in this assembly, runs the chosen ones in name order and gives them a
 * shared timer. Main creates the instances by reflection and passes each the console writer; their
 * Run methods call back into Measure for their samples.
 */
using System.Diagnostics;
using System.Reflection;

namespace Glossworks.Bench;

/// <summary>A headless benchmark: prints its figures as lines of JSON.</summary>
public interface IBenchmark
{
    /// <summary>
    /// The command line is matched against this exactly, including case.
    /// </summary>
    string Name { get; }
    void Run(TextWriter output);
}

public static class Program
{
    public static int Main(string[] args)
    {
        // A new benchmark needs no registration, only a concrete class with a public parameterless
        // constructor.
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name).ToList();
        if (args.Length > 0 && (args[0] == "--help" || args[0] == "-h"))
        {
            Console.WriteLine("usage: dotnet run --project bench/Glossworks.Bench -c Release [name ...]");
            foreach (var b in all) Console.WriteLine("  " + b.Name);
            return 0;
        }
        var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name)).ToList();
        var unknown = args.Except(all.Select(b => b.Name)).ToList();
        // Checked before anything runs, so one mistyped name stops the whole call with exit code
        // 2.
        if (unknown.Count > 0) { Console.Error.WriteLine($"unknown benchmark(s): {string.Join(", ", unknown)}"); return 2; }
        foreach (var b in chosen) b.Run(Console.Out);
        return 0;
    }

    /// <summary>Median and p99 of repeated runs of an action, in milliseconds.</summary>
    public static (double median, double p99, double mean) Measure(Action action, int iterations, int warmup = 10)
    {
        for (int i = 0; i < warmup; i++) action();
        var ms = new double[iterations];
        for (int i = 0; i < iterations; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            action();
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(ms);
        // Needs at least one iteration. For 20 runs the median is index 10 and p99 is index 19,
        // the slowest.
        return (ms[iterations / 2], ms[Math.Min(iterations - 1, (int)(iterations * 0.99))], ms.Average());
    }
}
