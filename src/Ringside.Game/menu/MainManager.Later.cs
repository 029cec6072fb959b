using Ringside.Game.Foundation;

namespace Ringside.Game.Menu;

// The buttons of views that are still being built: each has its place and says so when pressed.
public sealed partial class MainManager
{
    /// <summary>A friend is invited from the friends list, which is still being built.</summary>
    public void FriendMatchComingSoon() => ComingSoon("FRIEND MATCHES START FROM YOUR FRIENDS LIST, WHICH IS COMING SOON.\nUNTIL THEN, TAKE ON A RANDOM OPPONENT.");

    public void ComingSoon(string what) => StaticGeneralManager.ShowInfo("INFO", what);
}
