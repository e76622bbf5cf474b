using System.Globalization;
using Engine.Services;

namespace CSF
{
    /// <summary>
    /// The desktop leaderboard screen's texts in the game's five languages, chosen by the language preference
    /// "ELangType" at the moment they are asked for (the game may change it while it runs), and the boards' names
    /// from the settings (<see cref="ShellSettings.Leaderboards"/>), as the game services' console would hold them.
    /// </summary>
    public static class LeaderboardTexts
    {
        /// <summary>The language preference shared with the update screen and the game.</summary>
        public const string LanguagePreference = "ELangType";

        // Every text, one per language in the preference's order: simplified and traditional Chinese, English, Japanese, Korean.
        private static readonly Dictionary<string, string[]> Texts = new(StringComparer.Ordinal)
        {
            ["AllBoards"] = new[] { "排行榜", "排行榜", "Leaderboards", "ランキング", "순위표" },
            ["BestScores"] = new[] { "最高分", "最高分", "Best scores", "ハイスコア", "최고 점수" },
            ["BoardCount"] = new[] { "共{0}个排行榜", "共{0}個排行榜", "{0} leaderboards", "ランキング {0} 件", "순위표 {0}개" },
            ["OneBoard"] = new[] { "共1个排行榜", "共1個排行榜", "1 leaderboard", "ランキング 1 件", "순위표 1개" },
            ["Player"] = new[] { "玩家", "玩家", "Player", "プレイヤー", "플레이어" },
            ["Score"] = new[] { "分数", "分數", "Score", "スコア", "점수" },
            ["NoScores"] = new[] { "暂无分数", "暫無分數", "No scores yet", "まだスコアがありません", "아직 점수가 없어요" },
            ["Close"] = new[] { "关闭", "關閉", "Close", "閉じる", "닫기" },
        };

        private static readonly string[] Codes = { "zh-cn", "zh-tw", "en", "ja", "ko" };

        /// <summary>English, the language of a player who never chose one.</summary>
        public const int DefaultLanguage = 2;

        /// <summary>The player's language (0 to 4); <see cref="DefaultLanguage"/> when the preference is absent or out of range.</summary>
        public static int Language
        {
            get
            {
                int stored = Preferences.GetInt(LanguagePreference, DefaultLanguage);
                return stored >= 0 && stored < Codes.Length ? stored : DefaultLanguage;
            }
        }

        /// <summary>The language code of the player's language, for the glyph forms of the screen's texts.</summary>
        public static string LanguageCode => Codes[Language];

        /// <summary>The text of <paramref name="key"/> in the player's language.</summary>
        /// <exception cref="KeyNotFoundException">No text has that key.</exception>
        public static string Get(string key) => Texts[key][Language];

        /// <summary>"N leaderboards" in the player's language.</summary>
        public static string BoardCount(int count) =>
            count == 1 ? Get("OneBoard") : string.Format(CultureInfo.InvariantCulture, Get("BoardCount"), count);

        /// <summary>
        /// The name of board <paramref name="id"/> in the player's language, from the settings; without one there, the
        /// id made readable ("best_level_score" shows as "Best level score").
        /// </summary>
        public static string BoardName(string id)
        {
            if (string.IsNullOrEmpty(id))
            {
                return Get("AllBoards");
            }
            if (AppSetting.Settings?.Leaderboards != null && AppSetting.Settings.Leaderboards.TryGetValue(id, out string[] names)
                && names != null && Language < names.Length && !string.IsNullOrWhiteSpace(names[Language]))
            {
                return names[Language];
            }
            string words = id.Replace('_', ' ').Replace('-', ' ').Trim();
            return words.Length == 0 ? id : char.ToUpperInvariant(words[0]) + words[1..];
        }
    }
}
