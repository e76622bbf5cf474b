/*
 * Checks how UILangText fills a Text control from the game script's language lookup. LoadScript
 * compiles and loads a small script whose GetLang answers with language, key and type, so an
 * expected value such as "en:Game_Title@-1" shows exactly what was asked. The script's static
 * fields are read and written by reflection to count lookups and switch language. UIScene supplies
 * the canvas and the UI manager that RefreshLang needs, and further tests cover a missing script
 * host and a missing text control.
 */
using System.Numerics;
using CSF;
using Engine.Logging;
using Engine.Objects;
using Engine.UI;
using Shell.Tests.scripthost;

namespace Shell.Tests.ui;

/// <summary>
/// Mgr.UI and Mgr.ILR are static and replaced by these tests, so they must not run in parallel with
/// others that use them; sharing the collection sees to that.
/// </summary>
[Collection("Shell")]
public sealed class UILangTextTests
{
    /// <summary>A game script whose text lookup names the language, the key and the type, and counts its calls.</summary>
    private const string LangScript = """
        namespace HotFix_Marrowfen
        {
            public static class Main
            {
                public static void Start() { }
                public static void Update(float deltaTime) { }
            }

            public static class ILRMainCall
            {
                public static string Language = "en";
                public static int Lookups;

                public static void OnApplicationQuit() { }
                public static void OnFocus() { }
                public static string GetLang(string key, int type)
                {
                    Lookups++;
                    return Language + ":" + key + "@" + type;
                }
            }

            public static class CLog
            {
                public static void SetIsShowLog(bool isShow) { }
            }
        }
        """;

    /// <summary>
    /// Compiled on first use and then kept for the whole class, so tests that never load the script
    /// do not pay for the compiler.
    /// </summary>
    private static readonly Lazy<(byte[] Dll, byte[] Pdb)> Script = new(() => TestScripts.Compile(LangScript));

    private static UIMgr UIScene(ShellTestHost t)
    {
        t.Host.Scenes.Register("lang", _ => { });
        t.Host.Scenes.Load("lang");
        // The canvas object exists before UIMgr is initialised; the test later takes the parent
        // for its texts from the manager's canvas.
        var canvasObject = new SceneObject("UICanvas", isRect: true);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<CanvasAdaptive>();
        Mgr.UI = UIMgr.Create();
        Mgr.UI.Initialize();
        return Mgr.UI;
    }

    private static void LoadScript(ShellTestHost t, ScriptWorkspace ws)
    {
        ws.WriteSigned(Script.Value.Dll);
        Mgr.ILR = ILRMgr.Create();
        Task load = Mgr.ILR.Initialize();
        // Finishing and succeeding are checked apart, so a load that hangs and a load that throws
        // give different failure messages.
        Assert.True(t.Headless.RunUntilComplete(load), "the script load did not finish");
        Assert.True(load.IsCompletedSuccessfully, load.Exception?.ToString());
    }

    /// <summary>
    /// Looked up anew on each use, so it follows whichever script host is current. LoadScript has
    /// to run first, or there is no such type to find.
    /// </summary>
    private static Type ScriptType => Mgr.ILR.appdomain.LoadedTypes["HotFix_Marrowfen.ILRMainCall"];

    private static int Lookups => (int)ScriptType.GetField("Lookups").GetValue(null);

    private static void SetLanguage(string language) => ScriptType.GetField("Language").SetValue(null, language);

    private static UILangText AddLangText(SceneObject parent, string name, string key, string sceneText = "scene text")
    {
        var go = new SceneObject(name, isRect: true);
        go.Transform.SetParent(parent.Transform, false);
        Text text = go.AddComponent<Text>();
        text.Value = sceneText;
        UILangText lang = go.AddComponent<UILangText>();
        // Writes the plain key field, as scene data would, and not the Key property, which looks
        // the text up when it changes. The first lookup is left to the first frame.
        lang.key = key;
        return lang;
    }

    [Fact]
    public void TextsComeFromTheScriptWithTypeMinusOneOnTheFirstFrameKeyWritesAndLanguageRefresh()
    {
        using var t = new ShellTestHost();
        using var ws = new ScriptWorkspace();
        LoadScript(t, ws);
        UIMgr ui = UIScene(t);
        SceneObject canvas = ui.canvas;
        UILangText title = AddLangText(canvas, "Title", "Game_Title");
        UILangText hidden = AddLangText(canvas, "Hidden", "Game_Hidden");

        // Nothing is looked up before the first frame.
        Assert.Equal("scene text", title.GetComponent<Text>().Value);
        // The count starts at 0, so neither loading the script nor adding the components asks for
        // a text.
        Assert.Equal(0, Lookups);
        t.Headless.Frames(1);
        Assert.Same(title.GetComponent<Text>(), title.textTarget);
        // The component asks with type -1, which the script puts after the @ sign.
        Assert.Equal("en:Game_Title@-1", title.Value);
        Assert.Equal("en:Game_Hidden@-1", hidden.Value);

        int lookups = Lookups;
        // Writing the key it already has costs no lookup; the change to "Game_Start" that follows
        // costs exactly one and updates the control without a frame.
        title.Key = "Game_Title";
        Assert.Equal(lookups, Lookups);
        title.Key = "Game_Start";
        Assert.Equal("Game_Start", title.key);
        Assert.Equal("en:Game_Start@-1", title.textTarget.Value);
        Assert.Equal(lookups + 1, Lookups);

        hidden.SceneObject.SetActive(false);
        SetLanguage("fr");
        // Reaches only the active text: the hidden one still shows "en" afterwards and needs its
        // own Refresh call, which works although its object is inactive.
        ui.RefreshLang();
        Assert.Equal("fr:Game_Start@-1", title.Value);
        Assert.Equal("en:Game_Hidden@-1", hidden.Value);

        hidden.Refresh();
        Assert.Equal("fr:Game_Hidden@-1", hidden.Value);
    }

    [Fact]
    public void WithoutAScriptHostTheSceneTextStaysAndRefreshIsRefused()
    {
        using var t = new ShellTestHost();
        t.Host.Scenes.Register("lang", _ => { });
        t.Host.Scenes.Load("lang");
        var root = new SceneObject("Root", isRect: true);
        // The non-English scene text cannot be mistaken for a lookup result, so finding it again
        // proves that nothing was written over it.
        UILangText lang = AddLangText(root, "Label", "Game_Title", "从场景来的文字");

        t.Headless.Frames(2);
        Assert.Equal("从场景来的文字", lang.Value);
        // The new key is stored even though no text can be looked up, and the shown text stays as
        // it was.
        lang.Key = "Game_Start";
        Assert.Equal("Game_Start", lang.Key);
        Assert.Equal("从场景来的文字", lang.Value);

        // Frames and key writes pass quietly without a script host, but an explicit Refresh throws
        // and names Mgr.ILR as what is missing.
        var error = Assert.Throws<InvalidOperationException>(lang.Refresh);
        Assert.Contains("Mgr.ILR", error.Message);
    }

    [Fact]
    public void ValueFindsTheTextControlWhenNeededAndReportsAnObjectWithoutOne()
    {
        using var t = new ShellTestHost();
        t.Host.Scenes.Register("lang", _ => { });
        t.Host.Scenes.Load("lang");
        var withText = new SceneObject("WithText", isRect: true);
        Text text = withText.AddComponent<Text>();
        UILangText lang = withText.AddComponent<UILangText>();
        var bare = new SceneObject("Bare", isRect: true);
        UILangText orphan = bare.AddComponent<UILangText>();

        // No frame has run yet, so the setter itself has to find the Text on the object and keep
        // it in textTarget.
        lang.Value = "set before the first frame";
        Assert.Same(text, lang.textTarget);
        Assert.Equal("set before the first frame", text.Value);

        Assert.Equal("", orphan.Value);
        // With no Text to hold it the value is dropped: reading gives an empty string again, and
        // an error naming the object is logged instead of an exception being thrown.
        orphan.Value = "lost";
        Assert.Equal("", orphan.Value);
        Assert.Contains(t.Lines(LogLevel.Error), l => l.Contains("UILangText[Bare]") && l.Contains("no text control"));
    }
}
