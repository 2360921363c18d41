/*
 * Pins the tables that turn a level number into a design number, along with the bad-lip switch and
 * the daily order. Expected values are literals, so reordering a table fails here. The last theory
 * puts the same levels to GameManager's methods, which must give the same answers as LevelTables.
 */
using Glossworks.Content.Data;

namespace Glossworks.Content.Tests;

public class LevelTablesTests
{
    /// <summary>
    /// Level 1 plays design 0; the later cases fit levelsAfterOrder[(level - 2) % 214]. Level 215
    /// gives index 213, the last entry, 218; level 216 wraps to index 0, design 65, and 430 does so
    /// again.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 65)]
    [InlineData(20, 160)]
    [InlineData(41, 111)]
    [InlineData(160, 111)]
    [InlineData(100, 116)]
    [InlineData(119, 116)]
    [InlineData(196, 199)]
    [InlineData(215, 218)]
    [InlineData(216, 65)]
    [InlineData(217, 61)]
    [InlineData(429, 218)]
    [InlineData(430, 65)]
    public void Level_number_maps_to_design_number(long level, int design)
    {
        Assert.Equal(design, LevelTables.DesignNumberForLevel(level));
    }

    [Fact]
    public void Tables_hold_their_fixed_rules()
    {
        Assert.Empty(ContentValidator.TableFaults());
        Assert.Equal(214, LevelTables.levelsAfterOrder.Length);
        Assert.Equal(new[] { 65, 61, 52 }, LevelTables.levelsAfterOrder.Take(3));
        Assert.Equal(new[] { 217, 218 }, LevelTables.levelsAfterOrder.TakeLast(2));
    }

    [Theory]
    [InlineData(new[] { 11, 146, 152, 153, 154, 155 })]
    public void Unused_design_numbers_never_appear(int[] unused)
    {
        foreach (var n in unused) Assert.DoesNotContain(n, LevelTables.levelsInOrder);
    }

    /// <summary>
    /// Level 25 answers as level 1 does, and 26 as level 2.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(24, true)]
    [InlineData(25, true)]
    [InlineData(26, false)]
    public void Bad_lip_switch_is_cyclic_over_24_levels(long level, bool keeps)
    {
        Assert.Equal(keeps, LevelTables.KeepsBadLip(level));
    }

    /// <summary>
    /// Indexes 9 and 10 sit on either side of a join, where the numbers drop from 92 to 73.
    /// </summary>
    [Theory]
    [InlineData(0, 83)]
    [InlineData(2, 85)]
    [InlineData(9, 92)]
    [InlineData(10, 73)]
    [InlineData(20, 72)]
    [InlineData(21, 52)]
    [InlineData(90, 20)]
    [InlineData(91, 21)]
    public void Daily_level_order_is_made_of_the_fixed_runs(int index, int number)
    {
        Assert.Equal(number, LevelTables.dailyBonusLevels[index]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(1)]
    [InlineData(215)]
    [InlineData(216)]
    [InlineData(100_000)]
    public void The_tables_here_and_the_game_that_plays_them_agree_on_every_level(long level)
    {
        // Only two tables are handed over; exoticLevelsInOrder is not, so the one the manager
        // already holds has to match.
        var manager = new Glossworks.Game.GameFlow.GameManager { levelsInOrder = LevelTables.levelsInOrder, levelsAfterOrder = LevelTables.levelsAfterOrder };
        Assert.Equal(LevelTables.DesignNumberForLevel(level), manager.DesignNumberForLevel(level));
        Assert.Equal(LevelTables.KeepsBadLip(level), manager.KeepsBadLip(level));
        Assert.Equal(LevelTables.exoticLevelsInOrder, manager.exoticLevelsInOrder);
        if (level < 1) Assert.Equal(0, LevelTables.DesignNumberForLevel(level)); // a damaged record's level plays as level 1
    }
}
