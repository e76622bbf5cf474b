/*
 * Joins two sources into the update screen's multilingual table and turns it into JSON text. Rows
 * walks VerCheckLang.BuiltinTexts, which decides which keys appear and in what order, and looks up
 * the other four languages for each key in Translations. Json calls Rows, rewrites the line feeds
 * and serializes the result. Translations is the one piece of shared state, and both methods only
 * read it, so they can be called in any order and build their result anew each time.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using CSF;

namespace Brindlewick.Content;

/// <summary>
/// The update screen's text table "VersionCheck/VerCheckLang": every key the shell uses, in simplified
/// and traditional Chinese, English, Japanese and Korean. The simplified Chinese texts are the shell's
/// built-in ones; line breaks are stored as backslash-n, as the table format wants.
/// </summary>
public static class VerCheckLangTable
{
    /// <summary>
    /// Inside this class the bare name Path means this string, not System.IO.Path. As a constant it
    /// needs VerCheckLang.TablePath to be a constant too.
    /// </summary>
    public const string Path = VerCheckLang.TablePath;

    /// <summary>Traditional Chinese, English, Japanese and Korean per key; simplified Chinese comes from <see cref="VerCheckLang.BuiltinTexts"/>.</summary>
    private static readonly Dictionary<string, (string ZhTw, string En, string Ja, string Ko)> Translations = new()
    {
        ["InitRes"] = ("初始化資源", "Initializing resources", "リソースを初期化しています", "리소스 초기화 중"),
        ["CheckResInfo"] = ("檢測資源資訊", "Checking resources", "リソース情報を確認しています", "리소스 정보 확인 중"),
        ["Confirm"] = ("確定", "OK", "OK", "확인"),
        ["Cancel"] = ("取消", "Cancel", "キャンセル", "취소"),
        ["ErrorTitle"] = ("錯誤提示", "Error", "エラー", "오류"),
        ["Request_Version_Error"] = (
            "請求伺服器資訊失敗，可能因為你的網路狀況不佳，請檢查網路設定，點擊確定嘗試重新請求!!!",
            "Could not get the server information. Your network connection may be poor: check your network settings and tap OK to try again.",
            "サーバー情報の取得に失敗しました。通信環境が不安定な可能性があります。ネットワーク設定を確認し、OKをタップして再試行してください。",
            "서버 정보를 가져오지 못했습니다. 네트워크 상태가 좋지 않을 수 있습니다. 네트워크 설정을 확인한 후 확인을 눌러 다시 시도하세요."),
        ["Version_Platform_Error"] = (
            "伺服器平台配置錯誤，點擊確定嘗試重新請求!!!",
            "The server is not set up for this platform. Tap OK to try again.",
            "サーバーのプラットフォーム設定に誤りがあります。OKをタップして再試行してください。",
            "서버의 플랫폼 설정에 오류가 있습니다. 확인을 눌러 다시 시도하세요."),
        ["Version_Low"] = (
            "當前版本過低，請前往平台更新最新版本!",
            "This version is too old. Please update to the latest version from the store.",
            "現在のバージョンが古すぎます。ストアで最新バージョンに更新してください。",
            "현재 버전이 너무 낮습니다. 스토어에서 최신 버전으로 업데이트하세요."),
        ["Version_Update"] = (
            "正在更新資源 {0}/{1}  速度:{2}/秒",
            "Updating resources {0}/{1}  Speed: {2}/s",
            "リソースを更新中 {0}/{1}  速度:{2}/秒",
            "리소스 업데이트 중 {0}/{1}  속도: {2}/초"),
        ["Version_Update_Complate"] = ("更新完成!!", "Update complete!", "更新が完了しました!", "업데이트 완료!"),
        ["Version_Update_Error"] = (
            "下載檔案失敗，可能網路狀況不佳，正在重新下載！！！\n{0}",
            "A download failed, the network may be poor. Downloading it again...\n{0}",
            "ファイルのダウンロードに失敗しました。通信環境が不安定な可能性があります。再ダウンロードしています…\n{0}",
            "파일 다운로드에 실패했습니다. 네트워크 상태가 좋지 않을 수 있습니다. 다시 다운로드하는 중...\n{0}"),
        ["Version_Update_MD5Error"] = (
            "檔案MD5校驗失敗，正在重新下載\n{0}",
            "A file failed its MD5 check. Downloading it again\n{0}",
            "ファイルのMD5検証に失敗しました。再ダウンロードしています\n{0}",
            "파일 MD5 검증에 실패했습니다. 다시 다운로드하는 중\n{0}"),
        ["Version_Update_Confirm_Title"] = ("資源下載", "Download Resources", "リソースのダウンロード", "리소스 다운로드"),
        ["Version_Update_Confirm_Content"] = (
            "有資源需要下載，大小{0}，\n現在是否開始下載？",
            "New resources need to be downloaded ({0}).\nStart the download now?",
            "ダウンロードが必要なリソースがあります（{0}）。\n今すぐダウンロードを開始しますか？",
            "다운로드할 리소스가 있습니다 ({0}).\n지금 다운로드를 시작할까요?"),
        ["Version_Save_NoSpace"] = (
            "儲存空間不足，檔案儲存失敗，請清理空間，正在重新儲存！！！\n{0}",
            "Not enough storage space: a file could not be saved. Please free some space; saving it again...\n{0}",
            "ストレージの空き容量が不足しているため、ファイルを保存できませんでした。空き容量を確保してください。再保存しています…\n{0}",
            "저장 공간이 부족하여 파일을 저장하지 못했습니다. 공간을 확보해 주세요. 다시 저장하는 중...\n{0}"),
        ["Version_Save_NoPermission"] = (
            "沒有寫入權限，檔案儲存失敗，正在重新儲存！！！\n{0}",
            "No permission to write the game's folder: a file could not be saved. Saving it again...\n{0}",
            "書き込み権限がないため、ファイルを保存できませんでした。再保存しています…\n{0}",
            "쓰기 권한이 없어 파일을 저장하지 못했습니다. 다시 저장하는 중...\n{0}"),
        ["Version_Save_NameTooLong"] = (
            "檔案名稱過長，檔案儲存失敗，正在重新儲存！！！\n{0}",
            "A file name is too long for this device: the file could not be saved. Saving it again...\n{0}",
            "ファイル名が長すぎるため、ファイルを保存できませんでした。再保存しています…\n{0}",
            "파일 이름이 너무 길어 파일을 저장하지 못했습니다. 다시 저장하는 중...\n{0}"),
        ["Version_Save_Error"] = (
            "檔案儲存失敗，正在重新儲存！！！\n{0}",
            "A file could not be saved. Saving it again...\n{0}",
            "ファイルを保存できませんでした。再保存しています…\n{0}",
            "파일을 저장하지 못했습니다. 다시 저장하는 중...\n{0}"),
        ["Version_Data_Damaged"] = (
            "遊戲資料已損壞，點擊確定重新下載，點擊取消退出遊戲。",
            "The game data is damaged. Tap OK to download it again, or Cancel to quit.",
            "ゲームデータが破損しています。OKをタップすると再ダウンロードし、キャンセルで終了します。",
            "게임 데이터가 손상되었습니다. 확인을 누르면 다시 다운로드하고, 취소를 누르면 종료합니다."),
    };

    /// <summary>The rows in the order of the shell's keys, with real line feeds.</summary>
    public static IReadOnlyList<VerLangConfig> Rows()
    {
        var rows = new List<VerLangConfig>();
        // The built-in texts drive the loop, so a key that stands only in Translations yields no
        // row.
        foreach ((string key, string builtin) in VerCheckLang.BuiltinTexts)
        {
            // The dictionary uses the default string comparison, which is exact and
            // case-sensitive: a key such as "Version_Update_Complate" has to be spelled the same
            // in both sources.
            if (!Translations.TryGetValue(key, out var t))
            {
                // One missing key stops the whole table, and Json fails with it, so no partly
                // translated table is returned. A key added to the built-in texts therefore needs
                // its entry in Translations as well.
                throw new InvalidOperationException($"the update screen's text \"{key}\" has no translations");
            }
            // Placeholders such as {0} are copied as plain text; nothing here checks that the five
            // languages use the same ones.
            rows.Add(new VerLangConfig { id = key, zh_cn = builtin, zh_tw = t.ZhTw, en = t.En, ja = t.Ja, ko = t.Ko });
        }
        return rows;
    }

    /// <summary>The table file: a JSON array of rows, line breaks written as backslash-n.</summary>
    public static string Json()
    {
        // Turns the single line feed character into two characters, a backslash and an n. The
        // serializer then escapes that backslash, so "A\nB" stands in the file as A\\nB and a JSON
        // parser gives back A, backslash, n, B. Without this step the parser would return a real
        // line feed.
        static string Stored(string text) => text.Replace("\n", "\\n", StringComparison.Ordinal);
        // The language columns are listed by hand here and in Rows, so a further language has to
        // be added in both places. The id goes through unconverted because it is the lookup key.
        var stored = Rows().Select(r => new VerLangConfig
        {
            id = r.id,
            zh_cn = Stored(r.zh_cn),
            zh_tw = Stored(r.zh_tw),
            en = Stored(r.en),
            ja = Stored(r.ja),
            ko = Stored(r.ko),
        }).ToList();
        var options = new JsonSerializerOptions { IncludeFields = true, WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        // The final line feed follows the closing bracket, where JSON parsers take it as
        // whitespace.
        return JsonSerializer.Serialize(stored, options) + "\n";
    }
}
