using System.Globalization;
using Ringside.Protocol;
using Ringside.Rules;
using Ringside.Server.Rules;

namespace Ringside.Bench.OnlineRelay;

/// <summary>
/// Two friends playing real battles in a room, one after the other. Their moves are legal ones, chosen on their own
/// copy of the battle rules (the server judges every move on its own copy): each turn the player to act draws,
/// places a wrestler and a move card, attacks with every wrestler that may (a window of attacks in flight), and
/// ends the turn, then waits for the server's word that the other's turn began. When a battle ends the host
/// invites the other to the next one.
/// </summary>
sealed class BattlePair(Wire a, Wire b, string idA, string idB, Load load, Tally tally, CardCatalogue catalogue)
{
    readonly SemaphoreSlim _window = new(load.Window, load.Window);
    readonly SemaphoreSlim _turnBegan = new(0);
    readonly BattleState _battle = new();
    readonly Dictionary<Wire, TaskCompletionSource<WireMessage>> _account = new()
    {
        [a] = new(TaskCreationOptions.RunContinuationsAsynchronously),
        [b] = new(TaskCreationOptions.RunContinuationsAsynchronously),
    };
    CardState[] _deckA = [], _deckB = [];
    volatile Wire? _current;
    TaskCompletionSource _began = new(TaskCreationOptions.RunContinuationsAsynchronously);
    TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    int _matchGo, _battleEnds;

    /// <summary>Battles played to their end so far.</summary>
    public int Finished { get; private set; }

    public async Task SetUpAsync(string tokenA, string tokenB, CancellationToken stop)
    {
        foreach (var wire in new[] { a, b })
            _ = wire.ReadAsync(m => Received(wire, m), stop);
        foreach (var (wire, id, token) in new[] { (a, idA, tokenA), (b, idB, tokenB) })
        {
            await wire.SendAsync(new WireMessage { { "type", "hello" }, { "id", id }, { "token", token } });
            await wire.SendAsync(new WireMessage { { "type", "getdata" }, { "id", id }, { "name", id } });
        }
        var accountA = await _account[a].Task.WaitAsync(TimeSpan.FromSeconds(60), stop);
        var accountB = await _account[b].Task.WaitAsync(TimeSpan.FromSeconds(60), stop);
        _deckA = BattleDecks.Read(catalogue, accountA["cards"], accountA["deckcards"]);
        _deckB = BattleDecks.Read(catalogue, accountB["cards"], accountB["deckcards"]);
        await MatchAsync(stop);
    }

    async Task MatchAsync(CancellationToken stop)
    {
        _began = new(TaskCreationOptions.RunContinuationsAsynchronously);
        _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
        Interlocked.Exchange(ref _matchGo, 0);
        Interlocked.Exchange(ref _battleEnds, 0);
        _battle.Reset(_deckA, _deckB);
        await a.SendAsync(new WireMessage
        {
            { "type", "startmatchmaking" }, { "roomtype", "0" }, { "ID", idA }, { "playername", idA }, { "userimage", "" },
            { "custommatch", "1" }, { "targetid", idB },
        });
        await _began.Task.WaitAsync(TimeSpan.FromSeconds(60), stop);
    }

    void Received(Wire wire, WireMessage m)
    {
        switch (m.Type)
        {
            case "getdata":
                _account[wire].TrySetResult(m);
                break;
            case "gameinvite":
                _ = wire.SendAsync(new WireMessage { { "type", "acceptinvite" }, { "roomid", m["roomid"] } });
                break;
            case "beginmatch":
                _ = wire.SendAsync(new WireMessage { { "type", "playerloaded" } });
                break;
            case "matchgo":
                if (Interlocked.Increment(ref _matchGo) == 2)
                    _began.TrySetResult();
                break;
            case "phaseandturn" when m["localturn"] == "1" && m["phase"] == "0":
                _current = wire;
                _turnBegan.Release();
                break;
            case "attackcard":
                tally.Relayed(Wire.AgeMs(m));
                _window.Release();
                break;
            case "drawcard" or "placecard":
                tally.CountOnly();
                break;
            case "battleend":
                if (Interlocked.Increment(ref _battleEnds) == 2)
                    _ended.TrySetResult();
                break;
        }
    }

    public async Task PlayAsync(CancellationToken stop)
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                for (int i = 0; i < BattleState.OpeningHand; i++)
                {
                    await DrawAsync(0);
                    await DrawAsync(1);
                }
                while (!_battle.Over)
                {
                    await _turnBegan.WaitAsync(stop);
                    int side = _current == a ? 0 : 1;
                    if (!_battle.Started)
                        _battle.Start(side);
                    await PlayTurnAsync(side, stop);
                }
                await _ended.Task.WaitAsync(TimeSpan.FromSeconds(60), stop);
                Finished++;
                await MatchAsync(stop);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    async Task PlayTurnAsync(int side, CancellationToken stop)
    {
        var me = side == 0 ? a : b;
        if (_battle.Sides[side].DeckCount > 0)
            await DrawAsync(side);
        await NextPhaseAsync(me, side);
        if (First(_battle.HandOf(side), wrestler: true) is >= 0 and var w && _battle.Place(side, _battle.Cards[w].UserId, -1) == Refusal.None)
            await PlaceAsync(me, _battle.Cards[w].UserId, _battle.Cards[w].Slot);
        if (_battle.Sides[side].TableCount > 0 && First(_battle.HandOf(side), wrestler: false) is >= 0 and var move)
        {
            int slot = _battle.Cards[_battle.TableOf(side)[0]].Slot;
            if (_battle.Place(side, _battle.Cards[move].UserId, slot) == Refusal.None)
                await PlaceAsync(me, _battle.Cards[move].UserId, slot);
        }
        await NextPhaseAsync(me, side);
        var attackers = _battle.TableOf(side).ToArray();
        foreach (int p in attackers)
        {
            while (!_battle.Over && _battle.Cards[p].Slot >= 0 && _battle.Cards[p].Markers > 0)
            {
                var defenders = _battle.TableOf(BattleState.Other(side));
                int target = defenders.Length == 0 ? -1 : _battle.Cards[defenders[0]].UserId;
                if (_battle.Attack(side, _battle.Cards[p].UserId, target) != Refusal.None)
                    break;
                await _window.WaitAsync(stop);
                await me.SendAsync(Wire.Timed("attackcard", load.FrameBytes, ("attackercarduserid", N(_battle.Cards[p].UserId)), ("targetcarduserid", N(target))));
            }
        }
        // The server takes a connection's frames in order, so the turn ends behind its attacks without waiting for them.
        if (!_battle.Over)
            await NextPhaseAsync(me, side);
    }

    int First(ReadOnlySpan<int> hand, bool wrestler)
    {
        foreach (int p in hand)
            if (_battle.Cards[p].IsWrestler == wrestler && (wrestler || !MoveCards.IsSpecific(_battle.Cards[p].CardId)))
                return p;
        return -1;
    }

    async Task NextPhaseAsync(Wire me, int side)
    {
        _battle.NextPhase(side);
        await me.SendAsync(new WireMessage { { "type", "requestnextphase" } });
    }

    Task PlaceAsync(Wire me, int cardUserId, int slot) =>
        me.SendAsync(new WireMessage { { "type", "placecard" }, { "carduserid", N(cardUserId) }, { "slot", N(slot) } });

    async Task DrawAsync(int side)
    {
        var card = _battle.Cards[_battle.DeckOf(side)[0]];
        _battle.Draw(side, card.UserId);
        await (side == 0 ? a : b).SendAsync(new WireMessage
        {
            { "type", "drawcard" }, { "cardid", N(card.CardId) }, { "carduserid", N(card.UserId) }, { "cardlevel", N(card.Level) },
            { "cardsublevel", N(card.SubLevel) }, { "cardturns", "0" }, { "attack", N(card.Attack) }, { "defense", N(card.Defense) },
            { "curattack", N(card.CurAttack) }, { "curdefense", N(card.CurDefense) }, { "cardtype", N(card.Type) },
            { "abilityvalue", N(card.AbilityValue) }, { "ability", "" }, { "cardname", "BENCH" },
            { "deckremainingcards", N(_battle.Sides[side].DeckCount) },
        });
    }

    static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
