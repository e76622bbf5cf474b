using System.Globalization;
using Engine.Loop;
using Engine.Net;
using Engine.Services;

namespace CSF
{
    /// <summary>
    /// One download slot of the resource update: fetches one resource file at a time, verifies it against the
    /// MD5 digest of its list entry, saves it into the writable data folder and retries by itself, without end,
    /// until the file is saved.
    /// </summary>
    /// <remarks>
    /// Main thread only; the download loop of <see cref="VersionCheckMgr"/> polls the slot once per frame. The
    /// digest and the file write run on the thread pool and are awaited. Network failures and digest mismatches
    /// share one counter: every fifth consecutive one shows an informational dialog and the slot keeps retrying
    /// every two seconds. A body longer than the entry's size is cut off and counts as a network failure; a
    /// transfer that stalls for <see cref="WebRequest.DefaultStallTimeout"/> seconds fails the same way.
    /// </remarks>
    public sealed class ABDownLoad
    {
        /// <summary>Consecutive failures after which the error dialog is shown (on the fifth, tenth, ...).</summary>
        public const int FailuresPerDialog = 5;

        /// <summary>Seconds the slot pauses before every retry.</summary>
        public const float RetryPauseSeconds = 2f;

        public WebRequest request;
        public bool isDownload;
        public readonly WaitSeconds dowLoadWait = new(RetryPauseSeconds);
        public ABResFile ABFile;
        public string rootURL;
        public int downErrorNum;

        /// <summary>A new slot that fetches files from <paramref name="rootURL"/> (ending in "/"); no request yet.</summary>
        public ABDownLoad(string rootURL)
        {
            this.rootURL = rootURL;
        }

        /// <summary>Bytes received so far by the current request; 0 without a request or while its progress is 0.</summary>
        public ulong ByteDownloaded
        {
            get
            {
                if (request == null || request.DownloadProgress == 0f)
                {
                    return 0;
                }
                return request.DownloadedBytes;
            }
        }

        /// <summary>True when the slot may take a new file: its file is saved, or it never had a request.</summary>
        public bool IsCanDownload => isDownload || request == null;

        /// <summary>True once the current file has been received, verified and saved.</summary>
        public bool IsDownload => isDownload;

        /// <summary>The complete body received by the current request.</summary>
        public byte[] Data => request?.Data;

        /// <summary>Starts an attempt for <paramref name="entry"/> and returns at once; the attempt continues over frames.</summary>
        /// <param name="entry">The list entry to fetch.</param>
        /// <param name="isRetry">False when the loop hands the file over (the failure counter restarts), true for the slot's own retries.</param>
        public void DownloadAsync(ABResFile entry, bool isRetry)
        {
            ArgumentNullException.ThrowIfNull(entry);
            Attempt(entry, isRetry).Forget();
        }

        private async Task Attempt(ABResFile entry, bool isRetry)
        {
            isDownload = false;
            ABFile = entry;
            if (!isRetry)
            {
                downErrorNum = 0;
            }
            string url = rootURL + entry.File;
            request?.Dispose();
            request = WebRequest.Get(url);
            string error = await Receive(request, entry.Size);

            if (!string.IsNullOrEmpty(error))
            {
                CLog.Error("DownLoad Error:" + url + "  " + error);
                downErrorNum += 1;
                await dowLoadWait;
                DownloadAsync(entry, true);
                if (downErrorNum >= FailuresPerDialog)
                {
                    downErrorNum = 0;
                    ShowError(VerCheckLang.Version_Update_Error, entry);
                }
                return;
            }

            byte[] data = request.Data;
            string md5 = await Task.Run(() => MD5Utils.MD5ByteFile(data));
            if (string.Equals(md5, entry.MD5, StringComparison.Ordinal))
            {
                try
                {
                    string path = ResFilePath.Combine(AppSetting.PersistentDataPath, entry.File);
                    await Task.Run(() => Save(path, data));
                    isDownload = true;
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    CLog.Error("文件保存失败！！！！" + entry.File + "\n" + ex.Message);
                    await dowLoadWait;
                    DownloadAsync(entry, true);
                }
                return;
            }

            downErrorNum += 1;
            if (downErrorNum >= FailuresPerDialog)
            {
                downErrorNum = 0;
                ShowError(VerCheckLang.Version_Update_MD5Error, entry);
            }
            CLog.Error("文件MD5值错误 配置MD5:" + entry.MD5 + "  实际下载MD5:" + md5);
            await dowLoadWait;
            DownloadAsync(entry, true);
        }

        /// <summary>
        /// Sends the request and waits until it ends; null on success, else the error text. A body that grows
        /// beyond <paramref name="size"/> bytes is aborted at once, so a broken server cannot fill memory or disk.
        /// </summary>
        private static async Task<string> Receive(WebRequest request, ulong size)
        {
            _ = request.SendAsync();
            while (!request.IsDone)
            {
                if (request.DownloadedBytes > size)
                {
                    request.Abort();
                    return TooLong(size);
                }
                await Wait.NextFrame();
            }
            if (!string.IsNullOrEmpty(request.Error))
            {
                return request.Error;
            }
            if ((ulong)request.Data.LongLength > size)
            {
                return TooLong(size);
            }
            return null;
        }

        private static string TooLong(ulong size) =>
            string.Format(CultureInfo.InvariantCulture, "the body is longer than the {0} bytes its list entry names", size);

        private static void Save(string path, byte[] data)
        {
            string folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            {
                Directory.CreateDirectory(folder);
            }
            AtomicFile.WriteAllBytesViaFixedTemp(path, data);
        }

        private static void ShowError(string text, ABResFile entry)
        {
            VersionCheckMgr manager = Mgr.VersionCheck;
            if (manager != null)
            {
                manager.ShowError(text.Replace("{0}", entry.File, StringComparison.Ordinal));
            }
        }
    }
}
