using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Data;
using Engine.Loop;
using Engine.Net;
using Engine.Objects;
using Engine.Services;
using Engine.Tweening;
using Engine.UI.Controls;

namespace CSF
{
    /// <summary>
    /// Makes the device's resources match the resource server before the game script is loaded: fetches the
    /// server's version record, compares the installed (or packaged) resource list with the server's, downloads
    /// the changed files with up to five slots while the update screen shows sizes, speed and progress, and
    /// finally registers, for every resource file, the URL to open it from.
    /// </summary>
    /// <remarks>
    /// Main thread only; every step is a cooperative task whose waits resume at a later frame. Network failures
    /// are never fatal: they are logged and offered for retry without limit. A version record or resource list
    /// that cannot be read (bad format, unsafe file names) is handled like a failed request: logged and shown with
    /// the request error dialog, whose confirm repeats the request. An exception escaping a step is reported as an
    /// unhandled error of the main-thread context and leaves <see cref="isUpdateCheckComplete"/> false.
    /// </remarks>
    public sealed class VersionCheckMgr : BaseMgr<VersionCheckMgr>
    {
        /// <summary>Built-in path of the update screen's object template.</summary>
        public const string ScreenTemplatePath = "VersionCheck/VersionCheckUI";

        /// <summary>Most download slots that run at once.</summary>
        public const int MaxDownloadSlots = 5;

        /// <summary>When true, the download question is answered with confirm without showing it (the app's --yes).</summary>
        public static bool AutoConfirmDownload;

        public int ResVersion;
        public VersionInfo remoteVersion;
        public ABResInfo remoteABRes;
        public ABResInfo streamingABRes;
        public ABResInfo persistentABRes;
        public Queue<ABResFile> needUpdateList = new();
        public ulong totalSizeVer;
        public ulong downSizeVer;
        public VersionCheckUI checkUI;
        public bool isUpdateCheckComplete;

        // State of the download loop, reset when it starts.
        private List<ABDownLoad> _downLoads = new();
        private ulong loadCompleteSize;
        private ulong loadingSize;
        private long downTime;
        private ulong secDownSize;
        private ulong currDownSize;
        private bool isFirstSce;
        private int saveABFileTime;
        private int newDownloadSuccFile;
        private readonly Stopwatch _stopwatch = new();
        private bool isAllLoadComplate;

        // Queued entries whose file is not saved yet: the periodic saves of the installed list mark them unsaved.
        private readonly HashSet<ABResFile> _unsaved = new();

        // Game data found damaged after the check, waiting for Repair; and how often --yes repaired without asking.
        private readonly List<(string File, DamageKind Kind)> _damage = new();
        private int _autoRepairs;
        private const int MaxAutoRepairs = 3;

        /// <summary>The download slots of the running download loop (empty before it starts and after it ends).</summary>
        public IReadOnlyList<ABDownLoad> DownloadSlots => _downLoads;

        /// <summary>True once the download loop has saved every queued file and written the installed list.</summary>
        public bool IsAllLoadComplete => isAllLoadComplate;

        /// <summary>The speed shown on the screen, in bytes per second.</summary>
        public ulong CurrentSpeed => currDownSize;

        /// <summary>
        /// True in development mode unless its version check switch (<see cref="AppSetting.EditorVerCheckt"/>) is on or it
        /// runs as a release (<see cref="AppSetting.IsRelease"/>, which needs the downloaded resources): the check then
        /// completes at once, and the bundles and the script come from the development folders.
        /// </summary>
        public static bool SkipsVersionCheck => Application.IsEditor && !AppSetting.EditorVerCheckt && !AppSetting.IsRelease;

        /// <summary>Full path of the installed list in the writable data folder.</summary>
        public static string InstalledListPath => AppSetting.PersistentDataPath + AppSetting.ABFiles;

        /// <summary>
        /// Runs the whole check: shows the update screen, asks the server, downloads what is needed and registers
        /// the bundle locations. Completes once the resources are current; the screen stays until <see cref="Close"/>.
        /// </summary>
        public async Task Check()
        {
            InstalledFiles.RemoveLeftovers(Application.PersistentDataPath);
            CreateScreen();
            await Wait.NextFrame();
            SetVersion(0);
            SetTitle(VerCheckLang.CheckResInfo);
            if (SkipsVersionCheck)
            {
                // Development mode reads the exported bundles and the script's development folder: no server is needed.
                CLog.Sys("development mode without the version check (its switch EditorVerCheckt is off): bundles from " + ResUtil.GetRelativePath());
                SetComplate(null);
            }
            else
            {
                ValidationVersion().Forget();
            }
            await Wait.Until(() => isUpdateCheckComplete);
            SetValue(0, true);
            SetTitle(VerCheckLang.InitRes);
            SetValue(0.8f, false);
            await Wait.EndOfFrame();
        }

        /// <summary>Animates the update screen out and destroys it; returns at once, the work continues over frames.</summary>
        public void Close() => CloseScreen().Forget();

        /// <summary>
        /// Asks the server again whether a newer resource version flagged as forced is offered for this platform.
        /// A failed request yields false; a version record that cannot be parsed fails the task.
        /// </summary>
        public async Task<bool> CheckRemoteUpdate()
        {
            SignedText fetched = await SignedText.FetchAsync(VersionURL());
            if (fetched.Error != null)
            {
                return false;
            }
            VersionInfo record = VersionRecord.FindFirstForPlatform(VersionRecord.Parse(fetched.Text), AppSetting.PlatformName);
            return record != null && record.ResVersion > ResVersion && record.IsForcedUpdate;
        }

        /// <summary>True when game data was found damaged since the last <see cref="Repair"/> (see <see cref="ReportDamaged"/>).</summary>
        public bool HasDamage => _damage.Count > 0;

        /// <summary>
        /// Records game data found damaged after the check: an installed file that the bundle loader cannot open,
        /// or a game script that fails its signature. Writes one error line; an installed file is marked not
        /// installed at once, so even a restart fetches it again. <paramref name="file"/> is null for damage that
        /// no file of the lists can repair (the development script files).
        /// </summary>
        public void ReportDamaged(string file, string reason, DamageKind kind)
        {
            CLog.Error("damaged game data: " + (file ?? "the game script") + " (" + reason + ")"
                + (file != null ? "; it is marked not installed and fetched again" : ""));
            if (file != null)
            {
                MarkNotInstalled(new[] { file });
            }
            _damage.Add((file, kind));
        }

        /// <summary>
        /// Repairs what <see cref="ReportDamaged"/> recorded, so the start-up can run its failed step again: shows
        /// the request error dialog (for a damaged script the question that the game data is damaged, whose cancel
        /// quits), and on confirm lets the bundle loader forget the damaged bundles and runs the check again, which
        /// fetches them. Completes when the check has completed again.
        /// </summary>
        public async Task Repair()
        {
            var damage = _damage.ToList();
            _damage.Clear();
            if (damage.Count == 0)
            {
                return;
            }
            if (!AutoRepair() && checkUI.IsAlive())
            {
                var answered = new TaskCompletionSource();
                if (damage.Any(d => d.Kind == DamageKind.Script))
                {
                    checkUI.Confirm(() => answered.TrySetResult(), Quit, VerCheckLang.Version_Data_Damaged, VerCheckLang.ErrorTitle, false);
                }
                else
                {
                    Alert(VerCheckLang.Request_Version_Error, () => answered.TrySetResult());
                }
                await answered.Task;
            }
            List<string> files = damage.Where(d => d.File != null).Select(d => d.File).Distinct(StringComparer.Ordinal).ToList();
            if (files.Count == 0)
            {
                return;
            }
            BundleLoader.Forget(files);
            BundleLoader.bundleURL.Clear();
            isUpdateCheckComplete = false;
            SetTitle(VerCheckLang.CheckResInfo);
            ValidationVersion().Forget();
            await Wait.Until(() => isUpdateCheckComplete);
            SetTitle(VerCheckLang.InitRes);
        }

        /// <summary>Shows <paramref name="text"/> in the screen's dialog as an alert without title and actions.</summary>
        public void ShowError(string text)
        {
            if (checkUI.IsAlive())
            {
                checkUI.Confirm(null, null, text, null, true);
            }
        }

        /// <summary>Sets the screen's information line.</summary>
        public void SetTitle(string text)
        {
            if (checkUI.IsAlive() && checkUI.txtInfo != null)
            {
                checkUI.txtInfo.Value = text;
            }
        }

        /// <summary>
        /// Sets the progress bar (0 to 1), at once or animated. An animated move never runs the bar backwards,
        /// except to 0, which takes effect at once; a full bar takes one second.
        /// </summary>
        public void SetValue(float value, bool immediately)
        {
            Slider slider = checkUI.IsAlive() ? checkUI.sliderProg : null;
            if (slider == null)
            {
                return;
            }
            DOTween.Kill(slider);
            if (immediately)
            {
                slider.Value = value;
                return;
            }
            float current = slider.Value;
            if (value != 0f && value < current)
            {
                return;
            }
            float duration = value - current;
            if (duration <= 0f)
            {
                slider.Value = value;
                return;
            }
            slider.DOValue(value, duration);
        }

        /// <summary><see cref="SetTitle"/>, then <see cref="SetValue"/> animated.</summary>
        public void SetInfo(string text, float value)
        {
            SetTitle(text);
            SetValue(value, false);
        }

        /// <summary>Shows the application's version, followed by "." and the resource version when it is above 0.</summary>
        public void SetVersion(int resVersion)
        {
            if (checkUI.IsAlive() && checkUI.txtVersion != null)
            {
                checkUI.txtVersion.Value = VersionText(resVersion);
            }
        }

        /// <summary>The version line's text for a resource version.</summary>
        public static string VersionText(int resVersion) =>
            resVersion > 0 ? Application.Version + "." + resVersion.ToString(CultureInfo.InvariantCulture) : Application.Version;

        /// <summary>A size text: up to 1048576 bytes in K, above in M, with two decimals in the current culture.</summary>
        public static string getSizeString(ulong bytes)
        {
            if (bytes <= 1048576UL)
            {
                return ((float)bytes / 1024f).ToString("f2", CultureInfo.CurrentCulture) + "K";
            }
            return ((float)bytes / 1048576f).ToString("f2", CultureInfo.CurrentCulture) + "M";
        }

        /// <summary>Ends the application (cancel of the download question).</summary>
        public void Quit() => Application.Quit();

        // The cancel of the download question: said in the log, then the application ends.
        private void DeclineDownload()
        {
            CLog.Sys("the download of " + getSizeString(totalSizeVer - downSizeVer) + " was cancelled: the application ends");
            Quit();
        }

        /// <summary>Destroys the update screen's scene object.</summary>
        public override void Dispose()
        {
            base.Dispose();
            if (checkUI.IsAlive() && checkUI.SceneObject.IsAlive())
            {
                EngineObject.Destroy(checkUI.SceneObject);
            }
        }

        /// <summary>The version record's URL, with a cache-busting time query unless the server is a CDN.</summary>
        public static string VersionURL()
        {
            string url = AppSetting.HTTPServerURL + AppSetting.VersionFile;
            if (!AppSetting.IsCDN)
            {
                url += "?t=" + DateTime.Now.ToString("u", CultureInfo.InvariantCulture);
            }
            return url;
        }

        private void CreateScreen()
        {
            SceneObject template = BuiltinResources.Load<SceneObject>(ScreenTemplatePath);
            if (template == null)
            {
                throw new InvalidOperationException($"the version check cannot show the update screen: the template \"{ScreenTemplatePath}\" is missing from the built-in resources");
            }
            SceneObject screen = EngineObject.Instantiate(template);
            screen.SetActive(true);
            checkUI = screen.GetComponent<VersionCheckUI>()
                ?? throw new InvalidOperationException($"the version check cannot show the update screen: the template \"{ScreenTemplatePath}\" has no VersionCheckUI component");
            SceneObject canvas = Mgr.UI.IsAlive() ? Mgr.UI.canvas : null;
            if (canvas.IsAlive())
            {
                screen.Transform.SetParent(canvas.Transform, false);
            }
            else
            {
                CLog.Error("VersionCheckUI: no UI canvas to show the update screen on");
            }
            if (screen.RectTransform is RectTransform rect)
            {
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = Vector2.One;
                rect.OffsetMin = Vector2.Zero;
                rect.OffsetMax = Vector2.Zero;
            }
            screen.Transform.LocalScale = Vector3.One;
        }

        private async Task CloseScreen()
        {
            SetValue(1f, false);
            await new WaitSeconds(0.3f);
            if (checkUI.IsAlive() && Mgr.UI.IsAlive())
            {
                await Mgr.UI.UIAnim(checkUI.SceneObject, EUIAnim.FadeOut);
            }
            Dispose();
        }

        private void Alert(string content, Action confirm)
        {
            checkUI.Confirm(confirm, null, content, VerCheckLang.ErrorTitle, true);
        }

        /// <summary>Fetches the version record, selects this platform's record and decides how to go on.</summary>
        private async Task ValidationVersion()
        {
            string url = VersionURL();
            CLog.Error("VersionURL:" + url);
            SignedText fetched = await SignedText.FetchAsync(url);
            if (fetched.Error != null)
            {
                RequestFailed(url, fetched.Error, RetryVersion);
                return;
            }
            string text = fetched.Text;

            VersionInfo record;
            try
            {
                record = VersionRecord.SelectForPlatform(VersionRecord.Parse(text), AppSetting.PlatformName);
            }
            catch (FormatException ex)
            {
                RequestFailed(url, ex.Message, RetryVersion);
                return;
            }
            if (record == null)
            {
                Alert(VerCheckLang.Version_Platform_Error, RetryVersion);
                return;
            }
            remoteVersion = record;
            AppSetting.IsCheckVer = record.IsCheckVer;
            AppSetting.IsForcedUpdate = record.IsForcedUpdate;

            if (string.CompareOrdinal(Application.Version, record.AppVersion) < 0)
            {
                checkUI.Confirm(() =>
                {
                    if (!string.IsNullOrEmpty(record.AppDownloadURL))
                    {
                        Application.OpenUrl(record.AppDownloadURL);
                    }
                    Quit();
                }, null, VerCheckLang.Version_Low, VerCheckLang.ErrorTitle, true, final: true);
                return;
            }

            await ReadInstalledList();
            if (persistentABRes != null)
            {
                SetVersion(persistentABRes.Version);
                if (persistentABRes.Version >= remoteVersion.ResVersion)
                {
                    SetComplate(persistentABRes);
                    return;
                }
            }
            await loadRemoteABFiles();
        }

        private void RetryVersion() => ValidationVersion().Forget();

        /// <summary>
        /// A request of the check that failed or brought something unusable: one error line with its URL, and the
        /// request error dialog, whose confirm runs <paramref name="retry"/>.
        /// </summary>
        private void RequestFailed(string url, string problem, Action retry)
        {
            CLog.Error("URL Error[" + url + "]:" + problem + " ");
            isUpdateCheckComplete = false;
            Alert(VerCheckLang.Request_Version_Error, retry);
        }

        private void RetryRemoteList() => loadRemoteABFiles().Forget();

        /// <summary>Chooses the installed list: the packaged one when it is current, else the one in the data folder, else the packaged one.</summary>
        private async Task ReadInstalledList()
        {
            streamingABRes = await ReadPackagedList();
            if (streamingABRes != null && streamingABRes.Version >= remoteVersion.ResVersion)
            {
                persistentABRes = streamingABRes;
                CLog.Error("Use StreamingABFiles");
                return;
            }

            string url = AppSetting.PersistentDataURL + AppSetting.ABFiles;
            InstalledFiles.ClearFileSlot(InstalledListPath);
            using (WebRequest request = UpdateRequests.ForList(url))
            {
                await request;
                if (string.IsNullOrEmpty(request.Error))
                {
                    try
                    {
                        persistentABRes = new ABResInfo(request.Text, false);
                        return;
                    }
                    catch (FormatException ex)
                    {
                        // A damaged installed list is as good as none: every file is compared again.
                        CLog.Error("Load PersistentData Error:" + ex.Message);
                    }
                }
            }
            // Read again as the first time, without logging its path a second time.
            streamingABRes = await ReadPackagedList(logPath: false);
            persistentABRes = streamingABRes;
        }

        private static async Task<ABResInfo> ReadPackagedList(bool logPath = true)
        {
            string url = AppSetting.StreamingAssetsURL + AppSetting.ABFiles;
            if (logPath)
            {
                CLog.Error(url);
            }
            using WebRequest request = UpdateRequests.ForList(url);
            await request;
            if (!string.IsNullOrEmpty(request.Error))
            {
                CLog.Error("Load StreamingAssets Error:" + request.Error);
                return null;
            }
            try
            {
                return new ABResInfo(request.Text, true);
            }
            catch (FormatException ex)
            {
                CLog.Error("Load StreamingAssets Error:" + ex.Message);
                return null;
            }
        }

        /// <summary>Fetches the remote list, compares it with the installed one and asks whether to download.</summary>
        private async Task loadRemoteABFiles()
        {
            string url = remoteVersion.ResURL + AppSetting.ABFiles;
            SignedText fetched = await SignedText.FetchAsync(url);
            if (fetched.Error != null)
            {
                RequestFailed(url, fetched.Error, RetryRemoteList);
                return;
            }
            string text = fetched.Text;
            try
            {
                remoteABRes = new ABResInfo(text, false);
            }
            catch (FormatException ex)
            {
                RequestFailed(url, ex.Message, RetryRemoteList);
                return;
            }
            if (IsStaleList(url))
            {
                return;
            }

            Compare();
            if (needUpdateList.Count > 0)
            {
                CLog.Error("需要更新资源数：" + needUpdateList.Count);
                if (!CanWriteDataFolder())
                {
                    isUpdateCheckComplete = false;
                    Alert(VerCheckLang.Request_Version_Error, RetryRemoteList);
                    return;
                }
                if (AutoConfirmDownload)
                {
                    CLog.Sys("download question answered with confirm: " + getSizeString(totalSizeVer - downSizeVer));
                    updateABFile().Forget();
                    return;
                }
                string content = VerCheckLang.Version_Update_Confirm_Content.Replace("{0}", getSizeString(totalSizeVer - downSizeVer), StringComparison.Ordinal);
                checkUI.Confirm(() => updateABFile().Forget(), DeclineDownload, content, VerCheckLang.Version_Update_Confirm_Title, false);
                return;
            }
            // Nothing to fetch: the installed list stays as it is, so the same comparison runs at the next start.
            SetComplate(persistentABRes ?? remoteABRes);
        }

        /// <summary>Decides, entry by entry in remote-list order, what must be downloaded; fills the queue and the totals.</summary>
        private void Compare()
        {
            needUpdateList = new Queue<ABResFile>();
            _unsaved.Clear();
            totalSizeVer = 0;
            downSizeVer = 0;
            int version = remoteABRes.Version;
            foreach (ABResFile remote in remoteABRes.dicFileInfo.Values)
            {
                ABResFile installed = null;
                persistentABRes?.dicFileInfo.TryGetValue(remote.File, out installed);
                if (installed == null
                    || installed.Version == ABResInfo.UnsavedVersion
                    || (installed.MD5 != remote.MD5 && version > installed.Version)
                    || (!installed.isStreaming && !File.Exists(ResFilePath.Combine(AppSetting.PersistentDataPath, installed.File))))
                {
                    // Missing, never finished by an earlier run, changed, or its downloaded copy is gone.
                    remote.isStreaming = false;
                    remote.Version = version;
                    needUpdateList.Enqueue(remote);
                    _unsaved.Add(remote);
                    totalSizeVer += remote.Size;
                }
                else if (!installed.isStreaming && installed.Version == version)
                {
                    // Fetched by an earlier, interrupted run.
                    remote.Version = installed.Version;
                    totalSizeVer += remote.Size;
                    downSizeVer += remote.Size;
                }
                else
                {
                    // The installed copy stays in use.
                    remote.isStreaming = installed.isStreaming;
                    remote.Version = installed.Version;
                }
            }
        }

        /// <summary>The download loop: hands queued files to free slots, shows progress and speed, saves the installed list.</summary>
        private async Task updateABFile()
        {
            SetTitle(FormatUpdate(getSizeString(downSizeVer), getSizeString(totalSizeVer), "0K"));
            SetValue(Fraction(downSizeVer), true);

            int count = Math.Min(MaxDownloadSlots, needUpdateList.Count);
            _downLoads = new List<ABDownLoad>(count);
            for (int i = 0; i < count; i++)
            {
                _downLoads.Add(new ABDownLoad(remoteVersion.ResURL));
            }
            loadCompleteSize = 0;
            loadingSize = 0;
            downTime = 0;
            secDownSize = 0;
            currDownSize = 0;
            isFirstSce = true;
            saveABFileTime = 0;
            newDownloadSuccFile = 0;
            isAllLoadComplate = false;
            _stopwatch.Restart();

            // The loop counts in frames (one slot start per frame, a frame after every pass): while it runs the
            // host ticks the engine's frames faster than it presents them, so the pace is the network's.
            IDisposable pace = Engine.EngineHost.Current?.FrameRates.Request(Math.Max(1, AppSetting.Settings?.UpdateFrameRate ?? DefaultUpdateFrameRate));
            try
            {
                await RunDownloadPasses();
            }
            finally
            {
                pace?.Dispose();
            }

            await FinishDownload();
        }

        /// <summary>Engine frames a second during the download loop when the settings name none.</summary>
        public const int DefaultUpdateFrameRate = 1000;

        /// <summary>The passes of the download loop (see <see cref="updateABFile"/>), until no slot is left.</summary>
        private async Task RunDownloadPasses()
        {
            while (true)
            {
                loadingSize = 0;
                for (int i = _downLoads.Count - 1; i >= 0; i--)
                {
                    ABDownLoad slot = _downLoads[i];
                    if (!slot.IsCanDownload)
                    {
                        loadingSize += slot.ByteDownloaded;
                        continue;
                    }
                    if (slot.IsDownload)
                    {
                        newDownloadSuccFile += 1;
                        _unsaved.Remove(slot.ABFile);
                    }
                    loadCompleteSize += slot.ByteDownloaded;
                    if (needUpdateList.Count > 0)
                    {
                        slot.DownloadAsync(needUpdateList.Dequeue(), false);
                        await Wait.NextFrame();
                    }
                    else
                    {
                        _downLoads.RemoveAt(i);
                        break;
                    }
                }

                downTime += _stopwatch.ElapsedMilliseconds;
                _stopwatch.Restart();
                ulong done = loadCompleteSize + loadingSize + downSizeVer;
                if (isFirstSce)
                {
                    currDownSize = done;
                }
                if (downTime > 1000)
                {
                    downTime -= 1000;
                    currDownSize = done > secDownSize ? done - secDownSize : 0;
                    secDownSize = done;
                    isFirstSce = false;
                    saveABFileTime += 1;
                    if (saveABFileTime >= 2 && newDownloadSuccFile >= 1 && _downLoads.Count > 0 && TrySaveABFileInfo(false))
                    {
                        saveABFileTime = 0;
                        newDownloadSuccFile = 0;
                    }
                }
                SetTitle(FormatUpdate(getSizeString(done), getSizeString(totalSizeVer), getSizeString(currDownSize)));
                SetValue(Fraction(done), false);

                await Wait.NextFrame();
                if (_downLoads.Count == 0)
                {
                    break;
                }
            }
        }

        /// <summary>
        /// Writes the installed list as complete and completes with the remote list; when the list cannot be
        /// written the request error dialog is shown and its confirm tries again.
        /// </summary>
        private async Task FinishDownload()
        {
            if (!TrySaveABFileInfo(true))
            {
                Alert(VerCheckLang.Request_Version_Error, () => FinishDownload().Forget());
                return;
            }
            isAllLoadComplate = true;
            _stopwatch.Stop();
            SetTitle(VerCheckLang.Version_Update_Complate);
            SetValue(1f, false);
            await new WaitSeconds(0.5f);
            SetComplate(remoteABRes);
        }

        /// <summary><see cref="saveABFileInfo"/>; false, after an error line, when the file system refuses it.</summary>
        private bool TrySaveABFileInfo(bool isAllUpdated)
        {
            try
            {
                saveABFileInfo(isAllUpdated);
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                CLog.Error("the installed list " + InstalledListPath + " cannot be written: " + ex.Message);
                return false;
            }
        }

        /// <summary>True when the data folder can be written; otherwise an error line names it and why.</summary>
        private static bool CanWriteDataFolder()
        {
            string problem = FolderProbe.WhyNotWritable(AppSetting.PersistentDataPath);
            if (problem == null)
            {
                return true;
            }
            CLog.Error("the data folder " + AppSetting.PersistentDataPath + " cannot be written: " + problem);
            return false;
        }

        /// <summary>
        /// Writes the installed list from the remote list: header version = the remote version when every file is
        /// updated, else 0; entries whose file is not saved yet carry <see cref="ABResInfo.UnsavedVersion"/>, so an
        /// interrupted update never counts a stale copy as fetched. Written through a temporary file.
        /// </summary>
        private void saveABFileInfo(bool isAllUpdated)
        {
            InstalledFiles.ClearFileSlot(InstalledListPath);
            ABResInfo.WriteInstalledList(InstalledListPath, remoteABRes, isAllUpdated, entry => !_unsaved.Contains(entry));
        }

        /// <summary>
        /// Before the list is put into use: every file it reads from the data folder must be there with its listed
        /// size. Damaged ones are logged, marked not installed, and the request error dialog's confirm checks again
        /// (which fetches them). True when the check must wait for that.
        /// </summary>
        private bool RepairInstalledFiles(ABResInfo list)
        {
            List<(ABResFile Entry, string Reason)> damaged = InstalledFiles.FindDamaged(list, AppSetting.PersistentDataPath);
            if (damaged.Count == 0)
            {
                return false;
            }
            foreach ((ABResFile entry, string reason) in damaged)
            {
                CLog.Error("installed file " + entry.File + " is damaged (" + reason + "); it is fetched again");
            }
            MarkNotInstalled(damaged.Select(d => d.Entry.File));
            isUpdateCheckComplete = false;
            if (AutoRepair())
            {
                RetryVersion();
            }
            else
            {
                Alert(VerCheckLang.Request_Version_Error, RetryVersion);
            }
            return true;
        }

        /// <summary>
        /// With --yes, damaged data is fetched again without asking, up to three times a run (then the dialog
        /// asks, so a disk that keeps damaging files cannot keep the update in a loop); one line says so.
        /// </summary>
        private bool AutoRepair()
        {
            if (!AutoConfirmDownload || _autoRepairs >= MaxAutoRepairs)
            {
                return false;
            }
            _autoRepairs++;
            CLog.Sys("damaged game data: fetching it again without asking (--yes)");
            return true;
        }

        private static void MarkNotInstalled(IEnumerable<string> files)
        {
            try
            {
                InstalledFiles.MarkNotInstalled(InstalledListPath, files);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                CLog.Error("the installed list " + InstalledListPath + " cannot be written: " + ex.Message);
            }
        }

        /// <summary>Registers every file's location with the bundle loader, drops the lists and releases <see cref="Check"/>.</summary>
        private void SetComplate(ABResInfo list)
        {
            if (RepairInstalledFiles(list))
            {
                return;
            }
            ResVersion = list?.Version ?? 0;
            if (list != null)
            {
                foreach (ABResFile entry in list.dicFileInfo.Values)
                {
                    string url = entry.isStreaming
                        ? AppSetting.StreamingAssetsURL + entry.File
                        : AppSetting.PersistentDataURL + ResFilePath.EscapeUrlPath(entry.File);
                    BundleLoader.bundleURL.Add(entry.File, url);
                }
            }
            remoteABRes?.Dispose();
            streamingABRes?.Dispose();
            persistentABRes?.Dispose();
            isUpdateCheckComplete = true;
        }

        /// <summary>
        /// A cache may still serve the list of an older resource version than the version record names; installing
        /// it would mix versions. Such a list is handled like a failed request of the list: logged, and the request
        /// error dialog's confirm fetches it again.
        /// </summary>
        private bool IsStaleList(string url)
        {
            if (remoteABRes.Version >= remoteVersion.ResVersion)
            {
                return false;
            }
            RequestFailed(url, "the list's resource version " + remoteABRes.Version.ToString(CultureInfo.InvariantCulture)
                + " is older than the version record's " + remoteVersion.ResVersion.ToString(CultureInfo.InvariantCulture), RetryRemoteList);
            return true;
        }

        private float Fraction(ulong done) => totalSizeVer == 0 ? 1f : (float)((double)done / totalSizeVer);

        private static string FormatUpdate(string done, string total, string speed) =>
            VerCheckLang.Version_Update
                .Replace("{0}", done, StringComparison.Ordinal)
                .Replace("{1}", total, StringComparison.Ordinal)
                .Replace("{2}", speed, StringComparison.Ordinal);
    }
}
