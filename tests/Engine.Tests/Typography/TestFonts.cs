namespace Engine.Tests.Typography;

/// <summary>Locates the fonts the text tests draw with: DejaVu Sans for Latin and Noto Sans CJK (a .ttc) for the rest.</summary>
internal static class TestFonts
{
    public const string LatinMissing = "DejaVu Sans is not installed (Debian/Ubuntu: fonts-dejavu-core)";
    public const string CjkMissing = "Noto Sans CJK is not installed (Debian/Ubuntu: fonts-noto-cjk)";

    private static readonly string[] LatinCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
    };

    private static readonly string[] CjkCandidates =
    {
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/OTF/NotoSansCJK-Regular.ttc",
    };

    public static string Latin { get; } = LatinCandidates.FirstOrDefault(File.Exists);

    /// <summary>The Noto Sans CJK collection: faces 0..3 are JP, KR, SC, TC.</summary>
    public static string Cjk { get; } = CjkCandidates.FirstOrDefault(File.Exists);

    public static string MissingReason(bool latin, bool cjk)
    {
        if (latin && Latin == null)
        {
            return LatinMissing;
        }
        if (cjk && Cjk == null)
        {
            return CjkMissing;
        }
        return null;
    }
}
