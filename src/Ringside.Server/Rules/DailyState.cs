using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ringside.Rules;
using Ringside.Server.Storage;

namespace Ringside.Server.Rules;

/// <summary>One of the day's objectives as the server keeps it.</summary>
public sealed record ObjectiveState(int Kind, int Progress, int Target, bool Claimed);

/// <summary>A battle against the computer whose energy was taken and whose win was not credited yet.</summary>
public sealed record PaidBattle(string Kind, int Difficulty, long Seed, bool Ticketed);

/// <summary>
/// What a player's days are on the server's clock (its UTC day): the day's three objectives with their progress,
/// counted from events the server judged, the daily login prize last collected and when, the energy bars and the
/// battles they paid for.
/// </summary>
public sealed record DailyState(string Day, IReadOnlyList<ObjectiveState> Objectives, int LastPrize, string PrizeDay)
{
    public const int MaxEventBars = 8, MaxLadderBars = 10, EventBar = 0, LadderBar = 1;
    public const long LadderBarMs = 600_000, RefillMs = 24 * 3_600_000L;

    /// <summary>Paid battles kept for their records; a battle lost sends none, so the oldest beyond these are let go.</summary>
    public const int KeptPaidBattles = 8;

    public int EventBars { get; init; } = MaxEventBars;
    public int LadderBars { get; init; } = MaxLadderBars;
    /// <summary>When the ladder bar last gained a bar by time (Unix ms); it gains one every <see cref="LadderBarMs"/>.</summary>
    public long LadderGainAt { get; init; }
    /// <summary>When each bar was last filled by the daily refill (Unix ms).</summary>
    public long EventRefillAt { get; init; }
    public long LadderRefillAt { get; init; }
    /// <summary>When a watched advertisement last gave the ladder bar a bar (Unix ms).</summary>
    public long AdBarAt { get; init; }
    /// <summary>Battles paid for and not credited yet, oldest first; a record is credited only against one of them.</summary>
    public IReadOnlyList<PaidBattle> Paid { get; init; } = [];
    /// <summary>The server's time this state was read at (Unix ms); not stored, each read sets it.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public long ReadAt { get; init; }

    public static string Today(DateTimeOffset now) => now.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The stored state as of <paramref name="now"/>: a new day brings new objectives; nothing stored is a first day.</summary>
    public static DailyState Read(string? stored, string playerId, DateTimeOffset now)
    {
        var state = stored is { Length: > 0 } ? JsonSerializer.Deserialize<DailyState>(stored) : null;
        state ??= new DailyState("", [], -1, "");
        string today = Today(now);
        state = state.Day == today ? state : state with { Day = today, Objectives = Draw(playerId, today) };
        return state.Energy(now.ToUnixTimeMilliseconds()) with { ReadAt = now.ToUnixTimeMilliseconds() };
    }

    /// <summary>
    /// The bars as of <paramref name="now"/>, on the server's clock: each is filled once every 24 hours (a fill counts
    /// for the day's refill objective), and the ladder bar gains one bar every 10 minutes while below full.
    /// </summary>
    DailyState Energy(long now)
    {
        var state = this;
        if (now - state.EventRefillAt >= RefillMs)
            state = state.Refill(EventBar) with { EventRefillAt = now };
        if (now - state.LadderRefillAt >= RefillMs)
            state = state.Refill(LadderBar) with { LadderRefillAt = now };
        if (state.LadderBars >= MaxLadderBars)
            return state with { LadderGainAt = now };
        long gained = (now - state.LadderGainAt) / LadderBarMs;
        return gained <= 0 ? state
            : state with { LadderBars = (int)Math.Min(MaxLadderBars, state.LadderBars + gained), LadderGainAt = state.LadderGainAt + gained * LadderBarMs };
    }

    /// <summary>A bar filled (0 the events', 1 the ladder's); every fill counts for "REFILL ENERGY ONCE".</summary>
    public DailyState Refill(int bar) =>
        (bar == EventBar ? this with { EventBars = MaxEventBars } : this with { LadderBars = MaxLadderBars }).Count([DailyObjectives.RefillEnergy]);

    /// <summary>
    /// The bars a battle against the computer takes (an event's one event bar, the ladder's one to three by
    /// difficulty), with the battle kept as paid; null when too few. The kind and difficulty are the caller's to check.
    /// </summary>
    public DailyState? Spend(PaidBattle battle)
    {
        var spent = battle.Kind == ComputerDecks.Ladder
            ? LadderBars >= battle.Difficulty + 1 ? this with { LadderBars = LadderBars - battle.Difficulty - 1 } : null
            : EventBars >= 1 ? this with { EventBars = EventBars - 1 } : null;
        return spent == null ? null : spent with { Paid = [.. Paid.Append(battle).TakeLast(KeptPaidBattles)] };
    }

    /// <summary>
    /// One ladder bar for a watched advertisement, while the bar is below full. The server cannot see an
    /// advertisement, so it gives at most one such bar every <see cref="LadderBarMs"/>: at most twice the bar's own pace.
    /// </summary>
    public DailyState? AdBar(out string? refusal)
    {
        refusal = LadderBars >= MaxLadderBars ? "the ladder bar is full"
            : ReadAt - AdBarAt < LadderBarMs ? "an advertisement gave a bar less than 10 minutes ago"
            : null;
        return refusal == null ? this with { LadderBars = LadderBars + 1, AdBarAt = ReadAt } : null;
    }

    /// <summary>Whether a battle of this seed is paid for and waits for its record.</summary>
    public bool IsPaid(long seed) => Paid.Any(p => p.Seed == seed);

    /// <summary>The state without the paid battle a record names; null when no such battle was paid for.</summary>
    public DailyState? TakePaid(PaidBattle battle) =>
        Paid.Contains(battle) ? this with { Paid = [.. Paid.Where(p => p != battle)] } : null;

    public string Write() => JsonSerializer.Serialize(this, DailyJson.Default.DailyState);

    /// <summary>
    /// Three objectives of different kinds with a target each. The draw follows from the player and the day, so
    /// every answer of that day shows the same ones before any is stored.
    /// </summary>
    static List<ObjectiveState> Draw(string playerId, string day)
    {
        var dice = new SeededDice(Seed(playerId + "/" + day));
        var kinds = Enumerable.Range(0, DailyObjectives.Targets.Length).ToList();
        var drawn = new List<ObjectiveState>();
        for (int i = 0; i < DailyObjectives.PerDay; i++)
        {
            int kind = kinds[dice.Range(0, kinds.Count)];
            kinds.Remove(kind);
            var targets = DailyObjectives.Targets[kind];
            drawn.Add(new ObjectiveState(kind, 0, targets[dice.Range(0, targets.Length)], false));
        }
        return drawn;
    }

    // FNV-1a: a stable seed, unlike string.GetHashCode, which changes with every process.
    static long Seed(string text)
    {
        ulong hash = 14695981039346656037UL;
        foreach (char c in text)
            hash = (hash ^ c) * 1099511628211UL;
        return (long)hash;
    }

    /// <summary>Every objective of these kinds one step further, finished and claimed ones too.</summary>
    public DailyState Count(IEnumerable<int> kinds)
    {
        var counted = kinds as IReadOnlyList<int> ?? kinds.ToList();
        var objectives = new ObjectiveState[Objectives.Count];
        for (int i = 0; i < objectives.Length; i++)
        {
            var objective = Objectives[i];
            int steps = 0;
            for (int k = 0; k < counted.Count; k++)
                steps += counted[k] == objective.Kind ? 1 : 0;
            objectives[i] = steps == 0 ? objective : objective with { Progress = objective.Progress + steps };
        }
        return this with { Objectives = objectives };
    }

    /// <summary>Claims objective <paramref name="index"/>: its prize, and the day's bonus when it is the last one; null with why not.</summary>
    public (DailyState State, PlayerRecord Account, bool All)? Claim(int index, PlayerRecord account, out string? refusal)
    {
        refusal = index < 0 || index >= Objectives.Count ? $"there is no objective {index}"
            : Objectives[index].Claimed ? $"objective {index} was claimed"
            : Objectives[index].Progress < Objectives[index].Target ? $"objective {index} is at {Objectives[index].Progress} of {Objectives[index].Target}"
            : null;
        if (refusal != null)
            return null;
        var objectives = Objectives.ToList();
        objectives[index] = objectives[index] with { Claimed = true };
        var paid = Prize.WithXp(account with { Coins = account.Coins + DailyObjectives.ClaimCoins }, DailyObjectives.ClaimXp);
        bool all = objectives.All(o => o.Claimed);
        if (all)
            paid = Prize.WithXp(paid with { Coins = paid.Coins + DailyObjectives.AllCoins, Crystals = paid.Crystals + DailyObjectives.AllDiamonds }, DailyObjectives.AllXp);
        return (this with { Objectives = objectives }, paid, all);
    }

    /// <summary>Whether today's login prize may still be collected.</summary>
    public bool PrizeWaits => PrizeDay != Day;

    /// <summary>Collects today's login prize, the next of the cycle; null when it was collected today.</summary>
    public (DailyState State, PlayerRecord Account, LoginPrize Prize)? CollectPrize(PlayerRecord account)
    {
        if (!PrizeWaits)
            return null;
        var prize = LoginPrizes.Cycle[LastPrize + 1];
        var paid = prize.Kind switch
        {
            PrizeKind.Coins => account with { Coins = account.Coins + prize.Amount },
            PrizeKind.Diamonds => account with { Crystals = account.Crystals + prize.Amount },
            PrizeKind.Card => account with { Cards = AccountTexts.AddCard(account.Cards, prize.Amount).Cards },
            PrizeKind.Pack => account with { Inbox = AccountTexts.AddPack(account.Inbox, prize.Amount) },
            _ => account,
        };
        var state = prize.Kind switch
        {
            PrizeKind.RefillBoth => Refill(EventBar).Refill(LadderBar),
            PrizeKind.RefillEvent => Refill(EventBar),
            _ => this,
        };
        return (state with { LastPrize = LoginPrizes.After(LastPrize), PrizeDay = Day }, paid, prize);
    }

    /// <summary>The keys an account answer carries of it, in the forms the game stores.</summary>
    public IEnumerable<(string Key, string Value)> Fields() =>
    [
        ("objectives", JsonSerializer.Serialize([.. Objectives.Select(o => new ObjectiveField(o.Kind, o.Progress, o.Target, o.Claimed))], DailyJson.Default.ObjectiveFieldArray)),
        ("lastdailycollect", LastPrize.ToString(CultureInfo.InvariantCulture)),
        ("dailycollectable", PrizeWaits ? "1" : "0"),
        ("energyevent", EventBars.ToString(CultureInfo.InvariantCulture)),
        ("energyrtc", LadderBars.ToString(CultureInfo.InvariantCulture)),
        ("energyrtcseconds", (LadderBars >= MaxLadderBars ? LadderBarMs / 1000 : (LadderGainAt + LadderBarMs - ReadAt + 999) / 1000)
            .ToString(CultureInfo.InvariantCulture)),
    ];
}

/// <summary>An objective as an account answer carries it, in the game's own names.</summary>
public sealed record ObjectiveField(
    [property: JsonPropertyName("objectiveType")] int Kind,
    [property: JsonPropertyName("progress")] int Progress,
    [property: JsonPropertyName("maxProgress")] int Target,
    [property: JsonPropertyName("claimed")] bool Claimed);

// Made at build time: the daily state is read and written at every battle's start and end, and reflection's
// serializer makes more garbage for it.
[JsonSerializable(typeof(DailyState))]
[JsonSerializable(typeof(ObjectiveField[]))]
sealed partial class DailyJson : JsonSerializerContext;
