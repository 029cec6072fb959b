using System.Globalization;
using System.Numerics;
using Ringside.Game.Account;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Menu;

// The locker room: the deck and the cards kept aside, as card views that tell what each card is.
public sealed partial class MainManager
{
    public ScrollList deckList = null!;
    public ScrollList inventoryList = null!;
    public TextNode deckCountText = null!;
    public TextNode inventoryCountText = null!;
    public Node cardTemplate = null!;

    /// <summary>Rebuilds both card lists from the account.</summary>
    public void RefreshDeckAndInventory()
    {
        Fill(deckList, User.deckCards, "DeckCard_");
        Fill(inventoryList, User.inventoryCards, "InventoryCard_");
    }

    void Fill(ScrollList list, IReadOnlyList<Card> cards, string prefix)
    {
        list.Content.DestroyChildren();
        float scale = layout.CardScales["locker"];
        foreach (var card in cards)
        {
            var view = cardTemplate.Instantiate<Button>(list.Content);
            view.Name = prefix + card.cardUserID.ToString(CultureInfo.InvariantCulture);
            view.Scale = new Vector2(scale);
            var handler = view.GetBehaviour<CardUIHandler>()!;
            handler.Init(card);
            view.OnClick.AddListener(() => ShowCard(handler.card));
        }
    }

    static void ShowCard(Card card)
    {
        var kind = "<color=yellow>" + LocalizedText.Text("cardtype." + card._cardType.ToString(CultureInfo.InvariantCulture)) + "</color>";
        var body = CardType.IsWrestler(card._cardType)
            ? LocalizedText.Text("locker.wrestler", kind, card.cardLevel, card._attack, card._defense)
            : LocalizedText.Text("locker.card", kind, card.GetAbility());
        StaticGeneralManager.ShowInfo(card._cardName, body);
    }
}
