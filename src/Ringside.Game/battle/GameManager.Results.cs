using System.Text.Json;
using System.Text.Json.Nodes;
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Rules;

namespace Ringside.Game.Battle;

public sealed partial class GameManager
{
    /// <summary>Prize card and its announced name for each opponent of the six-opponent event.</summary>
    public static readonly (int CardID, string Name)[] EventPrizes =
    [
        (49, "VANCE HOLLOW (BLUE)"), (1, "CASPIAN ROOK (BLUE)"), (22, "VANCE HOLLOW (MAIN EVENT)"),
        (28, "CASPIAN ROOK (MAIN EVENT)"), (77, "VANCE HOLLOW (CHAMPION)"), (80, "CASPIAN ROOK (CHAMPION)"),
    ];

    /// <summary>Score points of a score-event win, by difficulty; the menu shows them on its difficulty tiles.</summary>
    public static readonly IReadOnlyList<int> EventScores = ComputerDecks.EventScores;

    /// <summary>Marks a reward shown before the server has played the battle again and credited it; the account clears it then.</summary>
    public static string WaitingForServer => User.RewardWaitingForServer;

    void Win()
    {
        var kind = MatchSetup.Current.Kind;
        int d = MatchSetup.Current.Difficulty;
        string rewards = "", oneTime = "";
        // Sent before the win is shown here, while the event progress is still the battle's.
        bool waiting = !Online && SendRecord(kind);
        if (!Online)
            KeepRecord(kind, won: true);
        // Every battle won counts on the profile; the server's count replaces this one at the next sync.
        if (kind != "tutorial")
            User.wins += 1;
        switch (kind)
        {
            case "rtc":
                (rewards, oneTime) = CreditLadderWin(MatchSetup.Current.Opponent, d);
                break;
            case "specialevent":
                rewards = CreditScoreEventWin(d);
                break;
            case "specialevent2":
                rewards = CreditEventWin(MatchSetup.Current.Opponent);
                break;
            case "multi":
                rewards = CreditOnlineWin();
                break;
            case "tutorial":
                PreferenceStore.SetInt("tutorialmatchdone", 1);
                break;
        }
        WinEffect();
        if (waiting && rewards.Length > 0)
            rewards += " " + WaitingForServer;
        var text = LocalizedText.Text("battle.won") + (rewards.Length > 0 ? " \n" + rewards : "");
        var dialog = StaticGeneralManager.SetupMessage(LocalizedText.Text("battle.won.title"), text, GoBackToMenu, GoBackToMenu);
        OfferReport(dialog);
        dialog.ShowMessage(MessageScript.FadeSpeed);
        HoldTableStill();
        if (oneTime.Length > 0)
            StaticGeneralManager.ShowInfo(LocalizedText.Text("battle.onetime.title"), LocalizedText.Text("battle.onetime") + oneTime + (waiting ? " " + WaitingForServer : ""));
    }

    void Lose()
    {
        string rewards = "";
        if (Online)
        {
            User.losses += 1;
            rewards = OnlineCoins(OnlineRewards.RandomLoss, OnlineRewards.FriendLoss);
        }
        else if (MatchSetup.Current.Kind == MatchSetup.Tutorial)
        {
            PreferenceStore.SetInt("tutorialmatchdone", 1);
        }
        else
        {
            KeepRecord(MatchSetup.Current.Kind, won: false);
        }
        var dialog = StaticGeneralManager.SetupMessage(LocalizedText.Text("battle.defeat.title"), LocalizedText.Text("battle.defeat") + "\n" + rewards, GoBackToMenu, GoBackToMenu);
        OfferReport(dialog);
        dialog.ShowMessage(MessageScript.FadeSpeed);
        HoldTableStill();
    }

    /// <summary>
    /// Under the end dialog the table stands still, as under the pause dialog: no more draws, turns or
    /// computer moves behind it. The menu sets the time scale back when it starts.
    /// </summary>
    void HoldTableStill() =>
        StaticGeneralManager.SuperInvoke(() =>
        {
            // The call runs later, when the scene may already be gone. The time scale is global,
            // so stopping it then would freeze whatever scene came next.
            if (IsAlive && battleOver)
                GameTime.TimeScale = 0;
        }, 0.15f, false);

    /// <summary>An online win, by the rules or by the opponent's leaving: paid and reported to the server.</summary>
    string CreditOnlineWin()
    {
        string rewards = OnlineCoins(OnlineRewards.RandomWin, OnlineRewards.FriendWin);
        SendWon();
        return rewards;
    }

    /// <summary>The online battle's coins for the end dialog, added to the wallet as a prediction unless the server's credit came first.</summary>
    string OnlineCoins(int randomOpponent, int friend)
    {
        int coins = MatchSetup.Current.RandomOpponent ? randomOpponent : MatchSetup.Current.FriendMatch ? friend : 0;
        if (coins == 0)
            return "";
        if (!_serverPaid)
            User.DepositCoins(coins);
        return LocalizedText.Text("battle.reward.got") + LocalizedText.Text("battle.reward.coins", coins);
    }

    /// <summary>Ladder payout: unlock the next opponent, pay by difficulty (halved for a repeat win) and the one-time bonus once.</summary>
    static (string Rewards, string OneTime) CreditLadderWin(int o, int d)
    {
        try
        {
            StaticGeneralManager.UnlockNextRTCOpponent(o, d);
        }
        catch (Exception e)
        {
            Log.Warning("Couldn't unlock next RTC opponent. \n Exception: " + e.Message);
        }
        var rewards = new System.Text.StringBuilder();
        var oneTime = new System.Text.StringBuilder();
        void Append(string part) => rewards.Append(rewards.Length == 0 ? LocalizedText.Text("battle.reward.got") : LocalizedText.Text("battle.reward.and")).Append(part);
        try
        {
            var s = StaticGeneralManager.RTCWrestlersStatus[o];
            bool before = s.difficultiesDefeatState[d];
            s.difficultiesDefeatState[d] = true;
            double f = LadderRoster.WinFactor(d);
            double g = LadderRoster.OneTimeFactor(d);
            double h = LadderRoster.RepeatFactor(before);
            if (s.coins[d].Item1)
            {
                int c = Round(f * h * s.coins[d].Item2);
                User.DepositCoins(c);
                Append(LocalizedText.Text("battle.reward.coins", c));
            }
            if (s.diamonds[d].Item1)
            {
                int x = Round(f * h * s.diamonds[d].Item2);
                User.DepositDiamonds(x);
                Append(LocalizedText.Text("battle.reward.diamonds", x));
            }
            if (s.exp[d].Item1)
            {
                int e = Round(h * s.exp[d].Item2);
                User.DepositXP(e);
                Append(LocalizedText.Text("battle.reward.xp", e));
            }
            // The bonus diamonds are the server's own draw: its answer names them on this dialog (User.BattleRecordAnswered).
            if (s.oneTimeReward)
            {
                s.oneTimeReward = false;
                if (s.oneTimeCoins != null && s.oneTimeCoins[d].Item1)
                {
                    int c = Round(g * s.oneTimeCoins[d].Item2);
                    User.DepositCoins(c);
                    oneTime.Append(LocalizedText.Text("battle.reward.coins", c));
                }
                if (s.oneTimeDiamonds != null && s.oneTimeDiamonds[d].Item1)
                {
                    int x = Round(g * s.oneTimeDiamonds[d].Item2);
                    User.DepositDiamonds(x);
                    oneTime.Append(LocalizedText.Text("battle.reward.and") + LocalizedText.Text("battle.reward.diamonds", x));
                }
                if (s.oneTimeExp != null && s.oneTimeExp[d].Item1)
                {
                    int e = Round(g * s.oneTimeExp[d].Item2);
                    User.DepositXP(e);
                    oneTime.Append(LocalizedText.Text("battle.reward.and") + LocalizedText.Text("battle.reward.xp", e));
                }
            }
        }
        catch (Exception e)
        {
            Log.Warning("Couldn't unlock next RTC opponent. \n Exception: " + e.Message);
        }
        // The server unlocks and pays the same once it has replayed the battle's record.
        StaticGeneralManager.SaveNewRTCStatus();
        return (rewards.ToString(), oneTime.ToString());
    }

    static int Round(double amount) => LadderRoster.Round(amount);

    static string CreditScoreEventWin(int d)
    {
        if (d < 0 || d >= EventScores.Count)
        {
            Log.Warning("The score event has no score for difficulty " + d);
            return "";
        }
        int s = EventScores[d];
        // The leaderboard adds these points itself once it has replayed the battle.
        PreferenceStore.SetInt("eventscore_quillon", PreferenceStore.GetInt("eventscore_quillon", 0) + s);
        return LocalizedText.Text("battle.reward.got") + LocalizedText.Text("battle.reward.score", s);
    }

    static string CreditEventWin(int p)
    {
        string rewards = "";
        var progress = ReadEventProgress();
        var key = p.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int value = (progress[key]?.GetValue<int>() ?? 0) + 1;
        progress[key] = value;
        PreferenceStore.SetString("ironpacteventprogress", progress.ToJsonString());
        if (value % 3 == 0 && p >= 0 && p < EventPrizes.Length)
        {
            User.AddCardToPlayerOwnedCards(new Card(EventPrizes[p].CardID), false);
            rewards = LocalizedText.Text("battle.reward.card", PrizeCardText.Term(EventPrizes[p].Name));
        }
        return rewards;
    }

    /// <summary>The six-opponent event's progress object; a stored text that cannot be read counts as no progress.</summary>
    public static JsonObject ReadEventProgress() => User.ReadEventProgress();
}
