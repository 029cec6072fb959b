using Ringside.Protocol;
using System.Globalization;
using System.Text.Json;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Account;

/// <summary>
/// The inbox: unopened packs and friends' coin gifts ("g" coins "$" sender name "$" sender ID), kept on the
/// server as one string; and the prizes of redeem codes.
/// </summary>
public static partial class User
{
    public const string InboxSeparator = "_inboxseparator_";
    /// <summary>The coins of the one gift a player may send each friend per day.</summary>
    public const int GiftCoins = 200;

    /// <summary>Received gifts not yet opened, in memory only: the server's inbox keeps them.</summary>
    public static ref List<string> ownedGifts => ref S.ownedGifts;

    /// <summary>
    /// Replaces packs and gifts from an inbox string; a part that cannot be read is skipped. The packs are saved
    /// even when none are left, so an opened pack does not come back from the store at the next start.
    /// </summary>
    public static void SetInboxWithString(string packs)
    {
        ownedPacks.Clear();
        ownedGifts.Clear();
        SaveOwnedPacks();
        foreach (var part in packs.Split(InboxSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                if (part.Contains('g'))
                    ownedGifts.Add(part);
                else
                    AddPackToUserOwnedPacks(int.Parse(part, NumberStyles.Integer, CultureInfo.InvariantCulture), true);
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                Log.Warning("One inbox element couldn't be processed. \n Exception: " + e.Message);
            }
        }
    }

    /// <summary>
    /// The server's inbox, sent when something arrives in it while the player is connected (a friend's gift): it
    /// replaces the one shown, as the account's own copy would at the next sync.
    /// </summary>
    public static void InboxFromServer(string inbox)
    {
        SetInboxWithString(inbox);
        QueueHelper.menu?.InboxChanged?.Invoke();
    }

    /// <summary>The inbox string: the packs in order, then the gifts in order.</summary>
    public static string GetInboxString() =>
        string.Join(InboxSeparator, ownedPacks.Select(p => p.ToString(CultureInfo.InvariantCulture)).Concat(ownedGifts));

    /// <summary>
    /// The friends screen's gift: refused without a connection or when this friend already had one today;
    /// otherwise sent. The server keeps the daily limit, so the gift counts only once it answers (<see cref="GiftAnswered"/>).
    /// </summary>
    public static void SendGiftToFriend(string friendID, string friendName)
    {
        if (!Client.IsConnected)
        {
            TryShowInfo(LocalizedText.Text("gift.connection.title"), LocalizedText.Text("gift.cantsend"));
            return;
        }
        if (GiftedFriends().Contains(friendID))
        {
            AlreadyGifted(friendName);
            return;
        }
        SendUserGift(GiftCoins, friendID);
    }

    /// <summary>
    /// The server's answer to a gift: "sent" counts it for the daily objective, says so and remembers the friend
    /// for today; "alreadytoday" (the server's day turned later than this device's) says it was refused and
    /// remembers the friend too.
    /// </summary>
    public static void GiftAnswered(string friendID, string friendName, string result)
    {
        if (result == "sent")
        {
            StaticGeneralManager.IncreaseObjective(9, 1);
            TryShowInfo(LocalizedText.Text("gift.sent.title"), LocalizedText.Text("gift.sent"));
        }
        else if (result == "nocoins")
        {
            TryShowInfo(LocalizedText.Text("store.nocoins.title"), LocalizedText.Text("gift.nocoins"));
            return;
        }
        else if (result == "recipientfull")
        {
            // Not this sender's gift of the day: it may go tomorrow, or to another friend.
            TryShowInfo(LocalizedText.Text("gift.again.title"), LocalizedText.Text("gift.full", RichText.Escape(friendName)));
            return;
        }
        else
        {
            AlreadyGifted(friendName);
        }
        var gifted = GiftedFriends();
        if (!gifted.Contains(friendID))
            gifted.Add(friendID);
        PreferenceStore.SetString("giftedfriends", StoredJson.Write(gifted));
    }

    static void AlreadyGifted(string friendName) =>
        TryShowInfo(LocalizedText.Text("gift.again.title"), LocalizedText.Text("gift.again", RichText.Escape(friendName)));

    static List<string> GiftedFriends()
    {
        try
        {
            return StoredJson.Read<List<string>>(PreferenceStore.GetString("giftedfriends", "[]"));
        }
        catch (JsonException e)
        {
            Log.Warning("Couldn't read the friends gifted today. \n Exception: " + e.Message);
            return new();
        }
    }

    /// <summary>Sends a coin gift to a friend while connected; the server pays it from the sender's coins and answers with the account.</summary>
    public static void SendUserGift(int giftValue, string targetID)
    {
        if (!Client.IsConnected)
            return;
        string gift = "g" + Decimal(giftValue) + "$" + GlobalVar.Get("username", "") + "$" + GlobalVar.Get("userid", "");
        Client.SendMessageTCP(Client.R_SENDUSERGIFT(gift, targetID));
    }

    public static readonly string CollectGiftRequest = ToServer.CollectGift.Name;

    /// <summary>
    /// Opens a received gift while connected: its coins show at once, and the server, which credits them, is asked
    /// to take the gift out of the inbox; its account replaces the device's.
    /// </summary>
    public static void CollectUserGift(string giftValue)
    {
        if (!Client.IsConnected)
            return;
        try
        {
            var parts = giftValue[1..].Split('$');
            int giftCoins = int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
            string sender = parts[1];
            TryShowInfo(LocalizedText.Text("gift.got.title"), LocalizedText.Text("gift.got", Decimal(giftCoins), sender));
            using (PreferenceStore.HoldWrites())
            {
                DepositCoins(giftCoins);
                ownedGifts.Remove(giftValue);
                RequestChange(CollectGiftRequest, (ToServer.CollectGift.Gift, giftValue));
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            Log.Warning("Couldn't collect user gift. \n Exception: " + e.Message);
        }
    }

    /// <summary>Says what a redeemed code gave; the server credited it and its account came just before.</summary>
    /// <exception cref="FormatException">A prize whose tail after its letter is not a number.</exception>
    public static void RedeemResultHandler(string result)
    {
        if (SceneManager.ActiveSceneName == GameApp.MainScene)
            QueueHelper.menu?.EnableRedeemButton?.Invoke();
        string? refusal = result switch
        {
            "none" => LocalizedText.Text("redeem.problem"),
            "nocode" => LocalizedText.Text("redeem.incorrect"),
            "redeemed" => LocalizedText.Text("redeem.used"),
            "wait" => LocalizedText.Text("redeem.wait"),
            "inboxfull" => LocalizedText.Text("redeem.inboxfull"),
            _ => null,
        };
        if (refusal != null)
        {
            TryShowInfo(LocalizedText.Text("redeem.title"), refusal);
            return;
        }
        int n = int.Parse(result.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture);
        // A prize of a kind this game does not know says only that something came.
        string got = LocalizedText.Text("redeem.unknown");
        switch (result[0])
        {
            case 'g':
                got = LocalizedText.Text("redeem.diamonds", Decimal(n));
                break;
            case 'c':
                got = LocalizedText.Text("redeem.coins", Decimal(n));
                break;
            case 'x':
                got = LocalizedText.Text("redeem.xp", Decimal(n));
                break;
            case 'w':
                got = LocalizedText.Text("redeem.card", new Card(n).GetCardName());
                break;
            case 'p':
                got = LocalizedText.Text("redeem.pack");
                break;
        }
        TryShowInfo(LocalizedText.Text("redeem.title"), got);
    }
}
