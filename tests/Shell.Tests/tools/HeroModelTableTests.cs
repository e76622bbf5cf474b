/*
 * Runs HeroModelTable against a temporary project folder that Skeleton and Table fill with files.
 * Loading takes the model names from the skeleton files and then matches the rows of the table
 * file to them, so the files decide which models exist and the table only supplies their
 * positions. Load reports trouble through Problems, TableError and DroppedRows instead of
 * throwing, and Save writes the matched rows back. The expected texts are compared to the
 * character, so a change in spacing, row order or line ends breaks these tests.
 */
using System.Text;
using HeroModelEditor;

namespace Shell.Tests.Tools;

/// <summary>The hero model offset table: its exact file format, the models found, dropped rows and unreadable files.</summary>
public sealed class HeroModelTableTests : IDisposable
{
    private readonly string _project = Path.Combine(Path.GetTempPath(), "bw-heroes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_project))
        {
            Directory.Delete(_project, true);
        }
    }

    /// <summary>
    /// The relative path may name a subfolder, so the parent folder is created first. An empty JSON
    /// object is enough content, because these tests depend on the file's name and place only.
    /// </summary>
    private void Skeleton(string relative)
    {
        string path = Path.Combine(_project, HeroModelTable.SkeletonFolder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllText(path, "{}");
    }

    private string TablePath => Path.Combine(_project, HeroModelSettingFile.RelativePath);

    private void Table(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(TablePath));
        // The encoding is built with a byte order mark, so that the table starts with the same
        // three bytes that Encode writes.
        File.WriteAllText(TablePath, text, new UTF8Encoding(true));
    }

    [Fact]
    public void ANewRowIsWrittenCompactlyInUtf8WithAByteOrderMarkAndALineBreak()
    {
        byte[] bytes = HeroModelSettingFile.Encode(new[] { HeroModelSetting.NewRow("Swordsman") });
        // Encoding.GetString keeps a byte order mark as a character, so the first three bytes are
        // checked alone and cut off before the text is compared.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.Equal("[{\"Model\":\"Swordsman\",\"Pos\":[[0,-330],[0,-300],[0,-270]]}]\n", Encoding.UTF8.GetString(bytes[3..]));
        Assert.Equal("[]\n", Encoding.UTF8.GetString(HeroModelSettingFile.Encode(Array.Empty<HeroModelSetting>())[3..]));
    }

    [Fact]
    public void ModelsComeFromTheSkeletonFilesInFolderOrderAndRowsOfRemovedModelsAreDropped()
    {
        // The files are created in an order unlike the expected one, so a correct result cannot
        // come from creation order. The text file must not become a model.
        Skeleton("Swordsman.json");
        Skeleton("Mage.json");
        Skeleton("b/Priest.json");
        Skeleton("a/Archer.json");
        Skeleton("a/notes.txt");
        Table("[{\"Model\":\"Mage\",\"Pos\":[[12,-330],[0,-300],[0,-270]]},{\"Model\":\"Gone\",\"Pos\":[[1,1],[2,2],[3,3]]}]\n");

        HeroModelTable table = HeroModelTable.Load(_project);
        // Files directly in the skeleton folder come first, sorted by name (Mage, Swordsman),
        // followed by those of folder a (Archer) and folder b (Priest).
        Assert.Equal(new[] { "Mage", "Swordsman", "Archer", "Priest" }, table.Models.Keys);
        Assert.Equal(12, table.Models["Mage"].Pos[0][0]);
        // A model without a row keeps its key with a null value, so readers must expect null here.
        Assert.Null(table.Models["Swordsman"]);
        Assert.Equal(new[] { "Gone" }, table.DroppedRows);
        Assert.Empty(table.Problems);
        Assert.Null(table.TableError);

        // The next save holds the rows that exist, without the dropped one.
        table.Models["Archer"] = HeroModelSetting.NewRow("Archer");
        // Save skips models whose value is null, here Swordsman and Priest, and writes the others
        // in the order of Models. File.ReadAllText strips the byte order mark, which is why the
        // expected text does not show it.
        table.Save();
        Assert.Equal("[{\"Model\":\"Mage\",\"Pos\":[[12,-330],[0,-300],[0,-270]]},{\"Model\":\"Archer\",\"Pos\":[[0,-330],[0,-300],[0,-270]]}]\n",
            File.ReadAllText(TablePath));
        Assert.Equal(new[] { "Mage", "Archer" }, HeroModelTable.Load(_project).Rows().Select(r => r.Model));
    }

    [Fact]
    public void TheFirstSaveCreatesTheTablesFolder()
    {
        Skeleton("Mage.json");
        HeroModelTable table = HeroModelTable.Load(_project);
        table.Models["Mage"] = HeroModelSetting.NewRow("Mage");
        // Neither loading nor editing in memory may touch the disk; the folder appears with Save.
        Assert.False(Directory.Exists(Path.GetDirectoryName(TablePath)));

        table.Save();
        Assert.Equal("[{\"Model\":\"Mage\",\"Pos\":[[0,-330],[0,-300],[0,-270]]}]\n", File.ReadAllText(TablePath));
    }

    [Fact]
    public void TwoSkeletonFilesOfOneNameAreReportedWithBothPathsAndTheFirstIsKept()
    {
        Skeleton("Mage.json");
        Skeleton("old/Mage.json");
        Skeleton("old/Archer.json");

        HeroModelTable table = HeroModelTable.Load(_project);
        // The file in the skeleton folder itself is found before the one in the subfolder, so it
        // keeps the name. The clash does not stop the search: Archer, from the same subfolder, is
        // still taken.
        Assert.Equal(new[] { "Mage", "Archer" }, table.Models.Keys);
        string problem = Assert.Single(table.Problems);
        Assert.Contains("Mage.json", problem);
        Assert.Contains("old/Mage.json", problem);
        Assert.Equal("Mage.json", table.Files["Mage"]);
    }

    [Theory]
    [InlineData("[{\"Model\":\"Mage\",\"Pos\":[[0,1],", "HeroModelSetting.txt:1:")]
    [InlineData("[\n{\"Model\":\"Mage\",\n\"Pos\":[[0,-330],[0,-300]]}\n]", "HeroModelSetting.txt:3:1: row 1: the row of Mage has 2 positions")]
    [InlineData("{\"Model\":\"Mage\"}", "HeroModelSetting.txt:1:1: the text is an object")]
    [InlineData("[{\"Model\":\"Mage\",\"Pos\":\"far\"}]", "HeroModelSetting.txt:1:")]
    public void AnUnreadableTableIsReportedWithItsLineAndColumnAndNoRowIsTaken(string text, string expected)
    {
        Skeleton("Mage.json");
        Table(text);

        HeroModelTable table = HeroModelTable.Load(_project);
        Assert.NotNull(table.TableError);
        Assert.Contains(expected, table.TableError);
        // The model itself survives an unreadable table, because it comes from the skeleton file;
        // only its row is missing.
        Assert.Null(table.Models["Mage"]);
        Assert.Contains(table.TableError, table.Problems);
    }

    [Fact]
    public void AMissingTableIsNoProblemAndAnEmptyOneHoldsNoRows()
    {
        Skeleton("Mage.json");
        Assert.Null(HeroModelTable.Load(_project).TableError);
        Table("");
        Assert.Null(HeroModelTable.Load(_project).TableError);
        // Without a skeleton folder Load still returns a table, with no models and a single
        // problem that names the cause.
        Assert.Empty(HeroModelTable.Load(Path.Combine(_project, "nothing")).Models);
        Assert.Contains("no hero skeleton folder", Assert.Single(HeroModelTable.Load(Path.Combine(_project, "nothing")).Problems));
    }
}
