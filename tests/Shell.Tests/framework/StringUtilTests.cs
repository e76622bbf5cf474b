/*
 * Pins how StringUtil.SubstringIndexOf cuts a text before the separator picked by a zero-based
 * count: on "a/b/c", 1 gives "a/b", 5 falls back to the last separator, and -1 returns the whole
 * text.
 */
using CSF;

namespace Shell.Tests.framework;

public sealed class StringUtilTests
{
    [Theory]
    [InlineData("a/b/c", '/', 0, "a")]
    [InlineData("a/b/c", '/', 1, "a/b")]
    [InlineData("a/b/c", '/', 5, "a/b")]
    [InlineData("a/b/c", '/', -1, "a/b/c")]
    [InlineData("a/b/c", '.', 0, "a/b/c")]
    [InlineData("/lead", '/', 0, "")]
    [InlineData("", '/', 0, "")]
    public void SubstringIndexOfCutsAtTheCountedOccurrence(string text, char c, int index, string expected)
    {
        Assert.Equal(expected, StringUtil.SubstringIndexOf(text, c, index));
    }
}
