using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ringside.Game.Account;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using static Ringside.Game.Services.MessageScript;

namespace Ringside.Game.Menu;

public sealed partial class MainManager
{
    public const int MinimumDeckCards = 20;
    public const string LockBadgeName = "LockBadge";

    /// <summary>The ladder difficulty shown: 0 easy, 1 medium, 2 hard. Easy after every menu start.</summary>
    public int rtcActiveDifficulty;
    /// <summary>The 24 ladder entries in order; each entry's first child is that opponent's button.</summary>
    public Node rtcContent = null!;
    public Button[] rtcDifficultyButtons = [];
    public Node rtcSelectionMarker = null!;
    /// <summary>The six event entries in order; under each entry's first child a "WrestlerBar".</summary>
    public Node kesterEventContent = null!;
    public TextNode eventScoreText = null!;

    static readonly string[] RTCUnlockKeys = ["rtceasy", "rtcmedium", "rtchard"];

    // ----- confirmation -----

    public void ConfirmPlayEvent(int difficulty)
    {
        MatchSetup.Current = MatchSetup.Current with { Kind = MatchSetup.ScoreEvent, Online = false, Difficulty = difficulty };
        ConfirmBattle(StartEvent);
    }

    public void ConfirmPlayKesterMatch(int wrestler)
    {
        GlobalVar.Set("matchgo", false);
        MatchSetup.Current = MatchSetup.Current with { Kind = MatchSetup.SixOpponentEvent, Online = false, Opponent = wrestler };
        ConfirmBattle(StartKesterEvent);
    }

    public void ConfirmPlayRTC(int wrestler)
    {
        GlobalVar.Set("matchgo", false);
        MatchSetup.Current = MatchSetup.Current with { Kind = MatchSetup.Ladder, Online = false, Difficulty = rtcActiveDifficulty, Opponent = wrestler };
        ConfirmBattle(StartRTC);
    }

    /// <summary>
    /// The match values are already written; a second press of Yes does nothing. A short deck is refused
    /// before the question, which it could only answer with a refusal.
    /// </summary>
    void ConfirmBattle(YesCallback start)
    {
        if (RefuseShortDeck())
            return;
        var dialog = StaticGeneralManager.SetupMessage(LocalizedText.Text("battle.confirm.title"), LocalizedText.Text("battle.confirm"), start, null, null);
        dialog.YesButton.OnClick.AddListener(() => dialog.YesButton.OnClick.RemoveAllListeners());
        dialog.ShowMessage(FadeSpeed);
    }

    // ----- start -----

    public void StartEvent() => StartOffline(User.EventBar, 1, Objective.PlayAnyMatch, Objective.PlayEventMatch);

    public void StartKesterEvent() => StartOffline(User.EventBar, 1, Objective.PlayAnyMatch, Objective.PlayEventMatch);

    public void StartRTC() => StartOffline(User.LadderBar, rtcActiveDifficulty + 1, Objective.PlayAnyMatch);

    /// <summary>The deck is checked before the energy, so a short deck costs nothing.</summary>
    void StartOffline(int bar, int bars, params int[] objectives)
    {
        if (RefuseShortDeck())
            return;
        using (PreferenceStore.HoldWrites())
        {
            if (!User.ConsumeEnergy(bars, bar))
            {
                StaticGeneralManager.ShowInfo(LocalizedText.Text("battle.noenergy.title"), LocalizedText.Text("battle.noenergy"));
                return;
            }
            // The server takes the same energy from its own bars, on its clock; its answer's bars replace these.
            User.StartComputerBattle(MatchSetup.Current.Kind, MatchSetup.Current.Difficulty);
        }
        foreach (var kind in objectives)
            StaticGeneralManager.IncreaseObjective(kind, 1);
        PreferenceStore.SetInt("matchesbeforead", PreferenceStore.GetInt("matchesbeforead", 0) + 1);
        SceneManager.LoadSceneAsync(GameApp.BattleScene);
    }

    /// <summary>With fewer than 20 cards in the deck: says how many it holds and how many are missing, and its OK leads to the locker room.</summary>
    bool RefuseShortDeck()
    {
        int count = User.deckCards.Count;
        if (count >= MinimumDeckCards)
            return false;
        StaticGeneralManager.SetupMessage(LocalizedText.Text("battle.shortdeck.title"),
            LocalizedText.Text("battle.shortdeck", Number(count), Number(MinimumDeckCards), Number(MinimumDeckCards - count)),
            () => StartTask(TransStage(DeckStage, false)), null).ShowMessage(FadeSpeed);
        return true;
    }

    // ----- ladder -----

    /// <summary>Each ladder button shows its opponent's wrestler, from the roster.</summary>
    void ShowLadderOpponents()
    {
        for (int i = 0; i < StaticGeneralManager.RTCOpponentCount; i++)
            rtcContent.Children[i].Children[0].GetBehaviour<CardUIHandler>()!.Init(StaticGeneralManager.GetRTCWrestlerCardIDFromIndex(i));
    }

    public void SetRTCDifficulty(int difficulty)
    {
        rtcActiveDifficulty = difficulty;
        if (difficulty >= 0 && difficulty < rtcDifficultyButtons.Length)
        {
            rtcSelectionMarker.SetParent(rtcDifficultyButtons[difficulty]);
            rtcSelectionMarker.Position = rtcSelectionMarker.Position with { X = 0 };
        }
        LoadRTCStatus();
    }

    /// <summary>Opens the ladder opponents the shown difficulty has unlocked; the first easy one is always open.</summary>
    public void LoadRTCStatus()
    {
        var key = rtcActiveDifficulty is 1 or 2 ? RTCUnlockKeys[rtcActiveDifficulty] : RTCUnlockKeys[0];
        var flags = ReadUnlocks(key);
        for (int i = 0; i < StaticGeneralManager.RTCOpponentCount; i++)
        {
            bool open = (i < flags.Count && flags[i]) || (i == 0 && rtcActiveDifficulty == 0);
            var entry = rtcContent.Children[i];
            ((Button)entry.Children[0]).Interactable = open;
            entry.Find(LockBadgeName)!.ActiveSelf = !open;
        }
    }

    /// <summary>
    /// A stored list that cannot be read, or holds fewer than 24 flags, locks what it does not cover: a
    /// failure here would stop the stage transition that called it and leave the menu stuck.
    /// </summary>
    static List<bool> ReadUnlocks(string key)
    {
        var stored = PreferenceStore.GetString(key, StoredJson.Write(new bool[StaticGeneralManager.RTCOpponentCount]));
        try
        {
            return StoredJson.Read<List<bool>>(stored);
        }
        catch (JsonException e)
        {
            Log.Warning("Couldn't read the ladder unlocks of " + key + ". \n Exception: " + e.Message);
            return new();
        }
    }

    // ----- six-opponent event -----

    public static string GetDifficultyNameByProgressValue(int index) => index switch
    {
        >= 3 and <= 5 => LocalizedText.Text("difficulty.medium"),
        >= 6 and <= 8 => LocalizedText.Text("difficulty.hard"),
        >= 9 and <= 12 => LocalizedText.Text("difficulty.monster"),
        _ => LocalizedText.Text("difficulty.easy"),
    };

    static string DifficultyEntryOfProgress(int index) => index switch
    {
        >= 3 and <= 5 => "difficulty.medium",
        >= 6 and <= 8 => "difficulty.hard",
        >= 9 and <= 12 => "difficulty.monster",
        _ => "difficulty.easy",
    };

    /// <summary>Shows each opponent's wins, lock and bar; an entry that fails is logged and the rest go on.</summary>
    public void SetIronPactEventProgress(IReadOnlyDictionary<string, int> progress)
    {
        foreach (var (k, v) in progress)
        {
            try
            {
                int index = int.Parse(k, NumberStyles.Integer, CultureInfo.InvariantCulture);
                var bar = kesterEventContent.Children[index].Children[0].FindDescendant("WrestlerBar")
                    ?? throw new InvalidOperationException("Event entry " + k + " has no WrestlerBar.");
                var button = (Button)bar.Parent!;
                var fill = (ImageNode)bar.Find("BarFill")!;
                var text = (TextNode)bar.Find("ProgressText")!;
                button.Interactable = index == 0
                    || progress[(index - 1).ToString(CultureInfo.InvariantCulture)] > 2;
                if (!button.Interactable)
                    text.Localized("event.locked");
                float third = v / 3f;
                fill.FillAmount = third - MathF.Floor(third);
                if (button.Interactable)
                    text.Localized("ironpact.progress", Number(v % 3), LocalizedText.Term(DifficultyEntryOfProgress(v)));
                if (v >= 12)
                {
                    fill.FillAmount = 1;
                    text.Localized("event.defeated");
                    button.Interactable = false;
                }
            }
            catch (Exception e)
            {
                Log.Warning("Couldn't set event2 progress. \n Exception: " + e);
            }
        }
    }

    /// <summary>The stored six-opponent progress as opponent index to wins.</summary>
    static Dictionary<string, int> StoredEventProgress()
    {
        var result = new Dictionary<string, int>();
        foreach (var (k, v) in GameManager.ReadEventProgress())
        {
            if (v is JsonValue value && value.TryGetValue<int>(out var wins))
                result[k] = wins;
        }
        return result;
    }
}
