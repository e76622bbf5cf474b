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
    /// digest and the file write run together on the thread pool and are awaited once. Network failures, digest mismatches and
    /// failed saves share one counter: every fifth consecutive one shows an informational dialog (for a save,
    /// one that names its cause) and the slot keeps retrying every two seconds. The body's size limit is the
    /// entry's size, known before a byte is read: a larger announced length is refused at once, a longer or
    /// shorter body counts as a network failure, and so does a transfer that stalls for
    /// <see cref="WebRequest.DefaultStallTimeout"/> seconds or runs slower than the settings' low-speed limit.
    /// A file up to <see cref="ShellSettings.MaxInMemoryFileBytes"/> is received into one buffer of its listed
    /// size; a larger one goes straight into a temporary file beside its target, digested as it arrives.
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

        private byte[] _buffer;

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
            string url = rootURL + ResFilePath.EscapeUrlPath(entry.File);
            request?.Dispose();
            request = UpdateRequests.ForFile(url, entry.Size);
            string path = ResFilePath.Combine(AppSetting.PersistentDataPath, entry.File);
            DigestingFile target = null;
            // No array holds more than Array.MaxLength bytes, whatever the setting says: larger files stream to disk.
            long inMemory = Math.Min(AppSetting.Settings?.MaxInMemoryFileBytes ?? long.MaxValue, Array.MaxLength);
            if (entry.Size <= (ulong)Math.Max(0, inMemory))
            {
                // One buffer of the listed size for the file, kept for its retries: a failing server cannot make
                // the slot take a new one for every attempt.
                if (_buffer == null || (ulong)_buffer.LongLength != entry.Size)
                {
                    _buffer = GC.AllocateUninitializedArray<byte>((int)entry.Size);
                }
                request.BodyBuffer = _buffer;
            }
            else
            {
                _buffer = null;
                // Too large to hold: the body goes straight into a temporary file beside its target.
                try
                {
                    target = await Task.Run(() => DigestingFile.Create(path));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    await SaveFailed(entry, ex);
                    return;
                }
                request.BodyTarget = target;
            }
            await request;

            if (target?.WriteError != null)
            {
                target.Discard();
                await SaveFailed(entry, target.WriteError);
                return;
            }
            string error = request.Error;
            if (string.IsNullOrEmpty(error) && request.DownloadedBytes != entry.Size)
            {
                error = string.Format(CultureInfo.InvariantCulture, "the body has {0} bytes, not the {1} its list entry names", request.DownloadedBytes, entry.Size);
            }
            if (!string.IsNullOrEmpty(error))
            {
                target?.Discard();
                CLog.Error("DownLoad Error:" + url + "  " + error);
                await RetryAfterPause(entry, VerCheckLang.Version_Update_Error);
                return;
            }

            byte[] data = request.Data;
            // Digest and save in one trip to the thread pool: the slot is free at the frame after the file is saved.
            (string md5, Exception saveError) = await Task.Run(() => DigestAndSave(target, data, entry.MD5, path));
            if (string.Equals(md5, entry.MD5, StringComparison.Ordinal))
            {
                if (saveError == null)
                {
                    isDownload = true;
                }
                else
                {
                    await SaveFailed(entry, saveError);
                }
                return;
            }

            target?.Discard();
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
        /// The body's MD5 digest (of the buffer, or of the temporary file as it was written) and, when it is the
        /// expected one, the file saved in place; a failed save gives its error instead of throwing.
        /// </summary>
        private static (string Md5, Exception SaveError) DigestAndSave(DigestingFile target, byte[] data, string expected, string path)
        {
            string md5 = target != null ? target.Digest() : MD5Utils.MD5ByteFile(data);
            if (!string.Equals(md5, expected, StringComparison.Ordinal))
            {
                return (md5, null);
            }
            try
            {
                if (target != null)
                {
                    target.Commit(path);
                }
                else
                {
                    AtomicFile.WriteAllBytes(path, data);
                }
                return (md5, null);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return (md5, ex);
            }
        }

        /// <summary>
        /// A save that failed counts like a failed attempt: logged with the error's message, retried after the
        /// pause, and every fifth consecutive failure shows the dialog that names the cause (no space, no
        /// permission, name too long).
        /// </summary>
        private async Task SaveFailed(ABResFile entry, Exception ex)
        {
            CLog.Error("文件保存失败！！！！" + entry.File + "\n" + ex.Message);
            await RetryAfterPause(entry, SaveFailures.Text(SaveFailures.Classify(ex)));
        }

        /// <summary>
        /// A failed attempt that counts towards the dialog: after the pause the file is tried again, and every
        /// fifth consecutive failure shows <paramref name="dialogText"/> for it.
        /// </summary>
        private async Task RetryAfterPause(ABResFile entry, string dialogText)
        {
            downErrorNum += 1;
            await dowLoadWait;
            DownloadAsync(entry, true);
            if (downErrorNum >= FailuresPerDialog)
            {
                downErrorNum = 0;
                ShowError(dialogText, entry);
            }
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
