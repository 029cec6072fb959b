/*
 * Checks the ladder of 24 opponents: the stored roster with its rewards, the card each opponent
 * plays, and the unlock lists for three difficulties. The constructor calls SetRTCStatus, so each
 * test starts with a roster loaded and stored. Tests then change the roster or the stored text,
 * call the static manager again and compare both memory and preferences. Difficulties are numbered
 * 0 to 2, and each has its own list of 24 flags under "rtceasy", "rtcmedium" or "rtchard".
 */
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.Game.Tests.Services;

public sealed class LadderTests : IDisposable
{
    /// <summary>
    /// The exact stored form of record 0. Each reward table is keyed by difficulty 0 to 2 and by -1
    /// for repeats, and each entry is a pair of a flag (Item1) and an amount (Item2). Tests compare
    /// it as text, so a change in field order or names breaks them, as it would break reading
    /// rosters already saved.
    /// </summary>
    const string FirstOpponent =
        """{"coins":{"0":{"Item1":true,"Item2":20},"1":{"Item1":true,"Item2":20},"2":{"Item1":true,"Item2":20},"-1":{"Item1":true,"Item2":20}}"""
        + ""","diamonds":{"0":{"Item1":false,"Item2":0},"1":{"Item1":false,"Item2":0},"2":{"Item1":false,"Item2":0},"-1":{"Item1":false,"Item2":0}}"""
        + ""","exp":{"0":{"Item1":true,"Item2":10},"1":{"Item1":true,"Item2":30},"2":{"Item1":true,"Item2":50},"-1":{"Item1":true,"Item2":5}}"""
        + ""","energy":{"0":{"Item1":false,"Item2":0},"1":{"Item1":false,"Item2":0},"2":{"Item1":false,"Item2":0},"-1":{"Item1":false,"Item2":0}}"""
        + ""","difficultiesDefeatState":[false,false,false],"oneTimeReward":false,"oneTimeCoins":null,"oneTimeDiamonds":null,"oneTimeExp":null,"oneTimeEnergy":null}""";

    readonly HeadlessGame _game = new(boot: false);

    /// <summary>
    /// Field initialisers run before this body, so the game already exists and can capture what the
    /// first set-up logs.
    /// </summary>
    public LadderTests() => StaticGeneralManager.SetRTCStatus();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up anew at each use, so tests see the current list even after SetRTCStatus has
    /// replaced it.
    /// </summary>
    static List<RTCWrestlerStatus> Roster => StaticGeneralManager.RTCWrestlersStatus;

    [Fact]
    public void TheFirstStartStoresTheDefaultRoster()
    {
        Assert.Equal(24, Roster.Count);
        // Every fourth opponent carries a one-time reward, ending with the last one.
        Assert.Equal([3, 7, 11, 15, 19, 23], Enumerable.Range(0, 24).Where(i => Roster[i].oneTimeReward));
        Assert.All(Roster, r => Assert.Equal([false, false, false], r.difficultiesDefeatState));
        Assert.StartsWith("[" + FirstOpponent + ",{", PreferenceStore.GetString("rtcwrestlersstatus", ""), StringComparison.Ordinal);
        Assert.True(_game.Logged(LogLevel.Info, "Going to set RTC status for the first time."));
    }

    [Fact]
    public void ASecondStartReadsTheStoredRosterBackUnchanged()
    {
        Roster[3].difficultiesDefeatState[1] = true;
        Roster[3].oneTimeReward = false;
        StaticGeneralManager.SaveNewRTCStatus();
        // Kept to show that loading and saving again yields the same text, so nothing is lost or
        // reordered on the way.
        var stored = PreferenceStore.GetString("rtcwrestlersstatus", "");
        StaticGeneralManager.SetRTCStatus();
        Assert.Equal((true, false), (Roster[3].difficultiesDefeatState[1], Roster[3].oneTimeReward));
        Assert.Equal((150, 25), (Roster[3].oneTimeCoins![1].amount, Roster[3].oneTimeDiamonds![2].amount));
        StaticGeneralManager.SaveNewRTCStatus();
        Assert.Equal(stored, PreferenceStore.GetString("rtcwrestlersstatus", ""));
    }

    /// <summary>
    /// In turn: text that is not JSON, an empty list, 23 records, 23 records and a null, 24 records
    /// without a coins table, and 24 records with one defeat flag instead of three. The fifth
    /// renames the old table to "x" to keep the JSON well formed, so it is the null table that gets
    /// rejected and not the syntax.
    /// </summary>
    public static TheoryData<string> UnreadableRosters => new()
    {
        "not a roster",
        "[]",
        "[" + string.Join(",", Enumerable.Repeat(FirstOpponent, 23)) + "]",
        "[" + string.Join(",", Enumerable.Repeat(FirstOpponent, 23)) + ",null]",
        "[" + string.Join(",", Enumerable.Repeat(FirstOpponent.Replace("\"coins\":{", "\"coins\":null,\"x\":{"), 24)) + "]",
        "[" + string.Join(",", Enumerable.Repeat(FirstOpponent.Replace("[false,false,false]", "[false]"), 24)) + "]",
    };

    [Theory]
    [MemberData(nameof(UnreadableRosters))]
    public void ARosterThatCannotBeReadAs24RecordsIsReplacedByTheDefault(string stored)
    {
        PreferenceStore.SetString("rtcwrestlersstatus", stored);
        StaticGeneralManager.SetRTCStatus();
        Assert.Equal(24, Roster.Count);
        // Tells the default from the bad input: every record in the input is a copy of opponent 0,
        // whose oneTimeReward is false.
        Assert.True(Roster[23].oneTimeReward);
        Assert.StartsWith("[" + FirstOpponent, PreferenceStore.GetString("rtcwrestlersstatus", ""), StringComparison.Ordinal);
        Assert.True(_game.Logged(LogLevel.Warning, "Couldn't read the stored RTC status"));
    }

    [Theory]
    [InlineData(0, 19)]
    [InlineData(2, 0)]
    [InlineData(9, 25)]
    [InlineData(17, 22)]
    [InlineData(23, 61)]
    public void EachOpponentPlaysItsWrestler(int opponent, int cardID) =>
        Assert.Equal(cardID, StaticGeneralManager.GetRTCWrestlerCardIDFromIndex(opponent));

    [Theory]
    [InlineData(-1)]
    [InlineData(24)]
    public void ThereIsNoOpponentOutsideTheLadder(int opponent) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => StaticGeneralManager.GetRTCWrestlerCardIDFromIndex(opponent));

    [Theory]
    [InlineData(0, 0, 20, 10)]
    [InlineData(3, 1, 50, 30)]
    [InlineData(9, 2, 110, 50)]
    [InlineData(15, 1, 170, 30)]
    [InlineData(16, 0, 200, 20)]
    [InlineData(23, 2, 400, 60)]
    public void TheWinPaysTheDifficultysCoinsAndExperienceButNoCrystals(int opponent, int difficulty, int coins, int exp)
    {
        var r = Roster[opponent];
        // For opponent 9 at difficulty 2 the entry is (true, 110) in coins and (true, 50) in exp.
        // Crystals must have the flag off as well as a zero amount.
        Assert.Equal((true, coins), r.coins[difficulty]);
        Assert.Equal((true, exp), r.exp[difficulty]);
        Assert.Equal((false, 0), r.diamonds[difficulty]);
    }

    [Theory]
    [InlineData(3, 0, 100, 25, 50)]
    [InlineData(3, 1, 150, 25, 50)]
    [InlineData(7, 2, 250, 50, 75)]
    [InlineData(11, 1, 400, 75, 100)]
    [InlineData(19, 1, 750, 150, 150)]
    [InlineData(23, 2, 1000, 200, 175)]
    public void OneTimeBonusesByDifficulty(int opponent, int difficulty, int coins, int crystals, int exp)
    {
        var r = Roster[opponent];
        // Only the coins vary with difficulty in the rows for opponent 3: 100 at difficulty 0 and
        // 150 at 1, with 25 crystals and 50 experience in both.
        Assert.Equal(((true, coins), (true, crystals), (true, exp)), (r.oneTimeCoins![difficulty], r.oneTimeDiamonds![difficulty], r.oneTimeExp![difficulty]));
        Assert.Equal((false, 0), r.oneTimeEnergy![difficulty]);
        // The repeat entry pays nothing, which is what keeps the bonus to one time.
        Assert.Equal((false, 0), r.oneTimeCoins[RTCWrestlerStatus.RepeatKey]);
    }

    [Fact]
    public void RepeatAndEnergyEntriesAreKeptAsTabled()
    {
        Assert.Equal(((true, 100), (true, 20)), (Roster[9].coins[-1], Roster[9].exp[-1]));
        Assert.Equal([(false, 0), (true, 2), (true, 3), (true, 2)], new[] { 0, 1, 2, -1 }.Select(k => Roster[9].energy[k]));
        // The flag is on although the amount is 0. The two are stored separately, so the flag must
        // not be worked out from the amount.
        Assert.Equal((true, 0), Roster[17].energy[0]);
        // Opponents without a one-time reward have null tables, so oneTimeReward has to be checked
        // before they are read.
        Assert.Null(Roster[0].oneTimeCoins);
    }

    /// <summary>
    /// Beating opponent 5 at difficulty 1 opens 6 in the same list. Beating the last, 23, opens 0
    /// at the next difficulty; at difficulty 2 there is no next, so it opens 0 of that same list.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1)]
    [InlineData(5, 1, 1, 6)]
    [InlineData(22, 2, 2, 23)]
    [InlineData(23, 0, 1, 0)]
    [InlineData(23, 1, 2, 0)]
    [InlineData(23, 2, 2, 0)]
    public void AWinUnlocksTheNextOpponentOrTheFirstOfTheNextDifficulty(int opponent, int difficulty, int unlockedDifficulty, int unlocked)
    {
        StaticGeneralManager.UnlockNextRTCOpponent(opponent, difficulty);
        // All three lists are read, so a flag set in the wrong difficulty fails too.
        for (int d = 0; d < 3; d++)
        {
            var open = Enumerable.Range(0, 24).Where(StaticGeneralManager.LoadRTCUnlocks(d).ElementAt).ToList();
            // Writing the easy list always opens its first opponent too.
            var expected = d != unlockedDifficulty ? [] : d == 0 ? new[] { 0, unlocked }.Distinct().ToList() : [unlocked];
            Assert.Equal(expected, open);
        }
    }

    [Fact]
    public void UnlocksAddToWhatIsStoredAndAreStoredAs24Flags()
    {
        StaticGeneralManager.UnlockNextRTCOpponent(0, 1);
        StaticGeneralManager.UnlockNextRTCOpponent(1, 1);
        // The first call opens opponent 1 and the second adds 2 without clearing it. Opponent 0
        // stays closed, as only the easy list opens its first opponent by itself.
        Assert.Equal("[false,true,true" + string.Concat(Enumerable.Repeat(",false", 21)) + "]", PreferenceStore.GetString("rtcmedium", ""));
    }

    [Fact]
    public void ADifficultyAboveHardUnlocksNothing()
    {
        StaticGeneralManager.UnlockNextRTCOpponent(4, 3);
        // Checks for missing keys and not for closed flags, so even writing an unchanged list
        // would fail.
        Assert.False(PreferenceStore.HasKey("rtceasy") || PreferenceStore.HasKey("rtcmedium") || PreferenceStore.HasKey("rtchard"));
    }

    [Theory]
    [InlineData("[true,")]
    [InlineData("[true]")]
    public void UnreadableOrShortUnlockListsReadAs24FlagsWithWhatCouldBeRead(string stored)
    {
        PreferenceStore.SetString("rtchard", stored);
        var flags = StaticGeneralManager.LoadRTCUnlocks(2);
        Assert.Equal(24, flags.Count);
        // A short list keeps its flags and is filled up with false to 24. One that cannot be
        // parsed yields nothing, so its leading true is lost.
        Assert.Equal(stored == "[true]", flags[0]);
        // Only the malformed text is worth a warning; a short list is accepted silently.
        Assert.Equal(stored != "[true]", _game.Logged(LogLevel.Warning, "Couldn't read the RTC unlocks \"rtchard\""));
    }
}
