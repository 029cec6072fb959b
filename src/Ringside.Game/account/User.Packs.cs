using System.Text.Json;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Game.Account;

public static partial class User
{
    /// <summary>Unopened packs in the inbox, by pack type, in the order received.</summary>
    public static ref List<int> ownedPacks => ref S.ownedPacks;

    /// <summary>Reads the packs from the store; unreadable stored text is logged and leaves no packs.</summary>
    public static void LoadPlayerOwnedPacks()
    {
        try
        {
            ownedPacks = StoredJson.Read<List<int>>(PreferenceStore.GetString("playerpacks", "[]"));
        }
        catch (JsonException e)
        {
            ownedPacks = new();
            Log.Warning("Couldn't read the player's packs. \n Exception: " + e.Message);
        }
    }

    /// <summary>Adds a pack and saves the packs; the server's inbox changes only by the server's own requests.</summary>
    public static void AddPackToUserOwnedPacks(int packID, bool addedByServer)
    {
        ownedPacks.Add(packID);
        SaveOwnedPacks();
    }

    /// <summary>Removes the first pack of that type and saves.</summary>
    public static void RemovePack(int packID)
    {
        ownedPacks.Remove(packID);
        SaveOwnedPacks();
    }

    static void SaveOwnedPacks() => PreferenceStore.SetString("playerpacks", StoredJson.Write(ownedPacks));
}
