namespace Ringside.Game.Menu;

// The online match set-up of the menu; the waiting room itself holds the operations.
public sealed partial class MainManager
{
    /// <summary>The waiting room built into <see cref="MatchmakingStage"/>.</summary>
    public Menu.MatchmakingStage waitingRoom = null!;

    public void StartMatchmakingPN() => waitingRoom.StartMatchmakingPN();

    /// <summary>Invites a friend; the friends list calls it with the friend's player ID and name.</summary>
    public void InvitePlayerToMatch(string targetID, string targetName) => waitingRoom.InvitePlayerToMatch(targetID, targetName);

    public void StopMatchmaking() => waitingRoom.StopMatchmaking();

    public void AcceptGameInvitation(string roomid) => waitingRoom.AcceptGameInvitation(roomid);

    public void FillOpponentInfo(string opponentName, string opponentID, string opponentPPURL) =>
        waitingRoom.FillOpponentInfo(opponentName, opponentID, opponentPPURL);

    public void ShowInvitation(string friendName, string roomID) => waitingRoom.ShowInvitation(friendName, roomID);

    public void StartPN() => waitingRoom.StartPN();

    public void StartPAF() => waitingRoom.StartPAF();
}
