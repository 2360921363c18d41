using Glossworks.Content.Scenes;
using Glossworks.Content.Templates;
using Glossworks.Desktop.Autoplay;
using Glossworks.Engine;
using Glossworks.Game.PlayerData;

namespace Glossworks.Desktop.Tests.Autoplay;

public class AutoplayTests
{
    /// <summary>
    /// Runs the driver on the real game content without a window until it finishes or the budget runs out;
    /// <paramref name="afterLoad"/> may change the game's flags once the scene is loaded (and load it again).
    /// </summary>
    internal static (AutoplayDriver driver, StringWriter output, World world) Play(int levels, float budgetSeconds, int seed = 3, float frameSeconds = 1f / 60f,
        Action<UserData>? setUp = null, double offerChance = 0.5, Action<AutoplayDriver, World>? eachFrame = null, Action<HeadlessHost>? afterLoad = null)
    {
        var host = new HeadlessHost(seed, screenWidth: 540, screenHeight: 960, dpi: 96f);
        var world = host.World;
        GameContent.Install(world);
        UserDataController.getController(world).initialize();
        UserDataController.getController(world).userData!.SelectedSkinToneIndex = 0;
        setUp?.Invoke(UserDataController.getController(world).userData!);
        var output = new StringWriter();
        var driver = new AutoplayDriver(world, levels, output, offerChance);
        host.LoadScene(GameScene.Name);
        afterLoad?.Invoke(host);
        world.Clock.maximumDeltaTime = Math.Max(world.Clock.maximumDeltaTime, frameSeconds);
        while (!driver.Finished && world.Clock.time < budgetSeconds)
        {
            driver.Apply();
            world.Step(frameSeconds);
            eachFrame?.Invoke(driver, world);
        }
        return (driver, output, world);
    }

    [Fact]
    public void Plays_the_first_two_levels_through_the_pointer_and_reports_each()
    {
        var paintingIn = new HashSet<string>();
        var (driver, output, world) = Play(2, 400f, eachFrame: (d, w) =>
        {
            if (d.Painting) paintingIn.Add(w.GetSingleton<Glossworks.Game.GameFlow.GameManager>()!.CurrentLevel!.currentWorkState.ToString());
        });
        Assert.True(driver.Finished, "autoplay did not finish: " + output);
        // what --bench sums up as painting: the finger on the tool in the stages that have one, never elsewhere
        Assert.Equal(new[] { "AddLayer", "RemoveBadLip" }, paintingIn.Order());
        Assert.Equal(0, driver.ExitCode);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 2, output.ToString());
        Assert.StartsWith("autoplay: level 1 design 0 states Welcome,Start,RemoveBadLip,AddLayer,Finish,Result game-seconds ", lines[0]);
        Assert.StartsWith("autoplay: level 2 design 65 states Welcome,Start,RemoveBadLip,AddLayer,Finish,Result game-seconds ", lines[1]);
        Assert.Equal(3, UserDataController.getController(world).userData!.level);
        // each painting stage reports the coat's cover of the upper and the lower lip; a thorough player leaves neither bare
        var first = Coverage(lines[0]);
        var second = Coverage(lines[1]);
        Assert.Single(first);
        Assert.Equal(2, second.Length);   // a coat and a spray (this play skipped the bad lip: the coat came in its place)
        Assert.All(first.Concat(second), c => Assert.True(c.upper >= 0.95f && c.lower >= 0.95f, string.Join("\n", lines)));
    }

    /// <summary>
    /// What a level leaves behind once the next scene is loaded (its level, its screens with their photos and
    /// paint canvases) must be collectable then: a run that kept it would measure more memory than a player's
    /// game holds, level after level.
    /// </summary>
    [Fact]
    public void A_level_left_for_the_next_scene_can_be_collected_at_once_while_the_driver_plays_on()
    {
        var seen = new List<(WeakReference level, WeakReference screen, string name)>();
        var heldOn = new List<string>();
        bool subscribed = false, sceneChanged = false;
        var (driver, output, _) = Play(4, 1200f, eachFrame: (d, w) =>
        {
            if (!subscribed) { w.Scenes.sceneLoaded += _ => sceneChanged = true; subscribed = true; }
            if (sceneChanged)
            {
                sceneChanged = false;
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                heldOn.AddRange(seen.Where(s => s.level.IsAlive || s.screen.IsAlive)
                    .Select(s => s.name + (s.level.IsAlive ? " (its level)" : "") + (s.screen.IsAlive ? " (its screen)" : "")));
                seen.Clear();
            }
            var level = w.GetSingleton<Glossworks.Game.GameFlow.GameManager>()?.CurrentLevel;
            if (level != null && !level.IsDestroyed && !seen.Any(s => ReferenceEquals(s.level.Target, level)))
                seen.Add((new WeakReference(level), new WeakReference(w.FindObjectOfType<Glossworks.Game.Screens.GamePlay.GamePlayUI>()),
                    "level " + UserDataController.getController(w).userData!.level));
        });
        Assert.True(driver.Finished && driver.ExitCode == 0, output + (driver.Failure ?? ""));
        Assert.True(heldOn.Count == 0, "still alive after the next scene was loaded: " + string.Join(", ", heldOn));
    }

    /// <summary>The "coverage U/L,U/L" part of a level's line.</summary>
    private static (float upper, float lower)[] Coverage(string line)
    {
        var part = line[(line.IndexOf(" coverage ", StringComparison.Ordinal) + " coverage ".Length)..].Trim();
        return part.Split(',').Select(c => c.Split('/')).Select(ul => (float.Parse(ul[0], System.Globalization.CultureInfo.InvariantCulture),
            float.Parse(ul[1], System.Globalization.CultureInfo.InvariantCulture))).ToArray();
    }

    [Fact]
    public void Plays_through_the_bonus_level_a_stencil_level_and_a_rolling_level()
    {
        var (driver, output, _) = Play(6, 1200f);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(driver.ExitCode == 0 && lines.Length == 6, output + (driver.Failure ?? ""));
        Assert.StartsWith("autoplay: level 4 design 1 states ", lines[3]);   // the bonus level comes before level 4
        Assert.StartsWith("autoplay: level 4 design 52 states ", lines[4]);
        Assert.StartsWith("autoplay: level 5 design 59 states Welcome,Start,RemoveBadLip,AddLayer,Finish,Result", lines[5]);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(1.0)]
    public void Three_keys_lead_through_the_chest_room_to_the_next_level(double offerChance)
    {
        var (driver, output, world) = Play(2, 600f, setUp: u => u.chestRoomOpenKeyCount = 3, offerChance: offerChance);
        Assert.True(driver.ExitCode == 0 && driver.LevelsDone == 2, output + (driver.Failure ?? ""));
        var u = UserDataController.getController(world).userData!;
        Assert.Equal(1, u.ChestRoomOpenCount);
        Assert.Equal(3, u.level);
        Assert.True(u.primaryCurrency >= 300, "three chests give at least 300 diamonds");
    }

    [Fact]
    public void A_daily_challenge_that_falls_due_is_played_through_its_start_screen_and_chest_before_the_regular_level()
    {
        // a long run passes the half hour after which a new record's first challenge opens: the game reloads on
        // the challenge's start screen, which covers the home screen's play button
        var (driver, output, world) = Play(4, 2000f, frameSeconds: 8f / 60f, offerChance: 0.0, setUp: u =>
        {
            u.level = 26;
            u.NextDailyBonusTime = new DateTime(2000, 1, 1);
        });
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(driver.ExitCode == 0 && lines.Length == 4, output + (driver.Failure ?? ""));
        var u = UserDataController.getController(world).userData!;
        Assert.Equal(1, u.dailyBonusLastPlayedDay);   // the three challenge levels were played and the chest passed
        Assert.Equal(0, u.dailyBonusCompletedLevels);
        Assert.StartsWith("autoplay: level 26 design 10 states ", lines[3]);
        Assert.Equal(27, u.level);
    }

    [Fact]
    public void With_the_long_frames_of_a_raised_time_scale_a_stage_is_painted_before_its_next_button_is_taken()
    {
        // level 26 rolls, then sprays through a stencil: at half a second a frame the finger's rest after the roll
        // ran into the spray stage, its clock offered the next button before a stroke, and the stage was left bare
        var (driver, output, _) = Play(1, 2000f, frameSeconds: 0.5f, setUp: u => { u.level = 26; u.bonusLevelCompletedLevel = 25; });
        var line = output.ToString().Trim();
        Assert.True(driver.ExitCode == 0 && driver.LevelsDone == 1, line + (driver.Failure ?? ""));
        Assert.StartsWith("autoplay: level 26 design 10 states Welcome,Start,RemoveBadLip,AddLayer,StichPearl,", line);
        var (upper, lower) = Coverage(line)[1];
        Assert.True(upper >= 0.95f && lower >= 0.95f, line);
    }

    [Fact]
    public void Long_frames_of_a_faster_game_clock_still_finish_the_levels()
    {
        // as with --time-scale 4 on a slow renderer: a fifth of a game second per frame, ten physics steps each
        var (driver, output, _) = Play(2, 400f, frameSeconds: 0.2f);
        Assert.True(driver.ExitCode == 0 && driver.LevelsDone == 2, output + (driver.Failure ?? ""));
    }
}
