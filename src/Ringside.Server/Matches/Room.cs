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
/// One online battle between two seats. The server plays the same battle as both games, from the decks it has,
/// shuffled from the room's seed: it deals every draw, checks and applies every move by the battle rules, and tells
/// each player only what that player may see, in messages it builds from its own copy of the battle (a card's face
/// reaches the opponent when the card is placed). The battle ends when the rules say a side's lifepoints reached 0,
/// not when a player says so. The room paces turns and phases with its timer. Only touched under its own lock
/// (taken by the matchmaker), so messages posted here reach each player in the order of events.
/// </summary>
public sealed class Room
{
    readonly MatchPacing _pacing;
    readonly ServerLog _log;
    // Room for a usual battle's moves (about 50) from the start, so the record does not grow step by step; a long
    // one grows it once. The finished battle keeps this list itself, which an ended room no longer adds to.
    readonly List<BattleAction> _moves = new(64);
    bool _endedByRules;
    int _ticksLeft;
    // Both decks as dealt, for what an onlooker may learn of the battle so far.
    CardState[] _dealtHost = [], _dealtGuest = [];
    readonly List<Spectator> _spectators = new();
    // Public messages on their way to the onlookers, each due a few ticks after it happened; one who attached is sent
    // its start in the same line, so it follows on with the moves after it.
    readonly Queue<(int Due, WireMessage Message, Spectator? Only)> _delayed = new();
    // Ticks since the room opened: the onlookers' clock.
    int _clock;

    internal Room(string id, Seat host, MatchPacing pacing, ServerLog log, long seed)
    {
        Id = id;
        Host = host;
        _pacing = pacing;
        _log = log;
        Seed = seed;
        host.Room = this;
        host.Side = 0;
        Seats = [host];
    }

    public string Id { get; }
    public Seat Host { get; }
    public Seat? Guest { get; private set; }
    /// <summary>The friend an inviting room waits for.</summary>
    public string? InvitedId { get; init; }
    /// <summary>Chooses who begins and deals both decks; kept with the record of the battle.</summary>
    public long Seed { get; }
    volatile RoomStage _stage = RoomStage.Inviting;

    /// <summary>Written under the room's lock; Ended is final, so the matchmaker may read it without that lock.</summary>
    public RoomStage Stage { get => _stage; private set => _stage = value; }

    /// <summary>The battle as the rules have it; made when the second player sits down.</summary>
    public BattleState? Battle { get; private set; }

    /// <summary>Set when the battle ended with a winner: by the rules, or by the other player's leaving.</summary>
    public FinishedBattle? Finished { get; private set; }

    // Kept, not made per call: the clock and every phase change go through the seats.
    Seat[] Seats { get; set; }

    public Seat OpponentOf(Seat seat) => (seat == Host ? Guest : Host) ?? throw new InvalidOperationException("The room has one player.");

    Seat SeatOf(int side) => side == 0 ? Host : Guest!;

    /// <summary>
    /// The second player sits down: both learn who the other is, then that the match begins. The battle is played on
    /// <paramref name="spare"/>, an ended room's, when there is one.
    /// </summary>
    internal void Begin(Seat guest, BattleState? spare = null)
    {
        SitDown(guest, spare);
        foreach (var seat in Seats)
        {
            var other = OpponentOf(seat);
            seat.Connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.OpponentInfo.Name }, { ToGame.OpponentInfo.PlayerName, other.Name }, { ToGame.OpponentInfo.Id, other.PlayerId }, { ToGame.OpponentInfo.Picture, other.Image } });
        }
        foreach (var seat in Seats)
            seat.Connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.BeginMatch.Name } });
        Stage = RoomStage.Loading;
        _ticksLeft = _pacing.LoadTicks;
        _log.Info($"room {Id}: {Host.PlayerId} against {guest.PlayerId}");
    }

    // The guest takes the other seat and both decks are dealt from the seed.
    void SitDown(Seat guest, BattleState? spare)
    {
        Guest = guest;
        guest.Room = this;
        guest.Side = 1;
        Seats = [Host, guest];
        var (hostDeck, guestDeck) = Dealing.Shuffled(Seed, Host.Deck, guest.Deck);
        (_dealtHost, _dealtGuest) = (hostDeck, guestDeck);
        Battle = spare ?? new BattleState();
        Battle.Reset(hostDeck, guestDeck);
    }

    /// <summary>The moves so far, in order; what the room is rebuilt from (<see cref="Restore"/>).</summary>
    internal IReadOnlyList<BattleAction> Moves => _moves;

    /// <summary>
    /// The room as it was stored, rebuilt where it is kept now: the guest sits down again without a word to either
    /// player and the moves are played again in order, so the battle is the one both players saw. Its clocks start
    /// again from full.
    /// </summary>
    internal void Restore(Seat? guest, RoomStage stage, IEnumerable<BattleAction> moves)
    {
        if (guest == null)
            return;
        SitDown(guest, null);
        foreach (var move in moves)
        {
            Battle!.Apply(move);
            _moves.Add(move);
        }
        Stage = stage;
        // A seat rebuilt as loaded stays so; past loading, every seat is.
        foreach (var seat in Seats)
            seat.Loaded |= stage != RoomStage.Loading;
        _ticksLeft = stage switch
        {
            RoomStage.Loading => _pacing.LoadTicks,
            RoomStage.Opening => _pacing.OpeningTicks,
            _ => _pacing.PhaseTicks,
        };
    }

    internal void Loaded(Seat seat)
    {
        seat.Loaded = true;
        if (Stage != RoomStage.Loading || !Seats.All(s => s.Loaded))
            return;
        foreach (var s in Seats)
            s.Connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.MatchGo.Name } });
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
        {
            Finished = Finish(stayer, leaver, _moves.ToArray());
            PublishEnd(stayer.Side);
        }
        var news = new WireMessage { { WireMessage.TypeKey, ToGame.OpponentDisconnected.Name } };
        if (running)
            news.Add(ToGame.OpponentDisconnected.Won, "1");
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
    /// player is sent the battle as that side may know it, to play on from there. This is the one time it is sent for
    /// the return; the connection that held the seat before speaks for the player no more.
    /// </summary>
    internal void Return(Seat seat, PlayerConnection connection)
    {
        seat.Connection = connection;
        seat.AwayTicks = 0;
        _log.Info($"room {Id}: {seat.PlayerId} is back");
        OpponentOf(seat).Connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.OpponentBack.Name } });
        Publish(new WireMessage { { WireMessage.TypeKey, ToGame.WatchBack.Name }, { ToGame.WatchBack.Side, Number(seat.Side) } });
        SendTable(seat);
    }

    /// <summary>
    /// The seat's player is sent the battle as that side may know it ("battlestate"), to play on from there: after a
    /// return, and after the room was rebuilt elsewhere, when answers on their way may have been lost with the
    /// member that kept it.
    /// </summary>
    internal void SendTable(Seat seat)
    {
        if (Stage is RoomStage.Opening or RoomStage.Playing)
            seat.Connection.Post(WithTable(new WireMessage { { WireMessage.TypeKey, ToGame.BattleState.Name } }, seat));
    }

    /// <summary>The message with the battle as the seat's side may know it: its own cards, the opponent's table, counts for the rest.</summary>
    WireMessage WithTable(WireMessage message, Seat seat)
    {
        int timeLeft = Stage == RoomStage.Playing ? Math.Max(_ticksLeft, 0) : _pacing.PhaseTicks;
        foreach (var (key, value) in BattleSnapshot.Of(Battle!, seat.Side, timeLeft, _pacing.PhaseTicks).Fields())
            message.Add(key, value);
        return message;
    }

    /// <summary>
    /// A move of the seat's player was refused: the player is told why, with the battle as the server has it when
    /// there is one, so the game can put its table back. <paramref name="refusal"/> names the rule, when one refused.
    /// </summary>
    internal void AnswerRefusal(Seat seat, string move, string reason, Refusal refusal)
    {
        var answer = new WireMessage { { WireMessage.TypeKey, ToGame.MoveRefused.Name }, { ToGame.MoveRefused.Move, move }, { ToGame.MoveRefused.Refusal, refusal == Refusal.None ? "" : refusal.ToString() }, { ToGame.MoveRefused.Reason, reason } };
        seat.Connection.Post(Battle == null ? answer : WithTable(answer, seat));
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

    // Onlookers see the same countdown, in its place among the moves they are shown.
    void PostReconnecting(Seat away)
    {
        OpponentOf(away).Connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.OpponentReconnecting.Name }, { ToGame.OpponentReconnecting.Seconds, Number(away.AwayTicks) } });
        Publish(new WireMessage { { WireMessage.TypeKey, ToGame.WatchAway.Name }, { ToGame.WatchAway.Side, Number(away.Side) }, { ToGame.WatchAway.Seconds, Number(away.AwayTicks) } });
    }

    internal void End(string why)
    {
        Stage = RoomStage.Ended;
        foreach (var seat in Seats)
            seat.Room = null;
        _log.Info($"room {Id} ended: {why}");
    }

    // ----- moves -----

    /// <summary>
    /// The player draws the next card of the server's shuffled deck, whatever the request names: the drawer is
    /// sent the card, the opponent only that a card was drawn.
    /// </summary>
    internal void Draw(Seat seat)
    {
        var battle = InBattle();
        int side = seat.Side;
        if (battle.MayDraw(side) is not Refusal.None and var refused)
            throw Refused(refused, battle);
        int place = battle.DeckOf(side)[0];
        Judge(seat, new BattleAction(ActionKind.Draw, side, battle.Cards[place].UserId));
        int left = battle.Sides[side].DeckCount;
        var dealt = WithCard(MoveMessage(ToGame.CardDealt.Name), battle.Cards[place]);
        dealt.Add(ToGame.CardDealt.DeckRemainingCards, Number(left));
        seat.Connection.Post(dealt);
        var drawn = MoveMessage(ToGame.DrawCard.Name);
        drawn.Add(ToGame.DrawCard.DeckRemainingCards, Number(left));
        drawn.Add(ToGame.DrawCard.HandCount, Number(battle.Sides[side].HandCount));
        OpponentOf(seat).Connection.Post(drawn);
        if (Stage == RoomStage.Opening && OpeningDealt(0) && OpeningDealt(1))
            StartFirstTurn();
    }

    /// <summary>The opponent is shown the placed card as the server holds it, in the slot the rules put it in.</summary>
    internal void Place(Seat seat, WireMessage move)
    {
        var battle = InBattle();
        int id = Int(move, ToServer.PlaceCard.CardUserId), slot = Int(move, ToServer.PlaceCard.Slot);
        int place = battle.Find(battle.HandOf(seat.Side), id);
        // Its numbers before a move card takes effect, which the opponent's game then applies by the same rules.
        var card = place >= 0 ? battle.Cards[place] : default;
        Judge(seat, new BattleAction(ActionKind.Place, seat.Side, id, slot));
        var placed = WithCard(MoveMessage(ToGame.PlaceCard.Name), card);
        // Made only when someone watches: every move of every room passes here.
        if (Watched)
            Publish(RoomMessages.Watched(new BattleAction(ActionKind.Place, seat.Side, id, slot), card));
        placed.Add(ToGame.PlaceCard.Slot, Number(card.IsWrestler ? battle.Cards[place].Slot : slot));
        OpponentOf(seat).Connection.Post(placed);
    }

    internal void Attack(Seat seat, WireMessage move)
    {
        int attacker = Int(move, ToServer.AttackCard.AttackerCardUserId), target = Int(move, ToServer.AttackCard.TargetCardUserId);
        Judge(seat, new BattleAction(ActionKind.Attack, seat.Side, attacker, target));
        var attack = MoveMessage(ToGame.AttackCard.Name);
        attack.Add(ToGame.AttackCard.AttackerCardUserId, Number(attacker));
        attack.Add(ToGame.AttackCard.TargetCardUserId, Number(target));
        OpponentOf(seat).Connection.Post(attack);
        if (Battle!.Over)
            FinishByRules();
    }

    // A card message's entries: its type, the card's eleven and one of its own; sized so, it never grows.
    const int CardMessageEntries = 13;

    // Moves come by the thousand a second and each tells a player a thing or two; a posted message is written to
    // its bytes at once, so one message per thread, emptied for each, carries them all. Never one to publish:
    // onlookers' messages are kept until they are due.
    [ThreadStatic] static WireMessage? t_moveMessage;

    /// <summary>The thread's move message, emptied, with its type; good until the next call on this thread.</summary>
    static WireMessage MoveMessage(string type)
    {
        var message = t_moveMessage ??= new WireMessage(CardMessageEntries);
        message.Clear();
        message.Add(WireMessage.TypeKey, type);
        return message;
    }

    /// <summary>A card's face and numbers as the server's battle holds them; the game takes its texts from its catalogue.</summary>
    internal static WireMessage WithCard(WireMessage message, in CardState card)
    {
        message.Add(ToGame.CardDealt.CardId, Number(card.CardId));
        message.Add(ToGame.CardDealt.CardUserId, Number(card.UserId));
        message.Add(ToGame.CardDealt.CardLevel, Number(card.Level));
        message.Add(ToGame.CardDealt.CardSubLevel, Number(card.SubLevel));
        message.Add(ToGame.CardDealt.CardTurns, Number(card.Turns));
        message.Add(ToGame.CardDealt.Attack, Number(card.Attack));
        message.Add(ToGame.CardDealt.Defense, Number(card.Defense));
        message.Add(ToGame.CardDealt.CurAttack, Number(card.CurAttack));
        message.Add(ToGame.CardDealt.CurDefense, Number(card.CurDefense));
        message.Add(ToGame.CardDealt.CardType, Number(card.Type));
        message.Add(ToGame.CardDealt.AbilityValue, Number(card.AbilityValue));
        return message;
    }

    internal void RequestNextPhase(Seat seat)
    {
        Judge(seat, new BattleAction(ActionKind.NextPhase, seat.Side));
        PhaseMoved();
    }

    /// <summary>
    /// The chat line goes to both, named by the bound player; an opponent who blocked the sender is not sent it, and
    /// the sender, sent its line back as always, cannot tell.
    /// </summary>
    internal void Chat(Seat seat, string content)
    {
        if (Guest == null)
            throw new Requests.RefusedRequestException("nobody is in the room to chat with");
        var line = new WireMessage { { WireMessage.TypeKey, ToGame.ChatMessage.Name }, { ToGame.ChatMessage.SenderName, seat.Name }, { ToGame.ChatMessage.MessageContent, content } };
        seat.Connection.Post(line);
        PostUnlessBlocked(seat, line, "chat line");
        Publish(line);
    }

    /// <summary>
    /// One of the fixed emotes: shown by the sender's panel in both games ("local" 1 in the sender's own). Onlookers,
    /// who have no panel of their own, are told the sender's side instead, as public as a chat line.
    /// </summary>
    internal void Emote(Seat seat, string emote)
    {
        if (Guest == null)
            throw new Requests.RefusedRequestException("nobody is in the room to send an emote to");
        seat.Connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.Emote.Name }, { ToGame.Emote.Emote, emote }, { ToGame.Emote.Local, "1" } });
        PostUnlessBlocked(seat, new WireMessage { { WireMessage.TypeKey, ToGame.Emote.Name }, { ToGame.Emote.Emote, emote }, { ToGame.Emote.Local, "0" } }, "emote");
        Publish(new WireMessage { { WireMessage.TypeKey, ToGame.Emote.Name }, { ToGame.Emote.Emote, emote }, { ToGame.Emote.Side, Number(seat.Side) } });
    }

    void PostUnlessBlocked(Seat sender, WireMessage message, string what)
    {
        var other = OpponentOf(sender);
        if (other.Blocked.Contains(sender.PlayerId))
            _log.Info($"room {Id}: the {what} of {sender.PlayerId} is not passed on: {other.PlayerId} blocked them");
        else
            other.Connection.Post(message);
    }

    internal void SendOpponentPicture(Seat seat) =>
        seat.Connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.OpponentPicture.Name }, { ToGame.OpponentPicture.Picture, Guest == null ? "" : OpponentOf(seat).Image } });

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
            throw Refused(refusal, battle, action.Card, action.Other, wanted);
        }
        Keep(action);
    }

    /// <summary>
    /// Every move the rules took goes into the record here, and so to the onlookers; a placement is published by
    /// <see cref="Place"/> itself, which holds the card's face as it was in the hand.
    /// </summary>
    void Keep(in BattleAction action)
    {
        _moves.Add(action);
        if (action.Kind != ActionKind.Place && Watched)
            Publish(RoomMessages.Watched(action, default));
    }

    static RefusedMoveException Refused(Refusal refusal, BattleState battle, int card = 0, int other = 0, int wantedPhase = 0) =>
        new(refusal, RefusalText.Of(refusal, battle, card, other, wantedPhase));

    /// <summary>
    /// The rules saw a side's lifepoints reach 0: the room ends with its record. The players are told by
    /// <see cref="AnnounceEnd"/> once the record is stored.
    /// </summary>
    void FinishByRules()
    {
        var battle = Battle!;
        var winner = SeatOf(battle.Winner);
        var loser = OpponentOf(winner);
        _endedByRules = true;
        Finished = Finish(winner, loser, _moves);
        PublishEnd(winner.Side);
        End($"{winner.PlayerId} won by the rules");
    }

    // However the battle ended, a friend's invitation stays a friend match: it pays as one and is never rated.
    FinishedBattle Finish(Seat winner, Seat loser, IReadOnlyList<BattleAction> moves) =>
        new(Id, winner.PlayerId, loser.PlayerId, Seed, Host.PlayerId, Guest!.PlayerId, Host.Deck, Guest.Deck, moves) { FriendMatch = InvitedId != null };

    /// <summary>
    /// Tells both players how the rules ended the battle; the stayer of a battle a player left was told at once.
    /// An ended room changes no more, so no lock is needed.
    /// </summary>
    internal void AnnounceEnd()
    {
        if (!_endedByRules)
            return;
        string winnerId = Finished!.WinnerId;
        foreach (var seat in Seats)
            seat.Connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.BattleEnd.Name }, { ToGame.BattleEnd.Won, seat.PlayerId == winnerId ? "1" : "0" } });
    }

    // ----- pacing -----

    /// <summary>One step of the room clock: the load and opening deadlines, the phase timer, the wait for a dropped player.</summary>
    internal void Tick()
    {
        ReleaseToSpectators();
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
                    seat.Connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.OpponentDisconnected.Name } });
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
                    Keep(pass);
                    PhaseMoved();
                }
                break;
        }
    }

    bool OpeningDealt(int side) => Battle!.Sides[side].OpeningDraws >= BattleState.OpeningHand || Battle.Sides[side].DeckCount == 0;

    void StartFirstTurn()
    {
        Stage = RoomStage.Playing;
        var start = new BattleAction(ActionKind.Start, Dealing.FirstSide(Seed));
        Battle!.Apply(start);
        Keep(start);
        EnterPhase(false);
    }

    void PhaseMoved() => EnterPhase(Battle!.Phase == BattleState.DrawPhase);

    void EnterPhase(bool switched)
    {
        var battle = Battle!;
        _ticksLeft = _pacing.PhaseTicks;
        foreach (var seat in Seats)
            seat.Connection.Post(RoomMessages.PhaseAndTurn(seat.Side == battle.Current, battle.Phase, switched));
        PostTimer();
    }

    void PostTimer()
    {
        var timer = RoomMessages.Timer(Math.Max(_ticksLeft, 0), _pacing.PhaseTicks);
        foreach (var seat in Seats)
            seat.Connection.Post(timer);
        Publish(timer);
    }

    // ----- onlookers -----

    /// <summary>
    /// Somebody looks on from now: once the delay has passed it is sent the battle so far as an onlooker may know it
    /// (no card of a hand or deck, faces only of what was placed), then every public message after it, as late.
    /// The players are told how many watch.
    /// </summary>
    internal WatchOutcome AddSpectator(Spectator spectator)
    {
        if (Stage is not (RoomStage.Opening or RoomStage.Playing))
            return WatchOutcome.NotPlaying;
        if (_spectators.Count >= _pacing.MaxSpectators)
            return WatchOutcome.Full;
        _spectators.Add(spectator);
        spectator.Room = this;
        spectator.Started = false;
        var start = new WireMessage { { WireMessage.TypeKey, ToGame.WatchStart.Name }, { "name0", Host.Name }, { "name1", Guest!.Name } };
        var record = WatchRecord.As(WatchRecord.Onlooker, _dealtHost, _dealtGuest, BattleState.StartingLifepoints, BattleState.StartingLifepoints,
            true, true, _moves, BattleState.NoWinner);
        foreach (var (key, value) in record.Fields())
            start.Add(key, value);
        _delayed.Enqueue((_clock + _pacing.SpectatorDelayTicks, start, spectator));
        TellWatcherCount();
        return WatchOutcome.Watching;
    }

    internal void RemoveSpectator(Spectator spectator)
    {
        if (!_spectators.Remove(spectator))
            return;
        spectator.Room = null;
        if (Stage != RoomStage.Ended)
            TellWatcherCount();
    }

    /// <summary>Whether onlookers are left to serve: an ended room goes on releasing what it owes them.</summary>
    internal bool Watched => _spectators.Count > 0;

    /// <summary>An ended room's step for its onlookers: what is due reaches them; once nothing is left they are let go. True while some is left.</summary>
    internal bool Drain()
    {
        ReleaseToSpectators();
        if (_delayed.Count > 0)
            return true;
        foreach (var spectator in _spectators)
            spectator.Room = null;
        _spectators.Clear();
        return false;
    }

    internal IReadOnlyList<Spectator> Spectators => _spectators;

    // The one way anything reaches an onlooker: public messages only, each a few ticks late.
    void Publish(WireMessage message)
    {
        if (_spectators.Count > 0)
            _delayed.Enqueue((_clock + _pacing.SpectatorDelayTicks, message, null));
    }

    void PublishEnd(int winnerSide) =>
        Publish(new WireMessage { { WireMessage.TypeKey, ToGame.WatchEnd.Name }, { ToGame.WatchEnd.Winner, Number(winnerSide) } });

    void ReleaseToSpectators()
    {
        _clock++;
        while (_delayed.TryPeek(out var next) && next.Due <= _clock)
        {
            _delayed.Dequeue();
            if (next.Only is { } only)
            {
                if (!_spectators.Contains(only))
                    continue;
                only.Started = true;
                only.Deliver(next.Message);
                continue;
            }
            foreach (var spectator in _spectators)
                if (spectator.Started)
                    spectator.Deliver(next.Message);
        }
    }

    void TellWatcherCount()
    {
        var count = new WireMessage { { WireMessage.TypeKey, ToGame.Spectators.Name }, { ToGame.Spectators.Count, Number(_spectators.Count) } };
        foreach (var seat in Seats)
            seat.Connection.Post(count);
        foreach (var spectator in _spectators)
            spectator.Deliver(count);
    }

    static int Int(WireMessage move, string key) => Requests.Fields.Int(move, key);

    static string Number(int value) => Requests.Fields.Number(value);
}

/// <summary>A move the battle rules refused, with the rule.</summary>
public sealed class RefusedMoveException(Refusal refusal, string reason) : Requests.RefusedRequestException(reason)
{
    public Refusal Refusal { get; } = refusal;
}
