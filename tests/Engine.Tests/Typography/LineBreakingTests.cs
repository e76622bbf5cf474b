using System.Numerics;
using Engine.Typography;

namespace Engine.Tests.Typography;

/// <summary>
/// Line breaking against a table of texts: each is laid out in a box as wide as its "fits" text (plus half a
/// pixel) and must give exactly the lines listed ("|" between lines, trailing blanks ignored), and every layout
/// must keep the rules: no line starts with closing punctuation, none ends with opening punctuation, Latin
/// words are not split.
/// </summary>
public sealed class LineBreakingTests
{
    private readonly FontLibrary _library = new(new[] { TestFonts.Latin, TestFonts.Cjk == null ? null : TestFonts.Cjk + "#2" }.Where(p => p != null));

    public static TheoryData<string, string, string> Latin => new()
    {
        // text, the widest line the box holds, the lines expected
        { "The quick brown fox", "The quick bro", "The quick|brown fox" },
        { "file /data/Android/ui/loginui.bundle", "file /data/Android/", "file /data/Android/|ui/loginui.bundle" },
        { "C:\\Games\\Brindlewick\\Res\\ui.bundle", "C:\\Games\\Brindlewick\\", "C:\\Games\\Brindlewick\\|Res\\ui.bundle" },
        { "Downloading patches/ui/loginui.bundle failed", "Downloading patches/ui/", "Downloading patches/ui/|loginui.bundle failed" },
    };

    public static TheoryData<string, string, string> Cjk => new()
    {
        // "求!!!" is never left alone on the last line: "请" goes down with it.
        { "点击确定尝试重新请求!!!", "点击确定尝试重新请", "点击确定尝试重新|请求!!!" },
        // Closing punctuation never starts a line; the last line keeps two characters.
        { "一二三四。", "一二三四", "一二|三四。" },
        // Opening punctuation never ends a line.
        { "请点击「确定」按钮", "请点击「", "请点击|「确定」|按钮" },
        // Japanese breaks between phrases, not inside "ください".
        { "OKをタップして再試行してください。", "OKをタップして再試行してくだ", "OKをタップして|再試行してください。" },
        { "サーバー情報の取得に失敗しました。", "サーバー情報の取得に失", "サーバー情報の取得に|失敗しました。" },
        // A path in Chinese text breaks after a separator.
        { "文件保存失败：Android/bundles/ui/loginui.bundle", "文件保存失败：Android/bundles/", "文件保存失败：Android/bundles/|ui/loginui.bundle" },
        // A Japanese phrase longer than the line still breaks, inside it, away from punctuation.
        { "ありがとうございました。", "ありがとうござ", "ありがとうござ|いました。" },
    };

    [FontTheory]
    [MemberData(nameof(Latin))]
    public void LatinTextBreaksBetweenWordsAndAfterPathSeparators(string text, string fits, string expected) => Check(text, fits, expected);

    [FontTheory(cjk: true)]
    [MemberData(nameof(Cjk))]
    public void ChineseAndJapaneseFollowTheLineBreakingRules(string text, string fits, string expected) => Check(text, fits, expected);

    private void Check(string text, string fits, string expected)
    {
        var generator = new TextGenerator(_library, new GlyphAtlas());
        var settings = new TextGenerationSettings { FontSize = 20, Pivot = new Vector2(0, 1), Extents = new Vector2(1000, 1000) };
        float width = generator.GetPreferredWidth(fits, settings) + 0.5f;
        settings.Extents = new Vector2(width, 1000);

        TextLayout layout = generator.Measure(text, settings);

        string[] raw = LinesOf(layout);
        string[] lines = raw.Select(l => l.TrimEnd()).ToArray();
        Assert.Equal(expected, string.Join("|", lines));
        for (int i = 0; i < lines.Length; i++)
        {
            Assert.False(lines[i].Length > 0 && "，。、）」』】》！？：；!?)]}".Contains(lines[i][0]), $"line {i} starts with closing punctuation: {lines[i]}");
            Assert.False(lines[i].Length > 0 && "（「『【《([{".Contains(lines[i][^1]), $"line {i} ends with opening punctuation: {lines[i]}");
            if (i > 0 && raw[i - 1].Length > 0 && raw[i].Length > 0)
            {
                Assert.False(char.IsAsciiLetter(raw[i - 1][^1]) && char.IsAsciiLetter(raw[i][0]), $"a word is split between lines {i - 1} and {i}");
            }
        }
    }

    private static string[] LinesOf(TextLayout layout)
    {
        var lines = new string[layout.LineCount];
        for (int i = 0; i < lines.Length; i++)
        {
            int start = layout.Lines[i].StartCharIndex;
            int end = i + 1 < lines.Length ? layout.Lines[i + 1].StartCharIndex : layout.Text.Length;
            lines[i] = layout.Text[start..end];
        }
        return lines;
    }
}
