using System.Text.Json;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Rules;

namespace Ringside.Game.Foundation;

/// <summary>The ladder: 24 computer opponents at three difficulties, their rewards, defeats and unlocks.</summary>
public static partial class StaticGeneralManager
{
    public const int RTCOpponentCount = LadderRoster.OpponentCount;
    public const int RTCDifficultyCount = LadderRoster.DifficultyCount;

    /// <summary>The 24 opponents' rewards and defeat state, in opponent order; the ladder win changes them in place.</summary>
    public static ref List<RTCWrestlerStatus> RTCWrestlersStatus => ref ServicePart.RTCWrestlersStatus;

    static readonly string[] RTCUnlockKeys = ["rtceasy", "rtcmedium", "rtchard"];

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
            ? LadderRoster.Opponents[index].Card
            : throw new ArgumentOutOfRangeException(nameof(index), index, "The ladder has opponents 0 to 23.");

    /// <summary>
    /// The unlock of a ladder win over <paramref name="opponent"/> at <paramref name="difficulty"/>: the next
    /// opponent at that difficulty, or after the last opponent the first one a difficulty higher (hard stays
    /// hard). Difficulties above hard unlock nothing.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative difficulty or opponent.</exception>
    public static void UnlockNextRTCOpponent(int opponent, int difficulty)
    {
        var (d, o) = LadderRoster.NextUnlock(opponent, difficulty);
        if (d < RTCDifficultyCount)
            UnlockRTCOpponent(d, o);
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
        RTCWrestlersStatus = LadderRoster.Opponents.Select(DefaultRecord).ToList();
        SaveNewRTCStatus();
    }

    static RTCWrestlerStatus DefaultRecord(LadderOpponent row)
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
