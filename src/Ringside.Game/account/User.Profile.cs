using System.Text.Json;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;

namespace Ringside.Game.Account;

public static partial class User
{
    /// <summary>The local player's profile, rebuilt by <see cref="LoadPlayerProfileInfo"/>.</summary>
    public static ref ProfileInfo profileInfo => ref S.profileInfo;

    /// <summary>Rebuilds <see cref="profileInfo"/> from the account, the stored card usages and the stored picture.</summary>
    public static void LoadPlayerProfileInfo()
    {
        try
        {
            cardUsages = StoredJson.Read<Dictionary<int, int>>(PreferenceStore.GetString("cardusages", StoredJson.Write(cardUsages)));
        }
        catch (JsonException e)
        {
            Log.Warning("Couldn't read the card usages. \n Exception: " + e.Message);
        }
        string image = StaticGeneralManager.GetStoredUserImage();
        GlobalVar.Set("userimage", image);
        profileInfo = new ProfileInfo
        {
            name = GlobalVar.Get("username", ""),
            playerID = GlobalVar.Get("userid", ""),
            level = level,
            wins = wins,
            losses = losses,
            cardsCollected = ownedCards.Count,
            mostUsedCard = MostUsedCardName(),
            rating = season?.Rating ?? 0,
            profilePictureURL = image,
            xp = xp,
        };
    }

    /// <summary>The name of the first card, in counting order, with the highest usage; "None" without usages.</summary>
    static string MostUsedCardName()
    {
        if (cardUsages.Count == 0)
            return ProfileInfo.NoMostUsedCard;
        int highest = cardUsages.Values.Max();
        int cardID = cardUsages.First(u => u.Value == highest).Key;
        return StaticGeneralManager.FindCardInfo(cardID)?.cardName ?? ProfileInfo.NoMostUsedCard;
    }

    /// <summary>Rebuilds the profile and sends it, only while connected: it is resent every few seconds anyway.</summary>
    public static void SendProfileToServer()
    {
        try
        {
            LoadPlayerProfileInfo();
            string text = profileInfo.ToProfileString();
            // The profile's fields, not its wire form: the log is for reading.
            Log.Info($"Sending profile to server as: {profileInfo.name} (level {profileInfo.level}, {profileInfo.wins} wins, {profileInfo.losses} losses)");
            if (Client.IsConnected)
                Client.SendMessageTCP(Client.R_UPDATEPROFILEONSERVER(text));
        }
        catch (Exception e)
        {
            Log.Warning("Couldn't send profile to server because of a TCP probelm. \n Exception:" + e.Message);
        }
    }

    /// <summary>Another player's profile from the server's profile string, also kept as <c>GlobalVar</c> "profile_" + its ID.</summary>
    /// <exception cref="FormatException">Fewer than eight fields, or a number that is not one.</exception>
    public static ProfileInfo GetProfileInfoFromServerResponse(string profileString)
    {
        var info = ProfileInfo.Parse(profileString);
        GlobalVar.Set("profile_" + info.playerID, info);
        return info;
    }
}
