/*
 * Checks the text form of fault rules, which name the requests a test server should spoil and how.
 * Each theory feeds rule or glob text through one step: parsing into pattern, kind and argument,
 * rejection of malformed text, matching of request paths, and selection by attempt number. The
 * tests need no server or files, so they pin the grammar that the host tests then use over HTTP.
 */
using Brindlewick.Tools.ResServer;

namespace Tools.Tests.ResServer;

public sealed class FaultRuleTests
{
    [Theory]
    [InlineData("*/ABFiles.txt:refuse", "*/ABFiles.txt", FaultKind.Refuse, 0)]
    [InlineData("**/*.bundle:status:503", "**/*.bundle", FaultKind.Status, 503)]
    [InlineData("a.bundle:truncate:0", "a.bundle", FaultKind.Truncate, 0)]
    [InlineData("a.bundle:corrupt", "a.bundle", FaultKind.Corrupt, 0)]
    [InlineData("a.bundle:CORRUPT:7@2", "a.bundle", FaultKind.Corrupt, 7)]
    [InlineData("a.bundle:slow:1024@1-3", "a.bundle", FaultKind.Slow, 1024)]
    [InlineData("a.bundle:stall", "a.bundle", FaultKind.Stall, 0)]
    [InlineData("a.bundle:stall:4096@2+", "a.bundle", FaultKind.Stall, 4096)]
    [InlineData("/v1:x/a@b.bundle:status:404", "/v1:x/a@b.bundle", FaultKind.Status, 404)]
    [InlineData("ABFiles.txt:cut:57", "ABFiles.txt", FaultKind.Cut, 57)]
    [InlineData("Version.txt:endless", "Version.txt", FaultKind.Endless, 0)]
    [InlineData("Version.txt:endless:1@1", "Version.txt", FaultKind.Endless, 1)]
    [InlineData("a.bundle:length:18446744073", "a.bundle", FaultKind.Length, 18446744073)]
    public void RulesAreParsedIntoPatternKindAndArgument(string ruleText, string pattern, FaultKind kind, long argument)
    {
        FaultRule rule = FaultRule.Parse(ruleText);

        Assert.Equal((pattern, kind, argument), (rule.Glob.Pattern, rule.Kind, rule.Argument));
        // The rule must give back its exact source text, letter case and attempt list included,
        // since the request log prints it.
        Assert.Equal(ruleText, rule.ToString());
    }

    /// <summary>
    /// The values sit at the edges: 99 and 600 are just outside the accepted status codes, and 0 is
    /// refused as a rate or an attempt number although "truncate:0" is valid.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("a.bundle", "no fault kind")]
    [InlineData("a.bundle:explode", "unknown fault kind")]
    [InlineData(":refuse", "pattern is empty")]
    [InlineData("a.bundle:refuse:3", "no argument")]
    [InlineData("a.bundle:status", "status code")]
    [InlineData("a.bundle:status:99", "status code")]
    [InlineData("a.bundle:status:600", "status code")]
    [InlineData("a.bundle:truncate", "bytes to send")]
    [InlineData("a.bundle:truncate:-1", "byte count")]
    [InlineData("a.bundle:slow:0", "rate")]
    [InlineData("a.bundle:corrupt:0", "bytes to corrupt")]
    [InlineData("a.bundle:cut", "bytes to keep")]
    [InlineData("a.bundle:length", "Content-Length")]
    [InlineData("a.bundle:endless:0", "rate")]
    [InlineData("a.bundle:refuse@0", "attempt")]
    [InlineData("a.bundle:refuse@3-1", "ends before it starts")]
    [InlineData("a.bundle:refuse@x", "attempt")]
    [InlineData("a.bundle:refuse@1-2-3", "N-M")]
    public void MalformedRulesFailWithTheReasonAndTheGrammar(string ruleText, string reason)
    {
        var ex = Assert.Throws<FormatException>(() => FaultRule.Parse(ruleText));

        Assert.Contains(reason, ex.Message);
        Assert.Contains(FaultRule.Grammar, ex.Message);
    }

    [Theory]
    [InlineData("ABFiles.txt", "/v1/Linux/ABFiles.txt", true)]
    [InlineData("ABFiles.txt", "/ABFiles.txt", true)]
    [InlineData("ABFiles.txt", "/v1/Linux/XABFiles.txt", false)]
    [InlineData("*/ABFiles.txt", "/v1.0.0/Android/ABFiles.txt", true)]
    [InlineData("*/ABFiles.txt", "/ABFiles.txt", false)]
    [InlineData("**/*.bundle", "/v1/Linux/ui/deep/main.bundle", true)]
    [InlineData("**/*.bundle", "/main.bundle", true)]
    [InlineData("**/*.bundle", "/v1/Linux/main.bundle.tmp", false)]
    [InlineData("/v1/*.txt", "/v1/Version.txt", true)]
    [InlineData("/v1/*.txt", "/v1/Linux/ABFiles.txt", false)]
    [InlineData("/v1/*.txt", "/old/v1/Version.txt", false)]
    [InlineData("/v1/**", "/v1/Linux/ui/main.bundle", true)]
    [InlineData("ui/?ain.bundle", "/v1/Linux/ui/main.bundle", true)]
    [InlineData("ui/?ain.bundle", "/v1/Linux/ui/mmain.bundle", false)]
    [InlineData("main.bundle", "/v1/Linux/ui/Main.bundle", false)]
    [InlineData("a.b", "/v1/axb", false)]
    public void GlobsMatchRequestPaths(string pattern, string path, bool matches)
    {
        Assert.Equal(matches, new PathGlob(pattern).IsMatch(path));
    }

    /// <summary>
    /// Attempts count from 1. No list selects every request, and "3+" has no upper end, so
    /// int.MaxValue is still selected.
    /// </summary>
    [Theory]
    [InlineData("x:refuse", new[] { 1, 2, 100 }, new int[0])]
    [InlineData("x:refuse@1", new[] { 1 }, new[] { 2, 3 })]
    [InlineData("x:refuse@2-3", new[] { 2, 3 }, new[] { 1, 4 })]
    [InlineData("x:refuse@3+", new[] { 3, 4, int.MaxValue }, new[] { 1, 2 })]
    [InlineData("x:refuse@1,4-5,9+", new[] { 1, 4, 5, 9, 10 }, new[] { 2, 3, 6, 8 })]
    public void AttemptListsSelectTheNumberedRequests(string ruleText, int[] selected, int[] skipped)
    {
        FaultRule rule = FaultRule.Parse(ruleText);

        Assert.All(selected, a => Assert.True(rule.Selects(a), $"attempt {a}"));
        Assert.All(skipped, a => Assert.False(rule.Selects(a), $"attempt {a}"));
    }
}
