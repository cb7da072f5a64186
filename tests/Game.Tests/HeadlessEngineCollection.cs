namespace Game.Tests;

/// <summary>
/// Tests that run the engine in this process: its state is process-wide (one host at a time), so
/// they run one after another. Tests that start the game as its own process need not join.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeadlessEngineCollection
{
    public const string Name = "Headless engine";
}
