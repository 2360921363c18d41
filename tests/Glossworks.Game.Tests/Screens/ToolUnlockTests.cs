using Glossworks.Content;
using Glossworks.Content.Templates;
using Glossworks.Engine;
using Glossworks.Engine.Storage;
using Glossworks.Engine.Ui;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Settings;
using Glossworks.Game.Screens.ToolUnlock;
using Glossworks.Game.Tests.GameFlow;

namespace Glossworks.Game.Tests.Screens;

/// <summary>The home screen's row towards the next tool and the popup that presents a tool once won, over the real game scene.</summary>
public class ToolUnlockTests
{
    /// <summary>The game at the given point of a tool cycle, with the content's tools in unlock order, on its home screen after its timed checks.</summary>
    private static LevelClearKit Home(long level, int toolsWon, long cycleStart, int progress, int dailyDay = 0, bool runChecks = true)
    {
        var k = new LevelClearKit(level);
        k.User.toolsUnlockedCount = toolsWon;
        k.User.toolsCycleStartLevel = cycleStart;
        k.User.currentToolsProgress = progress;
        k.User.dailyBonusLastPlayedDay = dailyDay;
        k.Load();
        k.Manager.ToolsUnlockWithOrder = ContentLibrary.Shared.ToolsUnlockWithOrder.Select(t => ToolModels.UnlockDisplay(k.World, t)).ToArray();
        k.Host.Run(runChecks ? 1f : 0.05f); // the tool check runs 0.8 s after set-up
        return k;
    }

    private static ToolsUnlockProgression Row(LevelClearKit k) => k.Screen.toolsProgressionObj!;

    /// <summary>The row's indicators in order: N for a regular level, B for a bonus level.</summary>
    private static string Kinds(ToolsUnlockProgression row) =>
        string.Concat(row.progressionToggles.Select(t => t.sceneObject.name.StartsWith("Bonus", StringComparison.Ordinal) ? 'B' : 'N'));

    /// <summary>Each indicator's state: c completed, p playing, - neither.</summary>
    private static string States(ToolsUnlockProgression row) =>
        string.Concat(row.progressionToggles.Select(t => t.CompletedToggle!.isOn ? 'c' : t.PlayingToggle!.isOn ? 'p' : '-'));

    private static UserData Stored(LevelClearKit k) =>
        k.World.Services.Get<SaveStore>()!.Load<UserData>(UserDataController.RecordIdentifier)!;

    [Theory]
    // first cycle: two regular levels, no bonus level after level 1 or 2
    [InlineData(0, 1, "NN")]
    // a cycle of five from level 2: the bonus level after level 3
    [InlineData(1, 2, "NNBNNN")]
    // from level 4: the bonus level after level 7
    [InlineData(2, 4, "NNNNBN")]
    // from level 5: the bonus level after level 7
    [InlineData(3, 5, "NNNBNN")]
    // from level 7: bonus levels after 7 and 11
    [InlineData(4, 7, "NBNNNNB")]
    // more tools won than group counts: the last count again
    [InlineData(9, 10, "NNBNNN")]
    public void The_row_holds_the_cycles_levels_with_a_slot_for_each_bonus_level(int toolsWon, long cycleStart, string kinds)
    {
        using var k = Home(cycleStart, toolsWon, cycleStart, 0, runChecks: false);
        var row = Row(k);
        Assert.Equal(kinds, Kinds(row));
        Assert.Equal(kinds.Length, k.Manager.TotalLevelsToUnlockNewTool);
        Assert.Equal(k.Manager.LevelsInToolCycle(), k.Manager.TotalLevelsToUnlockNewTool);

        // the indicators stand in row order, one step apart, and show; their templates stay hidden
        var xs = row.progressionToggles.Select(t => t.transform.position.X).ToArray();
        float step = row.NormalLevelIndicatorGO!.GetComponent<RectTransform>()!.rect.width * row.transform.lossyScale.X;
        for (int i = 1; i < xs.Length; i++) Assert.Equal(step, xs[i] - xs[i - 1], 2);
        Assert.All(row.progressionToggles, t => Assert.True(t.sceneObject.activeInHierarchy));
        Assert.False(row.NormalLevelIndicatorGO!.activeSelf);
        Assert.False(row.BonusLevelIndicatorGO!.activeSelf);
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(3, 1, 2)]
    [InlineData(5, 2, 4)]
    public void The_reward_icon_is_the_tool_being_worked_towards_and_widens_the_row(int toolsWon, long cycleStart, long level)
    {
        using var k = Home(level, toolsWon, cycleStart, 0, runChecks: false);
        var row = Row(k);
        Assert.True(row.RewardToolIcon!.sceneObject.activeSelf);
        Assert.Same(row.RewardSprites[toolsWon], row.RewardToolIcon.sprite);
        float w = row.NormalLevelIndicatorGO!.GetComponent<RectTransform>()!.rect.width;
        float icon = row.RewardToolIcon.rectTransform.rect.width;
        Assert.Equal(w * (row.progressionToggles.Count + 2) + 0.3f * icon, row.rect!.rect.width, 2);
    }

    [Fact]
    public void With_every_tool_icon_won_the_row_has_no_icon_and_is_not_widened_for_one()
    {
        int all = ContentLibrary.Shared.ToolsUnlockWithOrder.Count;
        using var k = Home(20, all, 20, 0, runChecks: false);
        var row = Row(k);
        Assert.Equal(all, row.RewardSprites.Length);
        Assert.False(row.RewardToolIcon!.sceneObject.activeSelf);
        float w = row.NormalLevelIndicatorGO!.GetComponent<RectTransform>()!.rect.width;
        Assert.Equal(w * (row.progressionToggles.Count + 2), row.rect!.rect.width, 2);
    }

    [Theory]
    [InlineData(0, "p-----")]
    [InlineData(1, "cp----")]
    [InlineData(3, "cccp--")]
    [InlineData(5, "cccccp")]
    public void The_row_marks_the_levels_done_and_the_one_being_played(int progress, string states)
    {
        using var k = Home(2 + progress, 1, 2, progress);
        Assert.Equal(states, States(Row(k)));
        Assert.Null(k.World.FindObjectOfType<NewToolUnlockPopup>());
        Assert.Equal(progress, k.Manager.newToolProgression);
        Assert.Equal(1, k.User.toolsUnlockedCount);
    }

    [Theory]
    // the first cycle's two levels done, on level 3
    [InlineData(3, 0, 1, 2, 0, "NBNNNNB")]
    // the second cycle's six slots done (bonus level included), on level 7
    [InlineData(7, 1, 2, 6, 0, "NBNNNNB")]
    // past the seventh daily challenge the tool check still runs
    [InlineData(3, 0, 1, 2, 7, "NBNNNNB")]
    public void A_full_cycle_opens_the_popup_with_the_tool_won_and_starts_the_next_cycle_here(
        long level, int toolsWon, long cycleStart, int progress, int dailyDay, string nextKinds)
    {
        using var k = Home(level, toolsWon, cycleStart, progress, dailyDay);
        var popup = k.World.FindObjectOfType<NewToolUnlockPopup>();
        Assert.NotNull(popup);
        string id = ContentLibrary.Shared.ToolsUnlockWithOrder[toolsWon].id;
        Assert.Equal("ToolUnlock_" + id, popup!.tool!.name);
        Assert.True(popup.tool.activeInHierarchy);
        Assert.False(k.World.FindObjectOfType<GamePlayUI>(true)!.sceneObject.activeSelf);           // the gameplay screen gives way
        Assert.False(k.Metagame.needToShowFreeLipstick);

        foreach (var u in new[] { k.User, Stored(k) })
        {
            Assert.Equal(toolsWon + 1, u.toolsUnlockedCount);
            Assert.Equal(level, u.toolsCycleStartLevel);
            Assert.Equal(0, u.currentToolsProgress);
        }

        // the tool floats up and down and turns
        float y0 = popup.tool.transform.localPosition.Y;
        var turn0 = popup.tool.transform.rotation;
        k.Host.Run(1.5f);
        Assert.NotEqual(y0, popup.tool.transform.localPosition.Y);
        Assert.NotEqual(turn0, popup.tool.transform.rotation);
        Assert.NotNull(popup.toolseqMove);

        // continue: a fresh game scene builds the next cycle's row, and no popup opens again
        k.Host.Tap(k.World.Find("ContinueButton")!.GetComponent<RectTransform>()!.ScreenCenter());
        k.Host.Steps(3);
        Assert.True(popup.IsDestroyed);
        k.Host.Run(1f);
        Assert.Null(k.World.FindObjectOfType<NewToolUnlockPopup>());
        Assert.Equal(nextKinds, Kinds(Row(k)));
        Assert.Equal("p" + new string('-', nextKinds.Length - 1), States(Row(k)));
        Assert.Equal(toolsWon + 1, k.User.toolsUnlockedCount);
    }

    [Theory]
    [InlineData(2, true)]    // the cycle is complete: the new tool takes this home visit
    [InlineData(1, false)]   // not yet: the free offer that was due opens
    public void A_new_tool_takes_the_home_visit_from_a_due_free_offer(int progress, bool toolWon)
    {
        var k = new LevelClearKit(3);
        using var _ = k;
        k.User.currentToolsProgress = progress;
        k.Load();
        k.Manager.ToolsUnlockWithOrder = ContentLibrary.Shared.ToolsUnlockWithOrder.Select(t => ToolModels.UnlockDisplay(k.World, t)).ToArray();
        k.Metagame.needToShowFreeLipstick = true;
        k.Metagame.FreeLipstickLevelGap = 3;
        k.Host.Run(1f);
        Assert.Equal(toolWon, k.World.FindObjectOfType<NewToolUnlockPopup>() != null);
        Assert.Equal(!toolWon, k.World.FindObjectOfType<Glossworks.Game.Screens.Popups.NewRVLipstickUnlockPopup>() != null);
    }

    [Fact]
    public void Back_on_the_popup_goes_on_as_continue_does()
    {
        using var k = Home(3, 0, 1, 2);
        var popup = k.World.FindObjectOfType<NewToolUnlockPopup>()!;
        var screen = k.World.FindObjectOfType<GamePlayUI>(true)!;
        AppEvents.Of(k.World).RaiseBack();
        k.Host.Steps(3);
        Assert.True(popup.IsDestroyed);
        Assert.True(screen.IsDestroyed);
        Assert.NotNull(k.World.FindObjectOfType<GamePlayUI>());
    }

    [Fact]
    public void With_every_tool_already_won_a_full_cycle_reloads_the_scene_and_opens_nothing()
    {
        int all = ContentLibrary.Shared.ToolsUnlockWithOrder.Count;
        using var k = Home(20, all, 18, 2, runChecks: false);
        var screen = k.Screen;
        k.User.currentToolsProgress = k.Manager.TotalLevelsToUnlockNewTool;
        k.Host.Run(1f);
        Assert.Null(k.World.FindObjectOfType<NewToolUnlockPopup>());
        Assert.True(screen.IsDestroyed);
        Assert.Equal(all + 1, Stored(k).toolsUnlockedCount);
        Assert.Equal(0, Stored(k).currentToolsProgress);
    }
}
