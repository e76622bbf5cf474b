/*
 * Pins down the JSON form of the config records: member names and their order, defaults, typed
 * values, and the place and wording of findings. The Members data drives two theories, which build
 * or omit sample values and go through ConfigJson by reflection, since the record type is known
 * only at run time. The other tests call ConfigJson through Read or directly with bytes, where the
 * encoding matters. Findings are collected in a list that the caller passes in, and their lines
 * and columns count from 1.
 */
using System.Globalization;
using System.Text;
using MapEditor;

namespace Shell.Tests.config;

public sealed class ConfigJsonTests
{
    /// <summary>Every record type with its JSON members, in declaration order, and their JSON form.</summary>
    public static TheoryData<Type, string> Members => new()
    {
        { typeof(FBChapterConfig), "id:int name:Lang needLv:int imgName:string" },
        { typeof(FBLevelConfig), "id:int chId:int levelNo:int name:Lang" },
        {
            typeof(FBLevelStageConfig),
            "id:int levelId:int stage:int name:Lang mapIcon:string mapScene:string sceneType:int stageMapIcon:string bgMusic:string acPoint:int " +
            "roundMax:int overStageType:int overStageArgs:ints warFood:int warStone:int warBonusId:int warProbId:int warRuleId:int warSpecialId:int " +
            "previewMonsterId:ints drop:intss dropBoxItems:intss symbolBoxItems:intss award:intss"
        },
        { typeof(EventFBConfig), "id:int name:Lang type:int Icon:string quality:Lang startTime:ints endTime:ints location:int aniBgImg:string aniHeroImg:string" },
        { typeof(EventFBLevelConfig), "id:int eventId:int levelId:int complexity:int FC:int acPoint:int award:intss awardPreview:intss" },
        {
            typeof(EventFBWarConfig),
            "id:int levelId:int stage:int mapIcon:string mapScene:string sceneType:int stageMapIcon:string bgMusic:string acPoint:int " +
            "roundMax:int overStageType:int overStageArgs:ints warFood:int warStone:int warBonusId:int warProbId:int warRuleId:int warSpecialId:int " +
            "previewMonsterId:ints drop:intss dropBoxItems:intss symbolBoxItems:intss award:intss"
        },
        { typeof(GuideLevelConfig), "id:int mapScene:string sceneType:int bgMusic:string roundMax:int warFood:int warStone:int warBoxId:int warProbId:int warRuleId:int warSpecialId:int monster:intss" },
        { typeof(TitanLevelConfig), "id:int mapScene:string sceneType:int bgMusic:string roundMax:int warFood:int warStone:int warBoxId:int warProbId:int warRuleId:int warSpecialId:int" },
        {
            typeof(MonsterConfig),
            "id:int name:Lang icon:string model:string level:int type:int scale:double attackInterval:int attackEff:int attackHitEff:int elemType:int maxMP:int " +
            "antibody:int skills:ints attrs:ints miss:int crit:int"
        },
        { typeof(WarSymbolConfig), "type:int name:string cleanType:int isMapEdit:bool arg:int" },
        { typeof(MapColorConfig), "mapName:string bgColor:string arrowsColor:string" },
        { typeof(LanguageConfig), "id:string zh_cn:string zh_tw:string en:string ja:string ko:string" },
        { typeof(MapConfig), "id:int type:int monster:waves symbols:symbols" },
        { typeof(MapMonster), "mId:int place:int size:int haloSize:int offX:int offY:int" },
        { typeof(MapSymbol), "index:int type:int state:int stack:int" },
        { typeof(Lang), "key:string" },
    };

    /// <summary>A JSON object holding every member of <paramref name="members"/> with a value of its form that is not the default.</summary>
    private static string SampleObject(string members)
    {
        // Turns a list such as "id:int name:Lang needLv:int" into
        // {"id":7,"name":{"key":"k8"},"needLv":9}. The text has no spaces and keeps the order of
        // the list, so it can be compared directly with the serializer's output.
        var json = new StringBuilder("{");
        int i = 0;
        foreach (string member in members.Split(' '))
        {
            string[] parts = member.Split(':');
            // Numbers start at 7 and rise by one per member, so none is zero and two integer
            // members that were swapped would show up in the comparison.
            int v = 7 + i++;
            // Each form has to survive a round trip unchanged: ".25" is exact in binary, "·文" must
            // come back unescaped, and the nested forms include negative numbers and an empty
            // inner array. An unknown form throws, so a typing error in Members cannot pass
            // unnoticed.
            string value = parts[1] switch
            {
                "int" => v.ToString(CultureInfo.InvariantCulture),
                "double" => v + ".25",
                "bool" => "true",
                "string" => $"\"s{v}·文\"",
                "Lang" => $"{{\"key\":\"k{v}\"}}",
                "ints" => $"[{v},-{v}]",
                "intss" => $"[[{v}],[{v},1]]",
                "waves" => "[[{\"mId\":1,\"place\":2,\"size\":3,\"haloSize\":4,\"offX\":-5,\"offY\":6}],[]]",
                "symbols" => "[{\"index\":1,\"type\":2,\"state\":3,\"stack\":4}]",
                _ => throw new ArgumentException(parts[1]),
            };
            // A length above 1 means that something already follows the opening brace, so a comma
            // is due.
            json.Append(json.Length > 1 ? "," : "").Append('"').Append(parts[0]).Append("\":").Append(value);
        }
        return json.Append('}').ToString();
    }

    /// <summary>
    /// Returns null when the text is not a valid array of records. The name "t.txt" is what the
    /// locations of findings report as their file.
    /// </summary>
    private static List<T> Read<T>(string text, List<ConfigIssue> issues = null) where T : class, new() =>
        ConfigJson.ReadArray<T>(new ConfigSource("t.txt", Encoding.UTF8.GetBytes(text)), issues);

    /// <summary>
    /// Private and static because Invoke looks it up that way; findings reach the caller through
    /// the list it passed in.
    /// </summary>
    private static string RoundTrip<T>(string array, List<ConfigIssue> issues) where T : class, new() => ConfigJson.Serialize(Read<T>(array, issues));

    /// <summary>
    /// Calls a private static generic method of this class for a type known only at run time. The
    /// name must not be overloaded and the arguments must match its parameters; an exception from
    /// the method arrives wrapped in a TargetInvocationException.
    /// </summary>
    private static string Invoke(Type type, string method, params object[] args) =>
        (string)typeof(ConfigJsonTests).GetMethod(method, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(type).Invoke(null, args);

    [Theory]
    [MemberData(nameof(Members))]
    public void EveryRecordTypeReadsAndWritesItsMembersByExactNameInDeclarationOrder(Type type, string members)
    {
        string array = "[" + SampleObject(members) + "]";
        var issues = new List<ConfigIssue>();
        string written = Invoke(type, nameof(RoundTrip), array, issues);
        Assert.Empty(issues);
        // One string comparison covers names, order and values: a member that is lost, renamed or
        // moved changes the written text.
        Assert.Equal(array, written);
    }

    [Theory]
    [MemberData(nameof(Members))]
    public void MembersMissingFromAnObjectKeepTheirDefaults(Type type, string members)
    {
        // The shared data supplies the member list too, but here only the type matters.
        _ = members;
        var issues = new List<ConfigIssue>();
        string fromEmpty = Invoke(type, nameof(RoundTrip), "[{}]", issues);
        // SerializeNew writes a single object, while RoundTrip writes an array, hence the added
        // brackets.
        string fresh = "[" + Invoke(type, nameof(SerializeNew)) + "]";
        Assert.Empty(issues);
        Assert.Equal(fresh, fromEmpty);
    }

    private static string SerializeNew<T>() where T : class, new() => ConfigJson.Serialize(new T());

    [Fact]
    public void DefaultsAreZeroFalseAndNoValueExceptAMapIsADungeonMap()
    {
        MonsterConfig monster = Read<MonsterConfig>("[{}]")[0];
        Assert.Equal((0, 0.0, null, null, null), (monster.id, monster.scale, monster.name, monster.model, monster.attrs));
        Assert.False(Read<WarSymbolConfig>("[{}]")[0].isMapEdit);
        // The map's type is left out of the text, so the FB value must come from the record's own
        // default.
        MapConfig map = Read<MapConfig>("[{\"id\":4}]")[0];
        Assert.Equal((4, (int)EMapType.FB, null, null), (map.id, map.type, map.monster, map.symbols));
    }

    [Fact]
    public void TypedValuesArriveInTheirProperties()
    {
        MonsterConfig m = Read<MonsterConfig>("[{\"id\":-3,\"name\":{\"key\":\"Monster.Slime\"},\"scale\":0.5,\"attrs\":[1,2,3],\"skills\":[]}]")[0];
        Assert.Equal(-3, m.id);
        Assert.Equal("Monster.Slime", m.name.key);
        Assert.Equal(0.5, m.scale);
        Assert.Equal(new[] { 1, 2, 3 }, m.attrs);
        // An empty array stays an empty array and is kept apart from null, which the "award"
        // member below shows; the same holds for an empty inner array.
        Assert.Empty(m.skills);
        FBLevelStageConfig s = Read<FBLevelStageConfig>("[{\"drop\":[[1,2],[]],\"award\":null}]")[0];
        Assert.Equal(new[] { 1, 2 }, s.drop[0]);
        Assert.Empty(s.drop[1]);
        Assert.Null(s.award);
        Assert.Equal(7, Read<MapSymbol>("[{\"stack\":7}]")[0].stack);
    }

    [Fact]
    public void AnUnknownMemberIsSkippedWithAWarningAtItsPlace()
    {
        var issues = new List<ConfigIssue>();
        // The unknown value is nested on purpose: the reader has to skip the whole object and
        // still pick up "needLv" after it.
        List<FBChapterConfig> chapters = Read<FBChapterConfig>("[{\"id\":1,\"extra\":{\"deep\":[1,{\"x\":2}]},\"needLv\":3}]", issues);
        Assert.Equal((1, 3), (chapters[0].id, chapters[0].needLv));
        ConfigIssue issue = Assert.Single(issues);
        // Column 10 is the opening quote of the name "extra": [{"id":1, takes up the first nine
        // columns.
        Assert.Equal((ConfigIssueSeverity.Warning, ConfigIssue.UnknownMember, 1, 10), (issue.Severity, issue.Code, issue.Location.Line, issue.Location.Column));
        Assert.Contains("FBChapterConfig has no member \"extra\"", issue.Message);
    }

    [Fact]
    public void AByteOrderMarkIsNotPartOfTheText()
    {
        // The wrong type of "id" serves to produce a location. Its value starts at column 8 of the
        // visible text; counting the three bytes of the mark would give 11.
        byte[] bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("[{\"id\":\"x\"}]")).ToArray();
        var issues = new List<ConfigIssue>();
        Assert.Null(ConfigJson.ReadArray<FBChapterConfig>(new ConfigSource("t.txt", bytes), issues));
        Assert.Equal((1, 8), (issues[0].Location.Line, issues[0].Location.Column));
        // The same bytes are valid for LanguageConfig, whose id is a string, so the mark alone
        // does no harm to a read.
        Assert.Single(ConfigJson.ReadArray<LanguageConfig>(new ConfigSource("t.txt", bytes)));
    }

    /// <summary>Texts that are not a JSON array of FBChapterConfig records: the finding, its line and column, and a piece of its message.</summary>
    public static TheoryData<string, string, int, int, string> Broken => new()
    {
        { "[{\"id\":1,}]", ConfigIssue.JsonSyntax, 1, 10, "" },
        { "[{\"id\":1}] x", ConfigIssue.JsonSyntax, 1, 12, "" },
        { "[{\"id\":1} // note\n]", ConfigIssue.JsonSyntax, 1, 11, "" },
        { "[{\"id\":1}", ConfigIssue.JsonSyntax, 1, 10, "" },
        { "   ", ConfigIssue.JsonSyntax, 1, 4, "" },
        { "[{\"id\":\"1\"}]", ConfigIssue.WrongType, 1, 8, "member \"id\" of FBChapterConfig is the string \"1\", expected a 32-bit integer" },
        { "[{\"id\":3000000000}]", ConfigIssue.WrongType, 1, 8, "the number 3000000000, expected a 32-bit integer" },
        { "[{\"id\":1.5}]", ConfigIssue.WrongType, 1, 8, "the number 1.5" },
        { "[{\"id\":null}]", ConfigIssue.WrongType, 1, 8, "is null, expected a 32-bit integer" },
        { "[{\"name\":\"Forest\"}]", ConfigIssue.WrongType, 1, 10, "member \"name\" of FBChapterConfig is the string \"Forest\", expected an object (Lang)" },
        { "[{\"name\":{\"key\":5}}]", ConfigIssue.WrongType, 1, 17, "member \"key\" of Lang is the number 5, expected a string" },
        { "[{\"imgName\":\"森林\",\"id\":[]}]", ConfigIssue.WrongType, 1, 23, "is an array" },
        { "[\n  {\"id\": 1},\n  {\"id\": true}\n]", ConfigIssue.WrongType, 3, 10, "is true" },
        { "{\"id\":1}", ConfigIssue.WrongType, 1, 1, "the text is an object, expected a JSON array of FBChapterConfig records" },
        { "[{\"id\":1},2]", ConfigIssue.WrongType, 1, 11, "element 2 of the array is the number 2, expected an object (FBChapterConfig)" },
        { "[null]", ConfigIssue.WrongType, 1, 2, "element 1 of the array is null" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ATextThatIsNotAnArrayOfRecordsGivesOneErrorWithItsLineAndColumn(string text, string code, int line, int column, string message)
    {
        var issues = new List<ConfigIssue>();
        Assert.Null(Read<FBChapterConfig>(text, issues));
        ConfigIssue issue = Assert.Single(issues);
        Assert.Equal((ConfigIssueSeverity.Error, code, "t.txt", line, column), (issue.Severity, issue.Code, issue.Location.File, issue.Location.Line, issue.Location.Column));
        Assert.Contains(message, issue.Message);
        // The position belongs in Location; the message must not repeat one under the name
        // "LineNumber".
        Assert.DoesNotContain("LineNumber", issue.Message);
    }

    [Fact]
    public void TextThatIsNotUtf8InsideAStringIsAnErrorAtThatString()
    {
        byte[] bytes = Encoding.UTF8.GetBytes("[{\"imgName\":\"ab\"}]");
        // Index 13 is the letter "a" inside the string. The byte 0xFF cannot occur in UTF-8, yet
        // the finding points at the string's opening quote, column 13, and not at the byte itself,
        // column 14.
        bytes[13] = 0xFF;
        var issues = new List<ConfigIssue>();
        Assert.Null(ConfigJson.ReadArray<FBChapterConfig>(new ConfigSource("t.txt", bytes), issues));
        Assert.Equal((ConfigIssue.JsonSyntax, 1, 13), (issues[0].Code, issues[0].Location.Line, issues[0].Location.Column));
    }

    [Fact]
    public void ATableFileHasOneCompactRecordPerLine()
    {
        var records = new List<MapColorConfig>
        {
            new() { mapName = "BattleSnow", bgColor = "3E5F80CC", arrowsColor = "E0F4FF" },
            new() { mapName = "雪原", bgColor = null, arrowsColor = "\"q\"" },
        };
        // The brackets have lines of their own, so the record at index n stands on line n + 2.
        // Null members are written out, and characters such as "雪" are not escaped.
        Assert.Equal(
            "[\n{\"mapName\":\"BattleSnow\",\"bgColor\":\"3E5F80CC\",\"arrowsColor\":\"E0F4FF\"},\n{\"mapName\":\"雪原\",\"bgColor\":null,\"arrowsColor\":\"\\\"q\\\"\"}\n]\n",
            ConfigJson.SerializeTable(records));
        // An empty table keeps the same layout, with nothing between the two bracket lines.
        Assert.Equal("[\n]\n", ConfigJson.SerializeTable(new List<MapColorConfig>()));
        var map = new ConfigSourceMap();
        List<MapColorConfig> read = ConfigJson.ReadArray<MapColorConfig>(new ConfigSource("c.txt", Encoding.UTF8.GetBytes(ConfigJson.SerializeTable(records))), null, map);
        Assert.Equal(new ConfigLocation("c.txt", 3, 1), map.Find(read[1]));
        // A record is located at its opening brace and a member at the opening quote of its name:
        // {"mapName":"雪原","bgColor":null, fills 31 columns, so "arrowsColor" starts at 32.
        Assert.Equal(new ConfigLocation("c.txt", 3, 32), map.Find(read[1], "arrowsColor"));
    }
}
