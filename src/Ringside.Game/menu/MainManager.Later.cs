using Ringside.Game.Foundation;
using Ringside.Game.Services;

namespace Ringside.Game.Menu;

// The buttons of views that are still being built: each has its place and says so when pressed.
public sealed partial class MainManager
{
    /// <summary>A friend is invited from the friends list, which is still being built.</summary>
    public void FriendMatchComingSoon() => ComingSoon(LocalizedText.Text("soon.friendmatch"));

    public void ComingSoon(string what) => StaticGeneralManager.ShowInfo(LocalizedText.Text("soon.title"), what);
}
