using CSF;

namespace Shell.Tests.update;

public sealed class ResFilePathTests
{
    [Fact]
    public void Combine_places_a_safe_name_inside_the_root()
    {
        string root = Path.Combine(Path.GetTempPath(), "bw-root");

        Assert.Equal(Path.Combine(root, "ui", "main.bundle"), ResFilePath.Combine(root + "/", "ui/main.bundle"));
    }

    [Theory]
    [InlineData("../x.bundle")]
    [InlineData("/tmp/x.bundle")]
    [InlineData("a/../../x.bundle")]
    [InlineData("")]
    public void Combine_refuses_a_name_that_leaves_the_root(string file)
    {
        Assert.Throws<ArgumentException>(() => ResFilePath.Combine(Path.GetTempPath(), file));
    }
}
