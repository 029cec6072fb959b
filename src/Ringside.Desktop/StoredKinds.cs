using System.Text.Json.Serialization;
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Services;

namespace Ringside.Desktop;

/// <summary>
/// Compiled readers and writers of the kinds of values the game stores, which the window's start hands to
/// <see cref="StoredJson"/>: built by reflection, each kind had cost the start milliseconds of emitted code. A
/// kind missing here still works, by reflection, and the text is the same either way.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, RespectNullableAnnotations = true)]
[JsonSerializable(typeof(List<RTCWrestlerStatus>))]
[JsonSerializable(typeof(List<Objective>))]
[JsonSerializable(typeof(List<PendingChange>))]
[JsonSerializable(typeof(List<KeptBattle>))]
[JsonSerializable(typeof(List<Card>))]
[JsonSerializable(typeof(List<bool>))]
[JsonSerializable(typeof(bool[]))]
[JsonSerializable(typeof(List<int>))]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(Dictionary<int, int>))]
public sealed partial class StoredKinds : JsonSerializerContext;
