/*
 * Runs one moderation command from the command line and turns its result into an exit code.
 * RunAsync takes the player and its own options off the arguments, hands the rest to
 * ServerSettings.Parse, and opens the database only once those checks have passed. Listing reports
 * goes through ReportStore; closing one, banning and lifting a ban go through ModerationStore.
 * Refusals go to the error output, and an act that succeeds is written to the log.
 */
using System.Globalization;
using Ringside.Server.Storage;

namespace Ringside.Server;

/// <summary>
/// The moderators' commands, beside <see cref="AddCodeCommand"/>: <c>reports</c> lists the open reports (or closes one),
/// <c>ban PLAYER [--days N] --reason TEXT</c> and <c>unban PLAYER</c>. Each act is stored in the audit with the moderator
/// (<c>--by NAME</c>, else the system user) and written to the log; a running server closes a banned player's
/// connections within seconds.
/// </summary>
public static class ModerationCommands
{
    /// <summary>
    /// Program passes a first argument found here to RunAsync, which handles whatever is neither
    /// "reports" nor "ban" as an unban, so a new name needs its own branch there.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = ["reports", "ban", "unban"];

    public const string Usage = "usage: reports [--close REPORT] [--by NAME] [--db FILE | --postgres CONN]\n" +
                                "       ban PLAYER [--days N] --reason TEXT [--by NAME] [--db FILE | --postgres CONN]\n" +
                                "       unban PLAYER [--by NAME] [--db FILE | --postgres CONN]\n" +
                                "  PLAYER is a player ID, or a name only one player has; without --days a ban lasts until it is lifted";

    /// <summary>The process exit code: 0 done, 1 refused, 2 bad arguments.</summary>
    public static async Task<int> RunAsync(string command, IReadOnlyList<string> args, ServerLog log)
    {
        var rest = args.ToList();
        string? player = null;
        if (command != "reports")
        {
            if (rest.Count == 0 || rest[0].StartsWith("--", StringComparison.Ordinal))
                return Bad("the command needs a player");
            player = rest[0];
            rest.RemoveAt(0);
        }
        // Take removes each option together with its value, so ServerSettings.Parse below must
        // come after these lines. They run for all three commands, so a bad --days is refused with
        // unban or reports too.
        string? reason = Take(rest, "--reason"), days = Take(rest, "--days"), close = Take(rest, "--close");
        string moderator = Take(rest, "--by") ?? Environment.UserName;
        ServerSettings settings;
        try
        {
            settings = ServerSettings.Parse(rest, Environment.GetEnvironmentVariable);
        }
        catch (ArgumentException e)
        {
            return Bad(e.Message);
        }
        long? endsAt = null;
        if (days != null)
        {
            // NumberStyles.None accepts digits only, so "-1", "+7" and "1.5" do not parse; "0" and
            // "36501" parse but are out of range.
            if (!int.TryParse(days, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n is < 1 or > 36500)
                return Bad("--days needs a whole number of days from 1 to 36500");
            // The end is an absolute UTC time in Unix milliseconds: 7 days adds 604,800,000 to the
            // present. Without --days it stays null, which is a ban with no end.
            endsAt = DateTimeOffset.UtcNow.AddDays(n).ToUnixTimeMilliseconds();
        }
        if (command == "ban" && string.IsNullOrWhiteSpace(reason))
            return Bad("a ban needs --reason, which the banned player is shown");
        await using var database = await ServerDatabase.OpenAsync(settings);
        var moderation = new ModerationStore(database);
        if (command == "reports")
            return close == null ? await ListAsync(new ReportStore(database)) : await CloseAsync(moderation, close, moderator, log);
        // Only "reports" leaves the player null, and it has returned by now. No match and an
        // ambiguous name both come back as null, so one message covers both.
        if (await moderation.PlayerNamedAsync(player!) is not { } playerId)
        {
            Console.Error.WriteLine($"There is no player \"{player}\" (or several have that name; give the player ID).");
            return 1;
        }
        if (command == "ban")
        {
            var ban = await moderation.BanAsync(playerId, reason!.Trim(), endsAt, moderator);
            // The end and the reason are read from the ban that BanAsync returned, not from the
            // arguments.
            log.Info($"moderation: {moderator} banned {playerId} " + (ban.EndsAt is { } end ? "until " + ModerationStore.Moment(end) : "for good") + $": {ban.Reason}");
            return 0;
        }
        if (!await moderation.UnbanAsync(playerId, moderator))
        {
            Console.Error.WriteLine($"Player {playerId} is not banned.");
            return 1;
        }
        log.Info($"moderation: {moderator} lifted the ban of {playerId}");
        return 0;

        static int Bad(string problem)
        {
            Console.Error.WriteLine(problem + "\n" + Usage);
            return 2;
        }
    }

    static async Task<int> ListAsync(ReportStore reports)
    {
        var open = await reports.OpenAsync();
        foreach (var r in open)
            Console.WriteLine(string.Join("\t", r.ReportId.ToString(CultureInfo.InvariantCulture), ModerationStore.Moment(r.CreatedAt),
                $"{r.ReporterId} ({r.ReporterName})", "reported", $"{r.ReportedId} ({r.ReportedName})", r.Reason,
                r.BattleId is { } battle ? "battle " + battle.ToString(CultureInfo.InvariantCulture) : "profile"));
        Console.WriteLine($"{open.Count} open report(s)");
        return 0;
    }

    static async Task<int> CloseAsync(ModerationStore moderation, string report, string moderator, ServerLog log)
    {
        // Text that is not a plain number short-circuits before the store is asked, and gets the
        // same answer and exit code 1 as a number CloseReportAsync turns down.
        if (!long.TryParse(report, NumberStyles.None, CultureInfo.InvariantCulture, out long id) || !await moderation.CloseReportAsync(id, moderator))
        {
            Console.Error.WriteLine($"There is no open report {report}.");
            return 1;
        }
        log.Info($"moderation: {moderator} closed report {id}");
        return 0;
    }

    // Takes "--option VALUE" out of the arguments; null when absent.
    static string? Take(List<string> args, string option)
    {
        int at = args.IndexOf(option);
        // An option that comes last has no value: it gives null like an absent one but stays in
        // the list, and so reaches ServerSettings.Parse. From "--days 7 --db x", taking "--days"
        // returns "7" and leaves "--db x".
        if (at < 0 || at + 1 >= args.Count)
            return null;
        string value = args[at + 1];
        args.RemoveRange(at, 2);
        return value;
    }
}
