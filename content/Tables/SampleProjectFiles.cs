using System.Text;
using MapEditor;

namespace Brindlewick.Content;

/// <summary>The files of a designer project made from <see cref="SampleTables"/>, by path relative to the project's working directory.</summary>
public static class SampleProjectFiles
{
    /// <summary>Every table file ("Assets/GameRes/BundleRes/Data/Config/&lt;Table&gt;.txt", UTF-8 without a byte-order mark) and the edited-maps file.</summary>
    public static IEnumerable<(string Path, byte[] Bytes)> Of(SampleTables tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        var utf8 = new UTF8Encoding(false);
        foreach (var (table, text) in tables.TableFiles())
        {
            yield return (DesignerProject.TablesFolder + table + DesignerProject.TableExtension, utf8.GetBytes(text));
        }
        yield return (DesignerProject.MapsFile, MapConfigFile.Format(tables.Maps));
    }

    /// <summary>Writes the files under <paramref name="workingDirectory"/>, each through a temporary file; returns the number of files that changed.</summary>
    public static int Write(SampleTables tables, string workingDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(workingDirectory);
        int changed = 0;
        foreach (var (path, bytes) in Of(tables))
        {
            string full = Path.GetFullPath(Path.Combine(workingDirectory, path));
            if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes))
            {
                continue;
            }
            Engine.Services.AtomicFile.WriteAllBytes(full, bytes);
            changed++;
        }
        return changed;
    }
}
