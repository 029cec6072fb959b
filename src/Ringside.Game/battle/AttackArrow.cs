using System.Numerics;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Battle;

/// <summary>
/// While the local player has chosen an attacker: a line from it to the pointer, and a glow on what it may
/// hit (the opponent's wrestlers, or their empty row when they have none, for a direct attack).
/// </summary>
public sealed class AttackArrow : Behaviour
{
    public const string TargetGlowName = "TargetGlow";
    const float Thickness = 10f;
    static readonly Rgba LineColor = new(1f, 0.22f, 0.15f, 0.85f);
    static readonly Rgba GlowColor = new(1f, 0.8f, 0.1f, 0.9f);

    public ImageNode line = null!;
    public ImageNode head = null!;
    public ImageNode rowGlow = null!;

    readonly List<Node> _glowing = new();
    float _t;

    /// <summary>Builds the line and the row glow over <paramref name="root"/>; neither takes taps.</summary>
    public static AttackArrow Build(Node root, Node opponentRow)
    {
        var line = root.Add(new ImageNode("AttackLine") { Color = LineColor, CornerRadius = Thickness / 2, RaycastTarget = false, ActiveSelf = false });
        line.Pivot = new Vector2(0, 0.5f);
        var head = root.Add(new ImageNode("AttackHead") { Color = LineColor, CornerRadius = 14, OutlineWidth = 4, OutlineColor = Rgba.White, RaycastTarget = false, ActiveSelf = false });
        head.Size = new Vector2(28, 28);
        head.Pivot = new Vector2(0.5f);
        var rowGlow = opponentRow.Add(new ImageNode("RowTargetGlow") { Color = Rgba.Clear, CornerRadius = 24, OutlineWidth = 6, OutlineColor = GlowColor, RaycastTarget = false, ActiveSelf = false }
            .Stretched(-8));
        return root.AddBehaviour(new AttackArrow { line = line, head = head, rowGlow = rowGlow });
    }

    /// <summary>The attacker the local player has chosen and may still use, or null.</summary>
    public static Node? ChosenAttacker(GameManager game)
    {
        if (!game.localTurn || game.curPhase != GameManager.AttackPhase || game.battleOver)
            return null;
        var attacker = GlobalVar.Get<Node?>("attackercard", null);
        if (attacker == null || attacker.IsDestroyed || !game.playerCardsOnField.Contains(attacker))
            return null;
        bool hasAttackLeft = attacker.Child(GameManager.AttackOverlaysName)?.Children.Any(m => !m.IsDestroyed) ?? false;
        return hasAttackLeft ? attacker : null;
    }

    protected internal override void Update()
    {
        var game = GameManager.Current;
        // A dialog over the table (the pause, a question) hides the aim: drawn last, the line would cross the dialog.
        var attacker = game == null || StaticGeneralManager.messages.Count > 0 ? null : ChosenAttacker(game);
        _t += GameTime.UnscaledDeltaTime;
        line.ActiveSelf = head.ActiveSelf = attacker != null;
        var targets = attacker == null || game == null ? new List<Node>() : game.opponentCardsOnField.Where(c => !c.IsDestroyed).ToList();
        rowGlow.ActiveSelf = attacker != null && targets.Count == 0;
        Glow(targets);
        if (attacker == null)
            return;
        var from = attacker.WorldPosition;
        var to = Input.PointerPosition;
        var d = to - from;
        line.WorldPosition = from;
        line.Size = new Vector2(d.Length(), Thickness);
        line.Rotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        head.WorldPosition = to;
        line.SetAsLastSibling();
        head.SetAsLastSibling();
        float pulse = 0.55f + 0.45f * MathF.Sin(_t * 7f);
        rowGlow.Opacity = pulse;
        foreach (var g in _glowing)
            g.Opacity = pulse;
    }

    void Glow(List<Node> targets)
    {
        foreach (var card in targets)
        {
            // On the card's own edge: a card face is drawn from a picture of its rectangle, so a ring outside it would be cut off.
            if (card.Child(TargetGlowName) is null)
                _glowing.Add(card.Add(new ImageNode(TargetGlowName) { Color = Rgba.Clear, CornerRadius = 14, OutlineWidth = 8, OutlineColor = GlowColor, RaycastTarget = false }.Stretched()));
        }
        foreach (var glow in _glowing.ToList())
        {
            if (glow.IsDestroyed || glow.Parent == null || !targets.Contains(glow.Parent))
            {
                glow.Destroy();
                _glowing.Remove(glow);
            }
        }
    }
}
