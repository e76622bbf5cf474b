using System.Diagnostics;
using TestSupport;

namespace EndToEnd.Tests;

/// <summary>Where the built executables are: the repository's artifacts folder, same configuration as these tests.</summary>
public static class RepoPaths
{
    public static string Root => RepoRoot.Path;

    /// <summary>"Release" or "Debug", taken from the folder these tests were built into.</summary>
    public static string Configuration => RepoRoot.Configuration;

    public static string AppDir => RepoRoot.BuildOutput("App");

    public static string AppDll => Path.Combine(AppDir, "brindlewick.dll");

    public static string ResServerDll => Path.Combine(RepoRoot.BuildOutput("ResServer"), "resserver.dll");

    public static string BundlerDll => Path.Combine(Root, "artifacts", "bin", "Bundler", Configuration, "net10.0", "bundler.dll");

    /// <summary>The script that serves a published folder with nginx as the current user.</summary>
    public static string NginxServe => Path.Combine(Root, "deploy", "nginx", "serve");

    /// <summary>The version the app runs as (its server folder is "v" + this), read from the built assembly.</summary>
    public static string AppVersion
    {
        get
        {
            string version = FileVersionInfo.GetVersionInfo(AppDll).ProductVersion ?? "1.0.0";
            int plus = version.IndexOf('+');
            return plus >= 0 ? version[..plus] : version;
        }
    }
}
