using System.Globalization;
using System.Text.Json;
using Engine.Assets;
using Engine.Data;
using Engine.Services;

namespace CSF
{
    /// <summary>
    /// The update screen's texts in five languages, from the built-in table "VersionCheck/VerCheckLang",
    /// with a built-in Chinese text for every key the table lacks.
    /// </summary>
    /// <remarks>
    /// The table and the language (the preference "ELangType") are read once, on the first lookup; later
    /// changes of the preference take effect in a new process. A malformed table or one with a repeated id
    /// fails that first lookup; the table then stays empty, so later lookups give the built-in texts.
    /// Main thread only.
    /// </remarks>
    public static class VerCheckLang
    {
        /// <summary>The languages, with the values the game's language preference stores.</summary>
        public enum EVLangType
        {
            ZH_CN = 0,
            ZH_TW = 1,
            EN = 2,
            JA = 3,
            KO = 4,
        }

        /// <summary>The built-in resource path of the text table.</summary>
        public const string TablePath = "VersionCheck/VerCheckLang";

        /// <summary>The integer preference that holds the player's language.</summary>
        public const string LangPreference = "ELangType";

        /// <summary>Every key the shell uses, with its built-in (simplified Chinese) text.</summary>
        public static readonly IReadOnlyList<KeyValuePair<string, string>> BuiltinTexts = new KeyValuePair<string, string>[]
        {
            new("InitRes", "初始化资源"),
            new("CheckResInfo", "检测资源信息"),
            new("Confirm", "确定"),
            new("Cancel", "取消"),
            new("ErrorTitle", "错误提示"),
            new("Request_Version_Error", "请求服务器信息失败，可能因为你的网络情况不佳，请检查网络设置，点击确定尝试重新请求!!!"),
            new("Version_Platform_Error", "服务器平台配置错误，点击确定尝试重新请求!!!"),
            new("Version_Low", "当前版本过低，请前往平台更新最新版本!"),
            new("Version_Update", "正在更新资源 {0}/{1}  速度:{2}/秒"),
            new("Version_Update_Complate", "更新完成!!"),
            new("Version_Update_Error", "下载文件失败，可能网络情况不佳,正在重新下载！！！\n{0}"),
            new("Version_Update_MD5Error", "文件MD5效验失败，正在重新下载\n{0}"),
            new("Version_Update_Confirm_Title", "资源下载"),
            new("Version_Update_Confirm_Content", "有资源需要下载,大小{0},\n现在是否开始下载？"),
            new("Version_Save_NoSpace", "存储空间不足，文件保存失败，请清理空间，正在重新保存！！！\n{0}"),
            new("Version_Save_NoPermission", "没有写入权限，文件保存失败，正在重新保存！！！\n{0}"),
            new("Version_Save_NameTooLong", "文件名过长，文件保存失败，正在重新保存！！！\n{0}"),
            new("Version_Save_Error", "文件保存失败，正在重新保存！！！\n{0}"),
            new("Version_Data_Damaged", "游戏数据已损坏，点击确定重新下载，点击取消退出游戏。"),
        };

        private static readonly Dictionary<string, string> Builtin = BuiltinTexts.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);

        private static readonly JsonSerializerOptions JsonOptions = new()
        {
            IncludeFields = true,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
        };

        /// <summary>The language of the texts: English until the table is first loaded, then the stored preference.</summary>
        public static EVLangType defaultLangType = EVLangType.EN;

        private static Dictionary<string, VerLangConfig> m_dicVerLang;

        /// <summary>The table by key, loaded on first use.</summary>
        public static Dictionary<string, VerLangConfig> dicVerLang
        {
            get
            {
                if (m_dicVerLang == null)
                {
                    Load();
                }
                return m_dicVerLang;
            }
        }

        /// <summary>The current language.</summary>
        public static EVLangType LangType => defaultLangType;

        public static string InitRes => GetLang(nameof(InitRes), Builtin[nameof(InitRes)]);

        public static string CheckResInfo => GetLang(nameof(CheckResInfo), Builtin[nameof(CheckResInfo)]);

        public static string Confirm => GetLang(nameof(Confirm), Builtin[nameof(Confirm)]);

        public static string Cancel => GetLang(nameof(Cancel), Builtin[nameof(Cancel)]);

        public static string ErrorTitle => GetLang(nameof(ErrorTitle), Builtin[nameof(ErrorTitle)]);

        public static string Request_Version_Error => GetLang(nameof(Request_Version_Error), Builtin[nameof(Request_Version_Error)]);

        public static string Version_Platform_Error => GetLang(nameof(Version_Platform_Error), Builtin[nameof(Version_Platform_Error)]);

        public static string Version_Low => GetLang(nameof(Version_Low), Builtin[nameof(Version_Low)]);

        /// <summary>{0} bytes done, {1} bytes in total, {2} bytes per second, each as a size text.</summary>
        public static string Version_Update => GetLang(nameof(Version_Update), Builtin[nameof(Version_Update)]);

        public static string Version_Update_Complate => GetLang(nameof(Version_Update_Complate), Builtin[nameof(Version_Update_Complate)]);

        /// <summary>{0}: the file name.</summary>
        public static string Version_Update_Error => GetLang(nameof(Version_Update_Error), Builtin[nameof(Version_Update_Error)]);

        /// <summary>{0}: the file name.</summary>
        public static string Version_Update_MD5Error => GetLang(nameof(Version_Update_MD5Error), Builtin[nameof(Version_Update_MD5Error)]);

        public static string Version_Update_Confirm_Title => GetLang(nameof(Version_Update_Confirm_Title), Builtin[nameof(Version_Update_Confirm_Title)]);

        /// <summary>{0}: the size still to fetch, as a size text.</summary>
        public static string Version_Update_Confirm_Content => GetLang(nameof(Version_Update_Confirm_Content), Builtin[nameof(Version_Update_Confirm_Content)]);

        /// <summary>Dialog after repeated save failures of one file because the disk is full; {0} the file name.</summary>
        public static string Version_Save_NoSpace => GetLang(nameof(Version_Save_NoSpace), Builtin[nameof(Version_Save_NoSpace)]);

        /// <summary>Dialog after repeated save failures of one file because the folder cannot be written; {0} the file name.</summary>
        public static string Version_Save_NoPermission => GetLang(nameof(Version_Save_NoPermission), Builtin[nameof(Version_Save_NoPermission)]);

        /// <summary>Dialog after repeated save failures of one file whose name is too long for the file system; {0} the file name.</summary>
        public static string Version_Save_NameTooLong => GetLang(nameof(Version_Save_NameTooLong), Builtin[nameof(Version_Save_NameTooLong)]);

        /// <summary>Dialog after repeated save failures of one file for any other reason; {0} the file name.</summary>
        public static string Version_Save_Error => GetLang(nameof(Version_Save_Error), Builtin[nameof(Version_Save_Error)]);

        /// <summary>Question when the game script on the device fails its signature: confirm fetches it again, cancel quits.</summary>
        public static string Version_Data_Damaged => GetLang(nameof(Version_Data_Damaged), Builtin[nameof(Version_Data_Damaged)]);

        /// <summary>
        /// The text of <paramref name="key"/> in the current language, a backslash-n pair read as a line break;
        /// <paramref name="builtinText"/> unchanged when the table has no row for the key.
        /// </summary>
        public static string GetLang(string key, string builtinText)
        {
            if (key == null || !dicVerLang.TryGetValue(key, out VerLangConfig row))
            {
                return builtinText;
            }
            string text = defaultLangType switch
            {
                EVLangType.ZH_CN => row.zh_cn,
                EVLangType.ZH_TW => row.zh_tw,
                EVLangType.EN => row.en,
                EVLangType.JA => row.ja,
                EVLangType.KO => row.ko,
                _ => "",
            };
            return (text ?? "").Replace("\\n", "\n", StringComparison.Ordinal);
        }

        /// <summary>
        /// Fills the placeholders {0}, {1}... of a text in the device culture. A text whose placeholders do not
        /// fit the arguments (a broken translation) is logged and shown with the arguments appended.
        /// </summary>
        public static string Format(string text, params object[] args)
        {
            text ??= "";
            try
            {
                return string.Format(CultureInfo.CurrentCulture, text, args ?? Array.Empty<object>());
            }
            catch (FormatException ex)
            {
                CLog.Error("文本格式错误:" + text + " " + ex.Message);
                return args == null || args.Length == 0 ? text : text + " " + string.Join(" ", args);
            }
        }

        /// <summary>Forgets the loaded table and sets the language back to English, as at process start.</summary>
        public static void Reset()
        {
            m_dicVerLang = null;
            defaultLangType = EVLangType.EN;
        }

        private static void Load()
        {
            m_dicVerLang = new Dictionary<string, VerLangConfig>(StringComparer.Ordinal);
            try
            {
                TextAsset asset = BuiltinResources.Load<TextAsset>(TablePath);
                if (asset != null)
                {
                    var rows = new Dictionary<string, VerLangConfig>(StringComparer.Ordinal);
                    foreach (VerLangConfig row in Parse(asset.Text))
                    {
                        if (row == null || row.id == null)
                        {
                            throw new InvalidDataException($"the text table \"{TablePath}\" has a row without an id");
                        }
                        if (!rows.TryAdd(row.id, row))
                        {
                            throw new InvalidDataException($"the text table \"{TablePath}\" has two rows with the id \"{row.id}\"");
                        }
                    }
                    m_dicVerLang = rows;
                }
            }
            finally
            {
                defaultLangType = (EVLangType)Preferences.GetInt(LangPreference, (int)defaultLangType);
            }
        }

        private static List<VerLangConfig> Parse(string json)
        {
            try
            {
                return JsonSerializer.Deserialize<List<VerLangConfig>>(json, JsonOptions) ?? new List<VerLangConfig>();
            }
            catch (JsonException ex)
            {
                throw new InvalidDataException($"the text table \"{TablePath}\" is not a JSON array of text rows: {ex.Message}", ex);
            }
        }
    }
}
