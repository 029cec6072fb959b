/*
 * Tests that account changes made in memory reach the database through a background writer, and
 * what happens when they cannot. The nested Store sets up a database, a PlayerStore with a
 * captured log and the running writer task. Tests change profiles through the PlayerStore, then
 * poll the database or the log until the writer has caught up, since a change returns before it is
 * stored. Renaming the players table switches failures on and off, so stored values can be read
 * only while the table has its own name.
 */
using Ringside.Server.Rules;
using Ringside.Server.Storage;

namespace Ringside.Server.Tests;

/// <summary>The account writer behind the memory copy: failures, the last write at a stop, and what it writes.</summary>
public sealed class WriteBehindTests
{
    sealed class Store : IAsyncDisposable
    {
        readonly CancellationTokenSource _stop = new();
        /// <summary>
        /// Log lines can arrive from the writer's task while a test searches them, so every access
        /// takes the lock on this list.
        /// </summary>
        readonly List<string> _log = [];
        Task _writer = Task.CompletedTask;

        Store(TestDatabase database)
        {
            Database = database;
            Players = new PlayerStore(database.Database, new ServerLog(line => { lock (_log) _log.Add(line); }));
        }

        public TestDatabase Database { get; }
        public PlayerStore Players { get; }

        /// <summary>
        /// Accounts are created and looked up before the writer starts, so each one is already held
        /// in memory when the test body begins; the test of released accounts counts on that.
        /// </summary>
        public static async Task<Store> StartAsync(string backend, params string[] ids)
        {
            var store = new Store(await Backends.CreateAsync(backend));
            foreach (string id in ids)
            {
                await store.Players.CreateAsync(id, SessionTokens.Hash(SessionTokens.Issue()), StarterAccount.Create(TestServer.Catalogue));
                await store.Players.FindAsync(id);
            }
            store._writer = store.Players.RunWriterAsync(store._stop.Token);
            return store;
        }

        public bool Logged(string text)
        {
            lock (_log)
                return _log.Exists(l => l.Contains(text, StringComparison.Ordinal));
        }

        /// <summary>
        /// Checks every 20 ms. The deadline cancels only the delay between checks, so a condition
        /// that stays false ends the test with a cancellation exception, while a condition that
        /// hangs is not interrupted.
        /// </summary>
        public async Task UntilAsync(Func<Task<bool>> condition)
        {
            using var deadline = new CancellationTokenSource(TestServer.Patience);
            while (!await condition())
                await Task.Delay(20, deadline.Token);
        }

        /// <summary>
        /// Reads the table itself, not the copy in memory. A column name cannot be an SQL
        /// parameter, so it becomes part of the query text and has to be a literal from the tests.
        /// </summary>
        public async Task<long> StoredAsync(string id, string column) =>
            (await Database.Database.QueryAsync($"SELECT {column} FROM players WHERE player_id = @id", r => r.GetInt64(0), ("@id", id))).Single();

        // The profile is what goes through the writer behind memory; the economy writes in its own transactions.
        public async Task<string> StoredProfileAsync(string id) =>
            (await Database.Database.QueryAsync("SELECT profile FROM players WHERE player_id = @id", r => r.GetString(0), ("@id", id))).Single();

        // Renaming the table makes every write fail until it is named back.
        public Task RefuseWritesAsync() => Database.Database.ExecuteAsync("ALTER TABLE players RENAME TO players_away");

        public Task AcceptWritesAsync() => Database.Database.ExecuteAsync("ALTER TABLE players_away RENAME TO players");

        /// <summary>
        /// Waiting for the task lets the writer make its last attempt and report on it before the
        /// caller goes on. A second call does no harm: the token is already cancelled and the task
        /// finished, which is what happens when a test stops the store before it is disposed.
        /// </summary>
        public async Task StopAsync()
        {
            await _stop.CancelAsync();
            await _writer.WaitAsync(TestServer.Patience);
        }

        /// <summary>
        /// The writer has to end first, because it uses the player store, the token and the
        /// database that are released after it.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            await StopAsync();
            Players.Dispose();
            _stop.Dispose();
            await Database.DisposeAsync();
        }
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task ChangesMadeWhileTheDatabaseRefusesWritesAreWrittenOnceItTakesThemAgain(string backend)
    {
        await using var store = await Store.StartAsync(backend, "Player_a", "Player_b");
        await store.RefuseWritesAsync();

        await store.Players.SetProfileAsync("Player_a", "first");
        await store.Players.SetProfileAsync("Player_b", "other");
        // Waiting for a failure that names 2 accounts proves that both changes were tried and
        // kept. Only then does "second" replace the pending "first", while "other" can arrive only
        // by a retry.
        await store.UntilAsync(() => Task.FromResult(store.Logged("writing the changes of 2 account(s) failed")));
        await store.Players.SetProfileAsync("Player_a", "second");
        await store.AcceptWritesAsync();

        await store.UntilAsync(async () => await store.StoredProfileAsync("Player_a") == "second");
        Assert.Equal("other", await store.StoredProfileAsync("Player_b"));
        // The writer lives on after its failures.
        await store.Players.SetProfileAsync("Player_b", "later");
        await store.UntilAsync(async () => await store.StoredProfileAsync("Player_b") == "later");
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task WhatCannotBeWrittenAtTheStopIsReportedByPlayer(string backend)
    {
        await using var store = await Store.StartAsync(backend, "Player_a", "Player_b");
        // Read before the table is renamed, because the query would fail afterwards.
        string before = await store.StoredProfileAsync("Player_b");
        await store.RefuseWritesAsync();
        await store.Players.SetProfileAsync("Player_b", "lost");

        await store.StopAsync();
        // The writer has already ended, so naming the table back makes it readable without giving
        // the lost change another chance.
        await store.AcceptWritesAsync();

        Assert.True(store.Logged("ACCOUNT CHANGES LOST: the server stops and could not write the changes of 1 account(s): Player_b"));
        Assert.Equal(before, await store.StoredProfileAsync("Player_b"));
    }

    /// <summary>
    /// The direct UPDATE leaves the store's copy with the old level and wins. If a profile change
    /// wrote the whole row, those old values would replace 30 and 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task AWriteChangesOnlyTheColumnsThatChangedSoAnotherWritersValueStays(string backend)
    {
        await using var store = await Store.StartAsync(backend, "Player_a");
        // Another writer (a second server, an admin) sets the level behind this store's copy.
        await store.Database.Database.ExecuteAsync("UPDATE players SET level = 30, wins = 4 WHERE player_id = 'Player_a'");

        await store.Players.SetProfileAsync("Player_a", "mine");

        await store.UntilAsync(async () => await store.StoredProfileAsync("Player_a") == "mine");
        Assert.Equal((30L, 4L), (await store.StoredAsync("Player_a", "level"), await store.StoredAsync("Player_a", "wins")));
    }

    [Fact]
    public async Task AnAccountLeavesMemoryOnceWrittenAndItsPlayerGoneAndComesBackWhole()
    {
        await using var store = await Store.StartAsync(Backends.Sqlite, "Player_gone", "Player_here", "Player_unwritten");
        var present = new HashSet<string> { "Player_here", "Player_unwritten" };
        // The writer's side calls these hooks while the test changes or reads the same
        // collections, hence the locks.
        store.Players.InUse = id => { lock (present) return present.Contains(id); };
        var released = new List<string>();
        store.Players.Released = id => { lock (released) released.Add(id); };
        await store.Players.SetProfileAsync("Player_gone", "gone");
        // Three accounts were loaded; the count falls to 2 once Player_gone is stored, as its
        // player is not in use.
        await store.UntilAsync(() => Task.FromResult(store.Players.KeptCount == 2));

        await store.RefuseWritesAsync();
        await store.Players.SetProfileAsync("Player_unwritten", "unwritten");
        // The player leaves only after the change is made and refused, so the account is unused
        // but still unwritten.
        lock (present)
            present.Remove("Player_unwritten");
        await store.UntilAsync(() => Task.FromResult(store.Logged("failed")));
        // Several more write rounds pass, giving the store time to drop the account wrongly; both
        // must still be kept.
        await Task.Delay(PlayerStore.WriteInterval * 3);
        Assert.Equal(2, store.Players.KeptCount);
        await store.AcceptWritesAsync();

        await store.UntilAsync(() => Task.FromResult(store.Players.KeptCount == 1));
        lock (released)
            Assert.Equal(["Player_gone", "Player_unwritten"], released);
        // Both accounts have left memory, so these lookups have to load them again, which shows
        // that the changes were stored before the release.
        Assert.Equal(("gone", "unwritten"), ((await store.Players.FindAsync("Player_gone"))!.Profile, (await store.Players.FindAsync("Player_unwritten"))!.Profile));
    }
}
