// The game keeps its state in static classes, as one process would; tests take turns with it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: Ringside.Game.Tests.HangWatch]
