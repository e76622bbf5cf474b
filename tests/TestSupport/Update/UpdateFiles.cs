using System.Text;
using CSF;

namespace TestSupport.Update;

/// <summary>Small pieces of the update's files for tests: list lines, version records, bytes, finished tasks.</summary>
public static class UpdateFiles
{
    /// <summary>The value of a task that has completed (the test thread never blocks on a running one).</summary>
    public static T ResultOf<T>(Task<T> task)
    {
        Xunit.Assert.True(task.IsCompleted, "the task has not completed");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>One line of a resource list in its long form.</summary>
    public static string Line(string file, byte[] data, bool streaming, int version) =>
        new ABResFile { File = file, MD5 = MD5Utils.MD5ByteFile(data), Size = (ulong)data.Length, isStreaming = streaming, Version = version }.GetFileString() + "\n";

    /// <summary>A resource list in the short form the build tools write: "version|comment", then "file|md5|size" lines.</summary>
    public static string ShortList(int version, string comment, IEnumerable<(string File, byte[] Data)> files)
    {
        var text = new StringBuilder(version + "|" + comment + "\n");
        foreach ((string file, byte[] data) in files)
        {
            text.Append(file).Append('|').Append(MD5Utils.MD5ByteFile(data)).Append('|').Append(data.Length).Append('\n');
        }
        return text.ToString();
    }

    public static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A version record of the platform, app version 1.0.0, checked, no forced update and no URLs.</summary>
    public static VersionInfo Record(string platform, int resVersion) => new()
    {
        Platform = platform,
        AppVersion = "1.0.0",
        ResVersion = resVersion,
        IsForcedUpdate = false,
        IsCheckVer = true,
        ResURL = "",
        AppDownloadURL = "",
        AppDownloadURL_MC = "",
    };
}
