using Glossworks.Game.GameFlow;

namespace Glossworks.Content.Data;

/// <summary>
/// The fixed tables that map a player's level number to a level design, the exotic levels' unlock
/// order, the per-level bad-lip switch and the daily challenge's level order.
/// </summary>
public static class LevelTables
{
    /// <summary>Design number for levels 1 to 215 (level N uses entry N − 1).</summary>
    public static readonly int[] levelsInOrder =
    {
        // levels 1-20
        0, 65, 61, 52, 59, 14, 85, 45, 38, 21, 171, 76, 144, 48, 84, 8, 96, 64, 1, 160,
        // levels 21-195: our level-design order (every remaining design from 1 to 198 once, 111 and 116 twice)
        5, 16, 22, 4, 15, 10, 20, 9, 18, 24, 27, 17, 25, 23, 2, 34, 26, 31, 55, 6,
        111, 3, 12, 19, 39, 40, 62, 67, 7, 50, 29, 49, 37, 58, 42, 13, 54, 30, 56, 86,
        35, 79, 44, 33, 47, 75, 28, 99, 32, 41, 80, 53, 104, 63, 46, 36, 93, 57, 112, 83,
        43, 77, 66, 68, 117, 69, 105, 109, 101, 70, 127, 51, 72, 71, 60, 95, 110, 125, 103, 116,
        102, 82, 135, 129, 81, 94, 139, 106, 97, 74, 98, 87, 90, 73, 123, 118, 92, 78, 116, 130,
        151, 114, 89, 91, 88, 108, 132, 168, 100, 145, 167, 137, 141, 121, 158, 119, 142, 156, 148, 157,
        126, 134, 120, 136, 113, 128, 107, 122, 186, 161, 115, 188, 149, 143, 124, 164, 173, 170, 198, 111,
        174, 166, 131, 133, 195, 147, 138, 190, 196, 194, 162, 159, 172, 150, 176, 165, 184, 140, 178, 189,
        163, 187, 179, 175, 185, 169, 182, 180, 181, 193, 192, 183, 177, 191, 197,
        // levels 196-215
        199, 200, 201, 202, 203, 204, 205, 206, 207, 208, 209, 210, 211, 212, 213, 214, 215, 216, 217, 218,
    };

    /// <summary>Design numbers used, cyclically, above level 215: <see cref="levelsInOrder"/> without its first entry.</summary>
    public static readonly int[] levelsAfterOrder = levelsInOrder.Skip(1).ToArray();

    /// <summary>Design numbers of the exotic levels in the order they unlock.</summary>
    public static readonly int[] exoticLevelsInOrder = LevelRules.ExoticLevelsInOrder;

    /// <summary>Per level number, cyclic (index 0 is level 1): 1 keeps the bad-lip stage, 0 removes it.</summary>
    public static readonly int[] haveBadLip = LevelRules.HaveBadLip;

    /// <summary>The daily challenge's level numbers in the order they are played ("DailyBonusLevels/Level" + n).</summary>
    public static readonly int[] dailyBonusLevels = BuildDailyOrder();

    /// <summary>Number of design numbers a normal level can use (0 … 218).</summary>
    public const int DesignCount = 219;
    public const int ExoticLevelCount = 23;
    public const int DailyLevelCount = 92;

    /// <summary>The design number of normal level <paramref name="level"/>, by the rule the game plays.</summary>
    public static int DesignNumberForLevel(long level) => LevelRules.DesignNumberForLevel(levelsInOrder, levelsAfterOrder, level);

    /// <summary>The level index (1-based) at which a design number first appears, or null when no level uses it.</summary>
    public static int? FirstLevelOfDesign(int design)
    {
        int i = Array.IndexOf(levelsInOrder, design);
        return i < 0 ? null : i + 1;
    }

    public static bool KeepsBadLip(long level) => LevelRules.KeepsBadLip(haveBadLip, level);

    private static int[] BuildDailyOrder()
    {
        var runs = new (int from, int to)[] { (83, 92), (73, 82), (72, 72), (52, 71), (42, 51), (32, 41), (22, 31), (1, 21) };
        var list = new List<int>(92);
        foreach (var (a, b) in runs) for (int n = a; n <= b; n++) list.Add(n);
        return list.ToArray();
    }

    public static string LevelPath(int design) => "Levels/Level" + design;
    public static string ExoticPath(int number) => "ExoticLevels/Level" + number;
    public static string DailyPath(int number) => "DailyBonusLevels/Level" + number;
    public const string BonusPath = "BonusLevels/Level1";
}
