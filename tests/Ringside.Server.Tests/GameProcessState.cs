namespace Ringside.Server.Tests;

/// <summary>
/// The game keeps its state in statics (one game per process), so the test classes that run the game's own client
/// in this process run one after another.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameProcessState
{
    public const string Name = "the game's process state";
}
