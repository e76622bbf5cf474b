/*
 * Checks that ResFilePath.Combine joins a listed name to a root folder, and throws for names that
 * would end outside it or are empty.
 */
using CSF;

namespace Shell.Tests.update;

public sealed class ResFilePathTests
{
    [Fact]
    public void CombinePlacesASafeNameInsideTheRoot()
    {
        string root = Path.Combine(Path.GetTempPath(), "bw-root");

        Assert.Equal(Path.Combine(root, "ui", "main.bundle"), ResFilePath.Combine(root + "/", "ui/main.bundle"));
    }

    /// <summary>
    /// The third name goes down one folder and up two, so looking at its start alone would miss it.
    /// </summary>
    [Theory]
    [InlineData("../x.bundle")]
    [InlineData("/tmp/x.bundle")]
    [InlineData("a/../../x.bundle")]
    [InlineData("")]
    public void CombineRefusesANameThatLeavesTheRoot(string file)
    {
        Assert.Throws<ArgumentException>(() => ResFilePath.Combine(Path.GetTempPath(), file));
    }
}
