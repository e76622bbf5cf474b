namespace Screens.Tests;

/// <summary>Window tests own the process's engine host, window and GL context, so they run one at a time.</summary>
[CollectionDefinition("Desktop", DisableParallelization = true)]
public sealed class DesktopCollection
{
}
