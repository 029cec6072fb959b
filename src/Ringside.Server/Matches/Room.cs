using Ringside.Protocol;
using Ringside.Rules;

namespace Ringside.Server.Matches;

public enum RoomStage
{
    /// <summary>A friend was invited; the room has only its host.</summary>
    Inviting,
    /// <summary>"beginmatch" was sent; waiting for both "playerloaded".</summary>
    Loading,
    /// <summary>"matchgo" was sent; both deal their opening hands.</summary>
    Opening,
    Playing,
    Ended,
}

/// <summary>
/// How a battle ended, with everything needed to replay it: by the rules, or by a player who left while it ran (the
/// moves then end without a winner, and the one who stayed won).
/// </summary>
public sealed record FinishedBattle(string RoomId, string WinnerId, string LoserId, long Seed, string HostId, string GuestId,
    CardState[] HostDeck, CardState[] GuestDeck, IReadOnlyList<BattleAction> Moves)
{
    /// <summary>The guest was invited by the host, rather than met in the random queue.</summary>
    public bool FriendMatch { get; init; }
}

/// <summary>
/// One online battle between two seats. The server plays the same battle as both games, from the decks it has:
/// every move is checked and applied by the battle rules before it is relayed, and the battle ends when the rules
/// say a side's lifepoints reached 0, not when a player says so. The room paces turns and phases with its timer.
/// Only touched under its own lock (taken by the matchmaker), so messages posted here reach each player in the
/// order of events.
/// </summary>
public sealed class Room
{
    readonly MatchPacing _pacing;
    readonly ServerLog _log;
    readonly List<BattleAction> _moves = new();
    int _ticksLeft;

    internal Room(string id, Seat host, MatchPacing pacing, ServerLog log, long seed)
    {
        Id = id;
        Host = host;
        _pacing = pacing;
        _log = log;
        Seed = seed;
        host.Room = this;
        host.Side = 0;
    }

    public string Id { get; }
    public Seat Host { get; }
    public Seat? Guest { get; private set; }
    /// <summary>The friend an inviting room waits for.</summary>
    public string? InvitedId { get; init; }
    /// <summary>Chooses who begins; kept with the record of the battle.</summary>
    public long Seed { get; }
    volatile RoomStage _stage = RoomStage.Inviting;

    /// <summary>Written under the room's lock; Ended is final, so the matchmaker may read it without that lock.</summary>
    public RoomStage Stage { get => _stage; private set => _stage = value; }

    /// <summary>The battle as the rules have it; made when the second player sits down.</summary>
    public BattleState? Battle { get; private set; }

    /// <summary>Set when the battle ended with a winner: by the rules, or by the other player's leaving.</summary>
    public FinishedBattle? Finished { get; private set; }

    IEnumerable<Seat> Seats => Guest == null ? [Host] : [Host, Guest];

    public Seat OpponentOf(Seat seat) => (seat == Host ? Guest : Host) ?? throw new InvalidOperationException("The room has one player.");

    Seat SeatOf(int side) => side == 0 ? Host : Guest!;

    /// <summary>The second player sits down: both learn who the other is, then that the match begins.</summary>
    internal void Begin(Seat guest)
    {
        Guest = guest;
        guest.Room = this;
        guest.Side = 1;
        Battle = BattleState.Create(Host.Deck, guest.Deck);
        foreach (var seat in Seats)
        {
            var other = OpponentOf(seat);
            seat.Connection.Post(new WireMessage { { "type", "opponentinfo" }, { "name", other.Name }, { "id", other.PlayerId }, { "pp", other.Image } });
        }
        foreach (var seat in Seats)
            seat.Connection.Post(new WireMessage { { "type", "beginmatch" } });
        Stage = RoomStage.Loading;
        _ticksLeft = _pacing.LoadTicks;
        _log.Info($"room {Id}: {Host.PlayerId} against {guest.PlayerId}");
    }

    internal void Loaded(Seat seat)
    {
        seat.Loaded = true;
        if (Stage != RoomStage.Loading || !Seats.All(s => s.Loaded))
            return;
        foreach (var s in Seats)
            s.Connection.Post(new WireMessage { { "type", "matchgo" } });
        Stage = RoomStage.Opening;
        _ticksLeft = _pacing.OpeningTicks;
    }

    /// <summary>
    /// The player leaves, or did not come back in time; the other one is told, and the room is over. Leaving a
    /// battle that runs gives it up: the one who stayed has won, and is told so with the news.
    /// </summary>
    internal void Abandon(Seat leaver, string? why = null)
    {
        why ??= $"{leaver.PlayerId} left";
        if (Stage == RoomStage.Inviting)
        {
            End(why);
            return;
        }
        var stayer = OpponentOf(leaver);
        bool running = Stage is RoomStage.Opening or RoomStage.Playing;
        if (running)
            Finished = new FinishedBattle(Id, stayer.PlayerId, leaver.PlayerId, Seed, Host.PlayerId, Guest!.PlayerId, Host.Deck, Guest.Deck, _moves.ToArray());
        var news = new WireMessage { { "type", "opponentdc" } };
        if (running)
            news.Add("won", "1");
        stayer.Connection.Post(news);
        End(running ? $"{why}; {stayer.PlayerId} won" : why);
    }

    /// <summary>
    /// The seat's connection dropped. A running battle waits for the player to come back, and the other player is
    /// told how long: true. Before the battle runs there is nothing to come back to: false, and the seat leaves.
    /// </summary>
    internal bool KeepFor(Seat seat)
    {
        if (Stage is not (RoomStage.Opening or RoomStage.Playing))
            return false;
        seat.AwayTicks = _pacing.ReconnectTicks;
        _log.Info($"room {Id}: {seat.PlayerId} dropped; the room waits {_pacing.ReconnectTicks} ticks for them");
        PostReconnecting(seat);
        return true;
    }

    /// <summary>
    /// The player's battle asked for itself on a new connection: the seat takes it, the other player is told, and the
    /// player is sent the battle as the rules have it, to play on from there.
    /// </summary>
    internal void Return(Seat seat, PlayerConnection connection)
    {
        seat.Connection = connection;
        seat.AwayTicks = 0;
        _log.Info($"room {Id}: {seat.PlayerId} is back");
        OpponentOf(seat).Connection.Post(new WireMessage { { "type", "opponentback" } });
        int timeLeft = Stage == RoomStage.Playing ? Math.Max(_ticksLeft, 0) : _pacing.PhaseTicks;
        var state = new WireMessage { { "type", "battlestate" } };
        foreach (var (key, value) in BattleSnapshot.Of(Battle!, seat.Side, timeLeft, _pacing.PhaseTicks).Fields())
            state.Add(key, value);
        connection.Post(state);
    }

    bool AnyAway => Host.Away || Guest?.Away == true;

    // The room's clocks stand still while a player is away; each tick counts the player's grace down instead.
    void WaitForReturns()
    {
        foreach (var seat in Seats)
        {
            if (!seat.Away)
                continue;
            if (--seat.AwayTicks > 0)
            {
                PostReconnecting(seat);
                continue;
            }
            Abandon(seat, $"{seat.PlayerId} did not come back within {_pacing.ReconnectTicks} ticks");
            return;
        }
    }

    void PostReconnecting(Seat away) =>
        OpponentOf(away).Connection.Post(new WireMessage { { "type", "opponentreconnecting" }, { "seconds", Number(away.AwayTicks) } });

    internal void End(string why)
    {
        Stage = RoomStage.Ended;
        foreach (var seat in Seats)
            seat.Room = null;
        _log.Info($"room {Id} ended: {why}");
    }

    // ----- moves -----

    /// <summary>A card drawn must be the one the server's copy of the player's deck still holds under that ID.</summary>
    internal void Draw(Seat seat, WireMessage move)
    {
        var battle = InBattle();
        int id = Int(move, "carduserid");
        int place = battle.Find(battle.DeckOf(seat.Side), id);
        if (place >= 0 && battle.Cards[place].CardId != Int(move, "cardid"))
            throw new Requests.RefusedRequestException($"card {id} of the player's deck is card {battle.Cards[place].CardId}, not {move["cardid"]}");
        Judge(seat, new BattleAction(ActionKind.Draw, seat.Side, id));
        OpponentOf(seat).Connection.Post(move);
        if (Stage == RoomStage.Opening && OpeningDealt(0) && OpeningDealt(1))
            StartFirstTurn();
    }

    internal void Place(Seat seat, WireMessage move)
    {
        Judge(seat, new BattleAction(ActionKind.Place, seat.Side, Int(move, "carduserid"), Int(move, "slot")));
        OpponentOf(seat).Connection.Post(move);
    }

    internal void Attack(Seat seat, WireMessage move)
    {
        Judge(seat, new BattleAction(ActionKind.Attack, seat.Side, Int(move, "attackercarduserid"), Int(move, "targetcarduserid")));
        OpponentOf(seat).Connection.Post(move);
        if (Battle!.Over)
            FinishByRules();
    }

    internal void RequestNextPhase(Seat seat)
    {
        Judge(seat, new BattleAction(ActionKind.NextPhase, seat.Side));
        PhaseMoved();
    }

    /// <summary>The chat line goes to both, named by the bound player.</summary>
    internal void Chat(Seat seat, string content)
    {
        if (Guest == null)
            throw new Requests.RefusedRequestException("nobody is in the room to chat with");
        var line = new WireMessage { { "type", "chatmessage" }, { "sendername", seat.Name }, { "messagecontent", content } };
        foreach (var s in Seats)
            s.Connection.Post(line);
    }

    internal void SendOpponentPicture(Seat seat) =>
        seat.Connection.Post(new WireMessage { { "type", "opponentpp" }, { "pp", Guest == null ? "" : OpponentOf(seat).Image } });

    /// <summary>
    /// A "won" while the room still plays: the rules end a battle the moment a side's lifepoints reach 0, so a
    /// claim made before that is not confirmed and is refused.
    /// </summary>
    internal void Won(Seat claimant)
    {
        if (Stage is not (RoomStage.Opening or RoomStage.Playing))
            throw new Requests.RefusedRequestException("the battle has not started");
        var battle = Battle!;
        throw new Requests.RefusedRequestException(
            $"the rules do not confirm a win for {claimant.PlayerId}: lifepoints {battle.Sides[claimant.Side].Lifepoints} to {battle.Sides[BattleState.Other(claimant.Side)].Lifepoints}");
    }

    BattleState InBattle() =>
        Stage is RoomStage.Opening or RoomStage.Playing ? Battle! : throw new Requests.RefusedRequestException("the battle has not started");

    /// <summary>Applies a move by the rules, keeping it for the record; a refused move changes nothing.</summary>
    void Judge(Seat seat, BattleAction action)
    {
        var battle = InBattle();
        var refusal = battle.Apply(action);
        if (refusal != Refusal.None)
        {
            int wanted = action.Kind == ActionKind.Attack ? BattleState.AttackPhase : BattleState.PlacingPhase;
            throw new Requests.RefusedRequestException(RefusalText.Of(refusal, battle, action.Card, action.Other, wanted));
        }
        _moves.Add(action);
    }

    /// <summary>The rules saw a side's lifepoints reach 0: both are told, and the room ends with its record.</summary>
    void FinishByRules()
    {
        var battle = Battle!;
        var winner = SeatOf(battle.Winner);
        var loser = OpponentOf(winner);
        Finished = new FinishedBattle(Id, winner.PlayerId, loser.PlayerId, Seed, Host.PlayerId, Guest!.PlayerId, Host.Deck, Guest.Deck, _moves.ToArray())
        {
            FriendMatch = InvitedId != null,
        };
        foreach (var seat in Seats)
            seat.Connection.Post(new WireMessage { { "type", "battleend" }, { "won", seat == winner ? "1" : "0" } });
        End($"{winner.PlayerId} won by the rules");
    }

    // ----- pacing -----

    /// <summary>One step of the room clock: the load and opening deadlines, the phase timer, the wait for a dropped player.</summary>
    internal void Tick()
    {
        if (AnyAway && Stage is (RoomStage.Opening or RoomStage.Playing))
        {
            WaitForReturns();
            return;
        }
        switch (Stage)
        {
            case RoomStage.Loading when --_ticksLeft <= 0:
                // A player who never loads has left; the one who did is told.
                foreach (var seat in Seats.Where(s => s.Loaded))
                    seat.Connection.Post(new WireMessage { { "type", "opponentdc" } });
                End("a player did not load in time");
                break;
            case RoomStage.Opening when --_ticksLeft <= 0:
                StartFirstTurn();
                break;
            case RoomStage.Playing:
                _ticksLeft--;
                PostTimer();
                if (_ticksLeft <= 0)
                {
                    var battle = Battle!;
                    _log.Info($"room {Id}: the phase timer of {SeatOf(battle.Current).PlayerId} ran out");
                    var pass = new BattleAction(ActionKind.NextPhase, battle.Current);
                    battle.Apply(pass);
                    _moves.Add(pass);
                    PhaseMoved();
                }
                break;
        }
    }

    bool OpeningDealt(int side) => Battle!.Sides[side].OpeningDraws >= BattleState.OpeningHand || Battle.Sides[side].DeckCount == 0;

    void StartFirstTurn()
    {
        Stage = RoomStage.Playing;
        var start = new BattleAction(ActionKind.Start, FirstSide(Seed));
        Battle!.Apply(start);
        _moves.Add(start);
        EnterPhase(false);
    }

    /// <summary>Who begins a battle of this seed.</summary>
    public static int FirstSide(long seed) => new SeededDice(seed).Range(0, BattleState.SideCount);

    void PhaseMoved() => EnterPhase(Battle!.Phase == BattleState.DrawPhase);

    void EnterPhase(bool switched)
    {
        var battle = Battle!;
        _ticksLeft = _pacing.PhaseTicks;
        foreach (var seat in Seats)
        {
            seat.Connection.Post(new WireMessage
            {
                { "type", "phaseandturn" },
                { "localturn", seat.Side == battle.Current ? "1" : "0" },
                { "phase", Number(battle.Phase) },
                { "turnswitch", switched ? "1" : "0" },
            });
        }
        PostTimer();
    }

    void PostTimer()
    {
        var timer = new WireMessage { { "type", "timer" }, { "time", Number(Math.Max(_ticksLeft, 0)) }, { "timermax", Number(_pacing.PhaseTicks) } };
        foreach (var seat in Seats)
            seat.Connection.Post(timer);
    }

    static int Int(WireMessage move, string key) => Requests.Fields.Int(move, key);

    static string Number(int value) => Requests.Fields.Number(value);
}
