using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Rules;

namespace Ringside.Game.Battle;

/// <summary>
/// Plays a recorded battle on the table, one move after the other with a beat between them, and holds the replay's
/// controls: play and pause, the speed (1x, 2x, 4x: game time runs that much faster, animations with it), the next
/// turn at once, back to the start, and leaving. The moves themselves go through <see cref="GameManager.ShowMove"/>.
/// </summary>
public sealed class ReplayDirector : Behaviour
{
    public static readonly int[] Speeds = [1, 2, 4];

    public Button playButton = null!, nextTurnButton = null!, startButton = null!, leaveButton = null!;
    public Button[] speedButtons = [];
    public TextNode statusText = null!;

    int _next;
    float _wait = StartBeat;
    public bool playing = true;
    public int speed = 1;

    // A moment to see the empty table before the deal.
    const float StartBeat = 0.8f;

    static GameManager? Game => GameManager.Current;

    public static ReplayDirector Build(Node root)
    {
        var theme = Theme.Current;
        var panel = root.Add(Ui.Panel("ReplayControls", new Rgba(0.05f, 0.05f, 0.08f, 0.85f), 18).At(20, 276, 230, 262));
        panel.ActiveSelf = false;
        panel.Add(Ui.Label("ReplayTitle", "", 16, theme.Accent, bold: true, align: TextAlign.Start).Localized("watch.replay").At(14, 8, 110, 28));
        var status = panel.Add(Ui.Label("ReplayStatus", "", 16, theme.TextMuted, bold: true, align: TextAlign.End).At(110, 8, 106, 28));
        var play = panel.Add(Ui.TextButton("ReplayPlay", "", theme.ButtonPrimary, 20).Localized("watch.pause").At(14, 44, 202, 44));
        var speeds = new Button[Speeds.Length];
        for (int i = 0; i < Speeds.Length; i++)
            speeds[i] = panel.Add(Ui.TextButton("ReplaySpeed" + Speeds[i], "", theme.ButtonSecondary, 18).Localized("watch.speed", Speeds[i]).At(14 + i * 70, 98, 62, 40));
        var nextTurn = panel.Add(Ui.TextButton("ReplayNextTurn", "", theme.ButtonSecondary, 18).Localized("watch.nextturn").At(14, 148, 202, 44));
        var start = panel.Add(Ui.TextButton("ReplayStart", "", theme.ButtonSecondary, 18).Localized("watch.start").At(14, 202, 97, 44));
        var leave = panel.Add(Ui.TextButton("ReplayLeave", "", theme.ButtonSecondary, 18).Localized("watch.leave").At(119, 202, 97, 44));
        var director = panel.AddBehaviour(new ReplayDirector
        {
            playButton = play,
            speedButtons = speeds,
            nextTurnButton = nextTurn,
            startButton = start,
            leaveButton = leave,
            statusText = status,
        });
        play.OnClick.AddListener(director.PlayOrPause);
        for (int i = 0; i < Speeds.Length; i++)
        {
            int chosen = Speeds[i];
            speeds[i].OnClick.AddListener(() => director.SetSpeed(chosen));
        }
        nextTurn.OnClick.AddListener(director.NextTurn);
        start.OnClick.AddListener(director.BackToStart);
        leave.OnClick.AddListener(() => Game?.GoBackToMenu());
        return director;
    }

    /// <summary>The controls show, and the replay plays from its first move.</summary>
    public void Begin()
    {
        Node.ActiveSelf = true;
        SetSpeed(1);
        ShowPlaying();
    }

    IReadOnlyList<BattleAction> Moves => Game?.Watched?.Record.Moves ?? [];

    protected internal override void Update()
    {
        if (Game is not { } game || game.Watched == null)
            return;
        statusText.Localized("watch.turn", game.Battle.Started ? game.Battle.TurnIndex + 1 : 0);
        if (playing && game.battleOver)
        {
            // The rules ended it with its last blow: PLAY now starts it over.
            playing = false;
            ShowPlaying();
        }
        if (!playing)
            return;
        _wait -= GameTime.DeltaTime;
        if (_wait > 0)
            return;
        if (_next >= Moves.Count)
        {
            Finish(game);
            return;
        }
        var move = Moves[_next++];
        game.ShowMove(move);
        _wait = BeatAfter(move);
    }

    /// <summary>Game seconds after a move before the next one: enough for its animation to read at 1x.</summary>
    static float BeatAfter(in BattleAction move) => move.Kind switch
    {
        ActionKind.Draw => 0.2f,
        ActionKind.Place => 1f,
        ActionKind.Attack => 1.2f,
        ActionKind.Start => 0.8f,
        _ => 0.5f,
    };

    // The moves ran out without the rules ending the battle: a player left it, and the record says who won.
    void Finish(GameManager game)
    {
        if (!game.battleOver)
            game.ShowWatchEnd(game.Watched!.Record.Winner);
        playing = false;
        ShowPlaying();
    }

    public void PlayOrPause()
    {
        Game?.Click();
        // At the end, play starts the replay over.
        if (!playing && Game is { battleOver: true })
            BackToStart();
        playing = !playing;
        ShowPlaying();
    }

    void ShowPlaying() => playButton.Localized(playing ? "watch.pause" : "watch.play");

    /// <summary>Game time runs this many times faster, the table's animations with it.</summary>
    public void SetSpeed(int chosen)
    {
        speed = chosen;
        GameTime.TimeScale = chosen;
        var theme = Theme.Current;
        for (int i = 0; i < Speeds.Length; i++)
        {
            var color = Speeds[i] == chosen ? theme.ButtonPrimary : theme.ButtonSecondary;
            speedButtons[i].Color = color;
            speedButtons[i].GradientBottom = Rgba.Lerp(color, Rgba.Black, 0.25f);
        }
    }

    /// <summary>Every move up to the start of the next turn, at once; playing or paused stays as it was.</summary>
    public void NextTurn()
    {
        if (Game is not { } game)
            return;
        game.Click();
        int turn = game.Battle.TurnIndex;
        bool started = game.Battle.Started;
        while (_next < Moves.Count && !game.battleOver)
        {
            game.ShowMove(Moves[_next++]);
            if (game.Battle.Started != started || game.Battle.TurnIndex != turn)
                break;
        }
        _wait = StartBeat;
        if (_next >= Moves.Count)
            Finish(game);
    }

    public void BackToStart()
    {
        if (Game is not { } game)
            return;
        game.Click();
        game.ShowWatchStart();
        _next = 0;
        _wait = StartBeat;
    }
}
