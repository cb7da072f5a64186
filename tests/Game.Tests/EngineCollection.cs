namespace Game.Tests;

/// <summary>Tests that start an engine host in this process (engine state is process-wide) run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class EngineCollection
{
    public const string Name = "In-process engine";
}
