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
sealed class BarePair(Wire a, Wire b, Load load, Tally tally, Turnstile turnstile)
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
                await turnstile.PassAsync(stop);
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

