using System;
using System.Collections.Generic;
using System.Globalization;
using Engine.Services;

namespace HotFix_Marrowfen
{
    /// <summary>
    /// The game's texts in five languages and the player's language. The language is the preference
    /// "ELangType" that the update screen reads too, with the same values: 0 simplified Chinese,
    /// 1 traditional Chinese, 2 English, 3 Japanese, 4 Korean.
    /// </summary>
    public static class Lang
    {
        public const string Preference = "ELangType";

        public const int ZhCn = 0;
        public const int ZhTw = 1;
        public const int En = 2;
        public const int Ja = 3;
        public const int Ko = 4;
        public const int Count = 5;

        /// <summary>The language of a player who never chose one: English, as on the update screen.</summary>
        public const int Default = En;

        // Texts by key, one per language in the order of the language values.
        private static readonly Dictionary<string, string[]> Texts = new Dictionary<string, string[]>
        {
            ["Game_Title"] = new[] { "沼泽之乡", "沼澤之鄉", "Marrowfen", "マロウフェン", "마로우펜" },
            ["Lobby_Subtitle"] = new[] { "迷雾沼泽的宝石", "迷霧沼澤的寶石", "Gems of the misty marsh", "霧の沼の宝石", "안개 늪의 보석" },
            ["Lobby_Start"] = new[] { "开始游戏", "開始遊戲", "Play", "プレイ", "플레이" },
            ["Lobby_Rank"] = new[] { "排行榜", "排行榜", "Leaderboard", "ランキング", "순위표" },
            ["Lobby_Map"] = new[] { "世界地图", "世界地圖", "World map", "ワールドマップ", "월드 맵" },
            ["Lobby_Login"] = new[] { "登录", "登入", "Sign in", "ログイン", "로그인" },
            ["Lobby_Logout"] = new[] { "退出登录", "登出", "Sign out", "ログアウト", "로그아웃" },
            ["Lobby_Language"] = new[] { "语言", "語言", "Language", "言語", "언어" },
            ["Lobby_Player"] = new[] { "玩家：{0}", "玩家：{0}", "Player: {0}", "プレイヤー：{0}", "플레이어: {0}" },
            ["Lobby_NotSignedIn"] = new[] { "未登录", "未登入", "Not signed in", "未ログイン", "로그인하지 않음" },
            ["Lobby_SigningIn"] = new[] { "正在登录…", "正在登入…", "Signing in…", "ログイン中…", "로그인 중…" },
            ["Lobby_Best"] = new[] { "最高分：{0}", "最高分：{0}", "Best score: {0}", "ハイスコア：{0}", "최고 점수: {0}" },
            ["Map_Title"] = new[] { "世界地图", "世界地圖", "World map", "ワールドマップ", "월드 맵" },
            ["Map_Level"] = new[] { "第{0}关", "第{0}關", "Level {0}", "レベル {0}", "레벨 {0}" },
            ["Map_Goal"] = new[] { "{1}步内获得{0}分", "{1}步內獲得{0}分", "Score {0} in {1} moves", "{1}手で{0}点", "{1}번 안에 {0}점" },
            ["Map_Locked"] = new[] { "先通过前面的关卡", "先通過前面的關卡", "Clear the earlier levels first", "前のレベルをクリアしよう", "이전 레벨을 먼저 깨세요" },
            ["Map_Play"] = new[] { "挑战", "挑戰", "Play", "プレイ", "도전" },
            ["Map_Close"] = new[] { "关闭", "關閉", "Close", "閉じる", "닫기" },
            ["Board_Score"] = new[] { "分数", "分數", "Score", "スコア", "점수" },
            ["Board_Moves"] = new[] { "步数", "步數", "Moves", "残り手数", "남은 횟수" },
            ["Board_Target"] = new[] { "目标：{0}分", "目標：{0}分", "Target: {0} points", "目標：{0}点", "목표: {0}점" },
            ["Result_Win"] = new[] { "过关！", "過關！", "Level cleared!", "クリア！", "클리어!" },
            ["Result_Lose"] = new[] { "步数用完了", "步數用完了", "Out of moves", "手数切れ", "횟수를 다 썼어요" },
            ["Result_Score"] = new[] { "得分：{0}", "得分：{0}", "Score: {0}", "スコア：{0}", "점수: {0}" },
            ["Result_Uploaded"] = new[] { "分数已上传到排行榜", "分數已上傳到排行榜", "Score posted to the leaderboard", "スコアをランキングに送信しました", "점수를 순위표에 올렸어요" },
            ["Result_NotSignedIn"] = new[] { "登录后可上传分数", "登入後可上傳分數", "Sign in to post your score", "ログインするとスコアを送信できます", "로그인하면 점수를 올릴 수 있어요" },
            ["Result_Again"] = new[] { "再玩一次", "再玩一次", "Play again", "もう一度", "다시 하기" },
            ["Result_Map"] = new[] { "世界地图", "世界地圖", "World map", "ワールドマップ", "월드 맵" },
            ["Quit_Question"] = new[] { "要退出游戏吗？", "要退出遊戲嗎？", "Quit the game?", "ゲームを終了しますか？", "게임을 종료할까요?" },
            ["Quit_Yes"] = new[] { "退出", "退出", "Quit", "終了", "종료" },
            ["Quit_No"] = new[] { "继续玩", "繼續玩", "Keep playing", "続ける", "계속하기" },
            ["Tips_Update"] = new[] { "有新的资源版本，请重启游戏", "有新的資源版本，請重新啟動遊戲", "A new version is ready: please restart the game", "新しいバージョンがあります。再起動してください", "새 버전이 있어요. 게임을 다시 시작하세요" },
        };

        /// <summary>Raised after the language changed and the shell refreshed its language texts.</summary>
        public static event Action Changed;

        /// <summary>Every key of the table.</summary>
        public static IEnumerable<string> Keys => Texts.Keys;

        /// <summary>The player's language: the stored preference, <see cref="Default"/> when absent or out of range.</summary>
        public static int Current
        {
            get
            {
                int stored = Preferences.GetInt(Preference, Default);
                return stored >= 0 && stored < Count ? stored : Default;
            }
        }

        /// <summary>The language code of a language, for text controls that choose regional glyph forms.</summary>
        public static string Code(int language)
        {
            switch (language)
            {
                case ZhCn: return "zh-cn";
                case ZhTw: return "zh-tw";
                case Ja: return "ja";
                case Ko: return "ko";
                default: return "en";
            }
        }

        /// <summary>Whether the table has a text for the key.</summary>
        public static bool Has(string key) => key != null && Texts.ContainsKey(key);

        /// <summary>The text of the key in <paramref name="language"/> (negative: the player's language); the key itself when unknown.</summary>
        public static string Get(string key, int language = -1)
        {
            if (key == null || !Texts.TryGetValue(key, out string[] texts))
            {
                return key ?? string.Empty;
            }
            int l = language >= 0 && language < Count ? language : Current;
            return texts[l];
        }

        /// <summary>The text of the key in the player's language with its placeholders filled in.</summary>
        public static string Format(string key, params object[] args) =>
            string.Format(CultureInfo.InvariantCulture, Get(key), args);

        /// <summary>Stores the language, refreshes every language text on screen and tells the game's screens.</summary>
        public static void Set(int language)
        {
            if (language < 0 || language >= Count)
            {
                throw new ArgumentOutOfRangeException(nameof(language), language, "languages are 0 to " + (Count - 1));
            }
            Preferences.SetInt(Preference, language);
            Preferences.Save();
            CLog.Log("language: " + Code(language));
            if (CSF.Mgr.UI != null)
            {
                CSF.Mgr.UI.RefreshLang();
            }
            Changed?.Invoke();
        }
    }
}
