using Ringside.Protocol;
using System.Globalization;
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Rules;

namespace Ringside.Game.Menu;

/// <summary>One row of the daily objectives view: the objective's label, its progress bar, and its claim button once complete.</summary>
public sealed class ObjectiveUIManager : Behaviour
{
    const int PrizeCoins = DailyObjectives.ClaimCoins, PrizeXP = DailyObjectives.ClaimXp;
    const int BonusCoins = DailyObjectives.AllCoins, BonusDiamonds = DailyObjectives.AllDiamonds, BonusXP = DailyObjectives.AllXp;

    public Objective objective = new();
    public TextNode objectiveText = null!;
    public TextNode objectiveProgressIndicatorText = null!;
    public ImageNode barFill = null!;
    public Node progressStuff = null!;
    public Button claimButton = null!;

    public void SetObjective(Objective newObjective)
    {
        objective = newObjective;
        // A type outside the table leaves the label's text as it was.
        if (objective.objectiveType >= 0 && objective.objectiveType < Objective.Kinds.Count)
            objectiveText.Localized(Objective.Kinds[objective.objectiveType].entry);
        // SetProgress only switches towards the claim button and never back, so a reused row has
        // to return to the progress view before the new values are applied.
        claimButton.ActiveSelf = false;
        progressStuff.ActiveSelf = true;
        SetTarget(objective.maxProgress);
        SetProgress(objective.progress);
    }

    /// <summary>
    /// Runs the progress through SetProgress again, because a lower target can complete the
    /// objective: progress 3 of 5 with a new target of 2 becomes 2/2 and shows the claim button.
    /// </summary>
    public void SetTarget(int target)
    {
        objective.maxProgress = target;
        SetProgress(objective.progress);
    }

    /// <summary>Shows the progress, never past the target; a complete objective shows its claim button instead.</summary>
    public void SetProgress(int newProgress)
    {
        objective.progress = Math.Min(newProgress, objective.maxProgress);
        objectiveProgressIndicatorText.Text = Number(objective.progress) + "/" + Number(objective.maxProgress);
        // The cast keeps the fraction: 2 of 5 fills 0.4, where integer division would give 0 until
        // the end.
        barFill.FillAmount = objective.progress / (float)objective.maxProgress;
        if (objective.progress < objective.maxProgress)
            return;
        claimButton.ActiveSelf = true;
        progressStuff.ActiveSelf = false;
        // An objective already claimed keeps its button visible but disabled.
        claimButton.Interactable = !objective.claimed;
    }

    /// <summary>Pays a complete objective once; claiming the last open one of the day also pays the bonus.</summary>
    public void ClaimObjective()
    {
        if (objective.progress < objective.maxProgress || objective.claimed)
            return;
        objective.claimed = true;
        StaticGeneralManager.ShowInfo(LocalizedText.Text("objectives.claimed.title"), LocalizedText.Text("objectives.claimed"));
        StaticGeneralManager.SaveDailyObjectives();
        // The server pays the claim from its own count; what shows here is replaced by its account.
        User.RequestChange(User.ClaimObjectiveRequest, (ToServer.ClaimObjective.Index, Number(StaticGeneralManager.dailyObjectives.IndexOf(objective))));
        User.DepositCoins(PrizeCoins);
        User.DepositXP(PrizeXP);
        claimButton.Interactable = false;
        if (!StaticGeneralManager.dailyObjectives.TrueForAll(o => o.claimed))
            return;
        User.DepositCoins(BonusCoins);
        User.DepositDiamonds(BonusDiamonds);
        User.DepositXP(BonusXP);
        StaticGeneralManager.ShowInfo(LocalizedText.Text("objectives.claimedall.title"), LocalizedText.Text("objectives.claimedall"));
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives a cloned row its own objective, so that SetTarget or SetProgress on it does not write
    /// into the one held by the row it was cloned from.
    /// </summary>
    protected override void OnCloned() => objective = new();
}
