using System.Text;
using MapEditor;

namespace Shell.Tests.config;

/// <summary>
/// A designer project in a temporary folder: the working directory is its "game/Client", so the tables are under
/// "game/Client/Assets/GameRes/BundleRes/Data/Config/" and the edited maps in "ProtoConfig/Config/Maps/MapConfig.txt".
/// </summary>
internal sealed class TablesWorkspace : IDisposable
{
    public TablesWorkspace(bool withMapsFolder = true)
    {
        Root = Path.Combine(Path.GetTempPath(), "bw-tables-" + Guid.NewGuid().ToString("N"));
        ClientDir = Path.Combine(Root, "game", "Client");
        Directory.CreateDirectory(Path.Combine(ClientDir, DesignerProject.TablesFolder));
        MapsPath = Path.Combine(Root, "ProtoConfig", "Config", "Maps", "MapConfig.txt");
        if (withMapsFolder)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(MapsPath));
        }
    }

    public string Root { get; }

    public string ClientDir { get; }

    public string MapsPath { get; }

    public string TablePath(string table) => DesignerProject.TablePath(ClientDir, table);

    /// <summary>Writes a table file as UTF-8 text.</summary>
    public void Write(string table, string text) => File.WriteAllText(TablePath(table), text, new UTF8Encoding(false));

    /// <summary>Writes every table as an empty array.</summary>
    public void WriteEmptyTables()
    {
        foreach (string table in ConfigMgr.TableNames)
        {
            Write(table, "[]");
        }
    }

    public ConfigMgr NewConfig() => new(ClientDir);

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
