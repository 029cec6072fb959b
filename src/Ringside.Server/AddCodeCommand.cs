/*
 * Creates one redeem code from the command line and reports the outcome as an exit code. RunAsync
 * takes the code and prize by position, cuts --limit and its value out of the remaining arguments,
 * and hands what is left to ServerSettings.Parse. The database is opened only after the code and
 * prize pass their checks, so refused input never reaches it.
 */
using System.Globalization;
using Ringside.Server.Rules;
using Ringside.Server.Storage;

namespace Ringside.Server;

/// <summary>The admin command that creates a redeem code: <c>add-code CODE PRIZE [--limit N]</c> plus the database options.</summary>
public static class AddCodeCommand
{
    public const string Name = "add-code";

    public const string Usage = "usage: add-code CODE PRIZE [--limit N] [--db FILE | --postgres CONN]\n" +
                                "  PRIZE is g<diamonds>, c<coins>, x<experience>, w<card id> or p<pack type>, such as c500";

    /// <summary>The process exit code: 0 created, 1 refused, 2 bad arguments.</summary>
    public static async Task<int> RunAsync(IReadOnlyList<string> args)
    {
        if (args.Count < 2)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        string code = args[0].Trim(), prize = args[1];
        var rest = args.Skip(2).ToList();
        long? limit = null;
        int at = rest.IndexOf("--limit");
        if (at >= 0)
        {
            // NumberStyles.None takes digits only, so "+5", "1,000" and " 5" fail, as do 0 and a
            // number too large for a long.
            if (at + 1 >= rest.Count || !long.TryParse(rest[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n < 1)
            {
                Console.Error.WriteLine("--limit needs a whole number of 1 or more\n" + Usage);
                return 2;
            }
            limit = n;
            // Takes out the option and its value, so "--limit 5 --db x" leaves "--db x" for the
            // settings parser.
            rest.RemoveRange(at, 2);
        }
        ServerSettings settings;
        try
        {
            settings = ServerSettings.Parse(rest, Environment.GetEnvironmentVariable);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message + "\n" + Usage);
            return 2;
        }
        // '!' to '~' is printable ASCII without the space. Outer spaces were trimmed already, so "
        // AB " passes as "AB" while "A B" is refused.
        if (code.Length is 0 or > 64 || code.Any(c => c is < '!' or > '~'))
        {
            Console.Error.WriteLine("A code is 1 to 64 printable ASCII characters without spaces.");
            return 1;
        }
        if (Prize.Problem(prize, CardCatalogue.LoadDefault()) is { } problem)
        {
            Console.Error.WriteLine($"Prize \"{prize}\" refused: {problem}");
            return 1;
        }
        await using var database = await ServerDatabase.OpenAsync(settings);
        if (!await new CodeStore(database).AddAsync(code, prize, limit))
        {
            Console.Error.WriteLine($"Code \"{code}\" exists already.");
            return 1;
        }
        Console.WriteLine($"Code \"{code}\" gives {prize}, once per player" + (limit is { } l ? $", {l} times in all." : "."));
        return 0;
    }
}
