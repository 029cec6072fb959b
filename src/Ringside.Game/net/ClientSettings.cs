namespace Ringside.Game.Net;

/// <summary>Where the game server is. The host may replace the defaults before <see cref="Client.Init"/>.</summary>
public sealed record ClientSettings
{
    /// <summary>Host name or IP address of the game server.</summary>
    public string ServerAddress { get; init; } = "127.0.0.1";

    /// <summary>The server's TCP port, which carries every request.</summary>
    public int TcpPort { get; init; } = 4466;

    /// <summary>The server's UDP port.</summary>
    public int ServerUdpPort { get; init; } = 4467;

    /// <summary>The first local UDP port tried; each taken port moves the attempt one port up.</summary>
    public int LocalUdpPort { get; init; } = 4467;
}
