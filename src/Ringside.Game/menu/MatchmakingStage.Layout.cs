/*
 * Builds the node tree of the online waiting room and connects its leave button. Open and
 * BuildInMenu share Build and differ in how the room is shown and left: Open keeps _show null, so
 * the room activates and hides its own node, while BuildInMenu hands both steps to the menu. Build
 * fills the picture and text fields before attaching the behaviour, because the matchmaking
 * methods use them without a null check.
 */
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
    public TextNode versusText = null!;
    public Button leaveButton = null!;

    /// <summary>Builds the waiting room, hidden, over the whole of <paramref name="parent"/>; it shows and hides itself.</summary>
    public static MatchmakingStage Open(Node parent)
    {
        var root = parent.Add(new Node(NodeName) { ActiveSelf = false }.Stretched());
        root.Add(new ImageNode("Shade") { Color = new Rgba(0, 0, 0, 0.85f) }.Stretched());
        var stage = Build(root, new MatchmakingStage());
        // StopMatchmaking belongs to the finished instance, so _leave is set only now. It must
        // precede the next line, since AddListener receives the delegate held at that moment.
        stage._leave = stage.StopMatchmaking;
        stage.leaveButton.OnClick.AddListener(stage._leave);
        return stage;
    }

    /// <summary>
    /// Builds the waiting room into the menu's own stage: the menu's transitions show it, and leaving it is going
    /// back, which stops the matchmaking on the way out.
    /// </summary>
    public static MatchmakingStage BuildInMenu(FadingGroup menuStage, MainManager menu)
    {
        var stage = Build(menuStage, new MatchmakingStage { _show = () => menu.GoToStage(menuStage), _leave = menu.GoBack });
        stage.leaveButton.OnClick.AddListener(menu.Click);
        stage.leaveButton.OnClick.AddListener(stage._leave);
        return stage;
    }

    static MatchmakingStage Build(Node root, MatchmakingStage stage)
    {
        var theme = Theme.Current;
        var panel = root.Add(Ui.Panel("Room", theme.Panel).Centered(900, 520));
        panel.Add(Ui.Heading("Title", "", 44, theme.Accent).Localized("online.title").At(0, 24, 900, 56));
        (stage.playerPicture, stage.playerName) = PlayerCard(panel, "Player", 120);
        stage.versusText = panel.Add(Ui.Label("Versus", "VS", 48, theme.Accent, bold: true).At(390, 200, 120, 60));
        (stage.opponentPicture, stage.opponentName) = PlayerCard(panel, "Opponent", 560);
        stage.stateText = panel.Add(Ui.Label("StateText", "", 26, theme.Text).Localized("online.waiting").At(0, 370, 900, 40));
        stage.leaveButton = panel.Add(Ui.TextButton("LeaveButton", "", theme.ButtonSecondary).Localized("online.leave").Centered(220, 64, 0.5f, 1f, 0, -56));
        return root.AddBehaviour(stage);
    }

    /// <summary>
    /// Frame, picture and name share the centre x + 110. With x at 120 and 560 the centres are 230
    /// and 670, evenly placed about the versus text's centre at 450.
    /// </summary>
    static (ImageNode Picture, TextNode Name) PlayerCard(Node panel, string who, float x)
    {
        var frame = panel.Add(new ImageNode(who + "Frame") { Color = Theme.Current.Background, CornerRadius = 14, RaycastTarget = false }.At(x + 32, 102, 156, 156));
        frame.OutlineWidth = 3;
        frame.OutlineColor = Theme.Current.Accent;
        // White is the resting colour. While searching, Update swings the opponent picture's alpha
        // between 0.30 and 0.80, and StopSearching restores white; the frame is a separate node
        // and stays steady.
        var picture = panel.Add(new ImageNode(who + "Picture") { Color = Rgba.White, PreserveAspect = true }.At(x + 40, 110, 140, 140));
        var name = panel.Add(Ui.Label(who + "Name", "", 24, Theme.Current.Text, bold: true).At(x - 20, 264, 260, 80));
        return (picture, name);
    }
}
