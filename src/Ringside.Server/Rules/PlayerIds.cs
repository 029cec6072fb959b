namespace Ringside.Server.Rules;

/// <summary>Which player IDs the server accepts: the games-service IDs and the device-based guest IDs.</summary>
public static class PlayerIds
{
    public const int MaxLength = 128;

    /// <summary>
    /// 1 to 128 letters, digits and "_", "-", ".", ":". The markers of the list texts other players read can
    /// therefore never appear in an ID.
    /// </summary>
    public static bool IsValid(string id) =>
        id.Length is > 0 and <= MaxLength && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or ':');
}
