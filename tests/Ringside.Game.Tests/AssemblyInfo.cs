// Each test's game runs in a world of its own (see GameWorld), so the tests run in parallel.
[assembly: Ringside.Game.Tests.HangWatch]
