/*
 * Supplies ready-made names and screen texts in five languages as static data, built once per
 * process. Every entry holds a Text5, whose arguments go by position (simplified Chinese,
 * traditional Chinese, English, Japanese, Korean); all are strings, so a swapped pair still
 * compiles. Texts with markers are templates: a name's Into puts it in place of "{0}" and With
 * fills "{1}", so Levels[0].Into(StageName).With("3") reads "Forest Path: Battle 3" in English.
 * Neither method fills "{2}", which MapEditor.Details.Title also holds. The doubled backslash in
 * MapEditor.Help yields a backslash and an n, not a line break.
 */
namespace Brindlewick.Content;

/// <summary>The hand-written texts of the sample tables, in five languages.</summary>
public static class SampleTexts
{
    /// <summary>
    /// Position is the only link between a chapter and its levels, since neither array holds a key.
    /// Chapter c owns Levels[4 * c] to Levels[4 * c + 3]: index 1, Sunset Dunes, has entries 4 to
    /// 7, from Quicksand Outpost to Scorpion King's Lair. Inserting, removing or moving a chapter
    /// therefore means doing the same with its block of four levels, or the chapters after it pair
    /// up with the wrong names. Readonly protects only the array reference; code that assigns to an
    /// element changes that text for every later reader.
    /// </summary>
    public static readonly Text5[] Chapters =
    {
        new("翠语森林", "翠語森林", "Whisperleaf Forest", "ささやきの森", "속삭이는 숲"),
        new("落日沙海", "落日沙海", "Sunset Dunes", "夕陽の砂海", "노을 사막"),
        new("霜牙雪原", "霜牙雪原", "Frostfang Tundra", "霜牙の雪原", "서리송곳니 설원"),
    };

    /// <summary>Four level names per chapter, in chapter order.</summary>
    public static readonly Text5[] Levels =
    {
        new("林间小径", "林間小徑", "Forest Path", "森の小道", "숲속 오솔길"),
        new("蘑菇谷地", "蘑菇谷地", "Mushroom Hollow", "キノコの谷", "버섯 골짜기"),
        new("古树之心", "古樹之心", "Heart of the Old Tree", "古木の心臓", "고목의 심장"),
        new("幽影沼泽", "幽影沼澤", "Shadow Marsh", "影の沼地", "그림자 늪"),
        new("流沙驿站", "流沙驛站", "Quicksand Outpost", "流砂の宿場", "유사 역참"),
        new("烈日峡谷", "烈日峽谷", "Scorching Canyon", "灼熱の峡谷", "작열의 협곡"),
        new("沉睡金字塔", "沉睡金字塔", "Sleeping Pyramid", "眠れるピラミッド", "잠든 피라미드"),
        new("蝎王巢穴", "蠍王巢穴", "Scorpion King's Lair", "サソリ王の巣", "전갈왕의 둥지"),
        new("冰晶湖畔", "冰晶湖畔", "Crystal Lakeshore", "氷晶の湖畔", "얼음수정 호숫가"),
        new("寒风隘口", "寒風隘口", "Windchill Pass", "寒風の峠", "삭풍의 고개"),
        new("雪狼营地", "雪狼營地", "Snow Wolf Camp", "雪狼の野営地", "설랑 야영지"),
        new("熔岩裂谷", "熔岩裂谷", "Lava Rift", "溶岩の裂け谷", "용암 균열"),
    };

    /// <summary>A stage's name: "{0}" the level name, "{1}" the stage number.</summary>
    public static readonly Text5 StageName = new("{0}·第{1}战", "{0}·第{1}戰", "{0}: Battle {1}", "{0}・第{1}戦", "{0} · 제{1}전");

    /// <summary>The name of a level's last stage: "{0}" the level name.</summary>
    public static readonly Text5 BossStageName = new("{0}·首领战", "{0}·首領戰", "{0}: Boss Battle", "{0}・ボス戦", "{0} · 보스전");

    /// <summary>
    /// Unlike Qualities, Difficulties and Editor, whose tuples pair a string with each text, these
    /// entries carry nothing but the text, so one event is told from another only by its index:
    /// Events[0] is Abyssal Tide and Events[1] is Festival of Flames. Adding new events at the end
    /// keeps the existing indexes stable. The names hold no markers, so With returns them
    /// unchanged, while Into can set them inside a template: Events[0].Into(BossStageName) gives
    /// "Abyssal Tide: Boss Battle" in English. A name that contained "{1}" would have that part
    /// replaced as well if With were called after Into.
    /// </summary>
    public static readonly Text5[] Events =
    {
        new("深渊潮汐", "深淵潮汐", "Abyssal Tide", "深淵の潮", "심연의 조수"),
        new("炎魔祭典", "炎魔祭典", "Festival of Flames", "炎魔の祭典", "화염 마신 축제"),
    };

    /// <summary>Event qualities, by language key.</summary>
    public static readonly (string Key, Text5 Text)[] Qualities =
    {
        ("EventFB.Quality.Rare", new("稀有", "稀有", "Rare", "レア", "희귀")),
        ("EventFB.Quality.Epic", new("史诗", "史詩", "Epic", "エピック", "에픽")),
    };

    /// <summary>The difficulties of event levels, in complexity order 0 to 5.</summary>
    public static readonly (string Name, Text5 Text)[] Difficulties =
    {
        ("VeryEasy", new("非常简单", "非常簡單", "Very Easy", "とてもかんたん", "매우 쉬움")),
        ("Easy", new("简单", "簡單", "Easy", "かんたん", "쉬움")),
        ("Normal", new("普通", "普通", "Normal", "ふつう", "보통")),
        ("Challenging", new("挑战", "挑戰", "Challenging", "チャレンジ", "도전")),
        ("Hard", new("困难", "困難", "Hard", "むずかしい", "어려움")),
        ("VeryHard", new("非常困难", "非常困難", "Very Hard", "とてもむずかしい", "매우 어려움")),
    };

    /// <summary>
    /// The first string is unique in the list and has no spaces, while the second is shared: ten of
    /// its twelve values occur twice, and only Kraken and Lich occur once. The second cannot be
    /// worked out from the first, as SandWyrm is listed under Dragon, so both must be written out.
    /// The number stays within 0 to 4, and two entries with the same second string differ in it:
    /// MossSlime has 2 and FrostSlime has 1. A new entry that repeats both the second string and
    /// the number would break that pattern.
    /// </summary>
    public static readonly SampleSpecies[] Species =
    {
        new("MossSlime", "Slime", 2, new("青苔史莱姆", "青苔史萊姆", "Moss Slime", "コケスライム", "이끼 슬라임")),
        new("FrostSlime", "Slime", 1, new("霜冻史莱姆", "霜凍史萊姆", "Frost Slime", "フロストスライム", "서리 슬라임")),
        new("CaveBat", "Bat", 4, new("洞穴蝙蝠", "洞穴蝙蝠", "Cave Bat", "洞窟コウモリ", "동굴 박쥐")),
        new("DustBat", "Bat", 0, new("沙暴蝙蝠", "沙暴蝙蝠", "Dust Bat", "砂嵐コウモリ", "모래폭풍 박쥐")),
        new("Sporecap", "Mushroom", 2, new("孢子菇", "孢子菇", "Sporecap", "胞子キノコ", "포자버섯")),
        new("Glowcap", "Mushroom", 3, new("荧光菇", "螢光菇", "Glowcap", "光キノコ", "빛버섯")),
        new("Scarab", "Beetle", 3, new("圣甲虫", "聖甲蟲", "Scarab", "スカラベ", "스카라브")),
        new("IronshellBeetle", "Beetle", 1, new("铁壳甲虫", "鐵殼甲蟲", "Ironshell Beetle", "鉄甲虫", "철갑 딱정벌레")),
        new("FireImp", "Imp", 0, new("火焰小鬼", "火焰小鬼", "Fire Imp", "炎の小鬼", "화염 임프")),
        new("ShadowImp", "Imp", 4, new("暗影小鬼", "暗影小鬼", "Shadow Imp", "影の小鬼", "그림자 임프")),
        new("GreymaneWolf", "Wolf", 2, new("灰鬃狼", "灰鬃狼", "Greymane Wolf", "灰たてがみの狼", "회색갈기 늑대")),
        new("SnowWolf", "Wolf", 1, new("雪原狼", "雪原狼", "Snow Wolf", "雪原の狼", "설원 늑대")),
        new("StoneGolem", "Golem", 3, new("岩石魔像", "岩石魔像", "Stone Golem", "岩のゴーレム", "바위 골렘")),
        new("MagmaGolem", "Golem", 0, new("熔岩魔像", "熔岩魔像", "Magma Golem", "溶岩ゴーレム", "용암 골렘")),
        new("ElderTreant", "Treant", 2, new("古老树人", "古老樹人", "Elder Treant", "古きトレント", "고대 나무정령")),
        new("BogTreant", "Treant", 4, new("沼泽树妖", "沼澤樹妖", "Bog Treant", "沼のトレント", "늪 나무정령")),
        new("DuneKnight", "Knight", 3, new("沙丘骑士", "沙丘騎士", "Dune Knight", "砂丘の騎士", "사구 기사")),
        new("FrostKnight", "Knight", 1, new("寒霜骑士", "寒霜騎士", "Frost Knight", "霜の騎士", "서리 기사")),
        new("EmberDragon", "Dragon", 0, new("余烬巨龙", "餘燼巨龍", "Ember Dragon", "残り火の竜", "잿불 드래곤")),
        new("SandWyrm", "Dragon", 3, new("黄沙古龙", "黃沙古龍", "Sand Wyrm", "砂の古竜", "모래 고룡")),
        new("AbyssKraken", "Kraken", 1, new("深渊海妖", "深淵海妖", "Abyss Kraken", "深淵のクラーケン", "심연의 크라켄")),
        new("FrostLich", "Lich", 4, new("霜寒巫妖", "霜寒巫妖", "Frost Lich", "霜のリッチ", "서리 리치")),
    };

    /// <summary>The texts of the map editor's own screens, by language key.</summary>
    public static readonly (string Key, Text5 Text)[] Editor =
    {
        ("MapEditor.Type.FB", new("副本地图", "副本地圖", "Dungeon maps", "ダンジョンマップ", "던전 맵")),
        ("MapEditor.Type.EventFB", new("活动地图", "活動地圖", "Event maps", "イベントマップ", "이벤트 맵")),
        ("MapEditor.Type.Titan", new("泰坦地图", "泰坦地圖", "Titan maps", "タイタンマップ", "타이탄 맵")),
        ("MapEditor.Type.Guide", new("指引地图", "指引地圖", "Guide maps", "ガイドマップ", "가이드 맵")),
        ("MapEditor.Title.Chapter", new("副本章节:", "副本章節:", "Chapter:", "章:", "챕터:")),
        ("MapEditor.Title.Level", new("副本关卡:", "副本關卡:", "Level:", "ステージ:", "스테이지:")),
        ("MapEditor.Title.EventLevel", new("活动关卡:", "活動關卡:", "Event:", "イベント:", "이벤트:")),
        ("MapEditor.State.None", new("未配置", "未配置", "Not set up", "未設定", "미설정")),
        ("MapEditor.State.Waves", new("{0}波怪", "{0}波怪", "{0} waves", "{0}ウェーブ", "{0}웨이브")),
        ("MapEditor.Entry.Titan", new("泰坦战斗_{0}", "泰坦戰鬥_{0}", "Titan battle {0}", "タイタン戦_{0}", "타이탄 전투_{0}")),
        ("MapEditor.Entry.Guide", new("指引战斗_{0}", "指引戰鬥_{0}", "Guide battle {0}", "ガイド戦_{0}", "가이드 전투_{0}")),
        ("MapEditor.Tab.Monster", new("怪物", "怪物", "Monsters", "モンスター", "몬스터")),
        ("MapEditor.Tab.Symbol", new("元素", "元素", "Symbols", "シンボル", "심볼")),
        ("MapEditor.Button.Reload", new("重新加载", "重新載入", "Reload", "再読み込み", "다시 불러오기")),
        ("MapEditor.Button.Save", new("保存", "儲存", "Save", "保存", "저장")),
        ("MapEditor.Button.AddWave", new("增加一波", "增加一波", "Add wave", "ウェーブ追加", "웨이브 추가")),
        ("MapEditor.Button.RemoveWave", new("删除最后一波", "刪除最後一波", "Remove last wave", "最後のウェーブを削除", "마지막 웨이브 삭제")),
        ("MapEditor.Button.AddMonster", new("添加怪物", "新增怪物", "Add monster", "モンスター追加", "몬스터 추가")),
        ("MapEditor.Button.CleanAll", new("全部清除", "全部清除", "Clear all", "すべて消去", "모두 지우기")),
        ("MapEditor.Wave.Number", new("第{0}波", "第{0}波", "Wave {0}", "第{0}ウェーブ", "제{0}웨이브")),
        ("MapEditor.Wave.Count", new("{0}怪", "{0}怪", "{0} monsters", "{0}体", "{0}마리")),
        ("MapEditor.Tips.Saved", new("保存完成!!", "儲存完成!!", "Saved!", "保存しました!", "저장 완료!")),
        ("MapEditor.Tips.KeepOneWave", new("至少保留一波怪!!!", "至少保留一波怪!!!", "Keep at least one wave!", "ウェーブは最低1つ必要です!", "웨이브는 최소 하나 남겨야 합니다!")),
        ("MapEditor.Tips.EnterMonsterId", new("请输入怪物Id", "請輸入怪物Id", "Enter a monster id", "モンスターIDを入力してください", "몬스터 ID를 입력하세요")),
        ("MapEditor.Tips.NoSuchMonster", new("怪物Id不存在:{0}", "怪物Id不存在:{0}", "No monster with id {0}", "モンスターIDがありません:{0}", "없는 몬스터 ID:{0}")),
        ("MapEditor.Tips.GridFull", new("怪物站位点已满，不能再增加", "怪物站位點已滿，不能再增加", "Every monster spot is taken; no more can be added", "配置できる場所がいっぱいです", "배치할 자리가 모두 찼습니다")),
        ("MapEditor.Tips.AddWaveFirst", new("请先增加一波怪", "請先增加一波怪", "Add a wave first", "先にウェーブを追加してください", "먼저 웨이브를 추가하세요")),
        ("MapEditor.Grid.Align", new("以格子为中心点对齐(Ctrl微调)", "以格子為中心點對齊(Ctrl微調)", "Snap to cell centre (Ctrl: fine-tune)", "マスの中心に揃える(Ctrlで微調整)", "칸 중앙에 맞춤(Ctrl: 미세 조정)")),
        ("MapEditor.Grid.Free", new("拖放位置", "拖放位置", "Drop where released", "ドロップ位置", "놓은 위치")),
        ("MapEditor.Symbol.Remove", new("点击元素移除", "點擊元素移除", "Click a symbol to remove it", "クリックで削除", "클릭하면 삭제")),
        ("MapEditor.Symbol.Paint", new("刷图状态(按住Ctrl删除)", "刷圖狀態(按住Ctrl刪除)", "Painting (hold Ctrl to remove)", "配置中(Ctrlを押すと削除)", "배치 중(Ctrl을 누르면 삭제)")),
        ("MapEditor.Details.Title", new("{0}(Lv.{1})[{2}]", "{0}(Lv.{1})[{2}]", "{0} (Lv.{1}) [{2}]", "{0}(Lv.{1})[{2}]", "{0}(Lv.{1})[{2}]")),
        ("MapEditor.Details.Position", new("格子: {0}  偏移: {1},{2}", "格子: {0}  偏移: {1},{2}", "Cell: {0}  Offset: {1},{2}", "マス: {0}  オフセット: {1},{2}", "칸: {0}  오프셋: {1},{2}")),
        ("MapEditor.Details.Boss", new("首领", "首領", "Boss", "ボス", "보스")),
        ("MapEditor.Help", new("左键拖动怪物换位置\\n拖出格子即删除", "左鍵拖動怪物換位置\\n拖出格子即刪除", "Drag a monster to move it\\nDrop it off the grid to remove it", "ドラッグで移動\\nグリッドの外に出すと削除", "드래그로 이동\\n격자 밖에 놓으면 삭제")),
    };
}
