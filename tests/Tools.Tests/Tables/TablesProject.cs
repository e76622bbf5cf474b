using Brindlewick.Content;
using MapEditor;

namespace Tools.Tests.Tables;

/// <summary>A copy of the sample designer project in a temporary folder ("game/Client" is its working directory), to break on purpose.</summary>
internal sealed class TablesProject : IDisposable
{
    public TablesProject()
    {
        Root = Path.Combine(Path.GetTempPath(), "bw-tables-" + Guid.NewGuid().ToString("N"));
        ClientDir = Path.Combine(Root, "game", "Client");
        Directory.CreateDirectory(ClientDir);
        SampleProjectFiles.Write(SampleTables.Create(), ClientDir);
    }

    public string Root { get; }

    public string ClientDir { get; }

    public string MapsPath => DesignerProject.MapsPath(ClientDir);

    /// <summary>The path of a table ("MonsterConfig") or of the edited-maps file ("MapConfig").</summary>
    public string PathOf(string file) => file == "MapConfig" ? MapsPath : DesignerProject.TablePath(ClientDir, file);

    public string Read(string file) => File.ReadAllText(PathOf(file));

    /// <summary>Replaces the first occurrence of <paramref name="find"/> in the file; the file must hold it.</summary>
    public void Replace(string file, string find, string replace)
    {
        string path = PathOf(file);
        byte[] bytes = File.ReadAllBytes(path);
        bool bom = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF;
        string text = File.ReadAllText(path);
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{file} does not hold {find}");
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..], new System.Text.UTF8Encoding(bom));
    }

    /// <summary>
    /// The 1-based line and column (in characters) of the first, or last, occurrence of <paramref name="needle"/>; a "|" in
    /// the needle marks the place within it (its start otherwise).
    /// </summary>
    public (int Line, int Column) Locate(string file, string needle, bool last = false)
    {
        string text = Read(file);
        int mark = Math.Max(0, needle.IndexOf('|'));
        needle = needle.Replace("|", "", StringComparison.Ordinal);
        int at = last ? text.LastIndexOf(needle, StringComparison.Ordinal) : text.IndexOf(needle, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{file} does not hold {needle}");
        at += mark;
        int lineStart = text.LastIndexOf('\n', Math.Max(0, at - 1)) + 1;
        if (at == 0)
        {
            lineStart = 0;
        }
        return (text[..at].Count(c => c == '\n') + 1, at - lineStart + 1);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
