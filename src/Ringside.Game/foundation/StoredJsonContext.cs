using System.Text.Json.Serialization;
using Ringside.Game.Account;
using Ringside.Game.Services;

namespace Ringside.Game.Foundation;

/// <summary>
/// Compiled readers and writers of the kinds of values the game stores, so a start does not spend its first
/// frames building them by reflection (each kind had cost milliseconds of emitted code). A kind missing here
/// still works, by reflection.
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
internal sealed partial class StoredJsonContext : JsonSerializerContext;
