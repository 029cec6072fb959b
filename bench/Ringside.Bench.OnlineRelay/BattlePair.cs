using System.Collections.Concurrent;
using System.Globalization;
using System.Threading.Channels;
using Ringside.Protocol;
using Ringside.Rules;
using Ringside.Server.Rules;

namespace Ringside.Bench.OnlineRelay;

/// <summary>
/// Two friends playing real battles, one after the other. Their moves are legal ones, chosen on their own copy of
/// the battle rules: each turn the player to act draws and waits for the card it is dealt, places a wrestler and a
/// move card, attacks with every wrestler that may (a window of attacks in flight), and ends the turn, all without
/// waiting for any of it to be relayed; then it waits for the word that the other's turn began. When a battle ends
/// the host invites the other to the next one.
/// <para>
/// Against the game server (<see cref="Judged"/>) that word is the server's: the dealt card, the turn change, the
/// battle's end, the invitation, the start of the match. Against a bare relay (<see cref="Shaped"/>) the same
/// frames are only forwarded, and the players take the partner's frames as the word instead, with as many waits on
/// the wire: the partner answers a draw with the card ("carddealt"), the turn's last "requestnextphase" begins the
/// other's turn, the last opening draw begins the first turn, the battle's last attack arriving ends it, and an
/// invitation is answered by "acceptinvite" and "playerloaded" back and forth until both have heard the other load.
/// </para>
/// </summary>
sealed class BattlePair
{
    // The phases a turn passes: draw to placing, placing to attack, attack to the other's turn.
    const int PhasesPerTurn = 3;

    readonly Wire _a, _b;
    readonly string _idA, _idB;
    readonly Load _load;
    readonly Tally _tally;
    readonly bool _judged;
    readonly Turnstile _turnstile;
    readonly SemaphoreSlim _window;
    readonly SemaphoreSlim _turnBegan = new(0);
    readonly BattleState _battle = new();
    readonly Dictionary<Wire, TaskCompletionSource<WireMessage>> _account;
    readonly Dictionary<Wire, int> _phasesHeard;
    // Per side: the cards dealt and not yet taken, and (on the bare relay) the draws sent and not yet answered.
    readonly Channel<int>[] _dealt = [Channel.CreateUnbounded<int>(), Channel.CreateUnbounded<int>()];
    readonly int[] _drawsAsked = new int[BattleState.SideCount];
    // Per side, when each attack in flight was written: the server passes on no key of the sender's, so an attack's
    // age is read here, attacks arriving in the order they were sent.
    readonly ConcurrentQueue<long>[] _attacksSent = [new(), new()];
    CardState[] _deckA, _deckB;
    volatile Wire? _current;
    TaskCompletionSource _began = new(TaskCreationOptions.RunContinuationsAsynchronously);
    TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    int _matchGo, _battleEnds, _drawsHeard;

    BattlePair(Wire a, Wire b, string idA, string idB, Load load, Tally tally, Turnstile turnstile, bool judged, CardState[] deck)
    {
        (_a, _b, _idA, _idB, _load, _tally, _turnstile, _judged) = (a, b, idA, idB, load, tally, turnstile, judged);
        _window = new(load.Window, load.Window);
        _account = new() { [a] = new(TaskCreationOptions.RunContinuationsAsynchronously), [b] = new(TaskCreationOptions.RunContinuationsAsynchronously) };
        _phasesHeard = new() { [a] = 0, [b] = 0 };
        _deckA = _deckB = deck;
    }

    /// <summary>Players of the game server, which judges their moves; their decks are the ones their accounts hold.</summary>
    public static BattlePair Judged(Wire a, Wire b, string idA, string idB, Load load, Tally tally, Turnstile turnstile) =>
        new(a, b, idA, idB, load, tally, turnstile, true, []);

    /// <summary>Players of a bare relay, both with the starter deck the game server's accounts have.</summary>
    public static BattlePair Shaped(Wire a, Wire b, Load load, Tally tally, Turnstile turnstile, CardState[] starterDeck) =>
        new(a, b, "Bench_a", "Bench_b", load, tally, turnstile, false, starterDeck);

    /// <summary>Battles played to their end so far.</summary>
    public int Finished { get; private set; }

    /// <summary>How long a player waits before each move it sends; none unless paced.</summary>
    public TimeSpan Pace { get; set; }

    public async Task SetUpAsync(string tokenA, string tokenB, CardCatalogue catalogue, CancellationToken stop)
    {
        Listen(stop);
        foreach (var (wire, id, token) in new[] { (_a, _idA, tokenA), (_b, _idB, tokenB) })
        {
            await wire.SendAsync(new WireMessage { { "type", "hello" }, { "id", id }, { "token", token } });
            await wire.SendAsync(new WireMessage { { "type", "getdata" }, { "id", id }, { "name", id } });
        }
        var accountA = await _account[_a].Task.WaitAsync(TimeSpan.FromSeconds(60), stop);
        var accountB = await _account[_b].Task.WaitAsync(TimeSpan.FromSeconds(60), stop);
        _deckA = BattleDecks.Read(catalogue, accountA["cards"], accountA["deckcards"]);
        _deckB = BattleDecks.Read(catalogue, accountB["cards"], accountB["deckcards"]);
    }

    /// <summary>Starts reading both wires; a bare relay has no greeting.</summary>
    public void Listen(CancellationToken stop)
    {
        foreach (var wire in new[] { _a, _b })
            _ = wire.ReadAsync(m => Received(wire, m), stop);
    }

    async Task MatchAsync(CancellationToken stop)
    {
        _began = new(TaskCreationOptions.RunContinuationsAsynchronously);
        _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
        Interlocked.Exchange(ref _matchGo, 0);
        Interlocked.Exchange(ref _battleEnds, 0);
        Interlocked.Exchange(ref _drawsHeard, 0);
        lock (_phasesHeard)
        {
            _phasesHeard[_a] = 0;
            _phasesHeard[_b] = 0;
        }
        _battle.Reset(_deckA, _deckB);
        await _a.SendAsync(new WireMessage
        {
            { "type", "startmatchmaking" }, { "roomtype", "0" }, { "ID", _idA }, { "playername", _idA }, { "userimage", "" },
            { "custommatch", "1" }, { "targetid", _idB },
        });
        await _began.Task.WaitAsync(TimeSpan.FromSeconds(60), stop);
    }

    void Received(Wire wire, WireMessage m)
    {

        switch (m.Type)
        {
            case "attackcard":
                _attacksSent[wire == _a ? 1 : 0].TryDequeue(out long sent);
                _tally.Relayed(Wire.AgeMs(sent));
                _window.Release();
                return;
            case "placecard":
                _tally.CountOnly();
                return;
            case "drawcard":
                _tally.CountOnly();
                if (_judged)
                    return;
                // The bare relay's partner stands in for the dealer: it answers with the card the drawer named.
                _ = wire.SendAsync(new WireMessage { { "type", "carddealt" }, { "carduserid", m["carduserid"] } });
                if (Interlocked.Increment(ref _drawsHeard) == BattleState.SideCount * BattleState.OpeningHand)
                    TurnBegan(wire);
                return;
            case "battlestate":
                _tally.Table();
                return;
            case "carddealt":
                _tally.CountOnly();
                _dealt[wire == _a ? 0 : 1].Writer.TryWrite(int.Parse(m["carduserid"], CultureInfo.InvariantCulture));
                return;
        }
        if (_judged)
            FromServer(wire, m);
        else
            FromPartner(wire, m);
    }

    void FromServer(Wire wire, WireMessage m)
    {
        switch (m.Type)
        {
            case "getdata":
                _account[wire].TrySetResult(Copy(m));
                break;
            case "gameinvite":
                _ = wire.SendAsync(new WireMessage { { "type", "acceptinvite" }, { "roomid", m["roomid"] } });
                break;
            case "beginmatch":
                _ = wire.SendRawAsync(LoadedFrame);
                break;
            case "matchgo":
                MatchGo();
                break;
            case "phaseandturn" when m["localturn"] == "1" && m["phase"] == "0":
                TurnBegan(wire);
                break;
            case "battleend":
                if (Interlocked.Increment(ref _battleEnds) == 2)
                    _ended.TrySetResult();
                break;
        }
    }

    void FromPartner(Wire wire, WireMessage m)
    {
        switch (m.Type)
        {
            case "startmatchmaking":
                _ = AcceptAsync(wire);
                break;
            case "playerloaded":
                // The host loads once it hears the guest did; each has begun once it heard the other.
                if (wire == _a)
                    _ = _a.SendRawAsync(LoadedFrame);
                MatchGo();
                break;
            case "requestnextphase":
                bool turnEnded;
                lock (_phasesHeard)
                    turnEnded = ++_phasesHeard[wire] % PhasesPerTurn == 0;
                if (turnEnded)
                    TurnBegan(wire);
                break;
        }
    }

    async Task AcceptAsync(Wire guest)
    {
        await guest.SendAsync(new WireMessage { { "type", "acceptinvite" }, { "roomid", "1" } });
        await guest.SendRawAsync(LoadedFrame);
    }

    void MatchGo()
    {
        if (Interlocked.Increment(ref _matchGo) == 2)
            _began.TrySetResult();
    }

    void TurnBegan(Wire wire)
    {
        _current = wire;
        _turnBegan.Release();
    }

    public async Task PlayAsync(CancellationToken stop)
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                await _turnstile.PassAsync(stop);
                await MatchAsync(stop);
                for (int i = 0; i < BattleState.OpeningHand; i++)
                {
                    await AskForCardAsync(0);
                    await AskForCardAsync(1);
                }
                for (int i = 0; i < BattleState.OpeningHand; i++)
                {
                    await TakeCardAsync(0, stop);
                    await TakeCardAsync(1, stop);
                }
                while (!_battle.Over)
                {
                    await _turnBegan.WaitAsync(stop);
                    int side = _current == _a ? 0 : 1;
                    if (!_battle.Started)
                        _battle.Start(side);
                    await PlayTurnAsync(side, stop);
                }
                if (_judged)
                {
                    await _ended.Task.WaitAsync(TimeSpan.FromSeconds(60), stop);
                }
                else
                {
                    // The battle's last attack has arrived once every attack in flight has.
                    for (int i = 0; i < _load.Window; i++)
                        await _window.WaitAsync(stop);
                    _window.Release(_load.Window);
                }
                Finished++;
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    async Task PlayTurnAsync(int side, CancellationToken stop)
    {
        var me = side == 0 ? _a : _b;
        if (_battle.Sides[side].DeckCount > 0)
        {
            await AskForCardAsync(side);
            await TakeCardAsync(side, stop);
        }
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
                await PaceAsync(stop);
                _attacksSent[side].Enqueue(Wire.Clock.ElapsedTicks);
                await me.SendAsync(Wire.Timed("attackcard", _load.FrameBytes, ("attackercarduserid", N(_battle.Cards[p].UserId)), ("targetcarduserid", N(target))));
            }
        }
        // Frames are taken in order, so the turn ends behind its attacks without waiting for them.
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
        await PaceAsync(CancellationToken.None);
        await me.SendRawAsync(NextPhaseFrame);
    }

    async Task PlaceAsync(Wire me, int cardUserId, int slot)
    {
        await PaceAsync(CancellationToken.None);
        await me.SendAsync(new WireMessage { { "type", "placecard" }, { "carduserid", N(cardUserId) }, { "slot", N(slot) } });
    }

    // Every move is counted as it is sent: the judged moves the server's garbage is divided by.
    async Task PaceAsync(CancellationToken stop)
    {
        if (Pace > TimeSpan.Zero)
            await Task.Delay(Pace, stop);
        _tally.Moved();
    }

    /// <summary>
    /// Asks for the side's next card: of the server, which deals it; on the bare relay the frame the game used to send,
    /// naming the next card of the pair's copy of the deck, which the partner answers.
    /// </summary>
    async Task AskForCardAsync(int side)
    {
        var wire = side == 0 ? _a : _b;
        await PaceAsync(CancellationToken.None);
        if (_judged)
        {
            await wire.SendRawAsync(DrawFrame);
            return;
        }
        var card = _battle.Cards[_battle.DeckOf(side)[_drawsAsked[side]++]];
        await wire.SendAsync(new WireMessage
        {
            { "type", "drawcard" }, { "cardid", N(card.CardId) }, { "carduserid", N(card.UserId) }, { "cardlevel", N(card.Level) },
            { "cardsublevel", N(card.SubLevel) }, { "cardturns", "0" }, { "attack", N(card.Attack) }, { "defense", N(card.Defense) },
            { "curattack", N(card.CurAttack) }, { "curdefense", N(card.CurDefense) }, { "cardtype", N(card.Type) },
            { "abilityvalue", N(card.AbilityValue) }, { "ability", "" }, { "cardname", "BENCH" },
            { "deckremainingcards", N(_battle.Sides[side].DeckCount - _drawsAsked[side]) },
        });
    }

    /// <summary>Waits for the side's next dealt card and draws it on the pair's copy of the battle.</summary>
    async Task TakeCardAsync(int side, CancellationToken stop)
    {
        int userId = await _dealt[side].Reader.ReadAsync(stop);
        if (!_judged)
            _drawsAsked[side]--;
        _battle.Draw(side, userId);
    }

    static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    // A received message is the wire's own, read into again with the next frame.
    static WireMessage Copy(WireMessage m)
    {
        var copy = new WireMessage(m.Count);
        foreach (var (key, value) in m)
            copy.Add(key, value);
        return copy;
    }

    // The frames that never change are written once.
    static readonly byte[] NextPhaseFrame = Frame("requestnextphase"), DrawFrame = Frame("drawcard"), LoadedFrame = Frame("playerloaded");

    static byte[] Frame(string type) => FrameWriter.ToObjectFrameBytes(new WireMessage { { "type", type } });
}
