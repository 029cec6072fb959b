/*
 * Checks that the ledger tells a repeated move from a new one and returns the earlier outcome,
 * both in memory and after a round trip through its written form.
 */
using Ringside.Server.Cluster;

namespace Ringside.Server.Tests;

public sealed class MoveLedgerTests
{
    static readonly Guid Front = Guid.NewGuid();

    // The connection's last move was number 5, refused; an earlier connection of the same front made number 9.
    [Theory]
    [InlineData(5, 1, true, "not your turn")]
    [InlineData(4, 1, true, null)]
    [InlineData(6, 1, false, null)]
    [InlineData(5, 2, true, null)]
    [InlineData(10, 2, false, null)]
    [InlineData(1, 3, false, null)]
    public void AMoveTriedAgainIsAnsweredWithItsOutcomeAlsoWhereTheRoomWasRebuilt(long number, long connection, bool repeat, string? outcome)
    {
        // Number 4 on connection 1 is a repeat because 5 is already recorded, but has no outcome;
        // connection 3 has no record, so its move 1 is new.
        var ledger = new MoveLedger();
        ledger.Made(Front, 1, 5, "not your turn");
        ledger.Made(Front, 2, 9, null);
        foreach (var kept in new[] { ledger, MoveLedger.Read(ledger.Write()) })
        {
            Assert.Equal(repeat, kept.TryRepeat(Front, connection, number, out var earlier));
            Assert.Equal(outcome, earlier);
        }
        Assert.False(MoveLedger.Read("").TryRepeat(Front, 1, 1, out _));
    }
}
