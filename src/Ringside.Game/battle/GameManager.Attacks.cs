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

    /// <summary>
    /// Gives cards their attack markers by the rules: one per wrestler that may attack, two with an extra attack
    /// pending. The markers show the attacks the state holds for each card.
    /// </summary>
    public void ShowAttackOverlayOnCards(IReadOnlyList<Node> cardGroup)
    {
        foreach (var c in cardGroup.ToList())
        {
            foreach (var m in MarkersOf(c))
                m.Destroy();
            int place = PlaceOf(c);
            if (place < 0)
                continue;
            Battle.GiveAttacksTo(place);
            ShowMarkers(c, Battle.Cards[place].Markers);
        }
    }

    /// <summary>A card's markers, one per attack it has left: the normal one, then the extra one.</summary>
    void ShowMarkers(Node card, int attacks)
    {
        if (attacks > 0)
            AddMarker(card, MarkerName);
        if (attacks > 1)
            AddMarker(card, ExtraMarkerName);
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
        marker.ActiveSelf = localTurn && turnIndex > 0 && !Watching;
    }

    /// <summary>
    /// The text entry that says whether a wrestler of the player's on the table may attack now, and why not;
    /// null for any other card. Read from the rules, so it says what the fists show.
    /// </summary>
    public string? AttackStateEntry(Node cardObject)
    {
        int place = PlaceOf(cardObject);
        if (place < 0 || place / Battle.Stride != LocalSide || Battle.Cards[place].Slot < 0)
            return null;
        var card = Battle.Cards[place];
        if (!localTurn || curPhase != AttackPhase)
            return "battle.attack.inphase";
        if (turnIndex <= 0)
            return "battle.attack.openingturn";
        if (card.Markers > 0)
            return "battle.attack.ready";
        return BattleState.AttacksFor(card.Turns, card.ExtraAttacks, turnIndex) == 0 ? "battle.attack.placedthisturn" : "battle.attack.used";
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
        if (Watching)
            return;
        var attacker = GlobalVar.Get<Node?>("attackercard", null);
        if (attacker != null && !attacker.IsDestroyed)
            AttackCard(attacker, targetCard);
        else
            StaticGeneralManager.ShowInfo(LocalizedText.Text("battle.noattacker.title"), LocalizedText.Text("battle.noattacker"));
    }

    public void DirectAttackOnOpponent()
    {
        if (Battle.Sides[OpponentSide].TableCount == 0 && curPhase == AttackPhase && localTurn && !Watching)
            AttackCard(GlobalVar.Get<Node?>("attackercard", null), null);
    }

    /// <summary>
    /// One attack by the rules, with one of the attacker's markers: against a card it wears down its defence or
    /// knocks it out and the excess hits the defending side; without a target it hits the side directly.
    /// Returns the damage figure, 0 when the rules refuse the attack.
    /// </summary>
    public int AttackCard(Node? attacker, Node? target)
    {
        int attackerPlace = attacker == null ? -1 : PlaceOf(attacker);
        int side = attackerPlace >= 0 ? attackerPlace / Battle.Stride : SideOf(localTurn);
        int targetPlace = target == null ? -1 : PlaceOf(target);
        int attackerId = attackerPlace >= 0 ? Battle.Cards[attackerPlace].UserId : NoCard;
        int targetId = target == null ? -1 : targetPlace >= 0 && targetPlace / Battle.Stride != side ? Battle.Cards[targetPlace].UserId : NoCard;
        var refusal = Battle.Attack(side, attackerId, targetId);
        if (refusal == Refusal.FirstTurn && side == LocalSide)
        {
            ExplainRefusal(refusal);
            return 0;
        }
        if (refusal != Refusal.None)
        {
            Log.Warning("Attack card error: " + refusal);
            return 0;
        }
        var outcome = Battle.LastAttack;
        var a = CardOf(attacker!);
        if (MarkersOf(attacker!) is { Count: > 0 } markers)
            UseMarker(markers[^1]);
        attacker!.Pulse(2);
        ClearAttackerCard();
        StaticGeneralManager.PlaySound(SoundBank.Punch, false);
        if (Online && side == LocalSide)
            SendAttackCard(a, target == null ? null : CardOf(target));
        SyncTable(show: true);
        if (target != null && !outcome.Defeated)
        {
            target.Pulse(2);
            return outcome.Damage;
        }
        if (target != null)
            StartTask(CardDieIE(target));
        EndIfDown();
        return outcome.Damage;
    }

    /// <summary>No per-player ID: a card the rules do not know, so they refuse it.</summary>
    const int NoCard = int.MinValue;

    void UseMarker(Node marker)
    {
        // A marker nobody saw (the opponent's, or any while watching) leaves no fist behind either.
        if (marker.ActiveSelf && marker.FindDescendant("Fist") is { } fist)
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
        int place = PlaceOf(cardToDie);
        if (place >= 0)
            Battle.Restore(new BattleChange.KnockOut(place / Battle.Stride, place));
        Forget(cardToDie);
        cardToDie.Destroy();
        copy.Pulse(2);
        yield return copy.StartFade(5, fadeIn: false, destroyAtEnd: true);
    }

    public void DamageOpponent(int damageAmount)
    {
        Battle.Restore(new BattleChange.Hurt(OpponentSide, damageAmount));
        EndIfDown();
    }

    public void DamageLocalPlayer(int damageAmount)
    {
        Battle.Restore(new BattleChange.Hurt(LocalSide, damageAmount));
        EndIfDown();
    }

    /// <summary>A side at 0 lifepoints ends the battle, once: the opponent's fall is the win, the local player's the loss.</summary>
    void EndIfDown()
    {
        if (battleOver || (opponentHP > 0 && playerHP > 0))
            return;
        battleOver = true;
        if (Watching)
            ShowWatchEnd(Battle.Winner);
        else if (opponentHP <= 0)
            Win();
        else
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
