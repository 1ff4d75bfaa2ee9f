namespace Tarnway.Tests;

/// <summary>Tests that step a game host share process-wide state (the current host), so they never run in parallel.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection;
