namespace Ringside.Rules;

/// <summary>Experience and levels: how much a level takes, and what a deposit does.</summary>
public static class Experience
{
    /// <summary>Diamonds a level-up gives (it also fills the ladder energy bar).</summary>
    public const int LevelUpDiamonds = 50;

    /// <summary>The experience one level takes, for a player at <paramref name="atLevel"/>.</summary>
    public static int NeededForLevel(long atLevel) => atLevel switch
    {
        < 5 => 100,
        <= 15 => 200,
        <= 25 => 300,
        <= 35 => 400,
        _ => 500,
    };

    /// <summary>
    /// The level and experience after a deposit, and how many levels it crossed. The need is that of the level
    /// before the deposit for every level this deposit crosses.
    /// </summary>
    public static (long Level, long Xp, int LevelUps) Deposit(long level, long xp, long amount)
    {
        xp += amount;
        int needed = NeededForLevel(level);
        int ups = 0;
        while (xp >= needed)
        {
            xp -= needed;
            level++;
            ups++;
        }
        return (level, xp, ups);
    }
}
