using System.Globalization;
using Ringside.Protocol;
using Ringside.Rules;
using Ringside.Server.Requests;
using Ringside.Server.Rules;
using Ringside.Server.Storage;

namespace Ringside.Server;

/// <summary>
/// Ranked seasons on the server's UTC clock: when the running season's end has passed (also one passed while the
/// server was down) it is closed once, its places kept and ratings reset softly, and the next season opens over
/// the span that holds now; then every unpaid season prize is paid into the player's inbox as an account change
/// of its own, once per player and season, and a player online is told at once. A prize that would overfill the
/// inbox past <paramref name="maxInboxChars"/> is refused as any pack into a full inbox is, and stays unpaid: each
/// check tries it again, so it is paid once the player has opened a pack. Every step is safe to repeat.
/// </summary>
public sealed class SeasonKeeper(SeasonStore seasons, PlayerStore players, OnlinePlayers online, SeasonCalendar calendar, ServerLog log,
    int maxInboxChars, TimeProvider? time = null) : IDisposable
{
    readonly TimeProvider _time = time ?? TimeProvider.System;
    // One check at a time: the loop's and a test's never interleave their payments.
    readonly SemaphoreSlim _checking = new(1, 1);

    /// <summary>
    /// Whether another process holds the player's connection, and with it the player's account (a cluster's other
    /// front): that process pays the player's prize, since only it writes the account.
    /// </summary>
    public Func<string, Task<bool>> HeldElsewhere { get; set; } = _ => Task.FromResult(false);

    /// <summary>How often the server looks at the clock: often enough that a short season ends close to its end.</summary>
    public TimeSpan CheckEvery => TimeSpan.FromSeconds(Math.Clamp((calendar.Length ?? TimeSpan.FromDays(30)).TotalSeconds / 20, 1, 60));

    DateTimeOffset Now => _time.GetUtcNow();

    /// <summary>The running season, the first opened when there is none.</summary>
    public Task<SeasonRow> RunningAsync() => seasons.RunningAsync(calendar.At(Now));

    /// <summary>Closes a season whose end has passed and pays the prizes still unpaid.</summary>
    public async Task CheckAsync()
    {
        await _checking.WaitAsync();
        try
        {
            var running = await RunningAsync();
            var now = Now;
            if (now.ToUnixTimeMilliseconds() >= running.EndsAt)
            {
                var next = calendar.At(now);
                if (await seasons.CloseAsync(running, next, now.ToUnixTimeMilliseconds()))
                    log.Info($"season {running.Number} ended; season {running.Number + 1} runs until {DateTimeOffset.FromUnixTimeMilliseconds(next.EndsAt):yyyy-MM-dd HH:mm} UTC");
            }
            foreach (var result in await seasons.UnpaidAsync())
                await PayAsync(result);
        }
        finally
        {
            _checking.Release();
        }
    }

    async Task PayAsync(SeasonResult result)
    {
        string requestId = "season-" + Fields.Number(result.Season);
        int[] packs = SeasonPrizes.PacksFor(result.Place);
        try
        {
            if (await HeldElsewhere(result.PlayerId))
                return;
            var outcome = await players.PerformAsync(result.PlayerId, requestId, async (account, connection, transaction) =>
            {
                var paid = account with { Inbox = packs.Aggregate(account.Inbox, AccountTexts.AddPack) };
                if (AccountChanges.OverfillsInbox(account, paid, maxInboxChars))
                    return AccountChange.Refused(AccountChanges.InboxFullReason);
                await SeasonStore.MarkPaidAsync(connection, transaction, result, Now.ToUnixTimeMilliseconds());
                return AccountChange.Done(paid,
                    ("season", Fields.Number(result.Season)), ("place", Fields.Number(result.Place)), ("packs", string.Join("$", packs)));
            });
            if (outcome.Change.Refusal is { } reason)
            {
                log.Warning($"{result.PlayerId}: season {result.Season} prize for place {result.Place} waits: {reason}");
                return;
            }
            log.Info($"{result.PlayerId}: season {result.Season} prize for place {result.Place}: packs {string.Join(", ", packs)}");
            if (online.Find(result.PlayerId) is { } connection)
            {
                connection.Post(AccountChanges.Answer("seasonprize", requestId, outcome));
                connection.Post(await MessageForAsync(result.PlayerId));
            }
        }
        // A cluster that cannot say where the player is leaves the prize for the next check.
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException or Orleans.Runtime.OrleansException)
        {
            log.Warning($"Couldn't pay {result.PlayerId}'s prize of season {result.Season}. \n Exception: {e.Message}");
        }
    }

    /// <summary>
    /// What the player is told of ranked play: the running season, its time left, the player's rating, rated battles
    /// and place in it, and its final place and rating in the season before when it was placed there.
    /// </summary>
    public async Task<WireMessage> MessageForAsync(string playerId)
    {
        var running = await RunningAsync();
        var standing = await seasons.StandingAsync(playerId);
        var ended = running.Number > 1 ? await seasons.ResultAsync(running.Number - 1, playerId) : null;
        long secondsLeft = Math.Max(0, (running.EndsAt - Now.ToUnixTimeMilliseconds() + 999) / 1000);
        return new WireMessage
        {
            { WireMessage.TypeKey, ToGame.Season.Name },
            { ToGame.Season.Season, Fields.Number(running.Number) },
            { ToGame.Season.SecondsLeft, Fields.Number(secondsLeft) },
            { ToGame.Season.Rating, Rounded(standing.Rating.Value) },
            { ToGame.Season.Games, Fields.Number(standing.Games) },
            { ToGame.Season.Place, Fields.Number(standing.Place) },
            { ToGame.Season.EndedSeason, Fields.Number(ended?.Season ?? 0) },
            { ToGame.Season.EndedPlace, Fields.Number(ended?.Place ?? 0) },
            { ToGame.Season.EndedRating, ended == null ? "0" : Rounded(ended.Rating) },
        };
    }

    public void Dispose() => _checking.Dispose();

    public static string Rounded(double rating) => Math.Round(rating).ToString("0", CultureInfo.InvariantCulture);
}
