using Ringside.Game.Foundation;

namespace Ringside.Game.Menu;

// The buttons of views that are still being built: each has its place and says so when pressed.
public sealed partial class MainManager
{
    /// <summary>Random opponent, play a friend and the multiplayer lobby, until online match set-up exists.</summary>
    public void OnlinePlayComingSoon() => ComingSoon("ONLINE MATCHES ARE COMING SOON.\nUNTIL THEN, TRAIN ON THE RTC LADDER AND IN THE EVENTS.");

    public void ComingSoon(string what) => StaticGeneralManager.ShowInfo("INFO", what);
}
