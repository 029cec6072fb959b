using Ringside.Game.Foundation;
using Ringside.Game.Services;

namespace Ringside.Game.Menu;

// The buttons of views that are still being built: each has its place and says so when pressed.
public sealed partial class MainManager
{
    public void ComingSoon(string what) => StaticGeneralManager.ShowInfo(LocalizedText.Text("soon.title"), what);
}
