/*
 * Hands each card to one of three painters built once over a shared palette; every kind except
 * Move and Manager goes to the wrestler painter.
 */
namespace Ringside.ArtGen;

/// <summary>Picks the painter for a card's type.</summary>
internal sealed class CardArtist(CardPalette palette)
{
    private readonly WrestlerPainter _wrestlers = new(palette);
    private readonly MovePainter _moves = new(palette);
    private readonly ManagerPainter _managers = new(palette);

    public Canvas Paint(CardEntry card) => card.Kind switch
    {
        CardKind.Move => _moves.Paint(card),
        CardKind.Manager => _managers.Paint(card),
        _ => _wrestlers.Paint(card),
    };
}
