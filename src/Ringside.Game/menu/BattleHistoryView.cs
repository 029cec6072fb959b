using System.Globalization;
using System.Numerics;
using Ringside.Game.Account;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Protocol;
using Ringside.Rules;

namespace Ringside.Game.Menu;

/// <summary>One battle of the player's list: a kept offline one, or an online one the server recorded.</summary>
public sealed record HistoryEntry(long At, bool Won, KeptBattle? Kept, PlayedBattleEntry? Online);

/// <summary>
/// The player's last battles, newest first: the device's own battles against the computer and the online battles
/// the server recorded (asked for as the view opens). WATCH plays one again in the battle scene: a kept battle from
/// the device's record, an online one from the server's answer, which holds only what this player saw of it.
/// </summary>
public sealed class BattleHistoryView : Behaviour
{
    /// <summary>What this class keeps for one world; the static names above and below read the current world's.</summary>
    internal sealed class WorldState
    {
        public BattleHistoryView? Shown;
    }

    static WorldState S => World.Current.Part<WorldState>();

    public const string NodeName = "BattleHistory";
    public const float RowWidth = 780, RowHeight = 56;

    /// <summary>The open view, which the server's "battles" and "replay" answers are for.</summary>
    public static BattleHistoryView? Shown { get => S.Shown; private set => S.Shown = value; }

    public ScrollList list = null!;
    public TextNode statusText = null!;

    List<PlayedBattleEntry> _online = [];
    readonly List<HistoryEntry> _entries = [];

    /// <summary>Opens the view over the canvas and asks the server for its part of the list.</summary>
    public static BattleHistoryView? Open()
    {
        if (GlobalVar.Get<Node?>("canvas", null) is not { IsDestroyed: false } canvas)
            return null;
        var view = Build(canvas);
        view.Fill();
        if (Client.IsConnected)
            Client.SendMessageTCP(Client.R_GETBATTLES());
        return view;
    }

    static BattleHistoryView Build(Node canvas)
    {
        var theme = Theme.Current;
        var root = canvas.Add(new FadingGroup(NodeName) { BlocksTaps = true }.Stretched());
        root.Add(new ImageNode("BattleHistoryDim") { Color = theme.Dim }.Stretched());
        // Over the profile, whose texts must not show through.
        var panel = root.Add(Ui.Panel("BattleHistoryPanel", theme.Panel.WithAlpha(1f), 24).Centered(860, 580));
        panel.OutlineWidth = 3;
        panel.OutlineColor = theme.Accent;
        panel.Add(Ui.Label("BattleHistoryTitle", "", 30, theme.Accent, bold: true).Localized("history.title").At(60, 16, 740, 44));
        var close = panel.Add(Ui.TextButton("BattleHistoryClose", "X", theme.ButtonSecondary, 22).At(802, 14, 44, 44));
        close.CornerRadius = 22;
        var list = panel.Add(new ScrollList("BattleHistoryList").At(40, 76, RowWidth, 480));
        list.Content.Layout = new StackLayout { Vertical = true, Spacing = 6 };
        list.Content.Size = new Vector2(RowWidth, 0);
        list.Content.AddBehaviour(new ScrollContentAdjuster());
        var status = panel.Add(Ui.Label("BattleHistoryStatus", "", 20, theme.TextMuted, bold: true).At(40, 240, RowWidth, 60));
        var view = root.AddBehaviour(new BattleHistoryView { list = list, statusText = status });
        close.OnClick.AddListener(view.Close);
        return view;
    }

    HistoryMessageTarget? _target;

    protected internal override void Awake()
    {
        Shown = this;
        _target = new HistoryMessageTarget { Battles = ServerBattles, Replay = ReplayArrived };
        QueueHelper.history = _target;
    }

    protected internal override void OnDestroy()
    {
        if (Shown == this)
            Shown = null;
        if (QueueHelper.history == _target)
            QueueHelper.history = null;
    }

    public void Close() => Node.Destroy();

    /// <summary>"battles": the server's part of the list.</summary>
    public void ServerBattles(string text)
    {
        _online = SocialLists.Battles(text);
        Fill();
    }

    /// <summary>Both parts, newest first, as many as the profile lists.</summary>
    void Fill()
    {
        _entries.Clear();
        _entries.AddRange(User.BattleHistory().Select(k => new HistoryEntry(k.at, k.won, k, null)));
        _entries.AddRange(_online.Select(b => new HistoryEntry(b.At, b.Won, null, b)));
        _entries.Sort((a, b) => b.At.CompareTo(a.At));
        if (_entries.Count > User.KeptBattles)
            _entries.RemoveRange(User.KeptBattles, _entries.Count - User.KeptBattles);
        list.Content.DestroyChildren();
        for (int i = 0; i < _entries.Count; i++)
            Row(i, _entries[i]);
        statusText.ActiveSelf = _entries.Count == 0;
        statusText.Localized("history.empty");
    }

    void Row(int index, HistoryEntry entry)
    {
        var theme = Theme.Current;
        var row = list.Content.Add(Ui.Panel("BattleRow" + index, new Rgba(0, 0, 0, 0.35f), 12).At(0, 0, RowWidth, RowHeight));
        var result = row.Add(Ui.Label("BattleResult", "", 20, entry.Won ? new Rgba(0.3f, 0.85f, 0.4f) : new Rgba(0.95f, 0.35f, 0.3f), bold: true, align: TextAlign.Start)
            .Localized(entry.Won ? "history.won" : "history.lost").At(16, 0, 90, RowHeight));
        result.Wrap = false;
        var what = row.Add(Ui.Label("BattleWhat", "", 18, theme.Text, bold: true, align: TextAlign.Start).At(110, 0, 360, RowHeight));
        what.Wrap = false;
        what.ShrinkToFit = true;
        if (entry.Online is { } online)
            what.Localized("history.online", RichText.Escape(online.Opponent));
        else
            what.Localized("history.kind." + entry.Kept!.kind);
        row.Add(Ui.Label("BattleWhen", "", 16, theme.TextMuted, bold: true, align: TextAlign.End).At(470, 0, 170, RowHeight)).Localized("history.when", When(entry.At));
        var watch = row.Add(Ui.TextButton("WatchButton", "", theme.ButtonPrimary, 17).Localized("history.watch").At(652, 8, 116, 40));
        watch.OnClick.AddListener(() => Watch(entry));
    }

    // The month is a text entry of its own, so it reads in the player's language.
    static object[] When(long at)
    {
        var local = DateTimeOffset.FromUnixTimeMilliseconds(at).ToLocalTime();
        return [local.Day.ToString("00", CultureInfo.InvariantCulture), LocalizedText.Term("month." + local.Month.ToString(CultureInfo.InvariantCulture)),
            local.ToString("HH:mm", CultureInfo.InvariantCulture)];
    }

    void Watch(HistoryEntry entry)
    {
        StaticGeneralManager.PlaySound(SoundBank.Click, false);
        if (entry.Kept is { } kept)
            Play(GameManager.Rebuild(kept));
        else if (Client.IsConnected)
            Client.SendMessageTCP(Client.R_GETREPLAY(entry.Online!.BattleId));
        else
            Unavailable();
    }

    /// <summary>"replay": the server's record of the battle as this player saw it.</summary>
    public void ReplayArrived(WireMessage m)
    {
        if (!m.TryGetValue("found", out var found) || found != "1")
        {
            Unavailable();
            return;
        }
        try
        {
            var record = WatchRecord.Parse(key => m.TryGetValue(key, out var value) ? value : null);
            Play(new WatchedBattle(record, GameManager.WatchedOnline, LocalizedText.Text("battle.hud.you"), m.TryGetValue("opponentname", out var name) ? name : ""));
        }
        catch (FormatException e)
        {
            Log.Warning("Couldn't read the server's replay. \n Exception: " + e.Message);
            Unavailable();
        }
    }

    static void Play(WatchedBattle? battle)
    {
        if (battle == null)
        {
            Unavailable();
            return;
        }
        GameManager.battleToWatch = battle;
        MatchSetup.Current = MatchSetup.Current with { Online = false };
        SceneManager.LoadSceneAsync(GameApp.BattleScene);
    }

    static void Unavailable() =>
        StaticGeneralManager.ShowInfo(LocalizedText.Text("history.unavailable.title"), LocalizedText.Text("history.unavailable"));
}
