/*
 * Checks the shipped level data as a whole, through the shared ContentLibrary: the validator must
 * pass, and the designs must suit the place where they are played. Numbered levels go through two
 * lookups, from level to design number and from that to a path, before the design is loaded.
 * Exotic and bonus designs have paths of their own and skip the first lookup.
 */
using Glossworks.Content.Data;
using Glossworks.Game.LevelPlay;

namespace Glossworks.Content.Tests;

public class ShippedContentTests
{
    [Fact]
    public void Validator_passes_on_the_shipped_content()
    {
        var sw = new StringWriter();
        int rc = ContentValidator.Run(sw);
        Assert.True(rc == 0, sw.ToString());
        // A FAULT in the report fails the test even when the return code is 0.
        Assert.DoesNotContain("FAULT", sw.ToString());
    }

    [Fact]
    public void The_first_ten_levels_introduce_every_stage_kind()
    {
        var lib = ContentLibrary.Shared;
        var designs = Enumerable.Range(1, 10).Select(l => lib.Level(LevelTables.LevelPath(LevelTables.DesignNumberForLevel(l)))).ToList();
        // the bad-lip stage counts only where the level keeps it
        var kinds = designs.SelectMany((d, i) => d.stages.Where(s => s.kind != StageKind.BadLip || LevelTables.KeepsBadLip(i + 1)).Select(s => s.kind)).ToHashSet();
        // Walks the enum itself, so a newly added kind fails here until one of levels 1 to 10 uses
        // it.
        foreach (var k in Enum.GetValues<StageKind>()) Assert.Contains(k, kinds);
        Assert.Contains(designs, d => d.piercing != null);
    }

    [Fact]
    public void Early_levels_are_short_and_later_ones_mix_more()
    {
        var lib = ContentLibrary.Shared;
        double Avg(int from, int to) => Enumerable.Range(from, to - from + 1)
            .Average(l => lib.Level(LevelTables.LevelPath(LevelTables.DesignNumberForLevel(l))).stages.Count);
        Assert.All(Enumerable.Range(1, 3), l => Assert.True(lib.Level(LevelTables.LevelPath(LevelTables.DesignNumberForLevel(l))).stages.Count <= 3));
        Assert.True(Avg(150, 215) > Avg(11, 40));
    }

    [Fact]
    public void Exotic_levels_use_bold_stencils_and_gems()
    {
        var lib = ContentLibrary.Shared;
        for (int e = 1; e <= LevelTables.ExoticLevelCount; e++)
        {
            var d = lib.Level(LevelTables.ExoticPath(e));
            // Only stencils from index 12 of Paths onwards count, so reordering that list changes
            // what passes.
            Assert.Contains(d.stages, s => s.kind == StageKind.Stencil && Pictures.StencilPictures.Paths.Skip(12).Contains(s.stencil));
            Assert.Contains(d.stages, s => s.kind == StageKind.Pearls);
        }
    }

    [Fact]
    public void The_bonus_level_is_quick()
    {
        var d = ContentLibrary.Shared.Level(LevelTables.BonusPath);
        Assert.True(d.hasBadLip);
        Assert.True(d.stages.Count <= 3);
        // The first stage is exempt from the range; both ends are allowed.
        Assert.All(d.stages.Skip(1), s => Assert.InRange(s.nextEnableTime, 0.5f, 3f));
    }
}
