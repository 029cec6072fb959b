/*
 * Checks which group decides an opened pack's glow, by building small packs from catalogue cards
 * and asking PackScript for their priority number.
 */
using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.Game.Tests.Menu;

/// <summary>The glow an opened pack shows, over the game's own catalogue (the server draws the cards).</summary>
public sealed class PackGlowTests : IDisposable
{
    /// <summary>
    /// No scene is booted; the catalogue is filled by the constructor, before a test picks cards
    /// from it.
    /// </summary>
    readonly HeadlessGame _game = new(boot: false);

    public PackGlowTests() => StaticGeneralManager.EnsureCatalogue();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Red and move cards occur in packs with different answers, so their presence alone does not
    /// set the number.
    /// </summary>
    [Theory]
    [InlineData(new[] { CardType.Green, CardType.Red, CardType.Move }, 2)]
    [InlineData(new[] { CardType.Blue, CardType.Champion, CardType.Red }, 1)]
    [InlineData(new[] { CardType.Manager, CardType.Move }, 5)]
    public void TheGlowFollowsTheBestGroupInThePack(int[] types, int priority)
    {
        var cards = types.Select(t => new Card(StaticGeneralManager.cardsList.First(i => i.cardType == t).cardID));
        Assert.Equal(priority, PackScript.GetHighestPriorityInCardGroup(cards));
    }
}
