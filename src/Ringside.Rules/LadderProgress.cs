namespace Ringside.Rules;

/// <summary>
/// The ladder progress number: the unlocked opponents counted through easy, medium and hard in turn (23 and 47
/// mark a finished easy and medium list), and the three lists of unlock flags it stands for.
/// </summary>
public static class LadderProgress
{
    public const int MediumStart = 23, HardStart = 47;

    /// <summary>The number of three lists of flags (easy, medium, hard; true is unlocked).</summary>
    public static int Number(IReadOnlyList<IReadOnlyList<bool>> lists)
    {
        if (!lists[0][^1])
            return lists[0].Count(f => f);
        if (!lists[1][^1])
            return MediumStart + lists[1].Count(f => f);
        return HardStart + lists[2].Count(f => f);
    }

    /// <summary>The three lists of flags a number stands for.</summary>
    public static bool[][] Lists(long number)
    {
        const int all = LadderRoster.OpponentCount;
        var (easy, medium, hard) = number switch
        {
            >= HardStart => (all, all, number - HardStart),
            >= MediumStart => (all, number - MediumStart, 0L),
            _ => (number, 0L, 0L),
        };
        return [FirstTrue(easy), FirstTrue(medium), FirstTrue(hard)];
    }

    static bool[] FirstTrue(long count) => Enumerable.Range(0, LadderRoster.OpponentCount).Select(i => i < count).ToArray();

    /// <summary>Whether a player of this number may fight the opponent: unlocked, or the first easy one, which is always open.</summary>
    public static bool IsOpen(long number, int opponent, int difficulty) =>
        opponent is >= 0 and < LadderRoster.OpponentCount && difficulty is >= 0 and < LadderRoster.DifficultyCount
        && ((opponent == 0 && difficulty == 0) || Lists(number)[difficulty][opponent]);

    /// <summary>The number after a win over the opponent unlocked the next one; progress is never lost.</summary>
    public static long AfterWin(long number, int opponent, int difficulty)
    {
        var lists = Lists(number);
        var (d, o) = LadderRoster.NextUnlock(opponent, difficulty);
        if (d >= LadderRoster.DifficultyCount)
            return number;
        lists[d][o] = true;
        // The first easy opponent is always open, and a written easy list says so.
        if (d == 0)
            lists[0][0] = true;
        return Math.Max(number, Number(lists));
    }
}
