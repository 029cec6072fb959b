using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Rules;
using static Ringside.Game.Services.MessageScript;

namespace Ringside.Game.Menu;

// The locker room's decks: the tabs that switch between them, and the deck options (rename, copy, delete,
// export and import a deck code). The deck shown is the active one, which battles use.
public sealed partial class MainManager
{
    public Node deckTabs = null!;
    /// <summary>Builds the tab of one deck: its number, its caption and whether it is the active one.</summary>
    public Func<int, object, bool, Button> deckTabFactory = null!;
    public MenuOverlay deckOptions = null!;
    public InputField deckNameField = null!;
    public InputField deckCodeField = null!;
    public TextNode deckOptionsStatus = null!;
    /// <summary>The play tiles' lines naming the deck battles use.</summary>
    public List<TextNode> activeDeckLabels = new();

    // What the tabs show, so a card moved in the deck (which rebuilds the lists) leaves them as they are.
    string? _shownTabs;

    /// <summary>One tab per deck, the active one lit, and a NEW tab while there is room.</summary>
    void ShowDeckTabs(SavedDecks decks)
    {
        string shown = decks.Active + "|" + string.Join("|", decks.Decks.Select(d => d.Name));
        if (shown == _shownTabs)
            return;
        _shownTabs = shown;
        deckTabs.DestroyChildren();
        for (int i = 0; i < decks.Decks.Count; i++)
        {
            int index = i;
            var tab = deckTabFactory(i, User.DeckCaption(decks, i), i == decks.Active);
            tab.OnClick.AddListener(Click);
            tab.OnClick.AddListener(() => SwitchDeck(index));
        }
        if (decks.Decks.Count < SavedDecks.MaxDecks)
        {
            var add = deckTabFactory(decks.Decks.Count, LocalizedText.Term("decks.new"), false);
            add.Name = "NewDeckTab";
            add.OnClick.AddListener(Click);
            add.OnClick.AddListener(NewDeck);
        }
    }

    /// <summary>The play tiles say which deck battles use and how many cards it holds.</summary>
    void ShowActiveDeck(SavedDecks decks)
    {
        foreach (var label in activeDeckLabels)
            label.Localized("decks.battledeck", User.DeckCaption(decks, decks.Active), Number(decks.ActiveDeck.Cards.Count));
    }

    public void SwitchDeck(int index)
    {
        if (dragging || index == User.Decks.Active)
            return;
        User.ChooseDeck(index);
        RefreshDeckAndInventory();
    }

    /// <summary>An empty deck, made the active one so the player fills it.</summary>
    public void NewDeck()
    {
        int index = User.Decks.Decks.Count;
        if (!HasRoomForDeck() || !User.SaveDeck(index, "", []))
            return;
        User.ChooseDeck(index);
        RefreshDeckAndInventory();
    }

    bool HasRoomForDeck()
    {
        if (User.Decks.Decks.Count < SavedDecks.MaxDecks)
            return true;
        StaticGeneralManager.ShowInfo(LocalizedText.Text("decks.full.title"), LocalizedText.Text("decks.full", Number(SavedDecks.MaxDecks)));
        return false;
    }

    public void ShowDeckOptions()
    {
        var decks = User.Decks;
        deckNameField.SetTextWithoutNotify(decks.ActiveDeck.Name);
        deckNameField.Placeholder = User.DeckName(decks, decks.Active);
        deckCodeField.SetTextWithoutNotify("");
        ShowDeckStatus("decks.hint");
        deckOptions.Show(this);
    }

    public void HideDeckOptions() => deckOptions.Hide(this);

    public void RenameDeck()
    {
        var decks = User.Decks;
        User.SaveDeck(decks.Active, deckNameField.Text, decks.ActiveDeck.Cards);
        decks = User.Decks;
        deckNameField.SetTextWithoutNotify(decks.ActiveDeck.Name);
        RefreshDeckAndInventory();
        ShowDeckStatus("decks.renamed", User.DeckName(decks, decks.Active));
    }

    /// <summary>A new deck with the active deck's cards, made the active one.</summary>
    public void CopyDeck()
    {
        var decks = User.Decks;
        int index = decks.Decks.Count;
        if (!HasRoomForDeck())
            return;
        string name = LocalizedText.Text("decks.copyname", User.DeckName(decks, decks.Active));
        if (!User.SaveDeck(index, name, decks.ActiveDeck.Cards))
            return;
        User.ChooseDeck(index);
        RefreshDeckAndInventory();
        ShowDeckOptions();
        ShowDeckStatus("decks.copied", User.DeckName(User.Decks, index));
    }

    public void ConfirmDeleteDeck()
    {
        var decks = User.Decks;
        if (decks.Decks.Count == 1)
        {
            ShowDeckProblem("decks.lastone");
            return;
        }
        string name = User.DeckName(decks, decks.Active);
        StaticGeneralManager.SetupMessage(LocalizedText.Text("decks.delete.title"), LocalizedText.Text("decks.delete.ask", name), () =>
        {
            User.DeleteDeck(User.Decks.Active);
            RefreshDeckAndInventory();
            ShowDeckOptions();
            ShowDeckStatus("decks.deleted", name);
        }, null, null).ShowMessage(FadeSpeed);
    }

    /// <summary>The active deck's code, copied to the clipboard and shown in the code field.</summary>
    public void ExportDeck()
    {
        if (User.deckCards.Count == 0)
        {
            ShowDeckProblem("decks.export.empty");
            return;
        }
        string code = User.ActiveDeckCode();
        Clipboard.SetText(code);
        deckCodeField.SetTextWithoutNotify(code);
        ShowDeckStatus("decks.exported", Number(User.deckCards.Count), code);
    }

    /// <summary>The clipboard's text replaces the code field's.</summary>
    public void PasteDeckCode()
    {
        deckCodeField.SetTextWithoutNotify("");
        deckCodeField.Paste(Clipboard.GetText().Trim());
    }

    /// <summary>The code in the field becomes a new deck of the cards owned; what is missing, or wrong with the code, is said.</summary>
    public void ImportDeck()
    {
        if (!HasRoomForDeck())
            return;
        var result = User.ImportDeck(deckCodeField.Text);
        if (result.Problem != DeckCodeProblem.None)
        {
            ShowDeckProblem("decks.code." + result.Problem.ToString().ToLowerInvariant());
            return;
        }
        if (result.Deck < 0)
            return;
        RefreshDeckAndInventory();
        string name = User.DeckName(User.Decks, result.Deck);
        deckNameField.SetTextWithoutNotify("");
        deckNameField.Placeholder = name;
        if (result.Missing.Count == 0)
        {
            ShowDeckStatus("decks.imported.all", Number(result.Added), name);
            return;
        }
        string missing = string.Join(", ", result.Missing.Select(m => MissingCard(new Card(m.CardId), m.Count)));
        ShowDeckStatus("decks.imported.missing", Number(result.Added), name, missing);
    }

    // A card by name and kind, since cards of several kinds share a name, with its copies when more than one.
    static string MissingCard(Card card, int copies) =>
        LocalizedText.Text(copies > 1 ? "decks.missingcopies" : "decks.missingcard", card._cardName, CardTexts.TypeName(card._cardType), Number(copies));

    void ShowDeckStatus(string entry, params object[] args)
    {
        deckOptionsStatus.Color = Theme.Current.Text;
        deckOptionsStatus.Localized(entry, args);
    }

    // What went wrong stands out from what was done.
    void ShowDeckProblem(string entry)
    {
        deckOptionsStatus.Color = ProblemColor;
        deckOptionsStatus.Localized(entry);
    }

    static readonly Rgba ProblemColor = new(1f, 0.45f, 0.4f);
}
