using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Protocol;

namespace Ringside.Game.Services;

/// <summary>
/// The report dialog: who is reported and a short list of reasons; a reason sends the report and closes it. Opened
/// from another player's profile and from the end of an online battle, over whatever the screen shows.
/// </summary>
public sealed class ReportDialog : Behaviour
{
    public const string NodeName = "ReportDialog";

    /// <summary>The reasons' entries, in the order of <see cref="ReportReasons.Ids"/>.</summary>
    static readonly Dictionary<string, string> ReasonEntries = new(StringComparer.Ordinal)
    {
        ["cheating"] = "report.reason.cheating",
        ["abusivechat"] = "report.reason.abusivechat",
        ["offensivename"] = "report.reason.offensivename",
        ["other"] = "report.reason.other",
    };

    string _playerId = "";
    bool _afterBattle;

    /// <summary>Opens the dialog for the player; null when no screen is shown to hold it.</summary>
    public static ReportDialog? Show(string playerId, string name, bool afterBattle)
    {
        if (GlobalVar.Get<Node?>("canvas", null) is not { IsDestroyed: false } canvas)
        {
            Log.Warning("Couldn't show the report dialog: no screen is shown.");
            return null;
        }
        canvas.Find(NodeName)?.Destroy();
        var dialog = Build(canvas, name);
        dialog._playerId = playerId;
        dialog._afterBattle = afterBattle;
        return dialog;
    }

    /// <summary>"reportresult": the player hears that the report went, or why it did not.</summary>
    public static void Answered(string result)
    {
        bool sent = result == "sent";
        try
        {
            StaticGeneralManager.ShowInfo(LocalizedText.Text(sent ? "report.sent.title" : "report.refused.title"),
                LocalizedText.Text(sent ? "report.sent" : "report.toomany"));
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("Couldn't show the answer to a report: " + e.Message);
        }
    }

    void Choose(string reason)
    {
        Client.SendMessageTCP(Client.R_REPORTPLAYER(_playerId, reason, _afterBattle));
        Node.Destroy();
    }

    static ReportDialog Build(Node canvas, string name)
    {
        var theme = Theme.Current;
        var root = canvas.Add(new FadingGroup(NodeName) { BlocksTaps = true }.Stretched());
        root.Add(new ImageNode("ReportDim") { Color = theme.Dim }.Stretched());
        var panel = root.Add(Ui.Panel("ReportPanel", theme.Panel, 22).Centered(640, 420));
        panel.OutlineWidth = 3;
        panel.OutlineColor = theme.Accent;
        var title = panel.Add(Ui.Heading("ReportTitle", "", 34, theme.Accent).Localized("report.title", RichText.Escape(name)).At(60, 20, 520, 46));
        title.Wrap = false;
        title.ShrinkToFit = true;
        panel.Add(Ui.Label("ReportHint", "", 19, theme.TextMuted, bold: true).Localized("report.hint").At(40, 72, 560, 30));
        var dialog = new ReportDialog();
        for (int i = 0; i < ReportReasons.Ids.Count; i++)
        {
            string reason = ReportReasons.Ids[i];
            var button = panel.Add(Ui.TextButton("ReportReason_" + reason, "", theme.ButtonPrimary, 22).Localized(ReasonEntries[reason]).At(110, 116 + i * 70, 420, 58));
            button.OnClick.AddListener(() => dialog.Choose(reason));
        }
        var close = panel.Add(Ui.TextButton("ReportCloseButton", "X", theme.ButtonSecondary, 22).At(584, 14, 42, 42));
        close.CornerRadius = 21;
        close.OnClick.AddListener(() => root.Destroy());
        root.AddBehaviour(dialog);
        return dialog;
    }
}
