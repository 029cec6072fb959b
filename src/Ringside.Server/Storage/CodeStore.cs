using System.Data.Common;

namespace Ringside.Server.Storage;

/// <summary>How redeeming a code ended.</summary>
public enum RedeemOutcome
{
    Granted,
    NoSuchCode,
    AlreadyRedeemed,
    LimitReached,
}

/// <summary>Redeem codes: each gives its prize once per player, up to an optional total.</summary>
public sealed class CodeStore(Database database)
{
    /// <summary>False when the code exists already.</summary>
    public async Task<bool> AddAsync(string code, string prize, long? totalLimit) =>
        await database.ExecuteAsync(
            "INSERT INTO codes (code, prize, total_limit, redeemed_count, created_at) VALUES (@code, @prize, @limit, 0, @now) ON CONFLICT (code) DO NOTHING",
            ("@code", code), ("@prize", prize), ("@limit", totalLimit), ("@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())) == 1;

    /// <summary>Redeems the code for the player inside the caller's transaction; the prize text is set only when granted.</summary>
    public static async Task<(RedeemOutcome Outcome, string? Prize)> RedeemAsync(DbConnection connection, DbTransaction transaction, string code, string playerId)
    {
        var prize = (await Database.QueryAsync(connection, transaction, "SELECT prize FROM codes WHERE code = @code",
            r => r.GetString(0), ("@code", code))).SingleOrDefault();
        if (prize == null)
            return (RedeemOutcome.NoSuchCode, null);
        var earlier = await Database.QueryAsync(connection, transaction,
            "SELECT 1 FROM code_redemptions WHERE code = @code AND player_id = @player", r => 1, ("@code", code), ("@player", playerId));
        if (earlier.Count > 0)
            return (RedeemOutcome.AlreadyRedeemed, null);
        // The row lock this update takes makes concurrent redemptions count one after another.
        int counted = await Database.ExecuteAsync(connection, transaction,
            "UPDATE codes SET redeemed_count = redeemed_count + 1 WHERE code = @code AND (total_limit IS NULL OR redeemed_count < total_limit)",
            ("@code", code));
        if (counted == 0)
            return (RedeemOutcome.LimitReached, null);
        // A concurrent second claim by the same player fails here on the key and rolls back its count.
        await Database.ExecuteAsync(connection, transaction,
            "INSERT INTO code_redemptions (code, player_id, redeemed_at) VALUES (@code, @player, @now)",
            ("@code", code), ("@player", playerId), ("@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        return (RedeemOutcome.Granted, prize);
    }
}
