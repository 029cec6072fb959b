using System.Collections;
using System.Globalization;
using System.Numerics;
using Ringside.Game.Platform;

namespace Ringside.Game.Battle;

/// <summary>
/// Shows what each blow did: the defence a card lost rises from the card, a knocked-out card leaves a
/// "K.O.!" where it stood, and lost lifepoints rise from the life panel. They finish rising on real time,
/// so none hangs over the end dialog while the table stands still.
/// </summary>
public sealed class DamageNumbers : Behaviour
{
    public const string KnockOut = "K.O.!";
    const float RiseUnits = 70f;
    const float Seconds = 1.1f;
    static readonly Rgba Hit = new(1f, 0.85f, 0.2f);
    static readonly Rgba Lost = new(1f, 0.3f, 0.25f);

    // By side and per-player ID, not by card object: a table rebuilt from the server's battle shows the same cards.
    readonly Dictionary<(int Side, int Id), (int Defense, Vector2 Where)> _cards = new();
    int? _playerHP, _opponentHP;

    protected internal override void Update()
    {
        if (GameManager.Current is not { } game)
            return;
        WatchCards(game);
        _playerHP = WatchLifepoints(game.playerHP, _playerHP, game.playerHPText, below: false, game.Watching);
        _opponentHP = WatchLifepoints(game.opponentHP, _opponentHP, game.opponentHPText, below: true, game.Watching);
    }

    void WatchCards(GameManager game)
    {
        var onTable = game.playerCardsOnField.Concat(game.opponentCardsOnField).Where(c => !c.IsDestroyed)
            .ToDictionary(c => (GameManager.ViewOf(c).battleSide, GameManager.CardOf(c).cardUserID));
        foreach (var (key, seen) in _cards.ToList())
        {
            if (onTable.ContainsKey(key))
                continue;
            _cards.Remove(key);
            Rise(KnockOut, seen.Where, 64, Lost);
        }
        foreach (var (key, card) in onTable)
        {
            int defense = GameManager.CardOf(card)._curDefense;
            var where = card.WorldPosition;
            if (_cards.TryGetValue(key, out var seen) && defense < seen.Defense && game.curPhase == GameManager.AttackPhase)
                Rise("-" + Number(seen.Defense - defense), where, 48, Hit);
            _cards[key] = (defense, where);
        }
    }

    /// <summary>
    /// Lost lifepoints rise beside their life panel, never across it, so its name and number stay readable:
    /// under the opponent's panel and over the player's, where the table leaves room. A replay or an onlooker's
    /// controls fill that room, so there they rise to the panel's right.
    /// </summary>
    int WatchLifepoints(int now, int? before, Node hpText, bool below, bool besideControls)
    {
        if (before is { } b && now < b)
        {
            var panel = hpText.Parent ?? hpText;
            var (min, max) = panel.LocalRect;
            var top = Vector2.Transform(min, panel.WorldMatrix);
            var bottom = Vector2.Transform(max, panel.WorldMatrix);
            const float Margin = 6;
            float half = LifeSize * LineHeight / 2;
            if (besideControls)
            {
                var right = new Vector2(bottom.X + Margin + LabelWidth / 2, (top.Y + bottom.Y + RiseUnits) / 2);
                Rise("-" + Number(b - now), right, LifeSize, Lost, TextAlign.Start);
                return now;
            }
            float y = below ? bottom.Y + Margin + half + RiseUnits : top.Y - Margin - half;
            Rise("-" + Number(b - now), new Vector2((top.X + bottom.X) / 2, y), LifeSize, Lost);
        }
        return now;
    }

    const float LifeSize = 54;
    const float LineHeight = 1.3f;

    const float LabelWidth = 320;

    void Rise(string text, Vector2 at, float size, Rgba color, TextAlign align = TextAlign.Center)
    {
        var label = Node.Add(new TextNode("DamageNumber") { Text = text, FontSize = size, Color = color, Bold = true, Shadow = true, Wrap = false, HAlign = align });
        label.Typeface = Typeface.Display;
        label.Size = new Vector2(LabelWidth, size * LineHeight);
        label.Pivot = new Vector2(0.5f);
        label.WorldPosition = at;
        StartTask(RiseAndFade(label));
    }

    static IEnumerator RiseAndFade(TextNode label)
    {
        var start = label.Position;
        for (float t = 0; t < Seconds && !label.IsDestroyed; t += GameTime.UnscaledDeltaTime)
        {
            float k = t / Seconds;
            label.Position = start - new Vector2(0, RiseUnits * (1 - (1 - k) * (1 - k)));
            label.Opacity = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
            yield return null;
        }
        label.Destroy();
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
