namespace App.Tests;

/// <summary>Tests that set the shell's process-wide state or create an engine host run one at a time.</summary>
[CollectionDefinition("App state", DisableParallelization = true)]
public sealed class AppStateCollection
{
}
