using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>Runs the built Bundler (<see cref="RepoPaths.BundlerDll"/>) as its own process.</summary>
public static class BundlerProcess
{
    /// <summary>
    /// Runs "bundler ARGS"; its exit code and what it wrote (standard output, then standard error). The exit code is
    /// null when it did not end within <paramref name="timeout"/> (it is ended then).
    /// </summary>
    public static (int? ExitCode, string Output) Run(TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(RepoPaths.BundlerDll);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using Process bundler = Process.Start(start);
        Task<string> output = bundler.StandardOutput.ReadToEndAsync();
        Task<string> error = bundler.StandardError.ReadToEndAsync();
        if (!bundler.WaitForExit(timeout))
        {
            ProcessTree.End(bundler);
            return (null, "");
        }
        bundler.WaitForExit();
        return (bundler.ExitCode, output.GetAwaiter().GetResult() + error.GetAwaiter().GetResult());
    }
}
