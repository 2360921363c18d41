/*
 * Autoplays the first few levels on the real content and checks what they leave behind: the
 * player's level, the gallery, the logged events and the world's log. Each test goes through Play,
 * which sets up a headless host with the fake platform and the simulated video, loads the game
 * scene and steps it until the driver finishes or the game-time budget is spent. The tests differ
 * in level count and offer chance, and look at the driver's exit code first, since the later
 * assertions mean little for a run cut short.
 */
using Glossworks.Content.Scenes;
using Glossworks.Content.Templates;
using Glossworks.Desktop.Autoplay;
using Glossworks.Desktop.Services;
using Glossworks.Engine;
using Glossworks.Engine.Platform;
using Glossworks.Engine.Platform.Fakes;
using Glossworks.Game.Gallery;
using Glossworks.Game.GameFlow;
using Glossworks.Game.PlayerData;

namespace Glossworks.Desktop.Tests.Autoplay;

public class LevelClearAutoplayTests
{
    /// <summary>The driver on the real content with the simulated video, pumped between frames as the window host does.</summary>
    private static (AutoplayDriver driver, World world, FakePlatform platform, SimulatedAdMediation ads, StringWriter output) Play(
        int levels, double offerChance, float budgetSeconds)
    {
        var host = new HeadlessHost(5, screenWidth: 540, screenHeight: 960, dpi: 96f);
        var world = host.World;
        var platform = FakePlatform.Install(world);
        // The ads read the world's clock, so a two-second video lasts two game seconds however
        // fast the loop below runs.
        var ads = new SimulatedAdMediation(new SimulatedAdSettings { FillRate = 1, AdLengthSeconds = 2, LoadDelaySeconds = 0.5 },
            () => world.Clock.time, world.Log);
        world.Services.Set<IAdMediationService>(ads);
        GameContent.Install(world);
        // Must come before the next line, which dereferences userData without a null check.
        UserDataController.getController(world).initialize();
        UserDataController.getController(world).userData!.SelectedSkinToneIndex = 0;
        var output = new StringWriter();
        var driver = new AutoplayDriver(world, levels, output, offerChance);
        host.LoadScene(GameScene.Name);
        // The budget is in game seconds: 900 allows about 54,000 steps of 1/60. A run that spends
        // it returns with Finished still false, which the tests report together with the driver's
        // output.
        while (!driver.Finished && world.Clock.time < budgetSeconds)
        {
            ads.Pump();
            driver.Apply();
            world.Step(1f / 60f);
        }
        return (driver, world, platform, ads, output);
    }

    [Fact]
    public void Plays_through_the_level_clear_screens_and_the_bonus_level()
    {
        var (driver, world, platform, _, output) = Play(5, 0.5, 900f);
        Assert.True(driver.Finished && driver.ExitCode == 0, "autoplay did not finish: " + driver.Failure + "\n" + output);
        // The five levels played are four ordinary ones and the bonus level, which does not
        // advance the counter: 1 + 4 = 5.
        Assert.Equal(5, UserDataController.getController(world).userData!.level);
        var entries = GalleryManager.getInstance(world).gallery!.ImagesList;
        Assert.Equal(4, entries.Count(e => e._name.StartsWith("Photo_", StringComparison.Ordinal)));
        Assert.Equal("Exotic_Photo_1", Assert.Single(entries, e => e._isRVLevel)._name);
        // Compared as a sequence, so a missing, repeated or misplaced completion fails.
        Assert.Equal(new[] { "Level_1", "Level_2", "Level_3", "Level_4" },
            platform.EventLog.Events.Where(e => e.Name == "Progression-Game-LevelComplete").Select(e => e.Parameters!["Level"]));
        Assert.Single(platform.EventLog.Events, e => e.Name == "Progression-BonusGame-LevelComplete");
    }

    [Fact]
    public void A_taken_offer_is_watched_to_its_end_and_rewarded()
    {
        var (driver, world, platform, ads, output) = Play(2, 1.0, 600f);
        Assert.True(driver.Finished && driver.ExitCode == 0, "autoplay did not finish: " + driver.Failure + "\n" + output);
        // level 1 fills the box to 50: the awesome frame, taken and watched
        Assert.True(driver.OffersTaken.Count > 0, string.Join("\n", platform.EventLog.Names) + "\n" + output);
        // The count was asserted first, so a run without offers fails with the event names and not
        // with an index error.
        Assert.Equal("AwsomeFrameButton", driver.OffersTaken[0]);
        Assert.Contains("Button-RV-GameOver-GetAwesomeFrame", platform.EventLog.Names);
        Assert.Contains(world.Log.Lines, l => l.Text == "[ads] video closed after the reward");
        Assert.DoesNotContain(world.Log.Lines, l => l.Text == "[ads] video closed early: no reward");
        var first = GalleryManager.getInstance(world).FindByName("Photo_0")!;
        Assert.Equal(("frame_24", true), (first._frameID, first._isAwesomeFrame));
        Assert.Null(ads.Card);
    }

    [Fact]
    public void The_first_level_photo_is_retaken_in_the_booth()
    {
        var (driver, world, platform, _, output) = Play(2, 0.0, 600f);
        Assert.True(driver.Finished && driver.ExitCode == 0, "autoplay did not finish: " + driver.Failure + "\n" + output);
        Assert.Equal(new long[] { 1 }, driver.BoothLevels);
        var names = platform.EventLog.Names.ToList();
        int open = names.IndexOf("Button-Home-PhotoBooth"), shutter = names.IndexOf("Button-PhotoBooth-ShutterClick");
        // IndexOf gives -1 for a name that was not logged, so this one condition also fails when
        // either button is missing.
        Assert.True(open >= 0 && shutter > open, string.Join("\n", names));
        Assert.DoesNotContain("Button-PhotoBooth-NoThanks", names);
        Assert.Contains(world.Log.Lines, l => l.Text == "isTouchStartAtUI = True");      // the drag began in the camera window
    }
}
