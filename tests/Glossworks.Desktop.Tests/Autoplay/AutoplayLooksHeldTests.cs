using Glossworks.Engine;

namespace Glossworks.Desktop.Tests.Autoplay;

public class AutoplayLooksHeldTests
{
    private static readonly string[] LookPrefixes = { "BadLips/", "BonusLevelLips/", "Frames/" };

    private static string[] LooksInUse(World w) =>
        w.Assets.Paths.Where(p => LookPrefixes.Any(x => p.StartsWith(x, StringComparison.Ordinal)) && w.Assets.IsInUse(p)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// The damaged lips and photo frames a level shows are one or two of many: each scene change must let go of
    /// those the scene left showed, or every look a run ever meets stays loaded (with its meshes and pictures).
    /// </summary>
    [Fact]
    public void Each_scene_holds_only_the_damaged_lips_and_frames_it_shows_itself()
    {
        var atSceneLoads = new List<string[]>();
        var everUsed = new HashSet<string>(StringComparer.Ordinal);
        bool subscribed = false, sceneChanged = false;
        var (driver, output, _) = AutoplayTests.Play(8, 1600f, eachFrame: (d, w) =>
        {
            if (!subscribed) { w.Scenes.sceneLoaded += _ => sceneChanged = true; subscribed = true; }
            var now = LooksInUse(w);
            everUsed.UnionWith(now);
            if (sceneChanged) { sceneChanged = false; atSceneLoads.Add(now); }
        });
        Assert.True(driver.Finished && driver.ExitCode == 0, output + (driver.Failure ?? ""));
        var lips = everUsed.Where(p => !p.StartsWith("Frames/", StringComparison.Ordinal)).ToArray();
        Assert.True(lips.Length >= 3 && everUsed.Count > lips.Length, "the run should meet several damaged lips and a frame: " + string.Join(", ", everUsed));
        // a scene change lets go of what the left scene showed: a new level holds its own damaged lip at most, and
        // no frame (the level-clear panel loads the player's frame when it shows, after the scene is built)
        Assert.All(atSceneLoads, held =>
        {
            Assert.True(held.Count(p => !p.StartsWith("Frames/", StringComparison.Ordinal)) <= 1, "held at a scene load: " + string.Join(", ", held));
            Assert.DoesNotContain(held, p => p.StartsWith("Frames/", StringComparison.Ordinal));
        });
    }
}
