/*
 * Generates a complete set of game configuration records from fixed pools and arithmetic on ids,
 * with no randomness, so equal scales give equal tables. Create is the way in: it adds texts,
 * chapters, events, titans, guides, symbols and colours, then the edited maps, which look up
 * monsters and symbols added before them. Chapters and events share AddMapMonsters for their
 * monsters and FillBattle for their battle fields, while titan and guide battles fill in their
 * own. The public lists hold the result, and TableFiles turns the tables into text; the maps are
 * kept apart from it.
 */
using System.Globalization;
using MapEditor;

namespace Brindlewick.Content;

/// <summary>
/// The designer project's twelve configuration tables and its edited maps, generated deterministically:
/// 3 chapters of 4 levels with 3 to 6 stages each (some stage numbers skipped), 2 event dungeons of 6 levels
/// (one per difficulty), 4 titan battles, 6 guide battles, the monsters of every map, 12 board symbol kinds,
/// the board colours of the 4 battle scenes and every text in five languages.
/// </summary>
/// <remarks>
/// <para>Ids follow the tables' conventions: a level is chapter × 100 + n, a stage level × 100 + n, an event
/// level (and its battle) event × 100 + n, the monsters of a map map × 100 + n (1 to 99 for guide battles, the
/// titan battle's own id for a titan). Event ids end in 51 to 99, so no event level id is also a stage's level id.</para>
/// <para>A <c>scale</c> above 1 repeats the chapters, events, battles, symbol kinds and colours that many times with
/// new ids, for load benchmarks; only scale 1 matches the content's art (symbol sprites, scenes).</para>
/// </remarks>
public sealed class SampleTables
{
    /// <summary>
    /// One row per level of the three chapter themes, indexed by theme × 4 + level number - 1. The
    /// final number of a row marks the boss stage, and gaps such as 1, 2, 4 are kept in the stage
    /// ids. AddMaps names some of these stages by id, so removing a number can break it.
    /// </summary>
    private static readonly int[][] StageNumbers =
    {
        new[] { 1, 2, 3 }, new[] { 1, 2, 3, 4 }, new[] { 1, 2, 3, 5 }, new[] { 1, 2, 3, 4, 5 },
        new[] { 1, 2, 3, 4, 5, 6 }, new[] { 1, 2, 4 }, new[] { 1, 2, 3, 4 }, new[] { 1, 2, 3, 4, 5 },
        new[] { 1, 2, 3 }, new[] { 1, 3, 4, 5 }, new[] { 1, 2, 3, 4, 5, 6 }, new[] { 1, 2, 3, 4 },
    };

    /// <summary>
    /// Runs parallel to StageNumbers, with the same index. The strings are species keys and must
    /// exist in SampleTexts.Species, or the lookup in _species throws. A boss may be the same
    /// species as the level's larger monsters.
    /// </summary>
    private static readonly (string[] Small, string[] Large, string Boss)[] LevelMonsters =
    {
        (new[] { "MossSlime", "CaveBat" }, new[] { "GreymaneWolf" }, "GreymaneWolf"),
        (new[] { "Sporecap", "Glowcap", "MossSlime" }, new[] { "ElderTreant" }, "ElderTreant"),
        (new[] { "Glowcap", "IronshellBeetle" }, new[] { "ElderTreant", "GreymaneWolf" }, "StoneGolem"),
        (new[] { "ShadowImp", "CaveBat", "Sporecap" }, new[] { "BogTreant" }, "BogTreant"),
        (new[] { "DustBat", "Scarab" }, new[] { "DuneKnight" }, "DuneKnight"),
        (new[] { "Scarab", "FireImp", "DustBat" }, new[] { "StoneGolem" }, "StoneGolem"),
        (new[] { "ShadowImp", "Scarab" }, new[] { "DuneKnight", "StoneGolem" }, "DuneKnight"),
        (new[] { "DustBat", "FireImp" }, new[] { "DuneKnight" }, "SandWyrm"),
        (new[] { "FrostSlime", "IronshellBeetle" }, new[] { "SnowWolf" }, "SnowWolf"),
        (new[] { "FrostSlime", "CaveBat", "ShadowImp" }, new[] { "FrostKnight" }, "FrostKnight"),
        (new[] { "FrostSlime", "IronshellBeetle" }, new[] { "SnowWolf", "FrostKnight" }, "FrostLich"),
        (new[] { "FireImp", "ShadowImp" }, new[] { "MagmaGolem" }, "EmberDragon"),
    };

    /// <summary>
    /// Indexed by event theme, 0 or 1; the scene travels with the pools because events have no
    /// chapter theme to derive it from.
    /// </summary>
    private static readonly (string[] Small, string[] Large, string Boss, string Scene)[] EventMonsters =
    {
        (new[] { "FrostSlime", "IronshellBeetle" }, new[] { "SnowWolf", "FrostKnight" }, "AbyssKraken", BattleScenes.Snow),
        (new[] { "FireImp", "DustBat" }, new[] { "MagmaGolem" }, "EmberDragon", BattleScenes.Volcano),
    };

    private static readonly (string Boss, string Scene)[] Titans =
    {
        ("EmberDragon", BattleScenes.Volcano), ("FrostLich", BattleScenes.Snow), ("AbyssKraken", BattleScenes.Forest), ("SandWyrm", BattleScenes.Desert),
    };

    /// <summary>
    /// The position fixes the monster id: entry 0 becomes monster 1. Guide levels and the guide
    /// maps in AddMaps refer to these ids, so append rather than reorder.
    /// </summary>
    private static readonly string[] GuideMonsters = { "MossSlime", "CaveBat", "Sporecap", "Glowcap", "FireImp", "Scarab", "GreymaneWolf", "StoneGolem" };

    /// <summary>
    /// The position plus one becomes the symbol's type at scale 1, so reordering changes the types.
    /// Rows with IsMapEdit false are left out when AddMap picks symbols for a board.
    /// </summary>
    private static readonly (string Name, int CleanType, bool IsMapEdit, int Arg)[] Symbols =
    {
        ("红宝石", 0, true, 0), ("黄玉", 1, true, 0), ("黄水晶", 2, true, 0), ("祖母绿", 3, true, 0), ("蓝宝石", 4, true, 0), ("紫水晶", 5, true, 0),
        ("海蓝宝", 6, true, 0), ("蔷薇石英", 7, false, 0), ("钻石", -1, true, 100), ("珍珠", -1, true, 50), ("黑曜石", -1, true, 3), ("彩虹棱晶", -1, false, 0),
    };

    private static readonly (string Scene, string Board, string Arrows)[] Colors =
    {
        (BattleScenes.Forest, "2F5D3A", "B6F08A"), (BattleScenes.Desert, "8A6A3A", "FFE0A0"),
        (BattleScenes.Snow, "3E5F80CC", "E0F4FF"), (BattleScenes.Volcano, "5C2A20", "FFA060"),
    };

    /// <summary>
    /// Lookup by species key; two species with the same key would make construction throw.
    /// </summary>
    private readonly Dictionary<string, SampleSpecies> _species = SampleTexts.Species.ToDictionary(s => s.Key);

    private SampleTables()
    {
    }

    /// <summary>
    /// Holds the monsters of stages, events, titans and guides together, so their ids must not
    /// overlap: AddMap takes the first record with a matching id.
    /// </summary>
    public List<MonsterConfig> Monsters { get; } = new();
    public List<LanguageConfig> Languages { get; } = new();
    public List<FBChapterConfig> Chapters { get; } = new();
    public List<FBLevelConfig> Levels { get; } = new();
    public List<FBLevelStageConfig> Stages { get; } = new();
    public List<EventFBConfig> Events { get; } = new();
    public List<EventFBLevelConfig> EventLevels { get; } = new();
    public List<EventFBWarConfig> EventWars { get; } = new();
    public List<WarSymbolConfig> WarSymbols { get; } = new();
    public List<GuideLevelConfig> GuideLevels { get; } = new();
    public List<TitanLevelConfig> TitanLevels { get; } = new();
    public List<MapColorConfig> MapColors { get; } = new();

    /// <summary>The edited maps of the sample's maps file, grouped by type as the file holds them.</summary>
    public List<MapConfig> Maps { get; } = new();

    /// <summary>The number of records of all twelve tables.</summary>
    public int RecordCount =>
        Monsters.Count + Languages.Count + Chapters.Count + Levels.Count + Stages.Count + Events.Count + EventLevels.Count +
        EventWars.Count + WarSymbols.Count + GuideLevels.Count + TitanLevels.Count + MapColors.Count;

    /// <summary>The sample tables; <paramref name="scale"/> above 1 repeats their content with new ids (benchmarks).</summary>
    public static SampleTables Create(int scale = 1)
    {
        // A scale of 0 or less throws here, before anything is built.
        ArgumentOutOfRangeException.ThrowIfLessThan(scale, 1);
        var tables = new SampleTables();
        tables.AddTexts();
        for (int c = 1; c <= 3 * scale; c++)
        {
            tables.AddChapter(c);
        }
        for (int i = 0; i < 2 * scale; i++)
        {
            // Ids run from 51 to 99 and then jump to 151, so the last two digits stay within 51 to
            // 99: i = 48 gives 99 and i = 49 gives 151. The theme alternates between the two
            // pools.
            tables.AddEvent(51 + i % 49 + 100 * (i / 49), i % 2);
        }
        for (int i = 0; i < 4 * scale; i++)
        {
            tables.AddTitan(9001 + i, i % Titans.Length);
        }
        // Only the guide levels grow with the scale; their monsters remain the fixed list in
        // GuideMonsters.
        tables.AddGuides(6 * scale);
        for (int k = 1; k <= Symbols.Length * scale; k++)
        {
            // k counts from 1 and goes on rising while the rows repeat, so at scale 2 type 13 is a
            // copy of type 1.
            var s = Symbols[(k - 1) % Symbols.Length];
            tables.WarSymbols.Add(new WarSymbolConfig { type = k, name = s.Name, cleanType = s.CleanType, isMapEdit = s.IsMapEdit, arg = s.Arg });
        }
        for (int i = 0; i < Colors.Length * scale; i++)
        {
            var c = Colors[i % Colors.Length];
            // The first round keeps the plain scene names, which battles refer to; repeats get a
            // suffix to stay unique, as i = 4 gives "BattleForest_2".
            string name = i < Colors.Length ? c.Scene : c.Scene + "_" + (i / Colors.Length + 1).ToString(CultureInfo.InvariantCulture);
            tables.MapColors.Add(new MapColorConfig { mapName = name, bgColor = c.Board, arrowsColor = c.Arrows });
        }
        // Must come after the monsters and symbols are added, because AddMap searches both lists
        // and throws when a monster is not found.
        tables.AddMaps();
        return tables;
    }

    /// <summary>Each table's name (in the order the editor reads them) and its file text.</summary>
    public IEnumerable<(string Table, string Text)> TableFiles()
    {
        // Being an iterator, this serializes a table only when the caller reaches it, so the text
        // reflects the lists at that moment. The names come from the record types, so renaming a
        // type renames its table.
        yield return (nameof(MonsterConfig), ConfigJson.SerializeTable(Monsters));
        yield return (nameof(LanguageConfig), ConfigJson.SerializeTable(Languages));
        yield return (nameof(FBChapterConfig), ConfigJson.SerializeTable(Chapters));
        yield return (nameof(FBLevelConfig), ConfigJson.SerializeTable(Levels));
        yield return (nameof(FBLevelStageConfig), ConfigJson.SerializeTable(Stages));
        yield return (nameof(EventFBConfig), ConfigJson.SerializeTable(Events));
        yield return (nameof(EventFBLevelConfig), ConfigJson.SerializeTable(EventLevels));
        yield return (nameof(EventFBWarConfig), ConfigJson.SerializeTable(EventWars));
        yield return (nameof(WarSymbolConfig), ConfigJson.SerializeTable(WarSymbols));
        yield return (nameof(GuideLevelConfig), ConfigJson.SerializeTable(GuideLevels));
        yield return (nameof(TitanLevelConfig), ConfigJson.SerializeTable(TitanLevels));
        yield return (nameof(MapColorConfig), ConfigJson.SerializeTable(MapColors));
    }

    private void AddTexts()
    {
        foreach (var (key, text) in SampleTexts.Editor)
        {
            AddText(key, text);
        }
        foreach (var (name, text) in SampleTexts.Difficulties)
        {
            AddText("EDifficulty." + name, text);
        }
        foreach (var (key, text) in SampleTexts.Qualities)
        {
            AddText(key, text);
        }
        // Monster records carry only the name key, so the name texts are added here, once per
        // species, however many monsters use it.
        foreach (SampleSpecies species in SampleTexts.Species)
        {
            AddText(species.NameKey, species.Name);
        }
    }

    /// <summary>
    /// Adds the text and returns the reference to it, so a record's name and its language row share
    /// one key. Nothing checks for duplicates: calling it twice with a key adds two rows.
    /// </summary>
    private Lang AddText(string key, Text5 text)
    {
        Languages.Add(new LanguageConfig { id = key, zh_cn = text.ZhCn, zh_tw = text.ZhTw, en = text.En, ja = text.Ja, ko = text.Ko });
        return new Lang(key);
    }

    /// <summary>
    /// Round 0 leaves the text alone; round 1 appends " 2" in all five languages, so repeated
    /// content can be told apart.
    /// </summary>
    private static Text5 Numbered(Text5 text, int round) =>
        round == 0 ? text : new Text5(text.ZhCn + " " + N(round + 1), text.ZhTw + " " + N(round + 1), text.En + " " + N(round + 1), text.Ja + " " + N(round + 1), text.Ko + " " + N(round + 1));

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void AddChapter(int c)
    {
        // Chapters beyond the third reuse the three themes: chapter 5 has theme 1 and round 1, so
        // it takes the second chapter's content with " 2" after the names.
        int theme = (c - 1) % 3;
        int round = (c - 1) / 3;
        Chapters.Add(new FBChapterConfig
        {
            id = c,
            name = AddText($"FBChapter.{N(c)}.Name", Numbered(SampleTexts.Chapters[theme], round)),
            needLv = (c - 1) * 10 + 1,
            imgName = "Chapter_" + c.ToString("D2", CultureInfo.InvariantCulture),
        });
        for (int k = 1; k <= 4; k++)
        {
            // Theme 1 with k = 3 gives index 6, the seventh row of the level tables. The id uses
            // the real chapter number instead, so it stays unique across rounds.
            int levelIndex = theme * 4 + k - 1;
            int levelId = c * 100 + k;
            Text5 levelName = Numbered(SampleTexts.Levels[levelIndex], round);
            Levels.Add(new FBLevelConfig { id = levelId, chId = c, levelNo = k, name = AddText($"FBLevel.{N(levelId)}.Name", levelName) });
            // The last level of the third theme leaves the snow for the volcano; the other levels
            // take the scene of their theme.
            string scene = levelIndex == 11 ? BattleScenes.Volcano : theme switch { 0 => BattleScenes.Forest, 1 => BattleScenes.Desert, _ => BattleScenes.Snow };
            int[] numbers = StageNumbers[levelIndex];
            foreach (int n in numbers)
            {
                // Compares with the row's final number rather than a count, because numbers can be
                // skipped: in 1, 2, 4 the boss stage is 4.
                bool last = n == numbers[^1];
                int stageId = levelId * 100 + n;
                Text5 stageName = last ? levelName.Into(SampleTexts.BossStageName) : levelName.Into(SampleTexts.StageName).With(N(n));
                // The monster level rises with theme, level and stage: the very first stage has 0
                // + 2 + 1 = 3. The round is not part of it, so repeated chapters are no harder.
                var monsters = AddMapMonsters(stageId, LevelMonsters[levelIndex], n, last, 10 * theme + 2 * k + n);
                var stage = new FBLevelStageConfig
                {
                    id = stageId,
                    levelId = levelId,
                    stage = n,
                    name = AddText($"FBLevelStage.{N(stageId)}.Name", stageName),
                };
                FillBattle(stage, stageId, n, last, scene, theme, monsters);
                Stages.Add(stage);
            }
        }
    }

    private void AddEvent(int eventId, int theme)
    {
        var pools = EventMonsters[theme];
        // Events.Count is read before this event is added, so the first two events get round 0 and
        // the third gets round 1.
        Events.Add(new EventFBConfig
        {
            id = eventId,
            name = AddText($"EventFB.{N(eventId)}.Name", Numbered(SampleTexts.Events[theme], Events.Count / 2)),
            type = theme + 1,
            Icon = "EventIcon_" + N(eventId),
            quality = new Lang(SampleTexts.Qualities[theme].Key),
            startTime = new[] { 2027, 1 + 2 * theme, 1, 0, 0 },
            endTime = new[] { 2027, 1 + 2 * theme, 28, 23, 59 },
            location = theme + 1,
            aniBgImg = "EventBg_" + N(eventId),
            aniHeroImg = "EventHero_" + N(eventId),
        });
        for (int n = 1; n <= 6; n++)
        {
            // Event 51, level 6 gives 5106. The same id serves the level, its battle and the base
            // of its monsters' ids.
            int levelId = eventId * 100 + n;
            EventLevels.Add(new EventFBLevelConfig
            {
                id = levelId,
                eventId = eventId,
                levelId = n,
                complexity = n - 1,
                FC = 2000 * n,
                acPoint = 8,
                award = new List<int[]> { new[] { 1, 500 * n } },
                awardPreview = new List<int[]> { new[] { 1, 500 * n }, new[] { 3, n } },
            });
            // Levels 5 and 6 both get a boss monster, but the battle below is filled in as a last
            // one only for level 6.
            var monsters = AddMapMonsters(levelId, (pools.Small, pools.Large, pools.Boss), n, n >= 5, 20 + 5 * n);
            var war = new EventFBWarConfig { id = levelId, levelId = n, stage = 1 };
            // Tier 3 lies above the chapter themes 0 to 2, so the awards are larger: level 1 gives
            // 100 × 4 + 10 = 410.
            FillBattle(war, levelId, n, n == 6, pools.Scene, 3, monsters);
            EventWars.Add(war);
        }
    }

    private void AddTitan(int id, int kind)
    {
        var (boss, scene) = Titans[kind];
        // The monster takes the titan battle's own id, which is how AddMap finds it for a titan
        // map. The four kinds get levels 50, 55, 60 and 65.
        Monsters.Add(Monster(id, _species[boss], 50 + 5 * kind, 0, 0, 1.3));
        TitanLevels.Add(new TitanLevelConfig
        {
            id = id,
            mapScene = scene,
            sceneType = 2,
            bgMusic = "bgm_titan",
            roundMax = 30,
            warFood = 300,
            warStone = 30,
            warBoxId = 5000 + kind,
            warProbId = 2100,
            warRuleId = 3100,
            warSpecialId = 4100 + kind,
        });
    }

    private void AddGuides(int count)
    {
        for (int i = 0; i < GuideMonsters.Length; i++)
        {
            // Levels rise after every third monster: 1, 1, 1, 2, 2, 2, 3, 3. The fixed odd slot
            // gives the class 0 monsters a skill.
            Monsters.Add(Monster(i + 1, _species[GuideMonsters[i]], 1 + i / 3, i, 1, 0));
        }
        for (int id = 1; id <= count; id++)
        {
            // Wraps round the guide monsters so that the waves name existing ids. Guide 1 gets
            // waves {1, 2} and {4}; guide 8 gets {8, 1} and {3}.
            int first = (id - 1) % GuideMonsters.Length + 1;
            GuideLevels.Add(new GuideLevelConfig
            {
                id = id,
                mapScene = id <= 3 ? BattleScenes.Forest : BattleScenes.All[(id - 1) % BattleScenes.All.Count],
                sceneType = 3,
                bgMusic = "bgm_guide",
                roundMax = 10,
                warFood = 50,
                warStone = 5,
                warBoxId = 6000 + id,
                warProbId = 2200,
                warRuleId = 3200 + id,
                warSpecialId = 0,
                monster = new List<int[]> { new[] { first, first % GuideMonsters.Length + 1 }, new[] { (first + 2) % GuideMonsters.Length + 1 } },
            });
        }
    }

    /// <summary>The monsters of one map, ids map × 100 + 1 onwards: mostly small, a larger one from the second stage on, and the boss on the last.</summary>
    private List<MonsterConfig> AddMapMonsters(int mapId, (string[] Small, string[] Large, string Boss) pools, int n, bool last, int level)
    {
        var list = new List<MonsterConfig>();
        // A last map has four monsters; otherwise n = 1, 2, 3 gives 4, 5, 3. Maps in AddMaps that
        // name monster 4 depend on this count.
        int count = last ? 4 : 3 + n % 3;
        for (int i = 0; i < count; i++)
        {
            // Only the final slot can differ from the small pool: the boss on a last map, a larger
            // monster from n = 2 on. Adding n to i shifts the starting point in the pool from map
            // to map.
            string key = last && i == count - 1 ? pools.Boss
                : i == count - 1 && n >= 2 ? pools.Large[(n + i) % pools.Large.Length]
                : pools.Small[(n + i) % pools.Small.Length];
            bool boss = last && i == count - 1;
            // Bosses of class 2 get 1.1. Anything else gets 0.6 where n + i leaves remainder 6 by
            // 7, such as n = 2 and i = 4, and otherwise 0.
            double scale = boss && _species[key].Class == 2 ? 1.1 : (n + i) % 7 == 6 ? 0.6 : 0;
            MonsterConfig monster = Monster(mapId * 100 + i + 1, _species[key], level + (boss ? 2 : 0), n + i, i, scale);
            // The same object goes into the table and the returned list, whose order matters:
            // FillBattle previews its first and last entries.
            Monsters.Add(monster);
            list.Add(monster);
        }
        return list;
    }

    private static MonsterConfig Monster(int id, SampleSpecies species, int level, int variant, int slot, double scale)
    {
        int c = species.Class;
        int e = species.Element;
        // Strength follows class and level: class 1 at level 10 gets attrs 140, 45 and 1300. Class
        // 0 varies by map and position: the variant sets an interval of 1 to 3 and gives 50 maxMP
        // at multiples of three, and only odd slots have a skill. The element shifts the effect
        // and skill ids, so a class 2 monster of element 0 has skills 3001 and 3101.
        return new MonsterConfig
        {
            id = id,
            name = new Lang(species.NameKey),
            icon = "MonsterIcon_" + species.Key,
            model = species.Model,
            level = level,
            type = c,
            scale = scale,
            attackInterval = c == 0 ? 1 + variant % 3 : c + 2,
            attackEff = 100 + 10 * c + e,
            attackHitEff = 200 + e,
            elemType = e,
            maxMP = c switch { 0 => variant % 3 == 0 ? 50 : 0, 1 => 100, _ => 200 },
            antibody = c == 2 ? 1 : 0,
            skills = c switch { 0 => slot % 2 == 0 ? Array.Empty<int>() : new[] { 1001 + e }, 1 => new[] { 2001 + e }, _ => new[] { 3001 + e, 3101 + e } },
            attrs = new[] { 20 + level * 6 * (1 + c), 5 + level * 2 * (1 + c), 100 + level * 40 * (1 + 2 * c) },
            miss = 3 + e,
            crit = 5 + 5 * c,
        };
    }

    private static void FillBattle(IWarSceneConf battle, int id, int n, bool last, string scene, int tier, List<MonsterConfig> monsters)
    {
        // Cycles with n: 20, 25, 15 for n = 1, 2, 3. It must be set before the switch, which
        // copies it into overStageArgs for a last battle.
        battle.roundMax = 15 + 5 * (n % 3);
        battle.warFood = 100 + 20 * n;
        battle.warStone = 10 + n;
        battle.warProbId = 2000 + n % 4;
        battle.warRuleId = last ? 3002 : 3001;
        battle.mapScene = scene;
        // Needs at least one monster, since an empty list would throw here; AddMapMonsters returns
        // three or more.
        int[] preview = { monsters[0].id, monsters[^1].id };
        List<int[]> drop = new() { new[] { 101, 1 + n }, new[] { 201, 1 } };
        List<int[]> boxes = last ? new() { new[] { 301, 1 } } : new();
        // Only even n gets a symbol box, while an item box above needs a last battle; the others
        // get empty lists rather than null.
        List<int[]> symbolBoxes = n % 2 == 0 ? new() { new[] { 9, 1 } } : new();
        List<int[]> award = new() { new[] { 1, 100 * (tier + 1) + 10 * n }, new[] { 2, 5 } };
        switch (battle)
        {
            // These fields are set per concrete type, after the shared ones are set through the
            // interface. A stage's point cost and music follow its tier and scene.
            case FBLevelStageConfig s:
                (s.mapIcon, s.sceneType, s.stageMapIcon, s.bgMusic, s.acPoint) = ("StageIcon_" + scene, last ? 1 : 0, "StageMap_" + N(id), "bgm_" + scene.ToLowerInvariant(), 4 + tier);
                (s.overStageType, s.overStageArgs, s.warBonusId, s.warSpecialId, s.previewMonsterId) = (last ? 2 : 1, last ? new[] { s.roundMax } : Array.Empty<int>(), 1000 + tier, last ? 4001 : 0, preview);
                (s.drop, s.dropBoxItems, s.symbolBoxItems, s.award) = (drop, boxes, symbolBoxes, award);
                break;
            // Event battles use fixed music, and their cost of 8 equals the acPoint that AddEvent
            // gives the level; change both together.
            case EventFBWarConfig w:
                (w.mapIcon, w.sceneType, w.stageMapIcon, w.bgMusic, w.acPoint) = ("StageIcon_" + scene, last ? 1 : 0, "StageMap_" + N(id), "bgm_event", 8);
                (w.overStageType, w.overStageArgs, w.warBonusId, w.warSpecialId, w.previewMonsterId) = (last ? 2 : 1, last ? new[] { w.roundMax } : Array.Empty<int>(), 1100, last ? 4002 : 0, preview);
                (w.drop, w.dropBoxItems, w.symbolBoxItems, w.award) = (drop, boxes, symbolBoxes, award);
                break;
        }
    }

    /// <summary>A few edited maps of every type: waves placed on free cells that fit their row, and boards in each state (never opened, empty, with symbols).</summary>
    private void AddMaps()
    {
        // The ids must belong to battles generated above, and the wave numbers to monsters those
        // battles have: 10101 is chapter 1, level 1, stage 1, with four monsters. They exist at
        // any scale.
        AddMap(EMapType.FB, 10101, new[] { new[] { 1, 2, 3 }, new[] { 4, 1 } }, symbols: -1);
        AddMap(EMapType.FB, 10103, new[] { new[] { 1, 2 }, new[] { 3, 1, 2 }, new[] { 4, 3 } }, symbols: 8);
        AddMap(EMapType.FB, 10305, new[] { new[] { 1, 2, 3, 4 } }, symbols: 0);
        AddMap(EMapType.FB, 30404, new[] { new[] { 1, 2, 3 }, new[] { 4, 1, 2 } }, symbols: 10);
        AddMap(EMapType.EventFB, 5101, new[] { new[] { 1, 2, 3, 4 } }, symbols: -1);
        AddMap(EMapType.EventFB, 5106, new[] { new[] { 1, 2 }, new[] { 3, 4 } }, symbols: 6);
        AddMap(EMapType.Titan, 9001, new[] { new[] { 9001 } }, symbols: 5);
        AddMap(EMapType.Guide, 1, new[] { new[] { 1, 2, 3 } }, symbols: -1);
        AddMap(EMapType.Guide, 2, new[] { new[] { 2, 4 }, new[] { 5, 6, 7 } }, symbols: 4);
    }

    /// <param name="waves">Per wave the monsters to place: n stands for the map's monster n (map × 100 + n; guide maps: n itself), a titan's own id for itself.</param>
    /// <param name="symbols">-1: the board was never opened (no list); otherwise that many symbols.</param>
    private void AddMap(EMapType type, int id, int[][] waves, int symbols)
    {
        var map = new MapConfig { id = id, type = (int)type, monster = new List<List<MapMonster>>() };
        foreach (int[] wave in waves)
        {
            var placed = new List<MapMonster>();
            // Occupancy of 21 cells, in three rows of seven. It starts empty for each wave, so
            // different waves may use the same cells.
            var taken = new bool[21];
            foreach (int n in wave)
            {
                int monsterId = type is EMapType.Titan or EMapType.Guide ? n : id * 100 + n;
                // Throws when the id is unknown, so a wrong wave number stops the build instead of
                // leaving a dangling reference.
                MonsterConfig config = Monsters.First(m => m.id == monsterId);
                // Class 0, 1 or 2 takes 1, 2 or 3 cells side by side.
                int size = config.type + 1;
                // Takes the first start cell, in this order of preference, where the monster stays
                // within its row and covers no taken cell. After a size 3 monster at 2 (cells 2 to
                // 4), the next one goes to 7. The row test runs first and also keeps the range
                // inside the array; if no cell fits, First throws.
                int place = new[] { 2, 7, 15, 0, 9, 16, 4, 18, 11 }.First(p => p % 7 + size <= 7 && Enumerable.Range(p, size).All(c => !taken[c]));
                foreach (int c in Enumerable.Range(place, size))
                {
                    taken[c] = true;
                }
                // Position in the wave plus the wave's index, since the current wave is added only
                // after its loop. It varies halo and offset: k = 1 is shifted and k = 2 has no
                // halo.
                int k = placed.Count + map.monster.Count;
                placed.Add(new MapMonster
                {
                    mId = monsterId,
                    place = place,
                    size = size,
                    haloSize = k % 3 == 2 ? 0 : size,
                    offX = k % 4 == 1 ? 12 : 0,
                    offY = k % 4 == 1 ? -6 : 0,
                });
            }
            map.monster.Add(placed);
        }
        // A negative count leaves the list unset, while 0 creates an empty one; the two stand for
        // different board states.
        if (symbols >= 0)
        {
            var palette = WarSymbols.Where(s => s.isMapEdit).ToList();
            map.symbols = new List<MapSymbol>();
            for (int k = 0; k < symbols; k++)
            {
                // At scale 1 ten kinds are editable, and steps of 3 visit all ten before
                // repeating. Map 10103 starts at entry 3 and goes on to entry 6.
                WarSymbolConfig kind = palette[(k * 3 + id) % palette.Count];
                // Kinds with cleanType -1 stay in state 0; the others cycle through 0 to 3.
                int state = kind.cleanType == -1 ? 0 : k % 4;
                // Steps of 11 share no factor with 63, so up to 63 symbols land on different
                // cells: map 10103 starts at 23, then 34. The stack is 0 exactly when the state is
                // 0, otherwise 1 to 5.
                map.symbols.Add(new MapSymbol { index = (k * 11 + id) % 63, type = kind.type, state = state, stack = state == 0 ? 0 : 1 + k % 5 });
            }
        }
        Maps.Add(map);
    }
}
