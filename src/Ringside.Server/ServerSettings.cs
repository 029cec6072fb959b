/*
 * Gathers what an operator can configure into one immutable record, taken from defaults, then
 * environment variables, then command-line options, so the command line wins. Parse passes a
 * record through Apply once per variable and once per option pair; Apply checks the value and
 * returns a copy with one property changed. Rules that span two options are checked only after
 * both sources are read. Limits and Pacing then translate the finished record into the objects for
 * connections and rooms, building a new one at each read. A new option therefore needs a property,
 * an environment line in Parse, an arm in Apply and an entry in Help.
 */
using System.Globalization;
using System.Net;

namespace Ringside.Server;

/// <summary>The server's settings, from the command line or the environment (RINGSIDE_SERVER_*).</summary>
public sealed record ServerSettings
{
    /// <summary>
    /// Loopback means only programs on the same machine can connect until an address is set, so a
    /// server meant for other devices has to be given one.
    /// </summary>
    public IPAddress Bind { get; init; } = IPAddress.Loopback;
    /// <summary>
    /// The default is written here and again in Help, so the two have to change together.
    /// </summary>
    public int Port { get; init; } = 4466;
    public int UdpPort { get; init; } = 4467;
    /// <summary>
    /// Takes effect only while Postgres is null or empty: ServerDatabase.OpenAsync looks at the
    /// connection string first and falls back to this file.
    /// </summary>
    public string Database { get; init; } = "ringside-server.db";
    /// <summary>
    /// Null also matters to Parse, which refuses a cluster without it.
    /// </summary>
    public string? Postgres { get; init; }
    /// <summary>The cluster this process joins as a front and a silo; none when null (one process holds everything).</summary>
    public string? Cluster { get; init; }
    /// <summary>The port the cluster's members reach this one on.</summary>
    public int SiloPort { get; init; } = 11111;
    /// <summary>The address the cluster's members reach this one on.</summary>
    public IPAddress Advertise { get; init; } = IPAddress.Loopback;
    /// <summary>Whether battles' rooms may be kept on this member; one that keeps none is a front for players only.</summary>
    public bool KeepsRooms { get; init; } = true;
    /// <summary>Frames per second one connection may keep sending; faster frames wait their turn.</summary>
    public double MaxFramesPerSecond { get; init; } = new ServerLimits().FramesPerSecond;
    /// <summary>Connections one address may hold open at once.</summary>
    public int MaxConnectionsPerAddress { get; init; } = new ServerLimits().MaxConnectionsPerAddress;
    /// <summary>Accounts one address may create in an hour.</summary>
    public int MaxNewAccountsPerAddress { get; init; } = new ServerLimits().NewAccountsPerAddress;
    /// <summary>Most bytes of a picture as the server keeps and sends it.</summary>
    public int MaxPictureBytes { get; init; } = new ServerLimits().MaxPictureBytes;
    /// <summary>Largest side of an uploaded picture.</summary>
    public int MaxPictureSide { get; init; } = new ServerLimits().MaxPictureSide;
    /// <summary>Connections held at once from all addresses.</summary>
    public int MaxConnections { get; init; } = new ServerLimits().MaxConnections;
    /// <summary>Longest inbox a player may hold, in characters.</summary>
    public int MaxInboxChars { get; init; } = new ServerLimits().MaxInboxChars;
    /// <summary>Longest profile text stored.</summary>
    public int MaxProfileChars { get; init; } = new ServerLimits().MaxProfileChars;
    /// <summary>Friend requests one player may send in an hour.</summary>
    public int FriendRequestsPerHour { get; init; } = new ServerLimits().FriendRequestsPerSender;
    /// <summary>Friend requests that may wait for one player.</summary>
    public int MaxWaitingFriendRequests { get; init; } = new ServerLimits().MaxPendingFriendRequests;
    /// <summary>Gifts one player may receive in a day.</summary>
    public int GiftsReceivedPerDay { get; init; } = new ServerLimits().GiftsReceivedPerDay;
    /// <summary>Wrong code guesses an account or address may make before it waits.</summary>
    public int FreeCodeGuesses { get; init; } = new ServerLimits().FreeCodeGuesses;
    /// <summary>Seconds of the first wait after the free guesses; each wrong guess doubles it.</summary>
    public int CodeGuessDelay { get; init; } = (int)new ServerLimits().CodeGuessDelay.TotalSeconds;
    /// <summary>Seconds of the longest wait between code guesses.</summary>
    public int MaxCodeGuessDelay { get; init; } = (int)new ServerLimits().MaxCodeGuessDelay.TotalSeconds;
    /// <summary>Seconds a room waits for a player whose connection dropped mid-battle.</summary>
    public int ReconnectGrace { get; init; } = new Matches.MatchPacing().ReconnectTicks;
    /// <summary>Rating points either way of a random opponent when the search starts.</summary>
    public int SearchWindow { get; init; } = new Matches.MatchPacing().SearchWindow;
    /// <summary>Rating points the search window widens by each <see cref="SearchWindowEvery"/> seconds.</summary>
    public int SearchWindowStep { get; init; } = new Matches.MatchPacing().SearchWindowStep;
    /// <summary>
    /// MatchPacing holds this as a TimeSpan; the cast keeps whole seconds and Pacing turns them
    /// back into a TimeSpan, so a default with a fraction of a second would lose it. With the
    /// defaults in Help (100 points, 50 more every 5 seconds), a player who has waited 10 seconds
    /// has had two widenings and is matched within 200 points.
    /// </summary>
    public int SearchWindowEvery { get; init; } = (int)new Matches.MatchPacing().SearchWindowEvery.TotalSeconds;
    /// <summary>Seconds somebody watching a friend's battle sees it behind the players.</summary>
    public int SpectatorDelay { get; init; } = new Matches.MatchPacing().SpectatorDelayTicks;
    /// <summary>Onlookers one battle takes at most.</summary>
    public int MaxSpectators { get; init; } = new Matches.MatchPacing().MaxSpectators;
    /// <summary>Where ranked seasons begin and end: calendar months unless set.</summary>
    public Rules.SeasonCalendar Seasons { get; init; } = Rules.SeasonCalendar.Monthly;
    /// <summary>Battle emotes one player may send in a minute.</summary>
    public int EmotesPerMinute { get; init; } = new ServerLimits().EmotesPerMinute;
    /// <summary>Reports one player may make in an hour.</summary>
    public int ReportsPerHour { get; init; } = new ServerLimits().ReportsPerHour;

    /// <summary>The limits these settings choose; the rest keep their defaults.</summary>
    public ServerLimits Limits => new()
    {
        FramesPerSecond = MaxFramesPerSecond,
        MaxConnectionsPerAddress = MaxConnectionsPerAddress,
        NewAccountsPerAddress = MaxNewAccountsPerAddress,
        MaxPictureBytes = MaxPictureBytes,
        MaxPictureSide = MaxPictureSide,
        MaxConnections = MaxConnections,
        MaxInboxChars = MaxInboxChars,
        MaxProfileChars = MaxProfileChars,
        FriendRequestsPerSender = FriendRequestsPerHour,
        MaxPendingFriendRequests = MaxWaitingFriendRequests,
        GiftsReceivedPerDay = GiftsReceivedPerDay,
        FreeCodeGuesses = FreeCodeGuesses,
        CodeGuessDelay = TimeSpan.FromSeconds(CodeGuessDelay),
        MaxCodeGuessDelay = TimeSpan.FromSeconds(MaxCodeGuessDelay),
        EmotesPerMinute = EmotesPerMinute,
        ReportsPerHour = ReportsPerHour,
    };

    /// <summary>The pacing of rooms these settings choose, on the one-second clock.</summary>
    public Matches.MatchPacing Pacing => new()
    {
        ReconnectTicks = ReconnectGrace,
        SearchWindow = SearchWindow,
        SearchWindowStep = SearchWindowStep,
        SearchWindowEvery = TimeSpan.FromSeconds(SearchWindowEvery),
        SpectatorDelayTicks = SpectatorDelay,
        MaxSpectators = MaxSpectators,
    };

    /// <summary>
    /// The defaults are typed out because a constant string cannot take numbers from properties.
    /// Many of the real ones live in ServerLimits and MatchPacing, so changing one there leaves
    /// this text stale until it is edited too. The raw string drops the indentation of its closing
    /// quotes from every line, so moving those quotes shifts the printed text.
    /// </summary>
    public const string Help = """
        Ringside game server

        Options (each also read from the environment variable in brackets):
          --bind ADDRESS     address to listen on (RINGSIDE_SERVER_BIND, default 127.0.0.1)
          --port N           TCP port (RINGSIDE_SERVER_PORT, default 4466)
          --udp-port N       UDP port (RINGSIDE_SERVER_UDP_PORT, default 4467)
          --db FILE          SQLite database file (RINGSIDE_SERVER_DB, default ringside-server.db)
          --postgres CONN    PostgreSQL connection string; used instead of SQLite when set (RINGSIDE_SERVER_POSTGRES)
          --cluster NAME     run as one member of the cluster NAME, a front for players and an Orleans silo; needs
                             --postgres, where the members find each other (RINGSIDE_SERVER_CLUSTER)
          --silo-port N      port the cluster's members reach this one on (RINGSIDE_SERVER_SILO_PORT, default 11111)
          --advertise ADDRESS
                             address the cluster's members reach this one on (RINGSIDE_SERVER_ADVERTISE, default 127.0.0.1)
          --keeps-rooms yes|no
                             whether battles' rooms may be kept on this member; "no" makes it a front for players only
                             (RINGSIDE_SERVER_KEEPS_ROOMS, default yes)
          --max-frames-per-second N
                             frames one connection may keep sending per second (RINGSIDE_SERVER_MAX_FPS, default 30)
          --max-connections-per-address N
                             connections one address may hold open; players behind one home router share it
                             (RINGSIDE_SERVER_MAX_CONNECTIONS_PER_ADDRESS, default 32)
          --max-new-accounts-per-address N
                             accounts one address may create in an hour (RINGSIDE_SERVER_MAX_NEW_ACCOUNTS_PER_ADDRESS, default 20)
          --max-picture-bytes N
                             most bytes of a picture as kept and sent, a 128 by 128 JPEG (RINGSIDE_SERVER_MAX_PICTURE_BYTES, default 8192)
          --max-picture-side N
                             largest side of an uploaded picture (RINGSIDE_SERVER_MAX_PICTURE_SIDE, default 512)
          --max-connections N
                             connections the server holds at once; one more is told the server is full (RINGSIDE_SERVER_MAX_CONNECTIONS, default 20000)
          --max-inbox-chars N
                             longest inbox a player may hold, in characters (RINGSIDE_SERVER_MAX_INBOX_CHARS, default 16384)
          --max-profile-chars N
                             longest profile text stored, in characters (RINGSIDE_SERVER_MAX_PROFILE_CHARS, default 512)
          --friend-requests-per-hour N
                             friend requests one player may send in an hour (RINGSIDE_SERVER_FRIEND_REQUESTS_PER_HOUR, default 30)
          --max-waiting-friend-requests N
                             friend requests that may wait for one player (RINGSIDE_SERVER_MAX_WAITING_FRIEND_REQUESTS, default 50)
          --gifts-received-per-day N
                             gifts one player may receive in a day, from all friends (RINGSIDE_SERVER_GIFTS_RECEIVED_PER_DAY, default 10)
          --free-code-guesses N
                             wrong redeem or recovery codes an account or an address may try before it has to wait (RINGSIDE_SERVER_FREE_CODE_GUESSES, default 5)
          --code-guess-delay SECONDS
                             seconds of the first wait after the free guesses; each wrong guess doubles it (RINGSIDE_SERVER_CODE_GUESS_DELAY, default 2)
          --max-code-guess-delay SECONDS
                             seconds of the longest wait between code guesses (RINGSIDE_SERVER_MAX_CODE_GUESS_DELAY, default 3600)
          --reconnect-grace SECONDS
                             how long a running battle waits for a player whose connection dropped; the phase timer
                             stands still meanwhile (RINGSIDE_SERVER_RECONNECT_GRACE, default 60)
          --search-window POINTS
                             rating points either way a random opponent may differ by at first (RINGSIDE_SERVER_SEARCH_WINDOW, default 100)
          --search-window-step POINTS
                             rating points the search window widens by while a player waits (RINGSIDE_SERVER_SEARCH_WINDOW_STEP, default 50)
          --search-window-every SECONDS
                             seconds of waiting between two widenings (RINGSIDE_SERVER_SEARCH_WINDOW_EVERY, default 5)
          --spectator-delay SECONDS
                             how far behind the players somebody watching a battle sees it (RINGSIDE_SERVER_SPECTATOR_DELAY, default 3)
          --max-spectators N
                             onlookers one battle takes at most (RINGSIDE_SERVER_MAX_SPECTATORS, default 10)
          --season-length LENGTH
                             how long a ranked season lasts: "month" (each calendar month, UTC) or a fixed length such as
                             7d, 12h or 30m, counted from 1970-01-01 UTC (RINGSIDE_SERVER_SEASON_LENGTH, default month)
          --emotes-per-minute N
                             battle emotes one player may send in a minute; more are dropped (RINGSIDE_SERVER_EMOTES_PER_MINUTE, default 6)
          --reports-per-hour N
                             reports of other players one player may make in an hour (RINGSIDE_SERVER_REPORTS_PER_HOUR, default 5)
          --help             show this text
        """;

    /// <exception cref="ArgumentException">An unknown option or a bad value.</exception>
    public static ServerSettings Parse(IReadOnlyList<string> args, Func<string, string?> env)
    {
        // Starts from the property defaults, so a setting that neither source mentions keeps its
        // own. Environment values go first and are checked as they are read: a bad one throws even
        // when the command line would have replaced it. The error names the option rather than the
        // variable, so a bad RINGSIDE_SERVER_PORT is reported as "--port".
        var s = new ServerSettings();
        // Must be a literal IP address; a host name such as "localhost" is refused, since nothing
        // here looks names up.
        s = Apply(s, "--bind", env("RINGSIDE_SERVER_BIND"));
        s = Apply(s, "--port", env("RINGSIDE_SERVER_PORT"));
        // TCP and UDP number their ports separately, so this is not compared with the TCP port.
        s = Apply(s, "--udp-port", env("RINGSIDE_SERVER_UDP_PORT"));
        // Taken as given, with no check here; a bad path shows only when the database is opened.
        s = Apply(s, "--db", env("RINGSIDE_SERVER_DB"));
        s = Apply(s, "--postgres", env("RINGSIDE_SERVER_POSTGRES"));
        // An empty name is refused at once, but the need for PostgreSQL is not tested yet, because
        // --postgres may still come from the command line.
        s = Apply(s, "--cluster", env("RINGSIDE_SERVER_CLUSTER"));
        s = Apply(s, "--silo-port", env("RINGSIDE_SERVER_SILO_PORT"));
        // The loopback default serves only members on one machine; members on several machines
        // each need an address the others can reach.
        s = Apply(s, "--advertise", env("RINGSIDE_SERVER_ADVERTISE"));
        // Only lower-case "yes" and "no" are read; "true", "1" or "Yes" stop the start with an
        // error instead of being taken for a no.
        s = Apply(s, "--keeps-rooms", env("RINGSIDE_SERVER_KEEPS_ROOMS"));
        // The variable is shortened to MAX_FPS and so cannot be derived from the option's name;
        // Help has to list the same spelling. The property is a double, but only whole numbers are
        // read here, so "2.5" is refused.
        s = Apply(s, "--max-frames-per-second", env("RINGSIDE_SERVER_MAX_FPS"));
        s = Apply(s, "--max-connections-per-address", env("RINGSIDE_SERVER_MAX_CONNECTIONS_PER_ADDRESS"));
        // Sets the count only. The hour in the option's description is
        // ServerLimits.NewAccountWindow, which Limits leaves at its default, so changing that
        // window would make the description wrong.
        s = Apply(s, "--max-new-accounts-per-address", env("RINGSIDE_SERVER_MAX_NEW_ACCOUNTS_PER_ADDRESS"));
        // Counted before base64, which writes four characters for every three bytes: the default
        // 8192 bytes become 10,924 characters on the wire.
        s = Apply(s, "--max-picture-bytes", env("RINGSIDE_SERVER_MAX_PICTURE_BYTES"));
        // Bounds the memory one upload can take to decode: at four bytes a pixel, the default 512
        // by 512 needs 1,048,576 bytes, and doubling the side takes four times that.
        s = Apply(s, "--max-picture-side", env("RINGSIDE_SERVER_MAX_PICTURE_SIDE"));
        // Works beside the limit per address: at the defaults, 625 addresses holding 32
        // connections each reach the 20,000.
        s = Apply(s, "--max-connections", env("RINGSIDE_SERVER_MAX_CONNECTIONS"));
        s = Apply(s, "--max-inbox-chars", env("RINGSIDE_SERVER_MAX_INBOX_CHARS"));
        s = Apply(s, "--max-profile-chars", env("RINGSIDE_SERVER_MAX_PROFILE_CHARS"));
        // Becomes FriendRequestsPerSender in Limits; its hour is the default FriendRequestWindow,
        // which no option changes.
        s = Apply(s, "--friend-requests-per-hour", env("RINGSIDE_SERVER_FRIEND_REQUESTS_PER_HOUR"));
        s = Apply(s, "--max-waiting-friend-requests", env("RINGSIDE_SERVER_MAX_WAITING_FRIEND_REQUESTS"));
        s = Apply(s, "--gifts-received-per-day", env("RINGSIDE_SERVER_GIFTS_RECEIVED_PER_DAY"));
        s = Apply(s, "--free-code-guesses", env("RINGSIDE_SERVER_FREE_CODE_GUESSES"));
        // With the defaults the waits after the free guesses run 2, 4, 8 seconds and so on; the
        // eleventh is 2048 seconds, and the twelfth would be 4096 but is held to the 3600 of the
        // longest wait.
        s = Apply(s, "--code-guess-delay", env("RINGSIDE_SERVER_CODE_GUESS_DELAY"));
        s = Apply(s, "--max-code-guess-delay", env("RINGSIDE_SERVER_MAX_CODE_GUESS_DELAY"));
        // Pacing hands these seconds over as ticks, one for one, which is right only while rooms
        // run on a one-second clock; the spectator delay depends on the same thing.
        s = Apply(s, "--reconnect-grace", env("RINGSIDE_SERVER_RECONNECT_GRACE"));
        s = Apply(s, "--search-window", env("RINGSIDE_SERVER_SEARCH_WINDOW"));
        s = Apply(s, "--search-window-step", env("RINGSIDE_SERVER_SEARCH_WINDOW_STEP"));
        s = Apply(s, "--search-window-every", env("RINGSIDE_SERVER_SEARCH_WINDOW_EVERY"));
        // Read by SeasonCalendar.Parse, which takes "month" or a number above 0 with d, h or m. A
        // fixed length is counted from the Unix epoch, not from the server's start: with 12h,
        // seasons turn at 00:00 and 12:00 UTC. Changing the length moves those boundaries.
        s = Apply(s, "--season-length", env("RINGSIDE_SERVER_SEASON_LENGTH"));
        s = Apply(s, "--spectator-delay", env("RINGSIDE_SERVER_SPECTATOR_DELAY"));
        s = Apply(s, "--max-spectators", env("RINGSIDE_SERVER_MAX_SPECTATORS"));
        s = Apply(s, "--emotes-per-minute", env("RINGSIDE_SERVER_EMOTES_PER_MINUTE"));
        s = Apply(s, "--reports-per-hour", env("RINGSIDE_SERVER_REPORTS_PER_HOUR"));
        // Options come in pairs, and i moves twice per round: once past the name inside the body,
        // once past the value here. For "--port 5000 --db x.db" the rounds start at 0 and 2. A
        // repeated option keeps its last value.
        for (int i = 0; i < args.Count; i++)
        {
            // Tested before the index moves on, so reading the value below stays inside the list.
            // A lone "--port" has i = 0 and Count = 1, and ends here.
            if (i + 1 >= args.Count)
                throw new ArgumentException($"{args[i]} needs a value");
            // C# evaluates arguments from left to right, so args[i] is still the name when it is
            // read and ++i then steps to its value. The value is taken whatever it looks like,
            // even when it starts with dashes.
            s = Apply(s, args[i], args[++i]) ?? throw new ArgumentException($"Unknown option {args[i - 1]}");
        }
        // Waits until both sources are merged, so the cluster's name may come from the environment
        // and the connection string from the command line, or the other way round.
        if (s.Cluster != null && s.Postgres == null)
            throw new ArgumentException("--cluster needs --postgres: the members find each other there");
        return s;
    }

    /// <summary>
    /// Changes nothing in the record passed in: the result is that same record when there is no
    /// value, else a copy, so the caller has to keep what is returned. A bad value or unknown name
    /// throws ArgumentException.
    /// </summary>
    static ServerSettings Apply(ServerSettings s, string option, string? value)
    {
        // An unset variable arrives as null and keeps the setting so far. This comes before the
        // name is looked at, so a misspelt option in Parse's environment lines would show only
        // once its variable is set.
        if (value == null)
            return s;
        // Names match exactly, case included, so "--Port" is unknown. Each arm copies the record
        // with one property replaced, leaving earlier settings as they were.
        return option switch
        {
            "--bind" => s with { Bind = IPAddress.TryParse(value, out var ip) ? ip : throw new ArgumentException($"--bind: '{value}' is not an address") },
            "--port" => s with { Port = PortOf(option, value) },
            "--udp-port" => s with { UdpPort = PortOf(option, value) },
            "--db" => s with { Database = value },
            "--postgres" => s with { Postgres = value },
            "--cluster" => s with { Cluster = value.Length > 0 ? value : throw new ArgumentException("--cluster: the name is empty") },
            "--silo-port" => s with { SiloPort = PortOf(option, value) },
            "--keeps-rooms" => s with
            {
                KeepsRooms = value switch
                {
                    "yes" => true,
                    "no" => false,
                    _ => throw new ArgumentException($"--keeps-rooms: '{value}' is neither yes nor no"),
                },
            },
            "--advertise" => s with { Advertise = IPAddress.TryParse(value, out var advertised) ? advertised : throw new ArgumentException($"--advertise: '{value}' is not an address") },
            "--max-frames-per-second" => s with { MaxFramesPerSecond = CountOf(option, value) },
            "--max-connections-per-address" => s with { MaxConnectionsPerAddress = CountOf(option, value) },
            "--max-new-accounts-per-address" => s with { MaxNewAccountsPerAddress = CountOf(option, value) },
            "--max-picture-bytes" => s with { MaxPictureBytes = CountOf(option, value) },
            "--max-picture-side" => s with { MaxPictureSide = CountOf(option, value) },
            "--max-connections" => s with { MaxConnections = CountOf(option, value) },
            "--max-inbox-chars" => s with { MaxInboxChars = CountOf(option, value) },
            "--max-profile-chars" => s with { MaxProfileChars = CountOf(option, value) },
            "--friend-requests-per-hour" => s with { FriendRequestsPerHour = CountOf(option, value) },
            "--max-waiting-friend-requests" => s with { MaxWaitingFriendRequests = CountOf(option, value) },
            "--gifts-received-per-day" => s with { GiftsReceivedPerDay = CountOf(option, value) },
            "--free-code-guesses" => s with { FreeCodeGuesses = CountOf(option, value) },
            "--code-guess-delay" => s with { CodeGuessDelay = CountOf(option, value) },
            "--max-code-guess-delay" => s with { MaxCodeGuessDelay = CountOf(option, value) },
            "--reconnect-grace" => s with { ReconnectGrace = CountOf(option, value) },
            "--search-window" => s with { SearchWindow = CountOf(option, value) },
            "--search-window-step" => s with { SearchWindowStep = CountOf(option, value) },
            "--search-window-every" => s with { SearchWindowEvery = CountOf(option, value) },
            "--spectator-delay" => s with { SpectatorDelay = CountOf(option, value) },
            "--max-spectators" => s with { MaxSpectators = CountOf(option, value) },
            "--season-length" => s with { Seasons = Rules.SeasonCalendar.Parse(option, value) },
            "--emotes-per-minute" => s with { EmotesPerMinute = CountOf(option, value) },
            "--reports-per-hour" => s with { ReportsPerHour = CountOf(option, value) },
            _ => throw new ArgumentException($"Unknown option {option}"),
        };
    }

    /// <summary>
    /// NumberStyles.None admits digits alone: "+5", " 5", "1,000" and "2.5" all fail, as does
    /// anything above 2,147,483,647. Zero is refused too, so no limit can be switched off, or made
    /// to refuse everything, by setting it to 0.
    /// </summary>
    static int CountOf(string option, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new ArgumentException($"{option}: '{value}' is not a whole number above 0");

    /// <summary>
    /// Unlike CountOf this accepts 0, which by socket convention asks the system to choose a free
    /// port. 65535 is the largest 16-bit port number, so "65536" is refused, and "-1" already fails
    /// on its sign.
    /// </summary>
    static int PortOf(string option, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 65535
            ? p
            : throw new ArgumentException($"{option}: '{value}' is not a port");
}
