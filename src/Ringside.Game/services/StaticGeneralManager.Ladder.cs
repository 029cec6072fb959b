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

    static readonly int[] RTCWrestlerCardIDs = [19, 16, 0, 64, 30, 81, 75, 72, 55, 25, 56, 76, 34, 3, 17, 63, 7, 22, 28, 20, 5, 50, 12, 61];

    /// <summary>The default roster, one row per opponent. Energy: null is "not given"; one-time: coins per difficulty, crystals, XP.</summary>
    static readonly (int coins, int coinsRepeat, int[] xp, int xpRepeat, int?[]? energy, (int[] coins, int crystals, int xp)? oneTime)[] DefaultRoster =
    [
        (20, 20, [10, 30, 50], 5, null, null),
        (30, 30, [10, 30, 50], 5, null, null),
        (40, 40, [10, 30, 50], 5, [null, 2, 3, 1], null),
        (50, 50, [10, 30, 50], 5, null, ([100, 150, 150], 25, 50)),
        (60, 60, [10, 30, 50], 5, null, null),
        (70, 70, [10, 30, 50], 15, [null, 2, 3, 1], null),
        (80, 80, [10, 30, 50], 15, null, null),
        (90, 90, [10, 30, 50], 15, null, ([250, 250, 250], 50, 75)),
        (100, 100, [10, 30, 50], 20, null, null),
        (110, 100, [10, 30, 50], 20, [null, 2, 3, 2], null),
        (120, 120, [10, 30, 50], 20, null, null),
        (130, 130, [10, 30, 50], 20, null, ([200, 400, 400], 75, 100)),
        (140, 140, [10, 30, 50], 25, null, null),
        (150, 150, [10, 30, 50], 25, [null, 3, 3, 2], null),
        (160, 160, [10, 30, 50], 25, null, null),
        (170, 170, [10, 30, 50], 25, null, ([250, 500, 500], 100, 125)),
        (200, 200, [20, 40, 60], 5, null, null),
        (225, 225, [20, 40, 60], 30, [0, 3, 4, 2], null),
        (250, 250, [20, 40, 60], 30, null, null),
        (275, 275, [20, 40, 60], 30, null, ([300, 750, 750], 150, 150)),
        (300, 300, [20, 40, 60], 35, null, null),
        (325, 325, [20, 40, 60], 35, [null, 3, 4, 3], null),
        (350, 350, [20, 40, 60], 35, null, null),
        (400, 400, [20, 40, 60], 20, null, ([400, 1000, 1000], 200, 175)),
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

    public static void SaveNewRTCStatus() =>
        PreferenceStore.SetString("rtcwrestlersstatus", StoredJson.Write(RTCWrestlersStatus));

    /// <summary>The catalogue ID of the wrestler that ladder opponent <paramref name="index"/> plays.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is not 0 to 23.</exception>
    public static int GetRTCWrestlerCardIDFromIndex(int index) =>
        index is >= 0 and < RTCOpponentCount
            ? RTCWrestlerCardIDs[index]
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

    static RTCWrestlerStatus DefaultRecord((int coins, int coinsRepeat, int[] xp, int xpRepeat, int?[]? energy, (int[] coins, int crystals, int xp)? oneTime) row)
    {
        var none = (false, 0);
        var record = new RTCWrestlerStatus
        {
            coins = RewardMap((true, row.coins), (true, row.coins), (true, row.coins), (true, row.coinsRepeat)),
            diamonds = RewardMap(none, none, none, none),
            exp = RewardMap((true, row.xp[0]), (true, row.xp[1]), (true, row.xp[2]), (true, row.xpRepeat)),
            energy = row.energy == null
                ? RewardMap(none, none, none, none)
                : RewardMap(Given(row.energy[0]), Given(row.energy[1]), Given(row.energy[2]), Given(row.energy[3])),
        };
        if (row.oneTime is { } bonus)
        {
            record.oneTimeReward = true;
            record.oneTimeCoins = RewardMap((true, bonus.coins[0]), (true, bonus.coins[1]), (true, bonus.coins[2]), none);
            record.oneTimeDiamonds = RewardMap((true, bonus.crystals), (true, bonus.crystals), (true, bonus.crystals), none);
            record.oneTimeExp = RewardMap((true, bonus.xp), (true, bonus.xp), (true, bonus.xp), none);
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
