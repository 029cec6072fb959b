using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Game.Account;

/// <summary>
/// The local player's account: wallet, level, cards, deck, packs and energy. Every change is written to the
/// <see cref="PreferenceStore"/> at once and sent to the server.
/// </summary>
public static partial class User
{
    /// <summary>What this class keeps for one world; the static names above and below read the current world's.</summary>
    internal sealed class WorldState
    {
        public List<Card> ownedCards = new();
        public List<Card> deckCards = new();
        public Dictionary<int, int> cardUsages = new();
        public List<string> ownedGifts = new();
        public int level = 1;
        public int xp;
        public int wins;
        public int losses;
        public List<int> ownedPacks = new();
        public ProfileInfo profileInfo = new();
        public RankedStanding? season;
        public Action<RankedStanding>? SeasonChanged;
        public readonly Dictionary<string, Action<ChangeAnswer>> ChangeAnswered = new(StringComparer.Ordinal);
        public readonly HashSet<string> _sentLive = new(StringComparer.Ordinal);
        public int? _waitingCount;
        public bool _failing;
        public int coins;
        public int diamonds;
    }

    static WorldState S => World.Current.Part<WorldState>();

    /// <summary>Shows a plain message; a screen without dialogs (a battle being torn down, a test host) only logs.</summary>
    internal static void TryShowInfo(string title, string content)
    {
        try
        {
            StaticGeneralManager.ShowInfo(title, content);
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("For some reason, UI message couldn't show up. Details: " + e.Message);
        }
    }

    /// <summary>Back to a fresh install's account in memory (tests).</summary>
    internal static void ResetForTests()
    {
        coins = 0;
        diamonds = 0;
        level = 1;
        xp = 0;
        wins = 0;
        losses = 0;
        ownedCards = new();
        deckCards = new();
        ownedPacks = new();
        ownedGifts = new();
        profileInfo = new();
        cardUsages = new();
        season = null;
        _waitingCount = null;
        _sentLive.Clear();
        MatchSetup.Current = MatchSetup.Current with { Seed = null };
    }
}
