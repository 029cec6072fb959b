using System.Globalization;

namespace Ringside.Rules;

/// <summary>
/// What one side of a running battle may know of it, enough to carry the battle on from the middle: its own hand and
/// table, the other side's table, how many cards each deck and the other side's hand hold (their cards and the deck's
/// order stay the dealer's), both lifepoints, whose turn, the phase, the phase timer and this side's limits for the
/// turn. Its text form is a flat list of key/value fields, so it travels as one message.
/// </summary>
public sealed record BattleSnapshot
{
    public bool Started { get; init; }
    public bool LocalTurn { get; init; }
    public int Phase { get; init; }
    public int TurnIndex { get; init; }
    /// <summary>Clock ticks left of the phase timer, and its full length.</summary>
    public int TimeLeft { get; init; }
    public int TimeMax { get; init; }
    public int Lifepoints { get; init; }
    public int OpponentLifepoints { get; init; }
    public int DeckCount { get; init; }
    public CardState[] Hand { get; init; } = [];
    /// <summary>In placing order, each with its <see cref="CardState.Slot"/>.</summary>
    public CardState[] Table { get; init; } = [];
    public int OpponentHandCount { get; init; }
    public CardState[] OpponentTable { get; init; } = [];
    public int OpponentDeckCount { get; init; }
    public int OpeningDraws { get; init; }
    public int DrawsThisTurn { get; init; }
    /// <summary>The deck button's extra draw of the battle is used.</summary>
    public bool ExtraDrawUsed { get; init; }
    public bool WrestlerPlayed { get; init; }
    public bool MovePlayed { get; init; }

    /// <summary>The battle as <paramref name="side"/> knows it.</summary>
    public static BattleSnapshot Of(BattleState battle, int side, int timeLeft, int timeMax)
    {
        int other = BattleState.Other(side);
        ref readonly var own = ref battle.Sides[side];
        return new BattleSnapshot
        {
            Started = battle.Started,
            LocalTurn = battle.Current == side,
            Phase = battle.Phase,
            TurnIndex = battle.TurnIndex,
            TimeLeft = timeLeft,
            TimeMax = timeMax,
            Lifepoints = own.Lifepoints,
            OpponentLifepoints = battle.Sides[other].Lifepoints,
            DeckCount = own.DeckCount,
            Hand = CardsAt(battle, battle.HandOf(side)),
            Table = CardsAt(battle, battle.TableOf(side)),
            OpponentHandCount = battle.Sides[other].HandCount,
            OpponentTable = CardsAt(battle, battle.TableOf(other)),
            OpponentDeckCount = battle.Sides[other].DeckCount,
            OpeningDraws = own.OpeningDraws,
            DrawsThisTurn = own.DrawsThisTurn,
            ExtraDrawUsed = own.ExtraDrawUsed,
            WrestlerPlayed = own.WrestlerPlayed,
            MovePlayed = own.MovePlayed,
        };
    }

    /// <summary>
    /// The battle as this snapshot's side knows it, that side being <paramref name="side"/>: its own deck is that many
    /// hidden cards and so is the other side's hand; the other side's deck holds no cards (its count is
    /// <see cref="OpponentDeckCount"/>).
    /// </summary>
    public BattleState ToBattle(int side)
    {
        int other = BattleState.Other(side);
        var battle = side == 0
            ? BattleState.Create([], [], Lifepoints, OpponentLifepoints)
            : BattleState.Create([], [], OpponentLifepoints, Lifepoints);
        battle.AddHidden(side, DeckCount, toHand: false);
        foreach (var card in Hand)
            battle.Reveal(side, card);
        foreach (var card in Table)
            battle.PutOnTable(side, card);
        battle.AddHidden(other, OpponentHandCount, toHand: true);
        foreach (var card in OpponentTable)
            battle.PutOnTable(other, card);
        ref var own = ref battle.Sides[side];
        (own.OpeningDraws, own.DrawsThisTurn, own.ExtraDrawUsed, own.WrestlerPlayed, own.MovePlayed) =
            (OpeningDraws, DrawsThisTurn, ExtraDrawUsed, WrestlerPlayed, MovePlayed);
        if (Started)
            battle.SetTurn(LocalTurn ? side : other, Phase, TurnIndex);
        return battle;
    }

    static CardState[] CardsAt(BattleState battle, ReadOnlySpan<int> places)
    {
        var cards = new CardState[places.Length];
        for (int i = 0; i < places.Length; i++)
            cards[i] = battle.Cards[places[i]];
        return cards;
    }

    /// <summary>The text form: lower-case keys, decimal numbers, flags "0"/"1", card lists as <see cref="CardsText"/>.</summary>
    public IEnumerable<(string Key, string Value)> Fields()
    {
        yield return ("started", Flag(Started));
        yield return ("localturn", Flag(LocalTurn));
        yield return ("phase", Number(Phase));
        yield return ("turnindex", Number(TurnIndex));
        yield return ("time", Number(TimeLeft));
        yield return ("timermax", Number(TimeMax));
        yield return ("lifepoints", Number(Lifepoints));
        yield return ("opponentlifepoints", Number(OpponentLifepoints));
        yield return ("deckcount", Number(DeckCount));
        yield return ("hand", CardsText(Hand));
        yield return ("table", CardsText(Table));
        yield return ("opponenthandcount", Number(OpponentHandCount));
        yield return ("opponenttable", CardsText(OpponentTable));
        yield return ("opponentdeckcount", Number(OpponentDeckCount));
        yield return ("openingdraws", Number(OpeningDraws));
        yield return ("drawsthisturn", Number(DrawsThisTurn));
        yield return ("extradrawused", Flag(ExtraDrawUsed));
        yield return ("wrestlerplayed", Flag(WrestlerPlayed));
        yield return ("moveplayed", Flag(MovePlayed));
    }

    /// <summary>Reads the text form back; <paramref name="field"/> gives a key's value.</summary>
    /// <exception cref="FormatException">A value is not what its key holds.</exception>
    /// <exception cref="KeyNotFoundException">A key is missing (as <paramref name="field"/> reports it).</exception>
    public static BattleSnapshot Read(Func<string, string> field)
    {
        int Int(string key) => ParseInt(field(key), key);
        bool Bool(string key) => field(key) switch
        {
            "1" => true,
            "0" => false,
            var v => throw new FormatException($"\"{key}\" is \"{v}\", not 0 or 1."),
        };
        return new BattleSnapshot
        {
            Started = Bool("started"),
            LocalTurn = Bool("localturn"),
            Phase = Int("phase"),
            TurnIndex = Int("turnindex"),
            TimeLeft = Int("time"),
            TimeMax = Int("timermax"),
            Lifepoints = Int("lifepoints"),
            OpponentLifepoints = Int("opponentlifepoints"),
            DeckCount = Int("deckcount"),
            Hand = ReadCards(field("hand")),
            Table = ReadCards(field("table")),
            OpponentHandCount = Int("opponenthandcount"),
            OpponentTable = ReadCards(field("opponenttable")),
            OpponentDeckCount = Int("opponentdeckcount"),
            OpeningDraws = Int("openingdraws"),
            DrawsThisTurn = Int("drawsthisturn"),
            ExtraDrawUsed = Bool("extradrawused"),
            WrestlerPlayed = Bool("wrestlerplayed"),
            MovePlayed = Bool("moveplayed"),
        };
    }

    const int CardFieldCount = 15;

    /// <summary>
    /// Cards joined by "_", each "cardid$userid$type$level$sublevel$attack$defense$curattack$curdefense$abilityvalue$turns$markers$extraattacks$swapped$slot";
    /// the empty text is no cards.
    /// </summary>
    public static string CardsText(ReadOnlySpan<CardState> cards)
    {
        var parts = new string[cards.Length];
        for (int i = 0; i < cards.Length; i++)
        {
            ref readonly var c = ref cards[i];
            parts[i] = string.Join('$', Number(c.CardId), Number(c.UserId), Number(c.Type), Number(c.Level), Number(c.SubLevel),
                Number(c.Attack), Number(c.Defense), Number(c.CurAttack), Number(c.CurDefense), Number(c.AbilityValue),
                Number(c.Turns), Number(c.Markers), Number(c.ExtraAttacks), Flag(c.Swapped), Number(c.Slot));
        }
        return string.Join('_', parts);
    }

    /// <exception cref="FormatException">The text is not a card list of <see cref="CardsText"/>.</exception>
    public static CardState[] ReadCards(string text)
    {
        if (text.Length == 0)
            return [];
        var cards = text.Split('_');
        var read = new CardState[cards.Length];
        for (int i = 0; i < cards.Length; i++)
        {
            var f = cards[i].Split('$');
            if (f.Length != CardFieldCount)
                throw new FormatException($"\"{cards[i]}\" is not a card of a battle.");
            int At(int k) => ParseInt(f[k], "card");
            read[i] = new CardState
            {
                CardId = At(0),
                UserId = At(1),
                Type = At(2),
                Level = At(3),
                SubLevel = At(4),
                Attack = At(5),
                Defense = At(6),
                CurAttack = At(7),
                CurDefense = At(8),
                AbilityValue = At(9),
                Turns = At(10),
                Markers = At(11),
                ExtraAttacks = At(12),
                Swapped = f[13] switch { "1" => true, "0" => false, _ => throw new FormatException($"\"{cards[i]}\" is not a card of a battle.") },
                Slot = At(14),
            };
        }
        return read;
    }

    static int ParseInt(string text, string key) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw new FormatException($"\"{key}\" is \"{text}\", not a number.");

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    static string Flag(bool value) => value ? "1" : "0";
}
