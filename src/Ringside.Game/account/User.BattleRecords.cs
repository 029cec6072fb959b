using System.Globalization;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Rules;

namespace Ringside.Game.Account;

/// <summary>
/// Battles won against the computer are credited by the server only once it has played them again from their
/// record; the record is a change request, kept on the device until answered, so a win made offline settles at
/// the next connection, after a restart too. While connected the game holds a battle ticket from the server: the
/// seed of its next battle's dice, which the player therefore cannot choose.
/// </summary>
public static partial class User
{
    public const string BattleRecordRequest = "battlerecord";
    const string TicketKey = "battleticket";

    /// <summary>The seed for the next offline battle: the held ticket (then a new one is asked for), else one of the device's own.</summary>
    public static (long Seed, bool Ticketed) TakeBattleSeed()
    {
        var held = PreferenceStore.GetString(TicketKey, "");
        PreferenceStore.SetString(TicketKey, "");
        AskForBattleTicket();
        if (long.TryParse(held, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long ticket))
            return (ticket, true);
        Span<byte> bytes = stackalloc byte[8];
        GameRandom.Fill(bytes);
        return (BitConverter.ToInt64(bytes), false);
    }

    /// <summary>Asks for a ticket once the connection is up, unless one is held.</summary>
    public static void AskForBattleTicket()
    {
        if (PreferenceStore.GetString(TicketKey, "").Length == 0)
            Client.SendWhenConnected("battleticket", Client.R_BATTLETICKET);
    }

    /// <summary>"battleticket": kept for the next battle.</summary>
    public static void StoreBattleTicket(string ticket) => PreferenceStore.SetString(TicketKey, ticket);

    /// <summary>Sends the record of a won battle; the game's own credit shows meanwhile, and the server's account replaces it.</summary>
    public static void SendBattleRecord(ComputerBattleRecord record) => RequestChange(BattleRecordRequest, [.. record.Fields()]);
}
