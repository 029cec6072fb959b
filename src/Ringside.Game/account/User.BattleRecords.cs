using System.Globalization;
using System.Text.Json;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Protocol;
using Ringside.Rules;

namespace Ringside.Game.Account;

/// <summary>
/// Battles won against the computer are credited by the server only once it has played them again from their
/// record. The device keeps each record until the server has answered it, so a win made offline settles at the
/// next connection, after a restart too. While connected the game holds a battle ticket from the server: the
/// seed of its next battle's dice, which the player therefore cannot choose.
/// </summary>
public static partial class User
{
    const string TicketKey = "battleticket", PendingKey = "pendingbattles";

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

    /// <summary>Keeps the record of a won battle until the server answers it, and sends it.</summary>
    public static void SendBattleRecord(ComputerBattleRecord record)
    {
        string frame = Client.R_BATTLERECORD(record);
        var pending = PendingBattleRecords();
        pending.Add(frame);
        PreferenceStore.SetString(PendingKey, StoredJson.Write(pending));
        // Offline it waits for the next sync, which sends every unanswered record once.
        if (Client.IsConnected)
            Client.SendMessageTCP(frame);
    }

    /// <summary>The requests of the won battles that wait for the server's word, oldest first.</summary>
    public static IReadOnlyList<string> PendingBattleFrames => PendingBattleRecords();

    /// <summary>At a sync, before the account is asked for: every record still unanswered goes again; the server applies each once.</summary>
    public static void ResendBattleRecords()
    {
        foreach (var frame in PendingBattleRecords())
            Client.SendMessageTCP(frame);
    }

    /// <summary>
    /// "battlerecordresult": the server credited the battle, or refused it (played again it is no win, or it came
    /// twice); either way the record is settled. The server's account that comes with it is the one that counts.
    /// </summary>
    public static void BattleRecordAnswered(WireMessage answer)
    {
        string seed = answer["seed"];
        var pending = PendingBattleRecords();
        pending.RemoveAll(frame => Client.MyJsonToDictionary(frame).TryGetValue("seed", out var s) && s == seed);
        PreferenceStore.SetString(PendingKey, StoredJson.Write(pending));
        Log.Info("The server answered the battle of seed " + seed + ": " + answer["result"]);
    }

    static List<string> PendingBattleRecords()
    {
        try
        {
            return StoredJson.Read<List<string>>(PreferenceStore.GetString(PendingKey, "[]"));
        }
        catch (JsonException e)
        {
            Log.Warning("Couldn't read the battles waiting for the server. \n Exception: " + e.Message);
            return new List<string>();
        }
    }
}
