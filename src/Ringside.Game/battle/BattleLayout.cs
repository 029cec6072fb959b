/*
 * Reads the battle table's measurements, colours and tutorial texts from JSON once and keeps them
 * as an immutable object. Load is the way in: it parses the text, checks the slot count against
 * the rules, and copies each value out before the parsed document is disposed. BattleScene then
 * takes its sizes and colours from the result and hands the same object to the GameManager.
 */
using System.Numerics;
using System.Text.Json;
using Ringside.Rules;
using Ringside.Game.Platform;

namespace Ringside.Game.Battle;

/// <summary>The battle table's scene values, from the layout data.</summary>
public sealed class BattleLayout
{
    public float CardInHandDistanceX { get; private init; }
    public float CardInHandYCollapsed { get; private init; }
    public float OpponentHandTop { get; private init; }
    public int SlotCount { get; private init; }
    public float SlotSpacing { get; private init; }
    public Vector2 SlotSize { get; private init; }
    /// <summary>
    /// Applied to the whole row node, so SlotSpacing and SlotSize are unscaled values; whatever
    /// lies outside the row must multiply by it.
    /// </summary>
    public float RowScale { get; private init; }
    public float OpponentRowY { get; private init; }
    public float PlayerRowY { get; private init; }
    /// <summary>
    /// Needs at least one entry, as does LatencyColors: the scene starts each widget with entry 0.
    /// </summary>
    public Rgba[] TimerColors { get; private init; } = [];
    public Rgba[] LatencyColors { get; private init; } = [];
    public Rgba TurnActiveColor { get; private init; }
    public Rgba PhaseActiveColor { get; private init; }
    public IReadOnlyDictionary<string, Rgba[]> Backgrounds { get; private init; } = new Dictionary<string, Rgba[]>();
    public IReadOnlyList<string> TutorialTexts { get; private init; } = [];

    public static BattleLayout Load()
    {
        using var doc = JsonDocument.Parse(Resources.LoadText("layouts/battle"));
        var r = doc.RootElement;
        // GetProperty throws on a missing name, so an incomplete layout stops the load instead of
        // yielding zeros.
        float F(string n) => r.GetProperty(n).GetSingle();
        // ToArray runs the query now; a lazy one would read the document after its disposal and
        // throw.
        Rgba[] Colors(JsonElement e) => e.EnumerateArray().Select(c => Rgba.Parse(c.GetString()!)).ToArray();
        var size = r.GetProperty("slotSize");
        // A slot of the table is a slot of the rules, whose table the server shares.
        int slots = r.GetProperty("slotCount").GetInt32();
        if (slots != BattleState.SlotCount)
            throw new InvalidDataException($"The battle layout has {slots} slots a side; the rules' table has {BattleState.SlotCount}.");
        return new BattleLayout
        {
            CardInHandDistanceX = F("cardInHandDistanceX"),
            CardInHandYCollapsed = F("cardInHandYCollapsed"),
            OpponentHandTop = F("opponentHandTop"),
            SlotCount = slots,
            SlotSpacing = F("slotSpacing"),
            SlotSize = new Vector2(size[0].GetSingle(), size[1].GetSingle()),
            RowScale = F("rowScale"),
            OpponentRowY = F("opponentRowY"),
            PlayerRowY = F("playerRowY"),
            TimerColors = Colors(r.GetProperty("timerColors")),
            LatencyColors = Colors(r.GetProperty("latencyColors")),
            TurnActiveColor = Rgba.Parse(r.GetProperty("turnActiveColor").GetString()!),
            PhaseActiveColor = Rgba.Parse(r.GetProperty("phaseActiveColor").GetString()!),
            Backgrounds = r.GetProperty("backgrounds").EnumerateObject().ToDictionary(p => p.Name, p => Colors(p.Value)),
            TutorialTexts = r.GetProperty("tutorialTexts").EnumerateArray().Select(e => e.GetString()!).ToList(),
        };
    }
}
