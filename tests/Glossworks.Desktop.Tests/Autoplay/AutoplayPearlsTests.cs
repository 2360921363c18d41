/*
 * Plays one level without a window and checks that the autoplay driver gets through both pearl
 * stitching and piercing. The level is searched for in the shipped tables, so the test follows the
 * data if the level order changes. The world is then given its content, user record and driver
 * before the scene loads, and driver and world take turns until the driver finishes. The verdict
 * comes from the driver's report line and the user's level.
 */
using Glossworks.Content;
using Glossworks.Content.Data;
using Glossworks.Content.Scenes;
using Glossworks.Content.Templates;
using Glossworks.Desktop.Autoplay;
using Glossworks.Engine;
using Glossworks.Game.GameFlow;
using Glossworks.Game.PlayerData;

namespace Glossworks.Desktop.Tests.Autoplay;

public class AutoplayPearlsTests
{
    /// <summary>The first normal level (not preceded by the bonus level) whose design stitches pearls and then pierces.</summary>
    private static (long level, int design) FirstPearlAndPiercingLevel()
    {
        var lib = ContentLibrary.Shared;
        for (long level = 1; level <= LevelTables.levelsInOrder.Length; level++)
        {
            // A bonus level played first would use up the single level the driver is asked for.
            if (GameManager.IsBonusTurn(false, false, false, level, 0)) continue;
            // Levels count from 1 and the table from 0.
            int design = LevelTables.levelsInOrder[level - 1];
            var d = lib.Level(LevelTables.LevelPath(design));
            if (d.piercing != null && d.stages.Any(s => s.kind == StageKind.Pearls)) return (level, design);
        }
        throw new InvalidOperationException("no level stitches pearls and pierces");
    }

    [Fact]
    public void Driver_stitches_every_pearl_and_turns_the_ring_to_the_end_of_the_level()
    {
        var (level, design) = FirstPearlAndPiercingLevel();
        var host = new HeadlessHost(5, screenWidth: 540, screenHeight: 960, dpi: 96f);
        var world = host.World;
        GameContent.Install(world);
        var user = UserDataController.getController(world);
        user.initialize();
        user.userData!.SelectedSkinToneIndex = 0;
        user.userData.level = level;
        var output = new StringWriter();
        var driver = new AutoplayDriver(world, 1, output);
        host.LoadScene(GameScene.Name);
        // The limit is in game seconds, so a stuck driver ends in a failed assertion instead of an
        // endless loop.
        while (!driver.Finished && world.Clock.time < 400f)
        {
            driver.Apply();
            world.Step(1f / 60f);
        }

        Assert.True(driver.Finished, "autoplay did not finish: " + output + driver.Failure);
        Assert.Equal(0, driver.ExitCode);
        var line = output.ToString().Trim();
        Assert.StartsWith($"autoplay: level {level} design {design} states ", line);
        // The commas pin whole state names and require piercing to follow stitching directly.
        Assert.Contains(",StichPearl,Pearcing,", line);
        Assert.Contains(",Result game-seconds ", line);
        Assert.Equal(level + 1, user.userData.level);
    }
}
