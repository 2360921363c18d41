/*
 * Pins down how a level number turns into what is played: which design, whether it has a key,
 * whether it is a bonus turn and whether the bad-lip stage stays. The first tests ask GameManager
 * for one rule at a time with plain numbers. The later ones load levels through TestLevelKit,
 * where the rules act together, and check the chosen asset, the stage counts and that templates of
 * earlier levels are let go.
 */
using Glossworks.Game.GameFlow;
using Glossworks.Game.LevelPlay;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Tests.LevelPlay;

namespace Glossworks.Game.Tests.GameFlow;

public class LevelChoiceTests
{
    /// <summary>
    /// Builds 215 entries that are 0 or 1000 plus their index, except for 65 and 218 at the second
    /// and last places. Those two mark the ends of the repeating list, which leaves out the first
    /// entry.
    /// </summary>
    private static GameManager ManagerWithTables()
    {
        var order = Enumerable.Range(0, 215).Select(i => i == 0 ? 0 : 1000 + i).ToArray();
        order[214] = 218;
        order[1] = 65;
        return new GameManager { levelsInOrder = order, levelsAfterOrder = order.Skip(1).ToArray() };
    }

    /// <summary>
    /// The repeating list has 214 entries, so levels 216 to 429 run through it once and 430 starts
    /// again at 65.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 65)]
    [InlineData(215, 218)]
    [InlineData(216, 65)]      // above 215 the list without its first entry repeats
    [InlineData(429, 218)]
    [InlineData(430, 65)]
    public void Design_number_of_a_level_follows_the_tables(long level, int design)
    {
        Assert.Equal(design, ManagerWithTables().DesignNumberForLevel(level));
    }

    /// <summary>
    /// Looks at the level number alone. Level 4 counts as a key level here, but the load cases
    /// below show no key when its bonus is played instead.
    /// </summary>
    [Theory]
    [InlineData(1, false)] [InlineData(2, true)] [InlineData(3, true)] [InlineData(4, true)]
    [InlineData(5, false)] [InlineData(6, true)] [InlineData(7, false)] [InlineData(8, false)]
    [InlineData(9, true)] [InlineData(11, true)] [InlineData(13, true)] [InlineData(16, true)]
    [InlineData(18, true)] [InlineData(20, true)] [InlineData(21, false)] [InlineData(27, true)]
    public void Key_rule(long level, bool key) => Assert.Equal(key, GameManager.IsKeyLevel(level));

    /// <summary>
    /// The last number is where a bonus was last completed, with -1 for never. A bonus done at 3
    /// uses up the turn at level 4 but not the one at level 8.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 4, -1, true)]
    [InlineData(false, false, false, 4, 3, false)]   // the bonus of level 4 was already played
    [InlineData(false, false, false, 3, -1, false)]
    [InlineData(false, false, false, 8, 3, true)]
    [InlineData(false, false, false, 6, -1, false)]
    [InlineData(true, false, false, 5, 3, true)]     // a replay of the bonus loads at any level
    [InlineData(false, true, false, 8, -1, false)]   // exotic levels are never bonus levels
    [InlineData(false, false, true, 8, -1, false)]
    public void Bonus_decision(bool again, bool exotic, bool gallery, long level, long bonusDoneAt, bool bonus)
    {
        Assert.Equal(bonus, GameManager.IsBonusTurn(again, exotic, gallery, level, bonusDoneAt));
    }

    /// <summary>
    /// Levels 25 and 26 answer like 1 and 2, which shows the table starting over.
    /// </summary>
    [Theory]
    [InlineData(1, true)] [InlineData(2, false)] [InlineData(6, false)] [InlineData(24, true)]
    [InlineData(25, true)] [InlineData(26, false)] [InlineData(23, false)]
    public void Bad_lip_table_is_cyclic(long level, bool keeps) => Assert.Equal(keeps, new GameManager().KeepsBadLip(level));

    public static TheoryData<long, long, string, bool, int> LoadCases => new()
    {
        // level, bonus done at, expected asset, key, stages seen in the progress row
        { 1, -1, "Levels/Level0", false, 2 },
        { 2, -1, "Levels/Level1001", true, 1 },   // level 2 drops its bad-lip stage
        { 4, -1, "BonusLevels/Level1", false, 2 },
        { 4, 3, "Levels/Level1003", true, 2 },
        { 25, -1, "Levels/Level1024", true, 2 },  // level 25 keeps it again (the table is cyclic)
    };

    /// <summary>
    /// Runs the rules through a real load. Each asset is built with a bad-lip stage and a brush
    /// stage, so a count of 1 means the bad lip was dropped and 2 means it was kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoadCases))]
    public void Loading_a_level_picks_the_asset_the_key_and_the_stages(long level, long bonusDoneAt, string path, bool key, int stages)
    {
        var kit = new TestLevelKit();
        // Every asset of the table is registered for each case, so a wrong choice shows up as a
        // wrong path.
        foreach (var p in new[] { "Levels/Level0", "Levels/Level1001", "BonusLevels/Level1", "Levels/Level1003", "Levels/Level1024" })
            kit.AddLevel(p, false, StageSpec.BadLip, new StageSpec(BrushType.HitThrough, 1f));
        kit.World.MakeCurrent();
        var u = kit.User;
        // The player's data has to be set before LoadGame, which chooses the level from it.
        u.level = level;
        u.bonusLevelCompletedLevel = bonusDoneAt;
        u.SelectedSkinToneIndex = 0;
        kit.LoadGame();

        Assert.Equal(path, kit.Manager.CurrentLevelPath);
        Assert.Equal(key, kit.Manager.HaveKeyInLevel);
        Assert.Equal(stages, kit.Level.totalSublevels);
        // The progress row has to match the level, or it would show a stage that is never played.
        Assert.Equal(stages, kit.Screen.subLevelProgression.Count);
    }

    [Fact]
    public void Each_load_keeps_the_template_of_its_own_level_only_so_level_after_level_memory_stays_flat()
    {
        var kit = new TestLevelKit();
        foreach (var p in new[] { "Levels/Level0", "Levels/Level1001", "Levels/Level1002" })
            kit.AddLevel(p, false, StageSpec.BadLip, new StageSpec(BrushType.HitThrough, 1f));
        kit.World.MakeCurrent();
        kit.User.SelectedSkinToneIndex = 0;
        // Comes back as a weak reference, so this method doesn't keep the template alive itself.
        var first = PlayTheFirstLevelTwice(kit);

        // Two further loads, so that neither the first level nor the one just before the current
        // may stay in use.
        foreach (long level in new long[] { 2, 3 })
        {
            kit.User.level = level;
            kit.LoadGame();
        }
        Assert.Equal("Levels/Level1002", kit.Manager.CurrentLevelPath);
        Assert.True(kit.World.Assets.IsInUse("Levels/Level1002"));
        Assert.False(kit.World.Assets.IsInUse("Levels/Level0"));
        Assert.False(kit.World.Assets.IsInUse("Levels/Level1001"));
        // The asset store saying "not in use" is not enough: after a full collection the template
        // survives only if something still refers to it.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(first.IsAlive, "the first level's template (with its lips' paint canvases) is still held");
    }

    /// <summary>Level 1, loaded twice: the second load reuses its template. Apart, so that no local keeps it alive.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference PlayTheFirstLevelTwice(TestLevelKit kit)
    {
        kit.User.level = 1;
        kit.LoadGame();
        var template = kit.World.Assets.Load<Glossworks.Engine.SceneObject>("Levels/Level0");
        kit.LoadGame();
        // Loading the same level again must reuse the template, so the clean-up may drop other
        // levels' templates but not the one about to be played.
        Assert.Same(template, kit.World.Assets.Load<Glossworks.Engine.SceneObject>("Levels/Level0"));
        return new WeakReference(template);
    }
}
