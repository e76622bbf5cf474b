namespace Engine.Tests;

/// <summary>Tests that create an engine host share process-wide state and run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
