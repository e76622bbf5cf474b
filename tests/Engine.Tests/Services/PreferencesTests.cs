/*
 * Tests that Preferences keeps typed values across restarts, drops deleted ones and recovers from
 * a damaged file. Preferences is static and works on the current host, so each using block plays
 * one run of the program, and later blocks read what earlier ones left in the shared temporary
 * folder. Values are checked in a new host, which shows that they came from disk and not from
 * memory.
 */
using Engine.Logging;
using Engine.Services;

namespace Engine.Tests.Services;

[Collection("Engine")]
public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// The host is built first because Application.Config refers to the newest one. The path must
    /// be set before a preference is touched, or values would be looked up in the default folder.
    /// </summary>
    private EngineHost NewHost()
    {
        var host = new EngineHost();
        Application.Config.PersistentDataPath = _data.Path;
        return host;
    }

    [Fact]
    public void ValuesSurviveIntoTheNextHostWithTheirTypes()
    {
        using (NewHost())
        {
            Preferences.SetInt("DebugServer", 2);
            Preferences.SetFloat("Volume", 0.1f);
            // JSON has no number for infinity, so this value needs a form of its own in the file.
            Preferences.SetFloat("Huge", float.PositiveInfinity);
            Preferences.SetString("Name", "Ünïcode \"quoted\"\n世界");
            Preferences.SetString("Gone", "x");
            Preferences.DeleteKey("Gone");
            Assert.True(Preferences.Save());
        }

        // A finished save leaves nothing else behind, such as a temporary file.
        Assert.Equal(new[] { Preferences.FileName }, Directory.GetFiles(_data.Path).Select(Path.GetFileName).ToArray());

        using (NewHost())
        {
            Assert.Equal(2, Preferences.GetInt("DebugServer"));
            Assert.Equal(0.1f, Preferences.GetFloat("Volume"));
            Assert.Equal(float.PositiveInfinity, Preferences.GetFloat("Huge"));
            Assert.Equal("Ünïcode \"quoted\"\n世界", Preferences.GetString("Name"));
            Assert.False(Preferences.HasKey("Gone"));

            // A key read as another type than it holds gives the default.
            Assert.Equal("fallback", Preferences.GetString("DebugServer", "fallback"));
            Assert.Equal(-1, Preferences.GetInt("Volume", -1));
            Assert.Equal(7f, Preferences.GetFloat("DebugServer", 7f));
            Assert.Equal(5, Preferences.GetInt("Absent", 5));
        }
    }

    [Fact]
    public void SettingAKeyWithAnotherTypeReplacesIt()
    {
        using (NewHost())
        {
            Preferences.SetInt("ELangType", 1);
            // A key holds one type at a time: storing the string discards the integer, so GetInt
            // later gives its default of 0.
            Preferences.SetString("ELangType", "en");
            Preferences.Save();
        }
        using (NewHost())
        {
            Assert.Equal("en", Preferences.GetString("ELangType"));
            Assert.Equal(0, Preferences.GetInt("ELangType"));
        }
    }

    [Fact]
    public void UnsavedChangesAreWrittenWhenTheHostQuits()
    {
        using (EngineHost host = NewHost())
        {
            Preferences.SetInt("Reporter_msglog", 1);
            // Save is not called here, so writing the pending change is left to the host's
            // shutdown.
            host.SendQuit();
        }
        using (NewHost())
        {
            Assert.Equal(1, Preferences.GetInt("Reporter_msglog"));
        }
    }

    [Fact]
    public void DeleteAllIsPersisted()
    {
        using (NewHost())
        {
            Preferences.SetInt("a", 1);
            Preferences.SetString("b", "2");
            Preferences.Save();
        }
        using (NewHost())
        {
            // Deleting in a host of its own means the keys come from the file, and the third host
            // proves that the file was emptied.
            Preferences.DeleteAll();
            Preferences.Save();
        }
        using (NewHost())
        {
            Assert.False(Preferences.HasKey("a"));
            Assert.False(Preferences.HasKey("b"));
        }
    }

    /// <summary>
    /// The rows are unclosed JSON, an array at the root, a string stored as an int and a fraction
    /// stored as an int. Valid JSON of the wrong shape counts as damaged too.
    /// </summary>
    [Theory]
    [InlineData("{\"int\": {\"a\": 1}")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"int\": {\"a\": \"one\"}}")]
    [InlineData("{\"int\": {\"a\": 1.5}}")]
    public void DamagedFileIsKeptAsideAndPreferencesStartEmpty(string content)
    {
        File.WriteAllText(_data.File(Preferences.FileName), content);

        using (EngineHost host = NewHost())
        {
            // Reading comes before the log check, so the file has been loaded even if that waits
            // for first use. The default 9 shows that nothing was salvaged, although three of the
            // rows contain a.
            Assert.Equal(9, Preferences.GetInt("a", 9));
            Assert.True(host.MemoryLog.Contains("damaged", LogLevel.Warning));
            Assert.Equal(content, File.ReadAllText(_data.File(Preferences.FileName + ".corrupt")));

            // Saving after the damage must produce a readable file again, which the next host
            // confirms.
            Preferences.SetInt("a", 3);
            Preferences.Save();
        }
        using (NewHost())
        {
            Assert.Equal(3, Preferences.GetInt("a"));
        }
    }
}
