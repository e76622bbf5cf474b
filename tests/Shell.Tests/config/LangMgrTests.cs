/*
 * Checks how LangMgr turns a key and a language into text, and what a change of the current
 * language sets off. WithRows and Row build a manager over rows held in memory, so the lookup
 * tests need no table files. Tests that look at log lines, preferences or UI texts first create a
 * ShellTestHost and dispose it when they end. Some of them replace statics such as Mgr.UI and
 * LangMgr.I; the class belongs to the "Shell" collection, and xUnit does not run classes of one
 * collection in parallel.
 */
using CSF;
using Engine.Logging;
using Engine.Objects;
using Engine.Services;
using Engine.UI;
using MapEditor;

namespace Shell.Tests.config;

/// <summary>A language text under the UI canvas that counts how often the UI manager refreshes it.</summary>
public sealed class RefreshCounter : Behaviour, IRefreshLang
{
    public int Refreshes;

    public void Refresh() => Refreshes++;
}

[Collection("Shell")]
public sealed class LangMgrTests
{
    private static LangMgr WithRows(params LanguageConfig[] rows)
    {
        var config = new ConfigMgr();
        foreach (LanguageConfig row in rows)
        {
            config.dicLanguage.Add(row.id, row);
        }
        return new LangMgr(config);
    }

    /// <summary>
    /// Each column gets its own prefix, so a result shows which column it came from: the text "x"
    /// reads back as "en:x" in English and "ko:x" in Korean.
    /// </summary>
    private static LanguageConfig Row(string id, string text) => new() { id = id, zh_cn = "简:" + text, zh_tw = "繁:" + text, en = "en:" + text, ja = "ja:" + text, ko = "ko:" + text };

    /// <summary>
    /// The casts 5 and -1 match no column, so the lookup gives the key "k" even though its row
    /// exists.
    /// </summary>
    [Theory]
    [InlineData(ELangType.ZH_CN, "简:x")]
    [InlineData(ELangType.ZH_TW, "繁:x")]
    [InlineData(ELangType.EN, "en:x")]
    [InlineData(ELangType.JA, "ja:x")]
    [InlineData(ELangType.KO, "ko:x")]
    [InlineData((ELangType)5, "k")]
    [InlineData((ELangType)(-1), "k")]
    public void EachLanguageReadsItsColumnAndOneOutsideTheTableGivesTheKey(ELangType type, string expected)
    {
        LangMgr lang = WithRows(Row("k", "x"));
        Assert.Equal(expected, lang.Get("k", type));
    }

    [Fact]
    public void AKeyWithoutARowGivesTheKeyAndForgetsTheLastRow()
    {
        LangMgr lang = WithRows(Row("k", "x"));
        lang.Get("k");
        // The config member holds the row found by the last lookup. A miss has to clear it, or a
        // caller would go on reading the row of the earlier key.
        Assert.Equal("k", lang.config.id);
        Assert.Equal("missing.key", lang.Get("missing.key"));
        Assert.Null(lang.config);
        // A null key comes back as null instead of throwing, and a manager built without a
        // ConfigMgr still answers with the key.
        Assert.Null(lang.Get(null));
        Assert.Equal("k", new LangMgr().Get("k"));
    }

    [Fact]
    public void EscapedLineBreaksBecomeLineBreaksInTheCurrentLanguageOnly()
    {
        // In C# source "\\n" is a backslash followed by the letter n. Get without a language turns
        // that pair into a real line break, while Get with an explicit language returns the column
        // untouched.
        LangMgr lang = WithRows(new LanguageConfig { id = "two", zh_cn = "第一行\\n第二行", en = "one\\ntwo" });
        Assert.Equal("第一行\n第二行", lang.Get("two"));
        Assert.Equal("one\\ntwo", lang.Get("two", ELangType.EN));
    }

    [Fact]
    public void GetFormatFillsTheNumberedPlacesAfterTurningEscapedLineBreaksIntoLineBreaks()
    {
        LangMgr lang = WithRows(new LanguageConfig { id = "f", zh_cn = "第{0}波\\n共{1}怪", en = "Wave {0}\\n{1} monsters" });
        // GetFormat converts the breaks with an explicit language too, unlike Get: 3 and 12 turn
        // the English row into "Wave 3", a line break and "12 monsters".
        Assert.Equal("第3波\n共12怪", lang.GetFormat("f", 3, 12));
        Assert.Equal("Wave 3\n12 monsters", lang.GetFormat("f", ELangType.EN, 3, 12));
        Assert.Equal("missing {0}", lang.GetFormat("missing {0}"));
    }

    [Fact]
    public void ATextWhoseBracesAreNoFormatIsShownAsItStandsWithAnError()
    {
        using var t = new ShellTestHost();
        // The place is never closed, so the text is no valid format string. GetFormat then returns
        // it unfilled and logs one error that names the key.
        LangMgr lang = WithRows(new LanguageConfig { id = "bad", zh_cn = "格子{0" });
        Assert.Equal("格子{0", lang.GetFormat("bad", 5));
        Assert.StartsWith("语言文本格式错误(bad)", Assert.Single(t.Lines(LogLevel.Error)));
    }

    [Fact]
    public void AnEmptyColumnIsReturnedEmptyWithNoFallback()
    {
        // Only a missing row or an unknown language falls back to the key. An empty column gives
        // "", and the ko column, which is not set here, gives null although English has a text.
        LangMgr lang = WithRows(new LanguageConfig { id = "e", zh_cn = "", en = "English" });
        Assert.Equal("", lang.Get("e"));
        Assert.Null(lang.Get("e", ELangType.KO));
    }

    [Fact]
    public void ANewManagerStartsInSimplifiedChineseWithoutReadingTheStoredChoice()
    {
        using var t = new ShellTestHost();
        // The Korean choice is stored before the manager is built, so that the test can tell an
        // ignored choice from an absent one.
        Preferences.SetInt(LangMgr.PreferenceKey, (int)ELangType.KO);
        var lang = new LangMgr();
        Assert.Equal(ELangType.ZH_CN, lang.LangType);
        Assert.Equal(0, lang.defaultType);
    }

    [Fact]
    public void ChangingTheLanguageRefreshesTheUITextsAndStoresTheChoiceAndTheSameLanguageDoesNothing()
    {
        using var t = new ShellTestHost();
        t.Host.Scenes.Register("lang", _ => { });
        t.Host.Scenes.Load("lang");
        var canvas = new SceneObject("UICanvas", isRect: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasAdaptive>();
        var label = new SceneObject("Label", isRect: true);
        label.Transform.SetParent(canvas.Transform, false);
        RefreshCounter counter = label.AddComponent<RefreshCounter>();
        // The label hangs under the canvas before the UI manager is created and initialized, and
        // all of it is ready before the first language change, which reaches the counter through
        // Mgr.UI.
        Mgr.UI = UIMgr.Create();
        Mgr.UI.Initialize();
        var lang = new LangMgr();
        string prefs = Preferences.Store.FilePath;

        // A new manager is already in this language, so the setter must not refresh, store a key
        // or create the preferences file.
        lang.LangType = ELangType.ZH_CN;
        Assert.Equal(0, counter.Refreshes);
        Assert.False(Preferences.HasKey(LangMgr.PreferenceKey));
        Assert.False(File.Exists(prefs));

        lang.LangType = ELangType.JA;
        Assert.Equal((ELangType.JA, 1), (lang.LangType, counter.Refreshes));
        Assert.Equal((int)ELangType.JA, Preferences.GetInt(LangMgr.PreferenceKey));
        Assert.True(File.Exists(prefs), "the choice is saved at once");

        lang.LangType = ELangType.JA;
        Assert.Equal(1, counter.Refreshes);
    }

    [Fact]
    public void ALangMemberShowsItsTextThroughTheEditorLanguageManager()
    {
        using var t = new ShellTestHost();
        // Value is looked up at each read and not kept: this one object follows a newly assigned
        // manager, then a language change, then an edit of the row itself.
        var name = new Lang("Monster.Slime");
        Assert.Equal("Monster.Slime", name.Value);
        LangMgr.I = WithRows(new LanguageConfig { id = "Monster.Slime", zh_cn = "史莱姆", en = "Slime" });
        Assert.Equal("史莱姆", name.Value);
        LangMgr.I.LangType = ELangType.EN;
        Assert.Equal("Slime", name.Value);
        LangMgr.I.Tables.dicLanguage["Monster.Slime"].en = "Green Slime";
        Assert.Equal("Green Slime", name.Value);
    }
}
