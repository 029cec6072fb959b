using System.Globalization;
using Microsoft.Data.Sqlite;
using Ringside.Protocol;
using Ringside.Server.Tests;
using static Ringside.Bench.ServerLoad.ServerLoadBench;

namespace Ringside.Bench.ServerLoad;

/// <summary>
/// A fresh game server with its default limits, honest players asking for their account and the leaderboard while
/// it is quiet and then under each attack in turn: its memory growth and the honest players' p99 against quiet.
/// </summary>
sealed class AttackBench(BenchOptions options)
{
    const int HonestPlayers = 16;
    const int PictureAttackers = 32;
    const int PictureHolders = 25;
    const int SlowReaders = 16;

    // Well under the default 30 frames a second, so the honest players measure the server, not their own rate limit.
    static readonly TimeSpan HonestPause = TimeSpan.FromMilliseconds(100);

    // Attackers come from 127.0.0.2 on, so the honest players' own address is never the one a limit falls on.
    int _nextSource;

    int NextSource() => 2 + _nextSource++ % (options.Sources - 1);

    public async Task RunAsync()
    {
        string folder = Path.Combine(Path.GetTempPath(), "ringside-attack-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string database = Path.Combine(folder, "attack.db");
            using var server = ServerLoadBench.StartServer(database, []);
            var honest = new List<LoadConnection>();
            for (int i = 0; i < HonestPlayers; i++)
                honest.Add(await GreetAsync(server.Port, 1, "honest_" + i));
            await HoldLargestPicturesAsync(server.Port, database);

            Console.WriteLine($"{HonestPlayers} honest players (getdata + getleaderboard, then {HonestPause.TotalMilliseconds:F0} ms), {options.Seconds} s per phase, default limits");
            await SettleAsync();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"quiet RSS {server.ResidentBytes() / 1048576.0:F0} MB"));

            await AttackAsync(server, honest, "pictures", $"{PictureAttackers} connections uploading bomb PNGs and noise JPEGs", PicturesAsync);
            await AttackAsync(server, honest, "slow readers", $"{SlowReaders} connections asking the leaderboard and its {PictureHolders} pictures, never reading", SlowReadersAsync);
            await AttackAsync(server, honest, "idle connections", $"{options.Idle} connections that never greet, from {options.Sources - 1} addresses", IdleAsync);

            foreach (var c in honest)
                c.Dispose();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Runs one attack while the honest players measure, and reports the server's peak resident memory over what it
    /// held just before (sampled every 100 ms) and the honest p99 against quiet. The attack stops when they are done.
    /// </summary>
    async Task AttackAsync(ChildProcess server, List<LoadConnection> honest, string name, string what,
        Func<int, TaskCompletionSource, CancellationToken, Task<string>> attack)
    {
        // The quiet figure is taken again just before each attack, because the load of a shared machine drifts.
        var quiet = await MeasureHonestAsync(honest);
        long before = server.ResidentBytes();
        long peak = before;
        using var stop = new CancellationTokenSource();
        var sampling = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                peak = Math.Max(peak, server.ResidentBytes());
                await Task.Delay(100);
            }
        });
        var inPlace = new TaskCompletionSource();
        var attacking = attack(server.Port, inPlace, stop.Token);
        // The attackers' connects and greetings are not what is measured: the attack in full swing is.
        await Task.WhenAny(inPlace.Task, attacking);
        await Task.Delay(TimeSpan.FromSeconds(1));
        var under = await MeasureHonestAsync(honest);
        stop.Cancel();
        string outcome = await attacking;
        await sampling;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name} ({what}): RSS growth {(peak - before) / 1048576.0:F0} MB (goal < 300), honest p99 {under.P99Milliseconds:F2} ms against {quiet.P99Milliseconds:F2} ms quiet, " +
            $"ratio attack/quiet {under.P99Milliseconds / quiet.P99Milliseconds:F2} (goal <= 2.00); {outcome}"));
    }

    Task<Result> MeasureHonestAsync(List<LoadConnection> honest) =>
        MeasureAsync(honest, async c =>
        {
            await c.SendAsync(GetDataBytes(c.PlayerId).Concat(Bytes(Message("getleaderboard"))).ToArray());
            await c.ReceiveFrameAsync();
            await c.ReceiveFrameAsync();
        }, options.Seconds, HonestPause);

    static async Task<LoadConnection> GreetAsync(int port, int source, string playerId)
    {
        var c = await LoadConnection.OpenAsync(source, port);
        c.PlayerId = playerId;
        await c.SendAsync(Message("hello", ("id", playerId), ("token", "")));
        c.Token = FrameParser.ParseArray(await c.ReceiveFrameAsync())["token"];
        return c;
    }

    /// <summary>Players with the largest pictures the server keeps (noise), given scores so the leaderboard lists them.</summary>
    async Task HoldLargestPicturesAsync(int port, string database)
    {
        string noise = Pictures.NoiseJpeg(160, 160);
        var holders = await Task.WhenAll(Enumerable.Range(0, PictureHolders).Select(async i =>
        {
            var c = await GreetAsync(port, NextSource(), "holder_" + i);
            await c.SendAsync(Message("updateimageonserver", ("image", noise)));
            // Answered in order, so the account's answer comes once the picture is kept.
            await c.SendAsync(GetDataBytes(c.PlayerId));
            await c.ReceiveFrameAsync();
            return c;
        }));
        // Scores come only from judged battles; the bench writes them straight into the table the leaderboard reads.
        await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database }.ToString());
        await connection.OpenAsync();
        for (int i = 0; i < PictureHolders; i++)
        {
            await using var score = connection.CreateCommand();
            score.CommandText = "UPDATE players SET score = @score, score_updated_at = 0 WHERE player_id = @id";
            score.Parameters.AddWithValue("@score", 1000 - i);
            score.Parameters.AddWithValue("@id", holders[i].PlayerId);
            await score.ExecuteNonQueryAsync();
        }
        foreach (var c in holders)
            c.Dispose();
    }

    async Task<string> PicturesAsync(int port, TaskCompletionSource inPlace, CancellationToken stop)
    {
        byte[][] uploads =
        [
            Bytes(Message("updateimageonserver", ("image", Pictures.InflationBomb(1, 1, 64 << 20)))),
            Bytes(Message("updateimageonserver", ("image", Pictures.InflationBomb(512, 512, 64 << 20)))),
            Bytes(Message("updateimageonserver", ("image", Pictures.NoiseJpeg(160, 160)))),
        ];
        var attackers = await Task.WhenAll(Enumerable.Range(0, PictureAttackers).Select(i => GreetAsync(port, NextSource(), "pictures_" + i)));
        int sent = 0;
        inPlace.SetResult();
        var closed = await Task.WhenAll(attackers.Select(async (c, i) =>
        {
            // Answers (refusals) are read and dropped so the uploads, not a full queue, are what the server meets.
            var draining = DrainAsync(c);
            try
            {
                for (int n = i; !stop.IsCancellationRequested; n++)
                {
                    await c.SendAsync(uploads[n % uploads.Length]);
                    Interlocked.Increment(ref sent);
                }
                return false;
            }
            catch (IOException)
            {
                return true;
            }
            finally
            {
                c.Dispose();
                await draining;
            }
        }));
        return $"{sent} uploads written, {closed.Count(x => x)} of {PictureAttackers} connections closed by the server";
    }

    async Task<string> SlowReadersAsync(int port, TaskCompletionSource inPlace, CancellationToken stop)
    {
        var asks = new List<byte>(Bytes(Message("getleaderboard")));
        for (int i = 0; i < PictureHolders; i++)
            asks.AddRange(Bytes(Message("getuserpp", ("id", "holder_" + i))));
        byte[] round = asks.ToArray();
        var readers = await Task.WhenAll(Enumerable.Range(0, SlowReaders).Select(i => GreetAsync(port, NextSource(), "slow_" + i)));
        long written = 0;
        inPlace.SetResult();
        await Task.WhenAll(readers.Select(async c =>
        {
            try
            {
                // A write blocks once the server stops reading this connection; the attack ends it there.
                while (!stop.IsCancellationRequested)
                {
                    await c.SendAsync(round).AsTask().WaitAsync(stop);
                    Interlocked.Add(ref written, round.Length);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException)
            {
            }
            finally
            {
                c.Dispose();
            }
        }));
        return string.Create(CultureInfo.InvariantCulture, $"{written / 1024.0:F0} KB of requests written, each asking {PictureHolders * 11} KB or so of pictures");
    }

    async Task<string> IdleAsync(int port, TaskCompletionSource inPlace, CancellationToken stop)
    {
        var idle = new List<LoadConnection>();
        int refused = 0;
        // In batches, so the listen backlog does not overflow; past the per-address limit the server resets a connect.
        for (int start = 0; start < options.Idle; start += 500)
        {
            var batch = await Task.WhenAll(Enumerable.Range(start, Math.Min(500, options.Idle - start)).Select(async _ =>
            {
                try
                {
                    return await LoadConnection.OpenAsync(NextSource(), port);
                }
                catch (System.Net.Sockets.SocketException)
                {
                    Interlocked.Increment(ref refused);
                    return null;
                }
            }));
            idle.AddRange(batch.OfType<LoadConnection>());
        }
        inPlace.SetResult();
        await Task.Delay(Timeout.Infinite, stop).ContinueWith(_ => { });
        foreach (var c in idle)
            c.Dispose();
        return $"{idle.Count} connected, {refused} reset while connecting";
    }

    static async Task DrainAsync(LoadConnection c)
    {
        try
        {
            while (true)
                await c.ReceiveFrameAsync();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
    }
}
