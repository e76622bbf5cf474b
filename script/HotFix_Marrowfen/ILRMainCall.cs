using System.Collections.Generic;
using Engine.Services;

namespace HotFix_Marrowfen
{
    /// <summary>The calls the host makes into the script besides the frame: quit, focus and the text lookup.</summary>
    public static class ILRMainCall
    {
        /// <summary>The preference holding the player's language (0 Chinese, 1 English, 2 Japanese, 3 Korean, 4 Traditional Chinese).</summary>
        public const string LanguagePreference = "ELangType";

        // Texts by key, one per language in the order of the language preference.
        private static readonly Dictionary<string, string[]> Texts = new()
        {
            ["Game_Title"] = new[] { "沼泽之乡", "Marrowfen", "マロウフェン", "마로우펜", "沼澤之鄉" },
            ["Lobby_Start"] = new[] { "开始游戏", "Start", "スタート", "시작", "開始遊戲" },
            ["Lobby_Rank"] = new[] { "排行榜", "Leaderboard", "ランキング", "순위표", "排行榜" },
            ["Lobby_Map"] = new[] { "世界地图", "World map", "ワールドマップ", "월드 맵", "世界地圖" },
        };

        public static int FocusCount { get; private set; }

        public static bool HasQuit { get; private set; }

        public static void OnApplicationQuit()
        {
            HasQuit = true;
            CLog.Log("quit after " + Main.FrameCount + " frames");
        }

        public static void OnFocus()
        {
            FocusCount++;
            CLog.Log("focus regained");
        }

        /// <summary>The text of the key in the language <paramref name="type"/> (−1: the player's language); the key itself when unknown.</summary>
        public static string GetLang(string key, int type)
        {
            if (key == null || !Texts.TryGetValue(key, out string[] texts))
            {
                return key ?? string.Empty;
            }
            int language = type >= 0 ? type : Preferences.GetInt(LanguagePreference, 0);
            return language >= 0 && language < texts.Length ? texts[language] : texts[0];
        }
    }
}
