using MapEditor;

namespace HeroModelEditor
{
    /// <summary>
    /// The models of a designer project and their offset rows: one entry per hero skeleton file ("*.json" under
    /// <see cref="SkeletonFolder"/> and its sub-folders), given its row from the table file when it has one.
    /// </summary>
    /// <remarks>
    /// Files are taken folder by folder in name order, a folder's own files before its sub-folders. Rows of models
    /// without a skeleton file are dropped. Problems do not stop the load: two files of one name keep the first and
    /// name both; a table that cannot be read leaves every model without a row and is kept in
    /// <see cref="TableError"/>, so that a save can ask before it writes over the file.
    /// </remarks>
    public sealed class HeroModelTable
    {
        /// <summary>The hero skeleton folder, relative to the designer project.</summary>
        public const string SkeletonFolder = "Assets/GameRes/BundleRes/SkeletonAnimation/Hero/";

        private HeroModelTable(string root)
        {
            Root = root;
        }

        /// <summary>The designer project's folder.</summary>
        public string Root { get; }

        /// <summary>The table file's full path.</summary>
        public string TablePath => Path.Combine(Root, HeroModelSettingFile.RelativePath);

        /// <summary>Model name to its row (null until it has one), in the order the skeleton files were found.</summary>
        public OrderedDictionary<string, HeroModelSetting> Models { get; } = new(StringComparer.Ordinal);

        /// <summary>The skeleton file of each model, relative to the skeleton folder.</summary>
        public Dictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

        /// <summary>What went wrong while loading, one line each, for the screen and the log.</summary>
        public List<string> Problems { get; } = new();

        /// <summary>Why the table file could not be read (with its line and column when it is not valid), or null.</summary>
        public string TableError { get; private set; }

        /// <summary>Models of rows that were dropped because their skeleton file is gone.</summary>
        public List<string> DroppedRows { get; } = new();

        /// <summary>Reads the skeleton folder and the table of the project at <paramref name="root"/>.</summary>
        public static HeroModelTable Load(string root)
        {
            var table = new HeroModelTable(Path.GetFullPath(root));
            table.FindModels();
            table.ReadRows();
            return table;
        }

        /// <summary>The rows that exist, in model order: what a save writes.</summary>
        public List<HeroModelSetting> Rows() => Models.Values.Where(row => row != null).ToList();

        /// <summary>Writes <see cref="Rows"/> to the table file (atomically); afterwards the file is this table's own.</summary>
        public void Save()
        {
            HeroModelSettingFile.Write(TablePath, Rows());
            TableError = null;
        }

        private void FindModels()
        {
            string folder = Path.Combine(Root, SkeletonFolder);
            if (!Directory.Exists(folder))
            {
                Problems.Add($"no hero skeleton folder {SkeletonFolder} in {Root}");
                return;
            }
            var folders = new Stack<string>();
            folders.Push(folder);
            while (folders.Count > 0)
            {
                string current = folders.Pop();
                foreach (string file in Directory.GetFiles(current, "*.json").Order(StringComparer.Ordinal))
                {
                    string name = Path.GetFileNameWithoutExtension(file);
                    string relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
                    if (Files.TryGetValue(name, out string first))
                    {
                        Problems.Add($"two skeleton files are named {name}: {first} and {relative}; {first} is used");
                        continue;
                    }
                    Files[name] = relative;
                    Models.Add(name, null);
                }
                foreach (string sub in Directory.GetDirectories(current).Order(StringComparer.Ordinal).Reverse())
                {
                    folders.Push(sub);
                }
            }
            if (Models.Count == 0)
            {
                Problems.Add($"no hero skeleton files (*.json) under {SkeletonFolder}");
            }
        }

        private void ReadRows()
        {
            string path = TablePath;
            if (!File.Exists(path))
            {
                return;
            }
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                TableError = $"{HeroModelSettingFile.RelativePath} could not be read: {ex.Message}";
                Problems.Add(TableError);
                return;
            }
            List<HeroModelSetting> rows = HeroModelSettingFile.Parse(HeroModelSettingFile.RelativePath, bytes, out ConfigIssue error);
            if (rows == null)
            {
                TableError = $"{error.Location}: {error.Message}";
                Problems.Add(TableError);
                return;
            }
            foreach (HeroModelSetting row in rows)
            {
                if (Models.ContainsKey(row.Model))
                {
                    Models[row.Model] = row;
                }
                else
                {
                    DroppedRows.Add(row.Model);
                }
            }
        }
    }
}
