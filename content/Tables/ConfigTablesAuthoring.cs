using CSF;
using Engine.Bundles;
using MapEditor;

namespace Brindlewick.Content;

/// <summary>
/// The bundle of tables "Data/Config" ("data/config.bundle"): one text asset per configuration table, named
/// after the table, holding the table file of the sample designer project
/// (sample/game/Client/Assets/GameRes/BundleRes/Data/Config/&lt;Table&gt;.txt) byte for byte.
/// </summary>
/// <remarks>A content root without the sample project's tables folder (a folder of test content) gets no bundle of tables; one with the folder must hold all twelve tables.</remarks>
public sealed class ConfigTablesAuthoring : IBundleAuthoring
{
    /// <summary>The bundle's file name, "data/config.bundle".</summary>
    public static readonly string Bundle = BundleNaming.Asset(AppSetting.ConfigBundleDir.TrimEnd('/'), null).Bundle;

    private readonly string _workingDirectory;

    /// <summary>Authors from the sample project of the repository at <see cref="ContentPaths.Root"/> (or at or above the current folder).</summary>
    public ConfigTablesAuthoring()
    {
    }

    /// <summary>Authors from the designer project whose working directory is <paramref name="workingDirectory"/>.</summary>
    public ConfigTablesAuthoring(string workingDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(workingDirectory);
        _workingDirectory = Path.GetFullPath(workingDirectory);
    }

    public void Author(BundleSet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        string workingDirectory = _workingDirectory;
        if (workingDirectory == null)
        {
            string root = ContentPaths.Root ?? HotFixBundleAuthoring.FindRepository(Directory.GetCurrentDirectory());
            if (root == null)
            {
                return;
            }
            workingDirectory = Path.Combine(root, DesignerProject.SampleClientFolder);
        }
        if (!Directory.Exists(Path.Combine(workingDirectory, DesignerProject.TablesFolder)))
        {
            return;
        }
        BundleSource bundle = set.Add(Bundle);
        foreach (string table in ConfigMgr.TableNames)
        {
            string path = DesignerProject.TablePath(workingDirectory, table);
            if (!File.Exists(path))
            {
                throw new ContentException(ContentPaths.Describe(path), $"the table {table} is missing from the designer project's tables");
            }
            string name = table;
            bundle.Asset(name, BundleAssetKind.Text, w => w.Add(name, BundleAssetKind.Text, ContentPaths.ReadFile(path)), path);
        }
    }
}
