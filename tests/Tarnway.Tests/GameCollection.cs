namespace Tarnway.Tests;

/// <summary>
/// Tests that make or step a game host share process-wide state (the current host), so every one of them belongs
/// to this collection, whose tests run one after another. Tests that make no host, and the window tests (the game
/// runs in child processes), are collections of their own and run beside it.
/// </summary>
[CollectionDefinition("Game")]
public sealed class GameCollection;
