using Brindlewick.Content;
using Brindlewick.Tools.Bundler.Publishing;

namespace Brindlewick.Tools.Bundler;

/// <summary>How the commands end: one line on the error writer and exit code 1 for bad content, a refused publish or a file error, 2 for bad usage.</summary>
internal static class CommandErrors
{
    /// <summary>Runs <paramref name="command"/>; returns 0 when it ends normally, else the exit code of its error.</summary>
    public static int Run(Action command, TextWriter error)
    {
        try
        {
            command();
            return 0;
        }
        catch (Exception ex) when (ex is ContentException or PublishException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine("bundler: error: " + ex.Message);
            return 1;
        }
        catch (ArgumentException ex)
        {
            error.WriteLine("bundler: " + ex.Message);
            return 2;
        }
    }
}
