using System.Numerics;
using CSF;
using Engine.Animation;
using Engine.Logging;
using Engine.Objects;
using Engine.UI;
using Engine.UI.Controls;
using MapEditor;

namespace HeroModelEditor
{
    /// <summary>
    /// The hero model offset editor: a drop-down of the project's hero models, the chosen model drawn at the five places
    /// of a battle layout (three slots), a pair of X and Y sliders per slot, and a save of every model's offsets to the
    /// table file.
    /// </summary>
    /// <remarks>
    /// <para>It runs in the designer project: paths are relative to the working directory. Skeletons load through the
    /// screen's own bundle manager from the project's exported bundles.</para>
    /// <para>What the screen says goes to <see cref="txtStatus"/> (and the log): the save ("saved", or why not), two skeleton
    /// files of one name, a skeleton that does not load, a table file that cannot be read. A table file that could not be
    /// read is only written over after <see cref="confirmPanel"/> was answered with <see cref="btnConfirm"/>.</para>
    /// </remarks>
    public class WarHeroEditScript : Behaviour
    {
        /// <summary>The text the screen shows after a save.</summary>
        public const string SavedText = "saved";

        /// <summary>What the confirmation asks before a table that could not be read is written over.</summary>
        public const string OverwriteQuestion = "The table file could not be read; saving replaces it with the rows shown here. Save anyway?";

        public Dropdown ddlModel;

        public Button btnSave;

        /// <summary>Slot r's X slider is element 2r, its Y slider element 2r + 1.</summary>
        public Slider[] sliderList = Array.Empty<Slider>();

        public AssetbundleMgr Assetbundle;

        /// <summary>Every skeleton view under the screen, in hierarchy order.</summary>
        public SkeletonGraphic[] modelList = Array.Empty<SkeletonGraphic>();

        /// <summary>One entry per skeleton file found, in the order found; a model's row is null until it has one.</summary>
        public OrderedDictionary<string, HeroModelSetting> dirModelSetting = new(StringComparer.Ordinal);

        /// <summary>The row of the model shown.</summary>
        public HeroModelSetting mConfig;

        /// <summary>Where the screen reports; set in the scene.</summary>
        public Text txtStatus;

        /// <summary>Asks before a table that could not be read is written over; set in the scene, hidden.</summary>
        public SceneObject confirmPanel;

        public Button btnConfirm;

        public Button btnCancel;

        /// <summary>The designer project's folder; null (the default) for the working directory.</summary>
        public string ProjectFolder;

        private HeroModelTable _table;
        private Task _bundles = Task.CompletedTask;
        private readonly List<string> _problems = new();

        /// <summary>The table as loaded, with what went wrong.</summary>
        public HeroModelTable Table => _table;

        /// <summary>The model change in progress (or the last one), for screens and tests that wait for it.</summary>
        public Task ModelChange { get; private set; } = Task.CompletedTask;

        protected override void Awake()
        {
            Assetbundle = SceneObject.AddComponent<AssetbundleMgr>();
            _bundles = InitializeBundles();
            modelList = SceneObject.GetComponentsInChildren<SkeletonGraphic>(true);
            LoadConfig();
        }

        /// <summary>Reads the models of the project's skeleton folder and their rows from the table file.</summary>
        public void LoadConfig()
        {
            _table = HeroModelTable.Load(ProjectFolder ?? Directory.GetCurrentDirectory());
            dirModelSetting = _table.Models;
            foreach (string problem in _table.Problems)
            {
                CLog.Error(problem);
            }
            if (_table.DroppedRows.Count > 0)
            {
                CLog.Warning($"rows without a skeleton file are dropped: {string.Join(", ", _table.DroppedRows)}");
            }
            _problems.Clear();
            _problems.AddRange(_table.Problems);
            Say(null);
        }

        protected override void Start()
        {
            ddlModel.AddChange(ddlModel_Change);
            ddlModel.ClearOptions();
            ddlModel.AddOptions(dirModelSetting.Keys);
            if (ddlModel.Options.Count > 0)
            {
                if (ddlModel.Value != 0)
                {
                    ddlModel.Value = 0;
                }
                else
                {
                    ddlModel.CaptionText.Value = ddlModel.Options[0].Text;
                    ddlModel_Change(0);
                }
            }
            for (int r = 0; r * 2 + 1 < sliderList.Length; r++)
            {
                sliderList[r * 2].AddChange<int>(slider_ChangeX, r);
                sliderList[r * 2 + 1].AddChange<int>(slider_ChangeY, r);
            }
            btnSave.AddClick(btnSave_Click);
            if (confirmPanel != null)
            {
                confirmPanel.SetActive(false);
                btnConfirm?.AddClick(() => Save(true));
                btnCancel?.AddClick(() =>
                {
                    confirmPanel.SetActive(false);
                    Say("not saved: the table file was left as it is");
                });
            }
        }

        /// <summary>Shows model <paramref name="index"/> of the drop-down.</summary>
        public void ddlModel_Change(int index) => ModelChange = ChangeModel(index);

        /// <summary>Slot <paramref name="slot"/>'s X becomes the value truncated toward zero.</summary>
        public void slider_ChangeX(float value, Slider slider, int slot) => SetPos(slot, 0, value);

        /// <summary>Slot <paramref name="slot"/>'s Y becomes the value truncated toward zero.</summary>
        public void slider_ChangeY(float value, Slider slider, int slot) => SetPos(slot, 1, value);

        /// <summary>Saves every model's row; a table file that could not be read is written over only after confirmation.</summary>
        public void btnSave_Click() => Save(false);

        /// <summary>The skeleton data of <paramref name="name"/> ("Hero/" + model) through the screen's bundle manager; null when it does not load.</summary>
        public async Task<SkeletonData> LoadMonsterModel(string name)
        {
            await _bundles;
            string asset = BundleNaming.LastSegment(name) + AppSetting.SkeletonDataName;
            return await Assetbundle.LoadAsset<SkeletonData>(AppSetting.SkeletonDataAssetDir + name + AppSetting.SkeletonDataName + AppSetting.SkeletonDataExtName, asset);
        }

        /// <summary>Puts every view at its slot's position: view 0 at slot 0, views 1 and 3 at slot 1, view 2 and the rest at slot 2.</summary>
        public void PlaceModels()
        {
            if (mConfig == null)
            {
                return;
            }
            for (int i = 0; i < modelList.Length; i++)
            {
                int k = i == 0 ? 0 : (i == 1 || i == 3) ? 1 : 2;
                int[] pos = mConfig.Pos[k];
                modelList[i].RectTransform.AnchoredPosition = new Vector2(pos[0], pos[1]);
            }
        }

        private async Task ChangeModel(int index)
        {
            if (index < 0 || index >= ddlModel.Options.Count)
            {
                return;
            }
            string model = ddlModel.Options[index].Text;
            SkeletonData data = await LoadMonsterModel("Hero/" + model);
            if (IsDestroyed)
            {
                return;
            }
            if (data == null)
            {
                Say($"the skeleton of {model} could not be loaded from the project's bundles (see the log); its offsets can still be edited");
            }
            foreach (SkeletonGraphic view in modelList)
            {
                view.SkeletonDataAsset = data;
                view.Initialize(true);
            }
            if (!dirModelSetting.TryGetValue(model, out HeroModelSetting row) || row == null)
            {
                row = HeroModelSetting.NewRow(model);
                dirModelSetting[model] = row;
            }
            mConfig = row;
            for (int r = 0; r * 2 + 1 < sliderList.Length && r < row.Pos.Count; r++)
            {
                sliderList[r * 2].Value = row.Pos[r][0];
                sliderList[r * 2 + 1].Value = row.Pos[r][1];
            }
            PlaceModels();
        }

        private void SetPos(int slot, int axis, float value)
        {
            if (mConfig == null || slot < 0 || slot >= mConfig.Pos.Count)
            {
                return;
            }
            mConfig.Pos[slot][axis] = (int)MathF.Truncate(value);
            PlaceModels();
        }

        private void Save(bool confirmed)
        {
            if (_table.TableError != null && !confirmed)
            {
                if (confirmPanel != null)
                {
                    confirmPanel.SetActive(true);
                }
                Say(OverwriteQuestion);
                return;
            }
            confirmPanel?.SetActive(false);
            try
            {
                string replaced = _table.TableError;
                _table.Save();
                _problems.Remove(replaced);
                Say(SavedText);
                CLog.Log($"{SavedText}: {_table.Rows().Count} rows to {HeroModelSettingFile.RelativePath}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Say($"not saved: {ex.Message}");
                CLog.Error($"{HeroModelSettingFile.RelativePath} was not saved: {ex.Message}");
            }
        }

        private async Task InitializeBundles()
        {
            try
            {
                await Assetbundle.Initialize();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "the hero editor's bundle manager did not start");
            }
        }

        /// <summary>Shows <paramref name="text"/> under what went wrong while loading (which stays until it is put right).</summary>
        private void Say(string text)
        {
            if (txtStatus != null)
            {
                txtStatus.Value = string.Join("\n", _problems.Append(text).Where(line => !string.IsNullOrEmpty(line)));
            }
        }
    }
}
