using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Menu;

public sealed partial class MatchmakingStage
{
    public ImageNode playerPicture = null!;
    public TextNode playerName = null!;
    public ImageNode opponentPicture = null!;
    public TextNode opponentName = null!;
    public TextNode stateText = null!;
    public Button leaveButton = null!;

    /// <summary>Builds the waiting room, hidden, over the whole of <paramref name="parent"/>.</summary>
    public static MatchmakingStage Open(Node parent)
    {
        var theme = Theme.Current;
        var root = parent.Add(new Node(NodeName) { ActiveSelf = false }.Stretched());
        root.Add(new ImageNode("Shade") { Color = new Rgba(0, 0, 0, 0.85f) }.Stretched());
        var panel = root.Add(Ui.Panel("Room", theme.Panel).Centered(900, 520));
        panel.Add(Ui.Label("Title", "ONLINE MATCH", 40, theme.Accent, bold: true).At(0, 24, 900, 56));
        var (ownPicture, ownName) = PlayerCard(panel, "Player", 120);
        panel.Add(Ui.Label("Versus", "VS", 48, theme.Accent, bold: true).At(390, 200, 120, 60));
        var (otherPicture, otherName) = PlayerCard(panel, "Opponent", 560);
        var state = panel.Add(Ui.Label("StateText", "WAITING FOR OPPONENT", 26, theme.Text).At(0, 370, 900, 40));
        var leave = panel.Add(Ui.TextButton("LeaveButton", "LEAVE", theme.ButtonSecondary).Centered(220, 64, 0.5f, 1f, 0, -56));
        var stage = root.AddBehaviour(new MatchmakingStage
        {
            playerPicture = ownPicture,
            playerName = ownName,
            opponentPicture = otherPicture,
            opponentName = otherName,
            stateText = state,
            leaveButton = leave,
        });
        leave.OnClick.AddListener(stage.StopMatchmaking);
        return stage;
    }

    static (ImageNode Picture, TextNode Name) PlayerCard(Node panel, string who, float x)
    {
        var picture = panel.Add(new ImageNode(who + "Picture") { Color = Rgba.White, PreserveAspect = true, CornerRadius = 12 }.At(x + 40, 110, 140, 140));
        var name = panel.Add(Ui.Label(who + "Name", "", 24, Theme.Current.Text, bold: true).At(x - 20, 264, 260, 80));
        return (picture, name);
    }
}
