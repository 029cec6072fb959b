using System.Globalization;

namespace Ringside.OnlineDriver;

/// <summary>
/// One player of an online battle, or of the friends view: "--port N --id ID --name NAME --mode
/// random|invite:FRIENDID|accept|friends-ask:NAME|friends-answer|watch:FRIENDID|safety-emoter:FRIENDID|safety-blocker" and optionally
/// "--token T" (a session the server already knows), "--drop-after-placements N" (the process dies after its Nth
/// placement), "--claim-win-after-placements N" (the game runs with its development keys and, after its Nth placement,
/// presses the one that knocks the opponent's lifepoints to 0 on this side only), "--autoplay-pause SECONDS" (the automatic player's
/// beat between its choices, 0.3 unless given), "--window DIR" (draws a real window and saves screenshots there) and "--leave-when-told" (after the end, the
/// player stays in the battle until a line arrives on its input, so whoever runs both sides decides when they leave).
/// </summary>
sealed record DriverOptions(int Port, string Id, string Name, string Mode, string Token, int? DropAfterPlacements, int? ClaimWinAfterPlacements,
    string? WindowDir, bool LeaveWhenTold)
{
    /// <summary>The automatic player's beat between its choices, in game seconds.</summary>
    public float AutoPlayPause { get; init; } = 0.3f;

    public static DriverOptions Parse(string[] args)
    {
        string Value(string flag) => args.SkipWhile(a => a != flag).Skip(1).FirstOrDefault() ?? "";
        int? Number(string flag) => Value(flag) is { Length: > 0 } v ? int.Parse(v, CultureInfo.InvariantCulture) : null;
        return new DriverOptions(Number("--port") ?? throw new ArgumentException("--port is needed"), Value("--id"), Value("--name"),
            Value("--mode"), Value("--token"), Number("--drop-after-placements"), Number("--claim-win-after-placements"), Value("--window") is { Length: > 0 } w ? w : null,
            args.Contains("--leave-when-told"))
        {
            AutoPlayPause = Value("--autoplay-pause") is { Length: > 0 } p ? float.Parse(p, CultureInfo.InvariantCulture) : 0.3f,
        };
    }
}
