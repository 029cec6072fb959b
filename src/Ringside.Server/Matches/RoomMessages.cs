using System.Collections.Concurrent;
using Ringside.Protocol;
using Ringside.Rules;

namespace Ringside.Server.Matches;

/// <summary>
/// The room messages that repeat, each made once: every phase change and every tick of every room tells both
/// players one of a handful of the same things. A message here is shared and is only ever read.
/// </summary>
static class RoomMessages
{
    static readonly ConcurrentDictionary<(bool LocalTurn, int Phase, bool Switched), WireMessage> s_phases = new();
    static readonly ConcurrentDictionary<(int Time, int Max), WireMessage> s_timers = new();

    public static WireMessage PhaseAndTurn(bool localTurn, int phase, bool switched) =>
        s_phases.GetOrAdd((localTurn, phase, switched), static key => new WireMessage
        {
            { WireMessage.TypeKey, ToGame.PhaseAndTurn.Name },
            { ToGame.PhaseAndTurn.LocalTurn, key.LocalTurn ? "1" : "0" },
            { ToGame.PhaseAndTurn.Phase, Requests.Fields.Number(key.Phase) },
            { ToGame.PhaseAndTurn.TurnSwitch, key.Switched ? "1" : "0" },
        });

    /// <summary>
    /// A move as somebody looking on may know it: a draw names no card, a placement shows the card as it was in the
    /// hand; attacks and phases are public as they are.
    /// </summary>
    public static WireMessage Watched(in BattleAction move, in CardState placed)
    {
        var shown = move.Kind == ActionKind.Draw ? move with { Card = WatchRecord.UnseenDraw } : move;
        var message = new WireMessage { { WireMessage.TypeKey, ToGame.WatchMove.Name }, { ToGame.WatchMove.Move, shown.ToString() } };
        if (move.Kind == ActionKind.Place)
            Room.WithCard(message, placed);
        return message;
    }

    public static WireMessage Timer(int time, int max) =>
        s_timers.GetOrAdd((time, max), static key => new WireMessage
        {
            { WireMessage.TypeKey, ToGame.Timer.Name }, { ToGame.Timer.Time, Requests.Fields.Number(key.Time) }, { ToGame.Timer.TimerMax, Requests.Fields.Number(key.Max) },
        });
}
