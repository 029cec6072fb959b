/*
 * Checks that Dealing.Shuffled reorders two decks from a seed: the same seed repeats both orders,
 * a different one changes them, and the input arrays stay untouched.
 */
namespace Ringside.Rules.Tests;

public sealed class DealingTests
{
    [Fact]
    public void ASeedDealsBothDecksInOneOrderEveryTimeEachCardOnceAndAnotherSeedOtherwise()
    {
        // User IDs rise within each deck and never overlap between the two, so sorting a shuffled
        // deck's IDs must give back its own list exactly.
        var host = Enumerable.Range(1, 20).Select(id => Table.Wrestler(id, 40, 30)).ToArray();
        var guest = Enumerable.Range(101, 25).Select(id => Table.Wrestler(id, 40, 30)).ToArray();

        var (h, g) = Dealing.Shuffled(42, host, guest);
        var (h2, g2) = Dealing.Shuffled(42, host, guest);
        var (h3, _) = Dealing.Shuffled(43, host, guest);

        Assert.Equal(h, h2);
        Assert.Equal(g, g2);
        Assert.Equal(host.Select(c => c.UserId), h.Select(c => c.UserId).Order());
        Assert.Equal(guest.Select(c => c.UserId), g.Select(c => c.UserId).Order());
        Assert.NotEqual(host.Select(c => c.UserId), h.Select(c => c.UserId));
        Assert.NotEqual(h.Select(c => c.UserId), h3.Select(c => c.UserId));
        // The stored decks stay in their order.
        Assert.Equal(Enumerable.Range(1, 20), host.Select(c => c.UserId));
    }
}
