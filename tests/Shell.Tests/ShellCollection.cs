namespace Shell.Tests;

/// <summary>Tests that touch the shell's static state (settings, registry, log switch) run one at a time.</summary>
[CollectionDefinition("Shell", DisableParallelization = true)]
public sealed class ShellCollection
{
}
