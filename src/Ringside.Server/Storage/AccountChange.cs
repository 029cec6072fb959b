using System.Data.Common;

namespace Ringside.Server.Storage;

/// <summary>
/// What one economy request does to an account: the account afterwards and what to tell the player about it,
/// or why it is refused. A refused change stores nothing.
/// </summary>
public sealed record AccountChange(PlayerRecord? Account, string? Refusal, IReadOnlyList<KeyValuePair<string, string>> Result)
{
    public static AccountChange Done(PlayerRecord account, params (string Key, string Value)[] result) =>
        new(account, null, result.Select(r => KeyValuePair.Create(r.Key, r.Value)).ToList());

    public static AccountChange Refused(string reason) => new(null, reason, []);
}

/// <summary>
/// Computes an account change from the account as the server holds it. It may read and write other tables
/// through <paramref name="connection"/> and <paramref name="transaction"/>: that work commits with the account
/// or not at all.
/// </summary>
public delegate Task<AccountChange> AccountChangeWork(PlayerRecord account, DbConnection connection, DbTransaction transaction);

/// <summary>How an economy request ended: its change (<see cref="AccountChange.Refusal"/> set when refused), the
/// account as stored now, whether this request ID had been applied before (the first answer's result again), and
/// the player's daily state (energy, objectives) as stored now, when it was read.</summary>
public sealed record AccountOutcome(AccountChange Change, PlayerRecord Account, bool Repeated, Rules.DailyState? Daily = null);

/// <summary>One player's economy request: applied once per <see cref="RequestId"/>, by <see cref="Work"/>.</summary>
public readonly record struct AccountRequest(string PlayerId, string RequestId, AccountChangeWork Work);
