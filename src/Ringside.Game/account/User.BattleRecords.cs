using Ringside.Protocol;
using System.Globalization;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;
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
    public static readonly string BattleRecordRequest = ToServer.BattleRecord.Name;
    const string TicketKey = "battleticket";

    // The battle the menu started and paid for, until the battle scene takes its seed.
    /// <summary>
    /// A battle against the computer begins: it takes its seed, and asks the server to take its energy for that
    /// seed ("startbattle"); the server credits the win of a paid battle only. Call it inside the same
    /// <see cref="PreferenceStore.HoldWrites"/> as the energy the device takes meanwhile.
    /// </summary>
    public static (long Seed, bool Ticketed) StartComputerBattle(string kind, int difficulty)
    {
        var seed = TakeBattleSeed();
        RequestChange(StartBattleRequest, (ToServer.StartBattle.Kind, kind), (ToServer.StartBattle.Difficulty, difficulty.ToString(CultureInfo.InvariantCulture)),
            (ToServer.StartBattle.Seed, seed.Seed.ToString(CultureInfo.InvariantCulture)), (ToServer.StartBattle.Ticketed, seed.Ticketed ? "1" : "0"));
        MatchSetup.Current = MatchSetup.Current with { Seed = seed };
        return seed;
    }

    /// <summary>The seed of the battle the menu started; a battle scene loaded by itself starts (and pays for) its own.</summary>
    public static (long Seed, bool Ticketed) TakeStartedBattle(string kind, int difficulty)
    {
        var started = MatchSetup.Current.Seed ?? StartComputerBattle(kind, difficulty);
        MatchSetup.Current = MatchSetup.Current with { Seed = null };
        return started;
    }

    /// <summary>The seed for the next offline battle: the held ticket (then a new one is asked for), else one of the device's own.</summary>
    static (long Seed, bool Ticketed) TakeBattleSeed()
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
            Client.SendWhenConnected(ToServer.BattleTicket.Name, Client.R_BATTLETICKET);
    }

    /// <summary>"battleticket": kept for the next battle.</summary>
    public static void StoreBattleTicket(string ticket) => PreferenceStore.SetString(TicketKey, ticket);

    /// <summary>Marks a reward shown before the server has played the battle again and credited it.</summary>
    public static string RewardWaitingForServer => LocalizedText.Text("battle.reward.waiting");

    /// <summary>
    /// A win the server did not credit says so; the server's account, adopted already, has taken its shown rewards
    /// back. A credited one settles the rewards still shown as waiting for it, on the end dialog left open, and the
    /// win's rewards name the ladder's bonus diamonds when the server's draw paid them.
    /// </summary>
    public static void BattleRecordAnswered(ChangeAnswer answer)
    {
        if (!answer.Done)
        {
            TryShowInfo(LocalizedText.Text("battle.refused.title"), LocalizedText.Text("battle.refused"));
            return;
        }
        string mark = " " + RewardWaitingForServer;
        string bonus = answer.Message.TryGetValue("bonuscrystals", out var crystals)
            ? LocalizedText.Text("battle.reward.and") + LocalizedText.Text("battle.reward.bonusdiamonds", crystals)
            : "";
        string winTitle = LocalizedText.Text("battle.won.title");
        foreach (var shown in StaticGeneralManager.messages)
            if (shown.Content.Contains(mark, StringComparison.Ordinal))
                shown.Content = shown.Content.Replace(mark, shown.Title == winTitle ? bonus : "", StringComparison.Ordinal);
    }

    /// <summary>Sends the record of a won battle; the game's own credit shows meanwhile, and the server's account replaces it.</summary>
    public static void SendBattleRecord(ComputerBattleRecord record) => RequestChange(BattleRecordRequest, [.. record.Fields()]);
}
