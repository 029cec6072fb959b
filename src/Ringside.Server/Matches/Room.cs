using Ringside.Protocol;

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
/// One online battle between two seats, paced by the server: whose turn and phase it is and the phase timer.
/// Only touched under its own lock (taken by the matchmaker), so messages posted here reach each player in the
/// order of events.
/// </summary>
public sealed class Room
{
    public const int DrawPhase = 0, PlacingPhase = 1, AttackPhase = 2;

    readonly MatchPacing _pacing;
    readonly ServerLog _log;
    int _ticksLeft;

    internal Room(string id, Seat host, MatchPacing pacing, ServerLog log)
    {
        Id = id;
        Host = host;
        _pacing = pacing;
        _log = log;
        host.Room = this;
    }

    public string Id { get; }
    public Seat Host { get; }
    public Seat? Guest { get; private set; }
    /// <summary>The friend an inviting room waits for.</summary>
    public string? InvitedId { get; init; }
    volatile RoomStage _stage = RoomStage.Inviting;

    /// <summary>Written under the room's lock; Ended is final, so the matchmaker may read it without that lock.</summary>
    public RoomStage Stage { get => _stage; private set => _stage = value; }
    public Seat? Current { get; private set; }
    public int Phase { get; private set; }
    /// <summary>Turns begun before the current one.</summary>
    public int TurnNumber { get; private set; }

    IEnumerable<Seat> Seats => Guest == null ? [Host] : [Host, Guest];

    public Seat OpponentOf(Seat seat) => (seat == Host ? Guest : Host) ?? throw new InvalidOperationException("The room has one player.");

    /// <summary>The second player sits down: both learn who the other is, then that the match begins.</summary>
    internal void Begin(Seat guest)
    {
        Guest = guest;
        guest.Room = this;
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

    /// <summary>The player leaves or drops; the other one is told, and the room is over.</summary>
    internal void Abandon(Seat leaver)
    {
        if (Stage != RoomStage.Inviting)
            OpponentOf(leaver).Connection.Post(new WireMessage { { "type", "opponentdc" } });
        End($"{leaver.PlayerId} left");
    }

    internal void End(string why)
    {
        Stage = RoomStage.Ended;
        foreach (var seat in Seats)
            seat.Room = null;
        _log.Info($"room {Id} ended: {why}");
    }

    // ----- moves -----

    internal void Draw(Seat seat, WireMessage move)
    {
        Refuse(MoveRules.Draw(this, seat, _pacing.OpeningHand));
        var card = new SeenCard(Int(move, "carduserid"), Int(move, "cardtype"));
        bool deckEmpty = Int(move, "deckremainingcards") <= 0;
        if (seat.OpeningDraws < _pacing.OpeningHand && !seat.DeckEmpty)
            seat.OpeningDraws++;
        else if (seat.DrawsThisTurn++ > 0)
            seat.ExtraDrawUsed = true;
        seat.DeckEmpty = deckEmpty;
        seat.Hand.Add(card);
        OpponentOf(seat).Connection.Post(move);
        if (Stage == RoomStage.Opening && Seats.All(OpeningDealt))
            StartFirstTurn();
    }

    internal void Place(Seat seat, WireMessage move)
    {
        int id = Int(move, "carduserid");
        Int(move, "slot");
        Refuse(MoveRules.Place(this, seat, id));
        int index = seat.Hand.FindIndex(c => c.CardUserId == id);
        var card = seat.Hand[index];
        seat.Hand.RemoveAt(index);
        if (card.IsWrestler)
        {
            seat.WrestlerPlayed = true;
            seat.Wrestlers.Add(id);
        }
        else
        {
            seat.MovePlayed = true;
        }
        OpponentOf(seat).Connection.Post(move);
    }

    internal void Attack(Seat seat, WireMessage move)
    {
        Refuse(MoveRules.Attack(this, seat, Int(move, "attackercarduserid"), Int(move, "targetcarduserid")));
        OpponentOf(seat).Connection.Post(move);
    }

    internal void RequestNextPhase(Seat seat)
    {
        Refuse(MoveRules.EndPhase(this, seat));
        NextPhase();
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

    /// <summary>The winner's word ends the battle; the caller records the result.</summary>
    internal Seat Won(Seat winner)
    {
        if (Stage is not (RoomStage.Opening or RoomStage.Playing))
            throw new Requests.RefusedRequestException("the battle has not started");
        var loser = OpponentOf(winner);
        End($"{winner.PlayerId} won");
        return loser;
    }

    // ----- pacing -----

    /// <summary>One step of the room clock: the load and opening deadlines and the phase timer.</summary>
    internal void Tick()
    {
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
                    _log.Info($"room {Id}: the phase timer of {Current!.PlayerId} ran out");
                    NextPhase();
                }
                break;
        }
    }

    bool OpeningDealt(Seat seat) => seat.OpeningDraws >= _pacing.OpeningHand || seat.DeckEmpty;

    void StartFirstTurn()
    {
        Stage = RoomStage.Playing;
        StartTurn(Random.Shared.Next(2) == 0 ? Host : Guest!, false);
    }

    void StartTurn(Seat seat, bool switched)
    {
        Current = seat;
        seat.StartTurn();
        EnterPhase(DrawPhase, switched);
    }

    void NextPhase()
    {
        if (Phase < AttackPhase)
        {
            EnterPhase(Phase + 1, false);
            return;
        }
        TurnNumber++;
        StartTurn(OpponentOf(Current!), true);
    }

    void EnterPhase(int phase, bool switched)
    {
        Phase = phase;
        _ticksLeft = _pacing.PhaseTicks;
        foreach (var seat in Seats)
        {
            seat.Connection.Post(new WireMessage
            {
                { "type", "phaseandturn" },
                { "localturn", seat == Current ? "1" : "0" },
                { "phase", Number(phase) },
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

    static void Refuse(string? reason)
    {
        if (reason != null)
            throw new Requests.RefusedRequestException(reason);
    }

    static int Int(WireMessage move, string key) => Requests.Fields.Int(move, key);

    static string Number(int value) => Requests.Fields.Number(value);
}
