/*
 * Checks the card view built by CardViewFactory: which texts it shows for each card type, when
 * they follow the card, and whether copies are independent. Each test gets a new headless game and
 * one view under its root; Init binds a card, and the refresh methods bring later changes to the
 * screen.
 */
using Ringside.Game.Services;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Game.Tests.Battle;

public sealed class CardViewTests : IDisposable
{
    readonly HeadlessGame _game = new();
    readonly CardUIHandler _view;

    public CardViewTests()
    {
        _view = CardViewFactory.Build().Instantiate<Button>(_game.Root).GetBehaviour<CardUIHandler>()!;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Picks the first card of the type from the loaded list, so the tests depend on no particular
    /// card id.
    /// </summary>
    static int FirstOfType(int type) => StaticGeneralManager.cardsList.First(c => c.cardType == type).cardID;

    [Theory]
    [InlineData(CardType.Red, true, false, false)]
    [InlineData(CardType.Monster, true, false, false)]
    [InlineData(CardType.Move, false, true, true)]
    [InlineData(CardType.Manager, false, true, false)]
    public void EachTypeShowsItsOwnTexts(int type, bool stats, bool ability, bool moveLevel)
    {
        _view.Init(FirstOfType(type));
        Assert.Equal(stats, _view.cardAttackText.ActiveInHierarchy);
        Assert.Equal(stats, _view.cardDefenseText.ActiveInHierarchy);
        Assert.Equal(stats, _view.cardLevelWrestlerText.ActiveInHierarchy);
        Assert.Equal(ability, _view.cardAbilityText.ActiveInHierarchy);
        Assert.Equal(ability, _view.cardMoveNameText.ActiveInHierarchy);
        Assert.Equal(moveLevel, _view.cardLevelMoveText.ActiveInHierarchy);
        Assert.Equal(_view.card.cardID.ToString(), _view.cardImage.Picture!.Name);
    }

    [Fact]
    public void LevelShowsOneStarPerFuseAndStatsShowBaseThenCurrent()
    {
        // Stars number one fewer than the sub-level, so sub-level 3 gives two: "7**".
        var card = new Card(FirstOfType(CardType.Red)) { cardLevel = 7, cardSubLevel = 3, cardUserID = 12 };
        _view.Init(card);
        Assert.Equal("7**", _view.cardLevelWrestlerText.Text);
        Assert.Equal("12", _view.cardUserIDString);
        // Changing the card does not touch the view: the text keeps the base attack until the
        // refresh.
        card.SetCurAttack(card._attack + 30);
        Assert.Equal(card._attack.ToString(), _view.cardAttackText.Text);
        _view.RefreshAttackAndDefenseUI();
        Assert.Equal(card._curAttack.ToString(), _view.cardAttackText.Text);
        card.cardLevel = 8;
        _view.RefreshLevelUI();
        // The refresh fills the move's level text even for a wrestler, whose view keeps it hidden.
        Assert.Equal("8**", _view.cardLevelMoveText.Text);
    }

    [Fact]
    public void CopiesOfTheTemplateDriveTheirOwnTexts()
    {
        var second = CardViewFactory.Build().Instantiate<Button>(_game.Root).GetBehaviour<CardUIHandler>()!;
        // Copying a live view must rebind its text references to the copy's own nodes; otherwise
        // the second Init would rewrite the first view.
        var template = _view.Node.Instantiate<Button>(_game.Root).GetBehaviour<CardUIHandler>()!;
        _view.Init(FirstOfType(CardType.Red));
        template.Init(FirstOfType(CardType.Move));
        Assert.NotSame(_view.cardAttackText, template.cardAttackText);
        // The text sits two levels below its view, so its grandparent shows which copy owns it.
        Assert.Same(template.Node, template.cardAttackText.Parent!.Parent);
        Assert.True(_view.cardAttackText.ActiveSelf);
        Assert.False(template.cardAttackText.ActiveInHierarchy);
        _ = second;
    }
}
