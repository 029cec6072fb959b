using System.Text.Json;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Foundation;

/// <summary>The ladder: 24 computer opponents at three difficulties, their rewards, defeats and unlocks.</summary>
public static partial class StaticGeneralManager
{
    public const int RTCOpponentCount = 24;
    public const int RTCDifficultyCount = 3;

    /// <summary>The 24 opponents' rewards and defeat state, in opponent order; the ladder win changes them in place.</summary>
    public static List<RTCWrestlerStatus> RTCWrestlersStatus = new();

    static readonly string[] RTCUnlockKeys = ["rtceasy", "rtcmedium", "rtchard"];

    /// <summary>A default opponent: its wrestler, coins per difficulty and repeat, XP per difficulty and repeat, energy (null: not given) and one-time bonus.</summary>
    readonly record struct DefaultOpponent(int Card, int Coins, int CoinsRepeat, int[] Xp, int XpRepeat, int?[]? Energy, OneTimeBonus? OneTime);

    /// <summary>One-time coins per difficulty, and crystals and XP the same at every difficulty.</summary>
    readonly record struct OneTimeBonus(int[] Coins, int Crystals, int Xp);

    static readonly int[] EarlyXP = [10, 30, 50];
    static readonly int[] LateXP = [20, 40, 60];

    static readonly DefaultOpponent[] DefaultRoster =
    [
        new(19, 20, 20, EarlyXP, 5, null, null),
        new(16, 30, 30, EarlyXP, 5, null, null),
        new(0, 40, 40, EarlyXP, 5, [null, 2, 3, 1], null),
        new(64, 50, 50, EarlyXP, 5, null, new([100, 150, 150], 25, 50)),
        new(30, 60, 60, EarlyXP, 5, null, null),
        new(81, 70, 70, EarlyXP, 15, [null, 2, 3, 1], null),
        new(75, 80, 80, EarlyXP, 15, null, null),
        new(72, 90, 90, EarlyXP, 15, null, new([250, 250, 250], 50, 75)),
        new(55, 100, 100, EarlyXP, 20, null, null),
        new(25, 110, 100, EarlyXP, 20, [null, 2, 3, 2], null),
        new(56, 120, 120, EarlyXP, 20, null, null),
        new(76, 130, 130, EarlyXP, 20, null, new([200, 400, 400], 75, 100)),
        new(34, 140, 140, EarlyXP, 25, null, null),
        new(3, 150, 150, EarlyXP, 25, [null, 3, 3, 2], null),
        new(17, 160, 160, EarlyXP, 25, null, null),
        new(63, 170, 170, EarlyXP, 25, null, new([250, 500, 500], 100, 125)),
        new(7, 200, 200, LateXP, 5, null, null),
        new(22, 225, 225, LateXP, 30, [0, 3, 4, 2], null),
        new(28, 250, 250, LateXP, 30, null, null),
        new(20, 275, 275, LateXP, 30, null, new([300, 750, 750], 150, 150)),
        new(5, 300, 300, LateXP, 35, null, null),
        new(50, 325, 325, LateXP, 35, [null, 3, 4, 3], null),
        new(12, 350, 350, LateXP, 35, null, null),
        new(61, 400, 400, LateXP, 20, null, new([400, 1000, 1000], 200, 175)),
    ];

    /// <summary>
    /// Loads the roster; on the first start, or when the stored text cannot be read as 24 records, the default
    /// roster is made and stored.
    /// </summary>
    public static void SetRTCStatus()
    {
        RTCWrestlersStatus = new();
        var stored = PreferenceStore.GetString("rtcwrestlersstatus", "");
        if (stored.Length == 0)
        {
            Log.Info("Going to set RTC status for the first time.");
            SetDefaultRTCStatus();
            return;
        }
        try
        {
            RTCWrestlersStatus = ReadRoster(stored);
        }
        catch (JsonException e)
        {
            Log.Warning("Couldn't read the stored RTC status; setting the default one. \n Exception: " + e.Message);
            SetDefaultRTCStatus();
        }
    }

    /// <summary>Stores <see cref="RTCWrestlersStatus"/>; the ladder win calls it after changing the roster.</summary>
    public static void SaveNewRTCStatus() =>
        PreferenceStore.SetString("rtcwrestlersstatus", StoredJson.Write(RTCWrestlersStatus));

    /// <summary>The catalogue ID of the wrestler that ladder opponent <paramref name="index"/> plays.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is not 0 to 23.</exception>
    public static int GetRTCWrestlerCardIDFromIndex(int index) =>
        index is >= 0 and < RTCOpponentCount
            ? DefaultRoster[index].Card
            : throw new ArgumentOutOfRangeException(nameof(index), index, "The ladder has opponents 0 to 23.");

    /// <summary>
    /// The unlock of a ladder win over <paramref name="opponent"/> at <paramref name="difficulty"/>: the next
    /// opponent at that difficulty, or after the last opponent the first one a difficulty higher (hard stays
    /// hard). Difficulties above hard unlock nothing.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative difficulty or opponent.</exception>
    public static void UnlockNextRTCOpponent(int opponent, int difficulty)
    {
        if (opponent >= RTCOpponentCount - 1)
            UnlockRTCOpponent(Math.Min(difficulty + 1, RTCDifficultyCount - 1), 0);
        else if (difficulty < RTCDifficultyCount)
            UnlockRTCOpponent(difficulty, opponent + 1);
    }

    /// <summary>
    /// The 24 unlock flags of a difficulty. Nothing stored counts as all locked; so does a text that cannot
    /// be read, with a warning (the server's copy restores it at the next sync).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The difficulty is not 0 to 2.</exception>
    public static List<bool> LoadRTCUnlocks(int difficulty)
    {
        var key = RTCUnlockKey(difficulty);
        var flags = new List<bool>();
        try
        {
            flags = StoredJson.Read<List<bool>>(PreferenceStore.GetString(key, "[]"));
        }
        catch (JsonException e)
        {
            Log.Warning("Couldn't read the RTC unlocks \"" + key + "\"; counting them as locked. \n Exception: " + e.Message);
        }
        while (flags.Count < RTCOpponentCount)
            flags.Add(false);
        return flags;
    }

    /// <exception cref="ArgumentOutOfRangeException">The difficulty is not 0 to 2.</exception>
    public static void SaveRTCUnlocks(int difficulty, IReadOnlyList<bool> flags) =>
        PreferenceStore.SetString(RTCUnlockKey(difficulty), StoredJson.Write(flags));

    static void UnlockRTCOpponent(int difficulty, int opponent)
    {
        var flags = LoadRTCUnlocks(difficulty);
        flags[opponent] = true;
        // The first easy opponent is always open.
        if (difficulty == 0)
            flags[0] = true;
        SaveRTCUnlocks(difficulty, flags);
    }

    static string RTCUnlockKey(int difficulty) =>
        difficulty is >= 0 and < RTCDifficultyCount
            ? RTCUnlockKeys[difficulty]
            : throw new ArgumentOutOfRangeException(nameof(difficulty), difficulty, "Ladder difficulties are 0 to 2.");

    static void SetDefaultRTCStatus()
    {
        RTCWrestlersStatus = DefaultRoster.Select(DefaultRecord).ToList();
        SaveNewRTCStatus();
    }

    static RTCWrestlerStatus DefaultRecord(DefaultOpponent row)
    {
        var none = (false, 0);
        var record = new RTCWrestlerStatus
        {
            coins = RewardMap((true, row.Coins), (true, row.Coins), (true, row.Coins), (true, row.CoinsRepeat)),
            diamonds = RewardMap(none, none, none, none),
            exp = RewardMap((true, row.Xp[0]), (true, row.Xp[1]), (true, row.Xp[2]), (true, row.XpRepeat)),
            energy = row.Energy is { } e
                ? RewardMap(Given(e[0]), Given(e[1]), Given(e[2]), Given(e[3]))
                : RewardMap(none, none, none, none),
        };
        if (row.OneTime is { } bonus)
        {
            record.oneTimeReward = true;
            record.oneTimeCoins = RewardMap((true, bonus.Coins[0]), (true, bonus.Coins[1]), (true, bonus.Coins[2]), none);
            record.oneTimeDiamonds = RewardMap((true, bonus.Crystals), (true, bonus.Crystals), (true, bonus.Crystals), none);
            record.oneTimeExp = RewardMap((true, bonus.Xp), (true, bonus.Xp), (true, bonus.Xp), none);
            record.oneTimeEnergy = RewardMap(none, none, none, none);
        }
        return record;

        static (bool, int) Given(int? amount) => amount is { } a ? (true, a) : (false, 0);
    }

    static Dictionary<int, (bool enabled, int amount)> RewardMap((bool, int) easy, (bool, int) medium, (bool, int) hard, (bool, int) repeat) =>
        new() { [0] = easy, [1] = medium, [2] = hard, [RTCWrestlerStatus.RepeatKey] = repeat };

    /// <exception cref="JsonException">The text is not 24 complete records.</exception>
    static List<RTCWrestlerStatus> ReadRoster(string text)
    {
        var roster = StoredJson.ReadList<RTCWrestlerStatus>(text);
        if (roster.Count != RTCOpponentCount)
            throw new JsonException($"The roster has {roster.Count} records, not {RTCOpponentCount}.");
        if (roster.Any(r => r.difficultiesDefeatState.Count != RTCDifficultyCount))
            throw new JsonException($"A roster record does not have {RTCDifficultyCount} defeat states.");
        return roster;
    }
}
