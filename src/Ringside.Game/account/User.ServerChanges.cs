using System.Text.Json;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Protocol;

namespace Ringside.Game.Account;

/// <summary>A change request the server has not answered yet: kept on the device, so it survives a restart.</summary>
public sealed record PendingChange(string Id, string Type, string Frame);

/// <summary>
/// The server's answer to a change request, after its account was adopted. <see cref="Live"/> is true when the
/// request went out at once in this run, so the player is still looking at what asked for it; false when it
/// settles a request made offline or before a restart.
/// </summary>
public sealed record ChangeAnswer(WireMessage Message, bool Done, bool Live)
{
    /// <summary>Why the server refused it ("not enough coins", ...); empty when done.</summary>
    public string Reason => Message["reason"];
}

/// <summary>
/// The economy is the server's: a purchase, an opening or an upgrade is a request with an ID of its own. It is
/// kept on the device until answered and sent again on every new connection (the server applies an ID once),
/// and its "accountchange" answer carries the server's account, which the game adopts.
/// </summary>
public static partial class User
{
    const string PendingChangesPreference = "pendingchanges";

    /// <summary>What the game shows once the server has answered a request, by request type (the answer's "request").</summary>
    public static Dictionary<string, Action<ChangeAnswer>> ChangeAnswered => S.ChangeAnswered;

    // Requests sent at once in this run, whose answers the player waits for.
    static HashSet<string> _sentLive => S._sentLive;

    /// <summary>The requests still waiting for the server, oldest first.</summary>
    public static IReadOnlyList<PendingChange> PendingChanges => ReadPendingChanges();

    // How many requests wait, kept with every save so a screen may show it each frame.
    static ref int? _waitingCount => ref S._waitingCount;

    /// <summary>How many requests wait for the server.</summary>
    public static int WaitingForServerCount => _waitingCount ??= ReadPendingChanges().Count;

    /// <summary>True while any request of <paramref name="type"/> waits for the server.</summary>
    public static bool IsWaitingForServer(string type) => ReadPendingChanges().Exists(p => p.Type == type);

    /// <summary>
    /// Asks the server for a change: the request (type, a new "requestid", then <paramref name="values"/>) is
    /// kept as waiting and sent at once while connected, else on the next connection. Call it inside the same
    /// <see cref="PreferenceStore.HoldWrites"/> as any change the game shows meanwhile, so both are kept or neither.
    /// </summary>
    /// <returns>The request's ID.</returns>
    public static string RequestChange(string type, params (string Key, string Value)[] values) => RequestChange(type, false, values);

    /// <summary>
    /// As <see cref="RequestChange(string, (string Key, string Value)[])"/>; with <paramref name="replacesWaiting"/>
    /// the waiting requests of the same type that no other request follows are dropped first, for a request that
    /// states the whole of something (the deck), so only the newest one goes out.
    /// </summary>
    public static string RequestChange(string type, bool replacesWaiting, params (string Key, string Value)[] values)
    {
        string id = Guid.NewGuid().ToString("N");
        var message = new WireMessage { { WireMessage.TypeKey, type }, { "requestid", id } };
        foreach (var (key, value) in values)
            message.Add(key, value);
        string frame = Client.MyDictionaryToJson(message);
        var pending = ReadPendingChanges();
        // Only the newest run of them: one sent before another request (a deck switch) may mean another thing.
        if (replacesWaiting)
            while (pending.Count > 0 && pending[^1].Type == type)
                pending.RemoveAt(pending.Count - 1);
        pending.Add(new PendingChange(id, type, frame));
        SavePendingChanges(pending);
        if (Client.IsConnected)
        {
            _sentLive.Add(id);
            Client.SendMessageTCP(frame);
        }
        return id;
    }

    /// <summary>Sends every waiting request again; each new connection calls it.</summary>
    public static void ResendPendingChanges()
    {
        foreach (var pending in ReadPendingChanges())
            Client.SendMessageTCP(pending.Frame);
    }

    /// <summary>
    /// The server's "accountchange" answer: its account is adopted and the request stops waiting, in one store
    /// write, then the screen that asked shows the outcome. An answer to a request this device no longer
    /// waits for (sent twice, answered twice) is adopted the same way.
    /// </summary>
    public static void AccountChangeAnswered(WireMessage answer)
    {
        using (PreferenceStore.HoldWrites())
        {
            AdoptServerAccount(answer);
            var pending = ReadPendingChanges();
            if (pending.RemoveAll(p => p.Id == answer[ToGame.AccountChange.RequestId]) > 0)
                SavePendingChanges(pending);
        }
        bool done = answer[ToGame.AccountChange.Outcome] == "done";
        if (!done)
            Log.Warning("The server refused \"" + answer[ToGame.AccountChange.Request] + "\": " + answer[ToGame.AccountChange.Reason]);
        bool live = _sentLive.Remove(answer[ToGame.AccountChange.RequestId]);
        if (ChangeAnswered.TryGetValue(answer[ToGame.AccountChange.Request], out var show))
            show(new ChangeAnswer(answer, done, live));
        QueueHelper.menu?.AccountAdopted?.Invoke();
    }

    /// <summary>
    /// "requestfailed": the server could not serve a request (its database failed) and applied nothing of it. A
    /// change request stops waiting and its screen settles it as one that changed nothing, so the player may ask
    /// again; the player is told the server failed rather than that it refused.
    /// </summary>
    public static void RequestFailed(WireMessage failure)
    {
        string request = failure[ToGame.RequestFailed.Request], requestId = failure[ToGame.RequestFailed.RequestId];
        Log.Warning("The server couldn't serve \"" + request + "\": " + failure[ToGame.RequestFailed.Reason]);
        bool live = false;
        if (requestId.Length > 0)
        {
            live = _sentLive.Remove(requestId);
            var pending = ReadPendingChanges();
            if (pending.RemoveAll(p => p.Id == requestId) > 0)
                SavePendingChanges(pending);
        }
        if (requestId.Length > 0 && ChangeAnswered.TryGetValue(request, out var show))
        {
            _failing = true;
            try
            {
                show(new ChangeAnswer(failure, false, live));
            }
            finally
            {
                _failing = false;
            }
        }
        else
            ShowFailure();
    }

    // While a failed request settles, its screen's refusal says the server failed.
    static ref bool _failing => ref S._failing;

    /// <summary>
    /// Replaces the wallet, level, ladder and event progress, inbox, cards and deck with the server's, and saves
    /// them. A value that is not a number stops at that key; the keys before it stay applied.
    /// </summary>
    /// <exception cref="FormatException">A number key holds something else.</exception>
    /// <exception cref="KeyNotFoundException">An account key is missing.</exception>
    public static void AdoptServerAccount(WireMessage account)
    {
        coins = Int(account, "coins");
        PreferenceStore.SetInt("coins", coins);
        diamonds = Int(account, "crystals");
        PreferenceStore.SetInt("diamonds", diamonds);
        level = Int(account, "level");
        xp = Int(account, "xp");
        PreferenceStore.SetInt("level", level);
        PreferenceStore.SetInt("xp", xp);
        SetRTCProgressWithIndex(Int(account, "rtcprogress"));
        ApplyServerEventProgress(account["event2progress"]);
        SetInboxWithString(account["inbox"]);
        SetCardsWithString(account["cards"], account["deckcards"]);
        AdoptServerDecks(account);
        AdoptServerDaily(account);
    }

    /// <summary>
    /// Tells the player the server refused a request: <paramref name="title"/> and <paramref name="content"/>
    /// when it was for <paramref name="reason"/>, else that nothing changed.
    /// </summary>
    public static void ShowRefusal(ChangeAnswer answer, string reason, string title, string content)
    {
        if (answer.Reason == reason)
            TryShowInfo(title, content);
        else if (answer.Reason == InboxFullReason)
            TryShowInfo(LocalizedText.Text("inbox.full.title"), LocalizedText.Text("inbox.full"));
        else
            ShowRefusal();
    }

    /// <summary>The server's reason for refusing a pack that would not fit the inbox.</summary>
    public const string InboxFullReason = "the inbox is full";

    /// <summary>Tells the player the server refused what they did, so nothing changed.</summary>
    public static void ShowRefusal()
    {
        if (_failing)
            ShowFailure();
        else
            TryShowInfo(LocalizedText.Text("server.refused.title"), LocalizedText.Text("server.refused"));
    }

    static void ShowFailure() => TryShowInfo(LocalizedText.Text("server.failed.title"), LocalizedText.Text("server.failed.text"));

    /// <summary>Says that what the player just did shows now and counts once the server confirms it.</summary>
    public static void ShowWaitingForServer() =>
        TryShowInfo(LocalizedText.Text("server.waiting.title"), LocalizedText.Text("server.waiting"));

    static List<PendingChange> ReadPendingChanges()
    {
        try
        {
            return StoredJson.ReadList<PendingChange>(PreferenceStore.GetString(PendingChangesPreference, "[]"));
        }
        catch (JsonException e)
        {
            Log.Warning("Couldn't read the requests waiting for the server. \n Exception: " + e.Message);
            return new();
        }
    }

    static void SavePendingChanges(List<PendingChange> pending)
    {
        PreferenceStore.SetString(PendingChangesPreference, StoredJson.Write(pending));
        _waitingCount = pending.Count;
    }
}
