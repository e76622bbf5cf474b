using System.Globalization;
using Engine.Services;

namespace CSF
{
    /// <summary>
    /// Keeps the installed game data sound from one start to the next: removes what interrupted writes left,
    /// clears a folder out of a file's place, finds installed files that no longer match their list entries and
    /// marks them not installed, so that the next check fetches them again.
    /// </summary>
    /// <remarks>Main thread; every step touches the file system directly and is quick (no file is read whole).</remarks>
    public static class InstalledFiles
    {
        /// <summary>The prefix of what is moved aside out of a file's place.</summary>
        public const string AsidePrefix = Engine.Services.AtomicFile.ReservedPrefix + "aside-";

        private const int MaxDepth = 64;

        /// <summary>
        /// Removes every temporary file of <see cref="Engine.Services.AtomicFile"/> below <paramref name="root"/>
        /// (never following a link into another folder) and logs how many there were; returns that number.
        /// </summary>
        public static int RemoveLeftovers(string root)
        {
            if (string.IsNullOrEmpty(root) || !Directory.Exists(root))
            {
                return 0;
            }
            int removed = Sweep(root, 0);
            if (removed > 0)
            {
                CLog.Log("removed " + removed.ToString(CultureInfo.InvariantCulture) + " temporary file(s) left in " + root + " by an interrupted write");
            }
            return removed;
        }

        /// <summary>
        /// Makes room for a file at <paramref name="path"/>: a symbolic link there is removed, a folder is moved
        /// aside (renamed with <see cref="AsidePrefix"/>, logged). Returns the folder's new path, or null when
        /// nothing was moved.
        /// </summary>
        public static string ClearFileSlot(string path)
        {
            if (LinkGuard.RemoveLink(path) || !Directory.Exists(path))
            {
                return null;
            }
            string aside = Path.Combine(Path.GetDirectoryName(path), AsidePrefix + Path.GetFileName(path) + "-"
                + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture));
            Directory.Move(path, aside);
            CLog.Error("a folder stood where the file " + path + " belongs; it was moved aside to " + aside);
            return aside;
        }

        /// <summary>
        /// The entries of <paramref name="list"/> read from the data folder <paramref name="folder"/> whose file is
        /// missing, is not a plain file, or has another size than the entry names, each with the reason.
        /// </summary>
        public static List<(ABResFile Entry, string Reason)> FindDamaged(ABResInfo list, string folder)
        {
            var damaged = new List<(ABResFile, string)>();
            if (list == null)
            {
                return damaged;
            }
            foreach (ABResFile entry in list.dicFileInfo.Values)
            {
                if (entry.isStreaming)
                {
                    continue;
                }
                string reason = Check(ResFilePath.Combine(folder, entry.File), entry.Size);
                if (reason != null)
                {
                    damaged.Add((entry, reason));
                }
            }
            return damaged;
        }

        /// <summary>
        /// Marks <paramref name="files"/> as not installed in the installed list at <paramref name="listPath"/>:
        /// each entry gets version <see cref="ABResInfo.UnsavedVersion"/> and is read from the data folder, and
        /// the header's version becomes 0, so the next check compares the lists and fetches them. An installed
        /// list that cannot be read is removed (the next check then compares every file). Returns whether the
        /// list was changed.
        /// </summary>
        public static bool MarkNotInstalled(string listPath, IEnumerable<string> files)
        {
            ABResInfo list;
            try
            {
                var info = new FileInfo(listPath);
                if (!info.Exists)
                {
                    return false;
                }
                if (info.Length > (AppSetting.Settings?.MaxListBytes ?? long.MaxValue))
                {
                    throw new FormatException($"it is larger than {AppSetting.Settings.MaxListBytes} bytes");
                }
                list = new ABResInfo(File.ReadAllText(listPath), false);
            }
            catch (FormatException ex)
            {
                CLog.Error("the installed list " + listPath + " cannot be read (" + ex.Message + "); it is removed");
                File.Delete(listPath);
                return true;
            }
            bool changed = false;
            foreach (string file in files)
            {
                if (file != null && list.dicFileInfo.TryGetValue(file, out ABResFile entry))
                {
                    entry.Version = ABResInfo.UnsavedVersion;
                    entry.isStreaming = false;
                    changed = true;
                }
            }
            if (changed || list.Version != 0)
            {
                ABResInfo.WriteInstalledList(listPath, list, allUpdated: false);
                return true;
            }
            return false;
        }

        private static string Check(string path, ulong size)
        {
            if (LinkGuard.IsLink(path))
            {
                return "a symbolic link stands in its place";
            }
            if (Directory.Exists(path))
            {
                return "a folder stands in its place";
            }
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return "it is missing";
            }
            if ((ulong)info.Length != size)
            {
                return string.Create(CultureInfo.InvariantCulture, $"it has {info.Length} bytes, not the {size} of its list entry");
            }
            return null;
        }

        private static int Sweep(string folder, int depth)
        {
            int removed = 0;
            IEnumerable<string> entries;
            try
            {
                entries = Directory.EnumerateFileSystemEntries(folder).ToList();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return 0;
            }
            foreach (string entry in entries)
            {
                string name = Path.GetFileName(entry);
                bool link = LinkGuard.IsLink(entry);
                try
                {
                    if (Engine.Services.AtomicFile.IsTemporaryName(name))
                    {
                        if (!link && Directory.Exists(entry))
                        {
                            Directory.Delete(entry, recursive: true);
                        }
                        else
                        {
                            File.Delete(entry);
                        }
                        removed++;
                    }
                    else if (!link && depth < MaxDepth && Directory.Exists(entry))
                    {
                        removed += Sweep(entry, depth + 1);
                    }
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    CLog.Warning("cannot remove the leftover " + entry + ": " + ex.Message);
                }
            }
            return removed;
        }
    }
}
