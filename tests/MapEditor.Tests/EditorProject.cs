using TestSupport;

namespace MapEditor.Tests;

/// <summary>
/// A copy of the sample designer project in a temporary folder: its tables, its edited maps and the built bundles
/// (linked), with the working directory in the copy's game/Client as <c>brindlewick mapeditor --project</c> has it.
/// </summary>
public sealed class EditorProject : IDisposable
{
    private readonly string _previousDirectory = Directory.GetCurrentDirectory();

    /// <param name="prepare">Changes the copy's files before anything reads them.</param>
    public EditorProject(Action<EditorProject> prepare = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "bw-editor-" + Guid.NewGuid().ToString("N"));
        ClientDir = Path.Combine(Root, "game", "Client");
        string tables = Path.Combine(ClientDir, DesignerProject.TablesFolder);
        Directory.CreateDirectory(tables);
        foreach (string file in Directory.GetFiles(Path.Combine(SampleClient, DesignerProject.TablesFolder), "*.txt"))
        {
            File.Copy(file, Path.Combine(tables, Path.GetFileName(file)));
        }
        Directory.CreateDirectory(Path.GetDirectoryName(MapsPath));
        File.Copy(DesignerProject.MapsPath(SampleClient), MapsPath);
        string bundles = Path.Combine(Root, "game", "Product", "AssetBundles");
        Directory.CreateDirectory(bundles);
        Directory.CreateSymbolicLink(Path.Combine(bundles, EditorContent.Platform), EditorContent.ExportFolder);
        prepare?.Invoke(this);
        Directory.SetCurrentDirectory(ClientDir);
    }

    /// <summary>The sample designer project's working directory in the repository.</summary>
    public static string SampleClient => RepoRoot.Combine(DesignerProject.SampleClientFolder);

    public string Root { get; }

    /// <summary>The copy's working directory (game/Client).</summary>
    public string ClientDir { get; }

    public string MapsPath => DesignerProject.MapsPath(ClientDir);

    /// <summary>A writable folder of the copy for the application's data.</summary>
    public string DataDir => Path.Combine(Root, "data");

    public void Dispose()
    {
        Directory.SetCurrentDirectory(_previousDirectory);
        try
        {
            if (!OperatingSystem.IsWindows())
            {
                foreach (string dir in Directory.GetDirectories(Root, "*", SearchOption.AllDirectories))
                {
                    if (!File.GetAttributes(dir).HasFlag(FileAttributes.ReparsePoint))
                    {
                        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                    }
                }
            }
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
