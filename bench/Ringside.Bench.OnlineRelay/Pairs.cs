using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Ringside.Protocol;

namespace Ringside.Bench.OnlineRelay;

/// <summary>What both runs share: how many pairs, frames per turn and frames in flight per pair, and the measured frame size.</summary>
sealed record Load(int Pairs, int FramesPerTurn, int Window, int FrameBytes);

static class Connect
{
    public static async Task<Wire> ToAsync(IPEndPoint server)
    {
        var tcp = new TcpClient { NoDelay = true };
        await tcp.ConnectAsync(server);
        return new Wire(tcp);
    }
}

/// <summary>Two players of the bare relay taking turns to send timed frames, a window at a time.</summary>
sealed class BarePair(Wire a, Wire b, Load load, Tally tally)
{
    readonly SemaphoreSlim _window = new(load.Window, load.Window);

    public void Listen(CancellationToken stop)
    {
        foreach (var wire in new[] { a, b })
            _ = wire.ReadAsync(m => { tally.Relayed(Wire.AgeMs(m)); _window.Release(); }, stop);
    }

    public async Task PlayAsync(CancellationToken stop)
    {
        try
        {
            for (var sender = a; !stop.IsCancellationRequested; sender = sender == a ? b : a)
            {
                for (int i = 0; i < load.FramesPerTurn; i++)
                {
                    await _window.WaitAsync(stop);
                    await sender.SendAsync(Wire.Timed("attackcard", load.FrameBytes, ("attackercarduserid", "1"), ("targetcarduserid", "-1")));
                }
                for (int i = 0; i < load.Window; i++)
                    await _window.WaitAsync(stop);
                _window.Release(load.Window);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}

/// <summary>
/// Two players of a real room: each turn the player to act draws, places a wrestler and attacks with it
/// <see cref="Load.FramesPerTurn"/> times (a window in flight), moving the phase on as the game does.
/// </summary>
sealed class BattlePair(Wire a, Wire b, string idA, string idB, Load load, Tally tally)
{
    readonly SemaphoreSlim _window = new(load.Window, load.Window);
    readonly SemaphoreSlim _turnBegan = new(0);
    volatile Wire? _current;
    readonly Dictionary<Wire, int> _nextCard = new() { [a] = 1, [b] = 1 };
    readonly TaskCompletionSource _began = new(TaskCreationOptions.RunContinuationsAsynchronously);
    int _matchGo;

    public async Task SetUpAsync(CancellationToken stop)
    {
        foreach (var wire in new[] { a, b })
            _ = wire.ReadAsync(m => Received(wire, m), stop);
        foreach (var (wire, id) in new[] { (a, idA), (b, idB) })
            await wire.SendAsync(new WireMessage { { "type", "hello" }, { "id", id }, { "token", "" } });
        foreach (var (wire, id) in new[] { (a, idA), (b, idB) })
            await wire.SendAsync(new WireMessage
            {
                { "type", "startmatchmaking" }, { "roomtype", "0" }, { "ID", id }, { "playername", id }, { "userimage", "" },
                { "custommatch", "0" }, { "targetid", "" },
            });
        await _began.Task.WaitAsync(TimeSpan.FromSeconds(60), stop);
    }

    void Received(Wire wire, WireMessage m)
    {
        switch (m.Type)
        {
            case "beginmatch":
                _ = wire.SendAsync(new WireMessage { { "type", "playerloaded" } });
                break;
            case "matchgo":
                if (Interlocked.Increment(ref _matchGo) == 2)
                    _began.TrySetResult();
                break;
            case "phaseandturn" when m["localturn"] == "1" && m["phase"] == "0":
                _current = wire;
                _turnBegan.Release();
                break;
            case "attackcard":
                tally.Relayed(Wire.AgeMs(m));
                _window.Release();
                break;
            case "drawcard" or "placecard":
                tally.CountOnly();
                break;
        }
    }

    public async Task PlayAsync(CancellationToken stop)
    {
        try
        {
            foreach (var wire in new[] { a, b })
                for (int i = 0; i < 5; i++)
                    await DrawAsync(wire);
            bool firstTurn = true;
            while (!stop.IsCancellationRequested)
            {
                await _turnBegan.WaitAsync(stop);
                var me = _current!;
                int wrestler = await DrawAsync(me);
                await me.SendAsync(new WireMessage { { "type", "requestnextphase" } });
                await me.SendAsync(new WireMessage { { "type", "placecard" }, { "carduserid", N(wrestler) }, { "slot", "0" } });
                await me.SendAsync(new WireMessage { { "type", "requestnextphase" } });
                for (int i = 0; i < (firstTurn ? 0 : load.FramesPerTurn); i++)
                {
                    await _window.WaitAsync(stop);
                    await me.SendAsync(Wire.Timed("attackcard", load.FrameBytes, ("attackercarduserid", N(wrestler)), ("targetcarduserid", "-1")));
                }
                for (int i = 0; i < load.Window; i++)
                    await _window.WaitAsync(stop);
                _window.Release(load.Window);
                await me.SendAsync(new WireMessage { { "type", "requestnextphase" } });
                firstTurn = false;
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    async Task<int> DrawAsync(Wire wire)
    {
        int id = _nextCard[wire]++;
        await wire.SendAsync(new WireMessage
        {
            { "type", "drawcard" }, { "cardid", "3" }, { "carduserid", N(id) }, { "cardlevel", "1" }, { "cardsublevel", "1" },
            { "cardturns", "0" }, { "attack", "40" }, { "defense", "30" }, { "curattack", "40" }, { "curdefense", "30" },
            { "cardtype", "0" }, { "abilityvalue", "0" }, { "ability", "" }, { "cardname", "BENCH" }, { "deckremainingcards", "10" },
        });
        return id;
    }

    static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
