using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Testing;

/// <summary>Stored states the menu may start from.</summary>
public static class MenuStart
{
    /// <summary>A menu start that shows the main stage alone: today's prize collected, the tutorial done.</summary>
    public static void Settled()
    {
        PreferenceStore.SetString("lastdailycheck", GameClock.ToTickText(GameClock.Now));
        PreferenceStore.SetInt("dailycollectable", 0);
        PreferenceStore.SetInt("tutorialdone", 1);
        PreferenceStore.SetInt("brakkdialoguedone", 1);
    }
}
