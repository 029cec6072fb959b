namespace Ringside.Game.Foundation;

// Placeholder until the games-service sign-in exists: every player is a guest until then.
public static partial class StaticGeneralManager
{
    /// <summary>The games-service name when signed in, else "Guest".</summary>
    public static string GetUsername() => GlobalVar.Get("username", "Guest");
}
