using System.Text.Json;
using MapEditor;

namespace TablesBench;

/// <summary>The two ways of loading the same twelve table files that the benchmark compares.</summary>
public static class Loaders
{
    private static readonly JsonSerializerOptions Options = new();

    /// <summary>The editor's loader: every table read into its keyed table (without the edited maps).</summary>
    public static ConfigMgr Own(string workingDirectory)
    {
        var config = new ConfigMgr(workingDirectory) { LogErrors = false };
        config.readConfig(config.dicMonster);
        config.readConfig(config.dicLanguage);
        config.readConfig(config.dicFBChapter);
        config.readConfig(config.dicFBLevel);
        config.readConfig(config.dicFBLevelStage);
        config.readConfig(config.dicEventFB);
        config.readConfig(config.dicEventFBLevel);
        config.readConfig(config.dicEventFBWar);
        config.readConfig(config.dicWarSymbol);
        config.readConfig(config.dicGuideLevel);
        config.readConfig(config.dicTitanLevel);
        config.readConfig(config.dicMapColor);
        if (config.Issues.Count > 0)
        {
            throw new InvalidOperationException("the tables did not load cleanly: " + config.Issues[0]);
        }
        return config;
    }

    /// <summary>System.Text.Json deserializing every table file into a list of its records; returns the twelve lists.</summary>
    public static List<System.Collections.IList> SystemTextJson(string workingDirectory) => new()
    {
        Read<MonsterConfig>(workingDirectory), Read<LanguageConfig>(workingDirectory), Read<FBChapterConfig>(workingDirectory),
        Read<FBLevelConfig>(workingDirectory), Read<FBLevelStageConfig>(workingDirectory), Read<EventFBConfig>(workingDirectory),
        Read<EventFBLevelConfig>(workingDirectory), Read<EventFBWarConfig>(workingDirectory), Read<WarSymbolConfig>(workingDirectory),
        Read<GuideLevelConfig>(workingDirectory), Read<TitanLevelConfig>(workingDirectory), Read<MapColorConfig>(workingDirectory),
    };

    /// <summary>The records the editor's loader holds.</summary>
    public static int Count(ConfigMgr c) =>
        c.dicMonster.Count + c.dicLanguage.Count + c.dicFBChapter.Count + c.dicFBLevel.Count + c.dicFBLevelStage.Count + c.dicEventFB.Count +
        c.dicEventFBLevel.Count + c.dicEventFBWar.Count + c.dicWarSymbol.Count + c.dicGuideLevel.Count + c.dicTitanLevel.Count + c.dicMapColor.Count;

    private static List<T> Read<T>(string workingDirectory)
    {
        byte[] bytes = File.ReadAllBytes(DesignerProject.TablePath(workingDirectory, typeof(T).Name));
        return JsonSerializer.Deserialize<List<T>>(bytes, Options);
    }
}
