using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Rules;

namespace Ringside.Game.Menu;

public sealed partial class MainManager
{
    public const string CollectedOverlayName = "collectedOverlay";
    public const string LockedOverlayName = "lockedOverlay";

    public MenuOverlay daily = null!;
    /// <summary>The 28 day buttons in cycle order.</summary>
    public List<Button> dailyButtons = new();
    public Node collectedOverlayTemplate = null!;
    public Node lockedOverlayTemplate = null!;

    public bool showingDaily => daily.showing;
    public bool shownDaily => daily.shown;

    /// <summary>
    /// Opens the login prize view when a prize waits (or always, from its button) and marks the days: collected
    /// before the next prize, locked after it. A new day makes a prize collectable and clears the day's gifts.
    /// </summary>
    public void ShowDailyLoginPrizes(bool forcedByUI)
    {
        foreach (var button in dailyButtons)
        {
            button.Interactable = false;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(CollectLoginPrize);
            button.OnClick.AddListener(Click);
            button.OnClick.AddListener(HideDaily);
            button.Child(CollectedOverlayName)?.Destroy();
            button.Child(LockedOverlayName)?.Destroy();
        }
        int p = PreferenceStore.GetInt("lastdailycollect", -1);
        int lastKey = GameClock.DayKey(ReadTickDate("lastdailycheck"));
        int nowKey = GameClock.DayKey(GameClock.Now);
        bool mayOpen = lastKey < nowKey || PreferenceStore.GetInt("dailycollectable", 1) == 1;
        if (!mayOpen && !forcedByUI)
            return;
        if (lastKey != nowKey)
        {
            PreferenceStore.SetInt("dailycollectable", 1);
            PreferenceStore.SetString("giftedfriends", "[]");
            PreferenceStore.SetInt("diamondrefillsevent", 0);
        }
        PreferenceStore.SetString("lastdailycheck", GameClock.ToTickText(GameClock.Now));
        if (!daily.Show(this))
            return;
        bool collectable = PreferenceStore.GetInt("dailycollectable", 1) == 1;
        if (collectable && p + 1 < dailyButtons.Count)
            dailyButtons[p + 1].Interactable = true;
        for (int i = 0; i <= p && i < dailyButtons.Count; i++)
            Mark(dailyButtons[i], collectedOverlayTemplate, CollectedOverlayName);
        for (int i = collectable ? p + 2 : p + 1; i < dailyButtons.Count; i++)
            Mark(dailyButtons[i], lockedOverlayTemplate, LockedOverlayName);
    }

    static void Mark(Button day, Node template, string name) => template.Instantiate(day).Name = name;

    /// <summary>Pays the next prize of the cycle; after day 28 the cycle starts again at day 1.</summary>
    public void CollectLoginPrize()
    {
        int p = PreferenceStore.GetInt("lastdailycollect", -1);
        var prize = DailyPrizes.ForLastCollected(p);
        prize?.Pay();
        // The server pays the day's prize by its own clock and cycle; its account replaces what shows here.
        User.RequestChange(User.CollectPrizeRequest);
        PreferenceStore.SetInt("dailycollectable", 0);
        StaticGeneralManager.ShowInfo(LocalizedText.Text("daily.congrats.title"), LocalizedText.Text("daily.congrats", prize?.Label ?? (object)""));
        PreferenceStore.SetInt("lastdailycollect", LoginPrizes.After(p));
    }

    public void HideDaily() => daily.Hide(this);

    /// <summary>A stored tick date; the seeding at menu start guarantees one, an unreadable text counts as long ago.</summary>
    static DateTime ReadTickDate(string key) =>
        GameClock.TryReadTickText(PreferenceStore.GetString(key, "none"), out var date) ? date : DateTime.MinValue;
}
