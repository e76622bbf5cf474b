namespace TestSupport;

/// <summary>
/// Compares a screen test's screenshot with its reference image, committed under
/// tests/Screens.Tests/References/&lt;renderer&gt;/&lt;name&gt;.png for the renderer that drew it.
/// </summary>
/// <remarks>
/// The comparison is strict unless the test passes a <see cref="ScreenshotAllowance"/> with its reason. On a
/// mismatch (or a missing reference) the test fails naming the figures, and the actual image, the reference
/// and a difference image (differing pixels in red over the dimmed reference) are written to
/// artifacts/screenshots/differences/. Setting the environment variable <see cref="UpdateSwitch"/> to 1 makes
/// every comparison write the actual image as the new reference instead; look at the new images before
/// committing them. Pixel probes stay in the tests for what the screen means ("the dialog is shown"); this
/// catches everything else that moved.
/// </remarks>
public static class ReferenceScreenshots
{
    /// <summary>The environment variable that turns comparisons into updates of the references.</summary>
    public const string UpdateSwitch = "BW_UPDATE_REFERENCES";

    /// <summary>The committed references, one folder per renderer.</summary>
    public static string Folder => RepoRoot.Combine("tests", "Screens.Tests", "References");

    /// <summary>Where a failed comparison leaves its images.</summary>
    public static string DifferencesFolder => RepoRoot.Artifacts("screenshots", "differences");

    public static bool Updating => Environment.GetEnvironmentVariable(UpdateSwitch) == "1";

    /// <summary>The reference file of <paramref name="name"/> for <paramref name="renderer"/>.</summary>
    public static string ReferencePath(string renderer, string name) => Path.Combine(Folder, RendererFolder(renderer), name + ".png");

    /// <summary>
    /// Asserts that the screenshot at <paramref name="actualPath"/> matches the reference <paramref name="name"/> of
    /// <paramref name="renderer"/> (the desktop host's <c>RendererName</c>) within <paramref name="allowance"/>.
    /// </summary>
    public static void AssertMatches(string actualPath, string name, string renderer, ScreenshotAllowance allowance = null)
    {
        allowance ??= ScreenshotAllowance.Strict;
        string reference = ReferencePath(renderer, name);
        ForgetDifferences(name);
        if (Updating)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(reference));
            File.Copy(actualPath, reference, overwrite: true);
            return;
        }
        Png actual = Png.Load(actualPath);
        if (!File.Exists(reference))
        {
            string kept = Keep(actualPath, name, "actual");
            Xunit.Assert.Fail($"no reference screenshot \"{name}\" for the renderer \"{renderer}\" ({reference}); the actual image is {kept}. " +
                $"Run the screen tests with {UpdateSwitch}=1 to record it, look at it, and commit it.");
        }
        ScreenshotDifference difference = ScreenshotDifference.Of(Png.Load(reference), actual, allowance.ChannelTolerance);
        if (difference.Passes(allowance))
        {
            return;
        }
        string actualCopy = Keep(actualPath, name, "actual");
        string expectedCopy = Keep(reference, name, "expected");
        string diffImage = Path.Combine(DifferencesFolder, name + ".diff.png");
        if (difference.Image != null)
        {
            TestPng.Write(diffImage, actual.Width, actual.Height, difference.Image);
        }
        Xunit.Assert.Fail($"screenshot \"{name}\" differs from its reference ({allowance}): {difference}. " +
            $"Actual {actualCopy}, expected {expectedCopy}" + (difference.Image != null ? $", difference {diffImage}" : "") +
            $". If the change is meant, run the screen tests with {UpdateSwitch}=1, look at the new reference and commit it.");
    }

    /// <summary>The folder name of a renderer: its first word, lower-case ("llvmpipe (LLVM 15.0.7, 256 bits)" gives "llvmpipe").</summary>
    public static string RendererFolder(string renderer)
    {
        string word = (renderer ?? "").Trim().Split(' ', '(', ',', '/')[0].ToLowerInvariant();
        string safe = new(word.Where(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.').ToArray());
        return safe.Trim('.').Length == 0 ? "unknown" : safe;
    }

    /// <summary>Removes what an earlier failed comparison of <paramref name="name"/> left, so the folder shows only this run's failures.</summary>
    private static void ForgetDifferences(string name)
    {
        foreach (string kind in new[] { "actual", "expected", "diff" })
        {
            string file = Path.Combine(DifferencesFolder, $"{name}.{kind}.png");
            if (File.Exists(file))
            {
                File.Delete(file);
            }
        }
    }

    private static string Keep(string file, string name, string kind)
    {
        string copy = Path.Combine(DifferencesFolder, $"{name}.{kind}.png");
        Directory.CreateDirectory(DifferencesFolder);
        File.Copy(file, copy, overwrite: true);
        return copy;
    }
}
