namespace MapEditor.Tests;

/// <summary>The editor tests share the shell's static registries and the working directory: one at a time.</summary>
[CollectionDefinition("Editor", DisableParallelization = true)]
public sealed class EditorCollection
{
}
