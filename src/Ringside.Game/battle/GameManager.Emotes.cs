using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Protocol;

namespace Ringside.Game.Battle;

/// <summary>
/// The fixed battle emotes and MUTE. An emote shows in a bubble by its sender's life panel; online it shows once the
/// server relays it, as chat does, so what is shown is what the opponent saw. MUTE is this machine's alone and lasts
/// for this battle: the opponent's chat lines and emotes are not shown while it holds.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>How long a bubble stays, in seconds of game time.</summary>
    public const float EmoteSeconds = 2.5f;

    /// <summary>Of the player's emotes against the computer, the share it answers, in percent.</summary>
    public const int ComputerAnswerPercent = 20;

    public Button emoteButton = null!, muteButton = null!;
    public Node emoteMenu = null!;
    public EmoteBubble playerBubble = null!, opponentBubble = null!;

    /// <summary>Whether the opponent's chat and emotes are hidden in this battle.</summary>
    public bool OpponentMuted { get; private set; }

    public void ToggleEmoteMenu()
    {
        Click();
        emoteMenu.ActiveSelf = !emoteMenu.ActiveSelf;
        if (emoteMenu.ActiveSelf)
            emoteMenu.SetAsLastSibling();
    }

    /// <summary>Sends the emote (online) or shows it at once against the computer, which now and then answers.</summary>
    public void SendEmote(string emote)
    {
        emoteMenu.ActiveSelf = false;
        if (Online)
        {
            Client.SendMessageTCP(Client.R_EMOTE(emote));
            return;
        }
        ShowEmote(emote, local: true);
        if (GameRandom.Percent() < ComputerAnswerPercent)
        {
            string answer = BattleEmotes.Ids[GameRandom.Range(0, BattleEmotes.Ids.Count)];
            StaticGeneralManager.SuperInvoke(() =>
            {
                if (IsAlive)
                    ShowEmote(answer, local: false);
            }, 1.2f, false);
        }
    }

    /// <summary>An emote by the local player's panel, or by the opponent's unless muted.</summary>
    public void ShowEmote(string emote, bool local)
    {
        if (!BattleEmotes.IsKnown(emote) || (!local && OpponentMuted))
            return;
        (local ? playerBubble : opponentBubble).Show(EmoteEntry(emote), EmoteSeconds);
    }

    public void ToggleMute()
    {
        Click();
        OpponentMuted = !OpponentMuted;
        muteButton.Localized(OpponentMuted ? "battle.unmute" : "battle.mute");
        if (OpponentMuted)
            opponentBubble.Hide();
    }

    public static string EmoteEntry(string emote) => "battle.emote." + emote;

    /// <summary>The end dialog of an online battle offers REPORT beside OK: the report names this battle's record.</summary>
    void OfferReport(MessageScript dialog)
    {
        if (!Online || dialog.Node.Find("Panel") is not { } panel)
            return;
        string opponentId = MatchSetup.Current.OpponentId;
        // The two stand where YES and NO stand in every dialog, a centred pair of one size, rather than OK alone in
        // the middle and REPORT pushed against the edge.
        dialog.OkButton.At(120, 296, 200, 60);
        var report = panel.Add(Ui.TextButton("EndReportButton", "", Theme.Current.ButtonSecondary).Localized("safety.report").At(360, 296, 200, 60));
        report.OnClick.AddListener(() => ReportDialog.Show(opponentId, opponentName, afterBattle: true));
    }
}

/// <summary>A speech bubble beside a life panel: shows a text for a while, then hides itself.</summary>
public sealed class EmoteBubble : Behaviour
{
    public TextNode text = null!;
    float _left;

    public void Show(string entry, float seconds)
    {
        text.Localized(entry);
        _left = seconds;
        Node.ActiveSelf = true;
        Node.SetAsLastSibling();
    }

    public void Hide()
    {
        _left = 0;
        Node.ActiveSelf = false;
    }

    protected internal override void Update()
    {
        if (_left <= 0)
            return;
        _left -= GameTime.DeltaTime;
        if (_left <= 0)
            Node.ActiveSelf = false;
    }
}
