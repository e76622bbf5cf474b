/*
 * Checks where the texts of the update screen come from: a JSON table registered as a built-in
 * resource, or the texts in the code when the table or a key is missing. The language is read from
 * the ELangType preference. VerCheckLang keeps the table and the language in static state after
 * the first lookup, so a test has to register its table and set the preference before it reads a
 * text. The constructor and Dispose reset that state so that tests do not affect each other.
 */
using System.Reflection;
using CSF;
using Engine.Assets;
using Engine.Data;
using Engine.Services;

namespace Shell.Tests.update;

[Collection("Shell")]
public sealed class VerCheckLangTests : IDisposable
{
    /// <summary>
    /// This is a raw string, so the double backslash reaches the JSON parser and yields a backslash
    /// followed by n, which VerCheckLang itself turns into a line break. The Confirm row has no
    /// zh_tw, ja or ko on purpose.
    /// </summary>
    private const string Table = """
        [
          { "id": "Version_Low", "zh_cn": "版本低", "zh_tw": "版本低(繁)", "en": "Too old", "ja": "古すぎます", "ko": "너무 낮음" },
          { "id": "Version_Update_Error", "zh_cn": "失败\\n{0}", "zh_tw": "失敗\\n{0}", "en": "Failed\\n{0}", "ja": "失敗\\n{0}", "ko": "실패\\n{0}" },
          { "id": "Confirm", "zh_cn": "确定", "en": "OK" }
        ]
        """;

    private readonly ShellTestHost _t = new();

    public VerCheckLangTests()
    {
        VerCheckLang.Reset();
    }

    /// <summary>
    /// The table is removed before the reset, so that nothing read later can bring it back.
    /// </summary>
    public void Dispose()
    {
        BuiltinResources.Unregister(VerCheckLang.TablePath);
        VerCheckLang.Reset();
        _t.Dispose();
    }

    private static void UseTable(string json) => BuiltinResources.Register(VerCheckLang.TablePath, () => new TextAsset("VerCheckLang", json));

    /// <summary>
    /// The number selects the column, from 0 for zh_cn to 4 for ko. The value 7 matches no column
    /// and gives an empty text, while LangType still reports it. A key without a row gives the
    /// fallback passed by the caller.
    /// </summary>
    [Theory]
    [InlineData(0, "版本低")]
    [InlineData(1, "版本低(繁)")]
    [InlineData(2, "Too old")]
    [InlineData(3, "古すぎます")]
    [InlineData(4, "너무 낮음")]
    [InlineData(7, "")]
    public void ARowGivesTheTextOfTheStoredLanguage(int preference, string expected)
    {
        UseTable(Table);
        Preferences.SetInt("ELangType", preference);

        Assert.Equal(expected, VerCheckLang.Version_Low);
        Assert.Equal((VerCheckLang.EVLangType)preference, VerCheckLang.LangType);
        Assert.Equal("当前版本过低，请前往平台更新最新版本!", VerCheckLang.GetLang("NoSuchKey", "当前版本过低，请前往平台更新最新版本!"));
        Assert.Equal("检测资源信息", VerCheckLang.CheckResInfo);
    }

    [Fact]
    public void WithoutAPreferenceTheLanguageIsEnglishAndAMissingLanguageColumnIsEmpty()
    {
        UseTable(Table);
        Assert.Equal(VerCheckLang.EVLangType.EN, VerCheckLang.defaultLangType);
        Assert.Equal("OK", VerCheckLang.Confirm);

        // Without this reset the new preference would be ignored, since the language was stored by
        // the lookup above.
        VerCheckLang.Reset();
        Preferences.SetInt("ELangType", 3);
        // A row without the ja column gives an empty text; the built-in text serves when the whole
        // row is missing.
        Assert.Equal("", VerCheckLang.Confirm);
    }

    [Fact]
    public void BackslashNInTheTableIsALineBreakAndBuiltInTextsAreNeverAltered()
    {
        UseTable(Table);
        Preferences.SetInt("ELangType", 2);

        Assert.Equal("Failed\n{0}", VerCheckLang.Version_Update_Error);
        Assert.Equal("Failed\nhero.bundle", VerCheckLang.Format(VerCheckLang.Version_Update_Error, "hero.bundle"));
        // The verbatim string holds a backslash and an n, and comes back unchanged because the
        // replacement applies to table texts.
        Assert.Equal(@"a\nb", VerCheckLang.GetLang("NoSuchKey", @"a\nb"));
        Assert.Equal("文件MD5效验失败，正在重新下载\n{0}", VerCheckLang.Version_Update_MD5Error);
    }

    [Fact]
    public void WithoutTheTableEveryKeyGivesItsBuiltInTextAndTheLanguageIsStillRead()
    {
        Preferences.SetInt("ELangType", 4);
        // Reflection ties each built-in key to a public static property of the same name, so a key
        // added without its property fails with that key's name.
        foreach ((string key, string builtin) in VerCheckLang.BuiltinTexts)
        {
            PropertyInfo property = typeof(VerCheckLang).GetProperty(key, BindingFlags.Public | BindingFlags.Static);
            Assert.True(property != null, $"no property for the key {key}");
            Assert.Equal(builtin, property.GetValue(null));
        }
        // Built-in texts are not copied into the table's dictionary.
        Assert.Empty(VerCheckLang.dicVerLang);
        Assert.Equal(VerCheckLang.EVLangType.KO, VerCheckLang.LangType);
        // The fourteen texts of the update screen, the four save failures and the damaged-data question.
        Assert.Equal(19, VerCheckLang.BuiltinTexts.Count);
        Assert.Equal("正在更新资源 {0}/{1}  速度:{2}/秒", VerCheckLang.Version_Update);
        Assert.Equal("有资源需要下载,大小{0},\n现在是否开始下载？", VerCheckLang.Version_Update_Confirm_Content);
    }

    [Fact]
    public void TheTableAndLanguageAreReadOnce()
    {
        UseTable(Table);
        Preferences.SetInt("ELangType", 2);
        Assert.Equal("Too old", VerCheckLang.Version_Low);

        // Both sources are changed after the first lookup, and neither change may show.
        Preferences.SetInt("ELangType", 0);
        UseTable("[]");
        Assert.Equal("Too old", VerCheckLang.Version_Low);
        Assert.Equal(VerCheckLang.EVLangType.EN, VerCheckLang.LangType);
    }

    /// <summary>
    /// The rows are a duplicate id, a top-level object in place of an array, and an entry without
    /// an id. The first lookup throws; the second no longer does and gives the built-in text,
    /// although the table would have "OK".
    /// </summary>
    [Theory]
    [InlineData("""[ { "id": "Confirm", "en": "OK" }, { "id": "Confirm", "en": "Yes" } ]""", "Confirm")]
    [InlineData("""{ "id": "Confirm" }""", "JSON array")]
    [InlineData("""[ { "en": "OK" } ]""", "without an id")]
    public void AMalformedTableFailsTheFirstLookupThenTheBuiltInTextsServe(string json, string message)
    {
        UseTable(json);
        var error = Assert.Throws<InvalidDataException>(() => VerCheckLang.Confirm);
        Assert.Contains(message, error.Message);
        Assert.Equal("确定", VerCheckLang.Confirm);
    }

    [Fact]
    public void FormatFillsPlaceholdersAndSurvivesABrokenTranslation()
    {
        Assert.Equal("1.00M/2.00M 3.00K", VerCheckLang.Format("{0}/{1} {2}", "1.00M", "2.00M", "3.00K"));
        // The unclosed brace makes this an invalid format string. Format then returns it as it
        // stands and logs an error, so a bad translation does not stop the update.
        Assert.Equal("size {0 8.26M", VerCheckLang.Format("size {0", "8.26M"));
        Assert.Contains(_t.Lines(Engine.Logging.LogLevel.Error), l => l.Contains("size {0"));
    }
}
