/*
 * Tests a cache that holds its last few values strongly and can still find older ones for as long
 * as something else keeps them alive. Because the outcome depends on garbage collection, values
 * are asked for in helpers with frames of their own, then Collect runs, then the cache is
 * inspected. Serial numbers and build counts tell a value found again from one built anew. The
 * last test lets several threads ask for the same key together.
 */
using System.Runtime.CompilerServices;
using Glossworks.Engine;

namespace Glossworks.Engine.Tests.Core;

public class RecentlyUsedCacheTests
{
    /// <summary>
    /// The serial tells two builds of the same key apart, which Key alone cannot do.
    /// </summary>
    private sealed class Built(string key, int serial)
    {
        public string Key { get; } = key;
        public int Serial { get; } = serial;
    }

    /// <summary>
    /// Shared by the tests and raised with Interlocked, since Make also runs on other threads. Only
    /// differences between serials matter, not their values.
    /// </summary>
    private static int s_serial;

    private static Built Make(string key) => new(key, Interlocked.Increment(ref s_serial));

    // asks for each key in turn from a frame of its own, so that no local keeps a value alive
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Show(RecentlyUsedCache<string, Built> cache, IEnumerable<string> keys)
    {
        foreach (var k in keys) Assert.Equal(k, cache.Get(k, () => Make(k)).Key);
    }

    /// <summary>
    /// Only the weak reference leaves this frame, so the caller never has the value itself in a
    /// local.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference WeakOf(RecentlyUsedCache<string, Built> cache, string key) => new(cache.Get(key, () => Make(key)));

    private static void Collect()
    {
        // Objects with finalizers outlive the first collection; the second one takes them once
        // their finalizers have run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Fact]
    public void After_many_looks_only_the_most_recent_few_are_held_and_the_rest_are_collected()
    {
        var cache = new RecentlyUsedCache<string, Built>(keep: 3);
        var first = WeakOf(cache, "look0");
        Show(cache, Enumerable.Range(1, 40).Select(i => "look" + i));
        Collect();
        // Held lists the most recently asked for first.
        Assert.Equal(new[] { "look40", "look39", "look38" }, cache.Held());
        Assert.False(first.IsAlive, "a look asked for 40 looks ago is still alive");
        // look0 and then look1 to look40 make 41 builds, none repeated.
        Assert.Equal(41, cache.Builds);
    }

    [Fact]
    public void Asking_again_keeps_an_entry_recent_and_a_dropped_one_in_use_elsewhere_is_not_built_twice()
    {
        var cache = new RecentlyUsedCache<string, Built>(keep: 2);
        var shownByScene = cache.Get("frame", () => Make("frame")); // a scene still shows it
        var often = cache.Get("often", () => Make("often"));
        foreach (var i in Enumerable.Range(0, 10))
        {
            // With two places, other0 pushes out "frame". Asking for "often" then makes it the
            // newest, so other1 pushes out other0 and not "often", and so on each round.
            Show(cache, new[] { "other" + i });
            Assert.Same(often, cache.Get("often", () => Make("often")));
        }
        Collect();
        Assert.False(cache.Holds("frame"));
        // The cache no longer holds "frame" strongly, but the local does, so the same object comes
        // back and takes a held place again.
        Assert.Same(shownByScene, cache.Get("frame", () => Make("frame")));
        Assert.True(cache.Holds("frame"));
        GC.KeepAlive(shownByScene);
    }

    [Fact]
    public void A_collected_entry_is_built_again_when_asked_for_and_a_failed_build_is_tried_again()
    {
        var cache = new RecentlyUsedCache<string, Built>(keep: 1);
        // Only the number is kept, not the object; a local holding the object would stop it from
        // being collected.
        int serialBefore = cache.Get("a", () => Make("a")).Serial;
        Show(cache, new[] { "b" });
        Collect();
        var again = cache.Get("a", () => Make("a"));
        Assert.Equal("a", again.Key);
        Assert.NotEqual(serialBefore, again.Serial);

        int tries = 0;
        Built Failing() { tries++; throw new InvalidOperationException("no such look"); }
        Assert.Throws<InvalidOperationException>(() => cache.Get("bad", Failing));
        Assert.Throws<InvalidOperationException>(() => cache.Get("bad", Failing));
        // A build that throws leaves nothing behind, so the second call runs the factory again and
        // a later good one succeeds.
        Assert.Equal(2, tries);
        Assert.Equal("bad", cache.Get("bad", () => Make("bad")).Key);
    }

    [Fact]
    public void Threads_asking_for_one_key_at_once_get_one_value_built_once()
    {
        var cache = new RecentlyUsedCache<string, Built>(keep: 4);
        int builds = 0;
        // Holds the threads at a gate so that their calls overlap; the sleep inside the factory
        // keeps the build open while the others arrive.
        using var go = new ManualResetEventSlim();
        var results = new Built[8];
        var threads = Enumerable.Range(0, results.Length).Select(i => new Thread(() =>
        {
            go.Wait();
            results[i] = cache.Get("shared", () => { Interlocked.Increment(ref builds); Thread.Sleep(20); return Make("shared"); });
        })).ToList();
        threads.ForEach(t => t.Start());
        go.Set();
        threads.ForEach(t => t.Join());
        Assert.Equal(1, builds);
        Assert.All(results, r => Assert.Same(results[0], r));
    }
}
