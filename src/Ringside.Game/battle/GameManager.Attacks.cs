using Ringside.Rules;
using System.Collections;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Battle;

public sealed partial class GameManager
{
    public const string MarkerName = "attackOverlay";
    public const string ExtraMarkerName = "attackOverlayBrakk";

    static List<Node> Brakk => GlobalVar.Get("brakkcards", new List<Node>());

    static Node? OverlaysOf(Node card) => card.Child(AttackOverlaysName);

    static List<Node> MarkersOf(Node card) =>
        OverlaysOf(card)?.Children.Where(m => !m.IsDestroyed && (m.Name == MarkerName || m.Name == ExtraMarkerName)).ToList() ?? new();

    /// <summary>Gives the side to act its attack markers: one per wrestler that may attack, two with an extra attack pending.</summary>
    public void ShowAttackOverlayOnCards(List<Node> cardGroup)
    {
        foreach (var c in cardGroup.ToList())
        {
            foreach (var m in MarkersOf(c))
                m.Destroy();
            int attacks = BattleState.AttacksFor(CardOf(c).cardTurns, Brakk.Contains(c) ? 1 : 0, turnIndex);
            if (attacks > 0)
                AddMarker(c, MarkerName);
            if (attacks > 1)
                AddMarker(c, ExtraMarkerName);
        }
    }

    void AddMarker(Node card, string name)
    {
        var overlays = OverlaysOf(card);
        if (overlays == null)
            return;
        var marker = attackMarkerTemplate.Instantiate<Button>(overlays);
        marker.Name = name;
        marker.Stretch();
        marker.Scale = System.Numerics.Vector2.One;
        marker.OnClick.RemoveAllListeners();
        marker.OnClick.AddListener(() => SelectAttackerCard(card));
        // The fist is the local player's control and shows only where an attack is allowed; the computer's and the
        // remote player's markers still count their attacks, unseen.
        marker.ActiveSelf = localTurn && turnIndex > 0;
    }

    public void HideAttackOverlayFromAllCards()
    {
        foreach (var c in playerCardsOnField.Concat(opponentCardsOnField))
            foreach (var m in MarkersOf(c))
                m.Destroy();
    }

    static FistAnimation? FistOf(Node marker) => marker.FindDescendant("Fist")?.GetBehaviour<FistAnimation>();

    public void SelectAttackerCard(Node attackerCard)
    {
        var own = MarkersOf(attackerCard);
        if (own.Count == 0)
            return;
        foreach (var c in GetActiveCardsOnField())
            foreach (var m in MarkersOf(c))
                FistOf(m)?.Idle(Rgba.White, animate: false);
        FistOf(own[^1])?.Idle(Rgba.Red, animate: true);
        GlobalVar.Set<Node?>("attackercard", attackerCard);
    }

    public void ClearAttackerCard()
    {
        foreach (var c in GetActiveCardsOnField())
            foreach (var m in MarkersOf(c))
                FistOf(m)?.Idle(Rgba.White, animate: true);
    }

    public void SelectAttackTarget(Node targetCard)
    {
        var attacker = GlobalVar.Get<Node?>("attackercard", null);
        if (attacker != null && !attacker.IsDestroyed)
            AttackCard(attacker, targetCard);
        else
            StaticGeneralManager.ShowInfo("NO ATTACKER", "YOU MUST SELECT AN ATTACKER CARD FIRST");
    }

    public void DirectAttackOnOpponent()
    {
        if (opponentCardsOnField.Count == 0 && curPhase == AttackPhase && localTurn)
            AttackCard(GlobalVar.Get<Node?>("attackercard", null), null);
    }

    /// <summary>
    /// One attack with one marker: against a card it wears down its defence or knocks it out and the excess
    /// hits the defending side; without a target it hits the side directly. Returns the damage figure.
    /// </summary>
    public int AttackCard(Node? attacker, Node? target)
    {
        if (turnIndex <= 0 && localTurn)
        {
            StaticGeneralManager.ShowInfo("CAN'T ATTACK", "YOU CAN'T ATTACK ON FIRST TURN");
            return 0;
        }
        try
        {
            if (attacker == null || attacker.IsDestroyed)
                throw new InvalidOperationException("the attacker is gone");
            var markers = MarkersOf(attacker);
            if (markers.Count == 0)
                throw new InvalidOperationException("the attacker has no attack left this phase");
            var a = CardOf(attacker);
            UseMarker(markers[^1]);
            attacker.Pulse(2);
            ClearAttackerCard();
            StaticGeneralManager.PlaySound(SoundBank.Punch, false);
            if (Online && localTurn)
                SendAttackCard(a, target == null ? null : CardOf(target));
            if (target != null)
            {
                var d = CardOf(target);
                int damage = a._curAttack - d._curDefense;
                Brakk.Remove(attacker);
                if (damage < 0)
                {
                    d._curDefense -= a._curAttack;
                    ViewOf(target).RefreshAttackAndDefenseUI();
                    target.Pulse(2);
                    return damage;
                }
                StartTask(CardDieIE(target));
                DamageSide(damage);
                return damage;
            }
            DamageSide(a._curAttack);
            return a._curAttack;
        }
        catch (Exception e)
        {
            Log.Warning("Attack card error: " + e.Message);
            return 0;
        }
    }

    void DamageSide(int damage)
    {
        if (localTurn)
            DamageOpponent(damage);
        else
            DamageLocalPlayer(damage);
    }

    void UseMarker(Node marker)
    {
        if (marker.FindDescendant("Fist") is { } fist)
        {
            fist.SetParent(surface, keepWorldPosition: true);
            fist.StartFade(5, fadeIn: false, destroyAtEnd: true);
        }
        marker.Destroy();
    }

    /// <summary>A defeated wrestler leaves the table; a copy of it pulses and fades where it stood.</summary>
    public IEnumerator CardDieIE(Node cardToDie)
    {
        var copy = cardToDie.Instantiate(surface);
        copy.WorldPosition = cardToDie.WorldPosition;
        copy.Scale = cardToDie.WorldScale;
        copy.Child(AttackOverlaysName)?.Destroy();
        if (copy is Button b)
        {
            b.OnClick.RemoveAllListeners();
            b.Interactable = true;
        }
        opponentCardsOnField.Remove(cardToDie);
        playerCardsOnField.Remove(cardToDie);
        cardToDie.Destroy();
        copy.Pulse(2);
        yield return copy.StartFade(5, fadeIn: false, destroyAtEnd: true);
    }

    public void DamageOpponent(int damageAmount)
    {
        opponentHP -= damageAmount;
        if (opponentHP > 0)
            return;
        opponentHP = 0;
        if (battleOver)
            return;
        battleOver = true;
        Win();
    }

    public void DamageLocalPlayer(int damageAmount)
    {
        playerHP -= damageAmount;
        if (playerHP > 0)
            return;
        playerHP = 0;
        if (battleOver)
            return;
        battleOver = true;
        Lose();
    }

    /// <summary>Victory music and a white flash over the table.</summary>
    public void WinEffect()
    {
        StaticGeneralManager.PlayMusic(SoundBank.VictoryMusic, true);
        var flash = surface.Add(new FadingGroup("WinFade") { Interactable = false });
        flash.Stretch();
        flash.Add(new ImageNode("Flash") { Color = Rgba.White, RaycastTarget = false }).Stretch();
        // Unscaled: the table stands still under the end dialog, the flash must still clear.
        flash.StartFade(1, fadeIn: false, destroyAtEnd: true, unscaled: true);
    }
}
