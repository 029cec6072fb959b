/*
 * Serializes sample values once through reflection and once through StoredKinds and expects the
 * same text. Values supplies one sample for each type covered, and the theory checks writing,
 * reading and the presence of the type in StoredKinds.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Services;

namespace Ringside.Desktop.Tests;

/// <summary>The compiled readers and writers keep the text reflection writes, so a start that uses them reads what any other wrote.</summary>
public sealed class StoredKindsTests
{
    /// <summary>
    /// Both sets copy StoredJson.Options and differ only in their resolver, so a difference in text
    /// comes from the type information alone.
    /// </summary>
    static readonly JsonSerializerOptions Reflection = new(StoredJson.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
    static readonly JsonSerializerOptions Compiled = new(StoredJson.Options)
    {
        TypeInfoResolver = JsonTypeInfoResolver.Combine(StoredKinds.Default, new DefaultJsonTypeInfoResolver()),
    };

    /// <summary>
    /// A type is checked only if it has a value here, so a new stored type needs a row. The samples
    /// lean toward awkward content: negative numbers, accents, quotes and angle brackets.
    /// </summary>
    public static TheoryData<object> Values() => new()
    {
        new List<RTCWrestlerStatus>
        {
            new() { coins = { [0] = (true, 20), [StaticGeneralManager.RTCDifficultyCount] = (false, 5), [RTCWrestlerStatus.RepeatKey] = (true, 1) }, oneTimeReward = true, oneTimeExp = new() { [1] = (true, 3) } },
            new() { difficultiesDefeatState = [true, false, true] },
        },
        new List<Objective> { new() { objectiveType = Objective.SellCard, progress = 4, maxProgress = 3, claimed = true } },
        new List<PendingChange> { new("7", "buypack", "type,buypack,packid,2") },
        new List<KeptBattle> { new() { at = 638000000000000000, kind = "rtc", opponent = 3, seed = -5, deck = "1:2", moves = "p;0;4", won = true } },
        new List<Card> { new() { cardID = 12, cardUserID = 40, cardLevel = 3, _attack = 250, _cardName = "Zoë \"Hammer\" <b>" } },
        new List<bool> { true, false },
        new bool[24],
        new List<int> { 3, -1 },
        new List<string> { "Local_1", "é" },
        new Dictionary<int, int> { [5] = 2, [-1] = 0 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void CompiledKindsWriteAndReadWhatReflectionDoes(object value)
    {
        // The parameter is declared as object, so the runtime type is passed on to choose the same
        // type information for each call.
        var type = value.GetType();
        var text = JsonSerializer.Serialize(value, type, Reflection);

        Assert.Equal(text, JsonSerializer.Serialize(value, type, Compiled));
        // Reads with the compiled kinds and writes again with reflection; comparing text finds a
        // lost member without the types needing their own equality.
        Assert.Equal(text, JsonSerializer.Serialize(JsonSerializer.Deserialize(text, type, Compiled), type, Reflection));
        // Compiled falls back to reflection, so a type missing from StoredKinds would pass both
        // comparisons above; this line catches it.
        Assert.NotNull(StoredKinds.Default.GetTypeInfo(type));
    }
}
