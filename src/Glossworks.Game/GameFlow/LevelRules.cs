namespace Glossworks.Game.GameFlow;

/// <summary>
/// The fixed rules that pick a level's design and decide its bad-lip stage, with the tables the game
/// ships. The game manager plays by them, and the content check and its tests read the same ones.
/// </summary>
public static class LevelRules
{
    /// <summary>Design numbers of the exotic levels in the order they unlock.</summary>
    public static readonly int[] ExoticLevelsInOrder = { 22, 23, 21, 19, 18, 20, 7, 11, 13, 16, 3, 1, 2, 4, 5, 6, 10, 8, 9, 12, 14, 15, 17 };

    /// <summary>Per level number, cyclic (index 0 is level 1): 1 keeps the bad-lip stage, 0 removes it.</summary>
    public static readonly int[] HaveBadLip = { 1, 0, 1, 1, 1, 0, 1, 0, 0, 1, 0, 1, 1, 1, 0, 1, 1, 0, 1, 1, 1, 1, 0, 1 };

    /// <summary>
    /// The design number of normal level <paramref name="level"/> (1-based; a number below 1, as a damaged
    /// record may hold, plays as level 1): the ordered table, then the after-table cyclically.
    /// </summary>
    public static int DesignNumberForLevel(int[] levelsInOrder, int[] levelsAfterOrder, long level)
    {
        if (level < 1) level = 1;
        if (level <= levelsInOrder.Length) return levelsInOrder[level - 1];
        if (levelsAfterOrder.Length == 0) throw new InvalidOperationException("The level tables are not set.");
        long i = (level - (levelsInOrder.Length + 1)) % levelsAfterOrder.Length;
        return levelsAfterOrder[i];
    }

    /// <summary>Whether <paramref name="haveBadLip"/> keeps the bad-lip stage for a level number (1-based, cyclic, any number).</summary>
    public static bool KeepsBadLip(int[] haveBadLip, long levelNumber)
    {
        if (haveBadLip.Length == 0) return true;
        long i = ((levelNumber - 1) % haveBadLip.Length + haveBadLip.Length) % haveBadLip.Length;
        return haveBadLip[i] != 0;
    }
}
