using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>Ends a process that a test started, with all its children, at once.</summary>
public static class ProcessTree
{
    public static void End(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // It has exited already.
        }
    }
}
