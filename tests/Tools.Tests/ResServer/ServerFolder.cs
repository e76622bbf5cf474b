/*
 * Builds a throwaway resource tree on disk for a test: the constructor writes the starting files
 * under Root, Write adds or overwrites others, and Dispose deletes Parent, which takes the sibling
 * secret.txt with it.
 */
namespace Tools.Tests.ResServer;

/// <summary>A temporary server folder with a few files, and a secret file beside it that must never be served.</summary>
public sealed class ServerFolder : IDisposable
{
    public ServerFolder()
    {
        Parent = Path.Combine(Path.GetTempPath(), "bw-resserver-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Parent, "root");
        Directory.CreateDirectory(Path.Combine(Root, "v1", "Linux", "ui"));
        Bundle = new byte[300_000];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(42).NextBytes(Bundle);
        Write("v1/Linux/ui/main.bundle", Bundle);
        // The 300000 in this list equals Bundle's length; change both together.
        Write("v1/Linux/ABFiles.txt", "3|r3\nui/main.bundle|x|300000\n"u8.ToArray());
        Write("v1/Version.txt", "[]"u8.ToArray());
        Write("v1/Linux/empty.bundle", []);
        Write("v1/Linux/logo.png", [0x89, 0x50, 0x4E, 0x47]);
        File.WriteAllText(Path.Combine(Parent, "secret.txt"), "TOP SECRET");
    }

    public string Parent { get; }

    public string Root { get; }

    public byte[] Bundle { get; }

    public void Write(string relative, byte[] data)
    {
        string path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllBytes(path, data);
    }

    public void Dispose() => Directory.Delete(Parent, true);
}
