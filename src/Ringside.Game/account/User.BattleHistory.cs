using System.Text.Json;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Rules;

namespace Ringside.Game.Account;

/// <summary>
/// An offline battle as the device keeps it to be watched again: what rebuilds the computer's side from the seed
/// (kind, opponent, difficulty, event progress), the player's deck as it was, both lifepoints and every move.
/// </summary>
public sealed class KeptBattle
{
    public long at;
    public string kind = "";
    public int opponent;
    public int difficulty;
    public int progress;
    public long seed;
    public int lifepoints;
    /// <summary>The player's deck as the battle began, in <see cref="BattleSnapshot.CardsText"/> form.</summary>
    public string deck = "";
    public string moves = "";
    public bool won;
}

public static partial class User
{
    /// <summary>The offline battles kept, newest last; only the latest <see cref="KeptBattles"/>.</summary>
    const string HistoryKey = "battlehistory";

    /// <summary>As many battles as the profile lists.</summary>
    public const int KeptBattles = 20;

    /// <summary>The device's own battles against the computer, newest first.</summary>
    public static List<KeptBattle> BattleHistory()
    {
        try
        {
            var kept = StoredJson.ReadList<KeptBattle>(PreferenceStore.GetString(HistoryKey, "[]"));
            kept.Reverse();
            return kept;
        }
        catch (JsonException e)
        {
            Log.Warning("Couldn't read the kept battles. \n Exception: " + e.Message);
            return [];
        }
    }

    /// <summary>Keeps a finished offline battle; the oldest goes once more than <see cref="KeptBattles"/> are kept.</summary>
    public static void KeepBattle(KeptBattle battle)
    {
        var kept = BattleHistory();
        kept.Reverse();
        kept.Add(battle);
        if (kept.Count > KeptBattles)
            kept.RemoveRange(0, kept.Count - KeptBattles);
        PreferenceStore.SetString(HistoryKey, StoredJson.Write(kept));
    }
}
