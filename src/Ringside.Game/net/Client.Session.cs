using System.Net.Sockets;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Protocol;

namespace Ringside.Game.Net;

/// <summary>
/// The session token binds this device's connections to its player on the server: the server issues it on
/// first contact, the client keeps it and presents it first thing on every connection.
/// </summary>
public static partial class Client
{
    /// <summary>The preference that keeps the token the server issued.</summary>
    public const string SessionTokenPreference = "servertoken";

    // Read by the receive thread, which must not touch the preference store.
    static string _sessionToken { get => S._sessionToken; set => S._sessionToken = value; }
    static TcpClient? _greeted { get => S._greeted; set => S._greeted = value; }

    /// <summary>The greeting every connection starts with: the player and the token, empty before the server issued one.</summary>
    public static string R_HELLO() => Build(ToServer.Hello.Name, (ToServer.Hello.Id, PlayerID()), (ToServer.Hello.Token, _sessionToken));

    /// <summary>Keeps a token the server issued ("sessiontoken"); main thread.</summary>
    public static void StoreSessionToken(string token)
    {
        PreferenceStore.SetString(SessionTokenPreference, token);
        _sessionToken = token;
    }

    static void LoadSessionToken() => _sessionToken = PreferenceStore.GetString(SessionTokenPreference);

    // On the receive thread, before any request can be written on this connection.
    static void Greet(TcpClient connection)
    {
        connection.GetStream().Write(FrameWriter.ToAsciiBytes(R_HELLO()));
        _greeted = connection;
    }

    static string PlayerID() => GlobalVar.Get("userid", "dummyid");
}
