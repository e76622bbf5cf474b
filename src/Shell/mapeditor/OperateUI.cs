using System.Globalization;
using System.Text;
using Engine.Events;
using Engine.Objects;
using Engine.Services;
using Engine.UI.Controls;
using Engine.UserInput;

namespace MapEditor;

/// <summary>
/// The editor's file operations: reload and save, undo and redo, the map check, their keyboard shortcuts
/// (Ctrl+S, Ctrl+Z, Ctrl+Y and Ctrl+Shift+Z), the unsaved marker in the window title and the questions before
/// unsaved edits are dropped or a file someone else changed is overwritten.
/// </summary>
/// <remarks>
/// A save writes every map to a temporary file that replaces the old one, which stays beside it as a backup; it
/// asks first when the file on disk changed since it was read, and it never overwrites a file that could not be
/// read unless the designer confirms it. Reloading or closing the window with unsaved edits asks whether to save
/// them. Main thread only.
/// </remarks>
public sealed class OperateUI : Behaviour
{
    public const string SavedText = "保存完成!!";
    public const string TitleText = "地图编辑器";
    public const string UnsavedQuestion = "有未保存的修改。\n是否先保存?";
    public const string SaveChoice = "保存";
    public const string DiscardChoice = "不保存";
    public const string CancelChoice = "取消";
    public const string OverwriteChoice = "覆盖";
    public const string OkChoice = "知道了";
    public const string UnreadableQuestionFormat = "地图配置文件无法读取:\n{0}\n保存会用编辑器里的地图覆盖它(原文件保留为 {1})。\n确定覆盖吗?";
    public const string ChangedQuestion = "地图配置文件在读取后被其他程序修改过(其他工具或版本更新)。\n保存会覆盖这些修改。\n确定覆盖吗?";
    public const string NotSavedText = "未保存";
    public const string UnreadableNoticeFormat = "地图配置文件读取失败:\n{0}\n编辑器以空的地图列表打开; 保存前会先询问是否覆盖该文件。";
    public const string DuplicateNotice = "地图配置中有相同地图, 只保留了文件中的第一个:";
    public const string UndoneFormat = "撤销: {0}";
    public const string RedoneFormat = "重做: {0}";
    public const string NothingToUndoText = "没有可撤销的操作";
    public const string NothingToRedoText = "没有可重做的操作";

    /// <summary>Seconds an error about the maps file stays in the popup: long enough to read a path.</summary>
    public const float FileErrorSeconds = 5f;

    public Button btnReLoad;
    public Button btnSave;
    public Button btnUndo;
    public Button btnRedo;
    public Button btnCheck;

    private bool _overwriteUnreadable;
    private bool _busy;
    private bool _quitConfirmed;
    private bool _askingToQuit;
    private bool _quitHooked;

    /// <summary>The window title for the current maps file and unsaved state.</summary>
    public string Title
    {
        get
        {
            MapEditor editor = MapEditor.I;
            if (editor?.Config == null)
            {
                return TitleText;
            }
            string path = editor.Config.MapConfigPath;
            return (editor.History.IsDirty ? "* " : "") + TitleText + " - " + Path.GetFileName(path) + " (" + Path.GetDirectoryName(path) + ")";
        }
    }

    /// <summary>Whether a save or a reload is asking or working.</summary>
    public bool IsBusy => _busy;

    protected override void Start()
    {
        btnReLoad?.AddClick(() => _ = ReloadAsync());
        btnSave?.AddClick(() => _ = SaveAsync());
        btnUndo?.AddClick(Undo);
        btnRedo?.AddClick(Redo);
        btnCheck?.AddClick(Check);
        MapEditor editor = MapEditor.I;
        if (editor != null)
        {
            editor.History.Changed += ShowTitle;
            ShowTitle();
            ReportReadProblems();
        }
        Application.WantsToQuit += OnWantsToQuit;
        _quitHooked = true;
    }

    protected override void OnDestroy()
    {
        if (MapEditor.I != null)
        {
            MapEditor.I.History.Changed -= ShowTitle;
        }
        if (_quitHooked && Engine.EngineHost.Current != null && !Engine.EngineHost.Current.IsDisposed)
        {
            Application.WantsToQuit -= OnWantsToQuit;
        }
    }

    protected override void Update()
    {
        if (_busy || UIRoot.I?.Confirm?.IsOpen == true || IsTyping())
        {
            return;
        }
        bool control = Held(KeyCode.LeftControl) || Held(KeyCode.RightControl);
        if (!control)
        {
            return;
        }
        bool shift = Held(KeyCode.LeftShift) || Held(KeyCode.RightShift);
        if (Input.GetKeyDown(KeyCode.S))
        {
            _ = SaveAsync();
        }
        else if (Input.GetKeyDown(KeyCode.Y) || (shift && Input.GetKeyDown(KeyCode.Z)))
        {
            Redo();
        }
        else if (Input.GetKeyDown(KeyCode.Z))
        {
            Undo();
        }
    }

    /// <summary>
    /// Writes every map (after the questions about a changed or unreadable file) and shows "保存完成!!"; a save that
    /// fails shows why in the popup (and the log) and leaves the file as it was. True when the maps were written.
    /// </summary>
    public async Task<bool> SaveAsync()
    {
        MapEditor editor = MapEditor.I;
        if (editor == null || _busy)
        {
            return false;
        }
        _busy = true;
        try
        {
            ConfigMgr config = editor.Config;
            if (config.MapsUnreadable && !_overwriteUnreadable)
            {
                string question = string.Format(CultureInfo.InvariantCulture, UnreadableQuestionFormat, config.MapsReadError,
                    Path.GetFileName(MapConfigFile.BackupPath(config.MapConfigPath)));
                if (await Ask(question, OverwriteChoice, CancelChoice) != 0)
                {
                    TipsUI.ShowError(NotSavedText);
                    return false;
                }
                _overwriteUnreadable = true;
            }
            else if (!config.MapsUnreadable && config.MapsFileChanged())
            {
                if (await Ask(ChangedQuestion, OverwriteChoice, CancelChoice) != 0)
                {
                    TipsUI.ShowError(NotSavedText);
                    return false;
                }
            }
            if (!config.SaveMapConfig(_overwriteUnreadable))
            {
                TipsUI.ShowError(config.LastSaveError, FileErrorSeconds);
                return false;
            }
            _overwriteUnreadable = false;
            editor.History.MarkSaved();
            TipsUI.Show(SavedText);
            return true;
        }
        finally
        {
            _busy = false;
        }
    }

    /// <summary>Reads the maps file again, dropping every unsaved edit (after asking whether to save them) and the undo history.</summary>
    public async Task ReloadAsync()
    {
        MapEditor editor = MapEditor.I;
        if (editor == null || _busy)
        {
            return;
        }
        if (editor.History.IsDirty)
        {
            int answer = await AskWhileBusy(UnsavedQuestion, SaveChoice, DiscardChoice, CancelChoice);
            if (answer == 0 && !await SaveAsync())
            {
                return;
            }
            if (answer != 0 && answer != 1)
            {
                return;
            }
        }
        Reload();
    }

    /// <summary>The reload itself: the maps are read again and the current mode's screens and the map list's states shown anew.</summary>
    public void Reload()
    {
        MapEditor editor = MapEditor.I;
        if (editor == null)
        {
            return;
        }
        editor.Config.ReadMapsConfig();
        _overwriteUnreadable = false;
        editor.EditMapConfig = editor.FindMap(editor.MapType, editor.MapId);
        editor.History.Clear();
        editor.SetMapEditModel(editor.IsEditMonster);
        UIRoot.I?.MapSelect?.Refresh();
        ReportReadProblems();
    }

    public void Undo()
    {
        MapEdit edit = MapEditor.I?.Undo();
        if (edit == null)
        {
            TipsUI.ShowError(NothingToUndoText);
            return;
        }
        TipsUI.Show(string.Format(CultureInfo.InvariantCulture, UndoneFormat, edit.Description));
    }

    public void Redo()
    {
        MapEdit edit = MapEditor.I?.Redo();
        if (edit == null)
        {
            TipsUI.ShowError(NothingToRedoText);
            return;
        }
        TipsUI.Show(string.Format(CultureInfo.InvariantCulture, RedoneFormat, edit.Description));
    }

    /// <summary>Runs the table checker's map checks on the maps being edited and lists what they find.</summary>
    public void Check()
    {
        MapEditor editor = MapEditor.I;
        if (editor == null)
        {
            return;
        }
        List<ConfigIssue> issues = MapChecks.Check(editor.Config);
        if (UIRoot.I?.CheckPanel != null)
        {
            UIRoot.I.CheckPanel.Show(issues);
        }
        else if (issues.Count == 0)
        {
            TipsUI.Show(MapCheckUI.CleanText);
        }
        else
        {
            TipsUI.ShowError(string.Format(CultureInfo.InvariantCulture, MapCheckUI.FoundFormat, issues.Count) + "\n" + issues[0].Message, FileErrorSeconds);
        }
    }

    // The window's close button: with unsaved edits, ask first and close only after a save that worked or a discard.
    private bool OnWantsToQuit()
    {
        if (_quitConfirmed || MapEditor.I == null || !MapEditor.I.History.IsDirty)
        {
            return true;
        }
        if (!_askingToQuit)
        {
            _ = AskBeforeQuit();
        }
        return false;
    }

    private async Task AskBeforeQuit()
    {
        _askingToQuit = true;
        try
        {
            int answer = await AskWhileBusy(UnsavedQuestion, SaveChoice, DiscardChoice, CancelChoice);
            if ((answer == 0 && await SaveAsync()) || answer == 1)
            {
                _quitConfirmed = true;
                Application.Quit();
            }
        }
        finally
        {
            _askingToQuit = false;
        }
    }

    private void ShowTitle() => Application.WindowTitle = Title;

    private void ReportReadProblems()
    {
        ConfigMgr config = MapEditor.I.Config;
        var notice = new StringBuilder();
        if (config.MapsUnreadable)
        {
            notice.Append(string.Format(CultureInfo.InvariantCulture, UnreadableNoticeFormat, config.MapsReadError));
        }
        if (config.DuplicateMaps.Count > 0)
        {
            if (notice.Length > 0)
            {
                notice.Append("\n\n");
            }
            notice.Append(DuplicateNotice);
            foreach ((int type, int id) in config.DuplicateMaps.Take(10))
            {
                notice.Append('\n').Append(string.Format(CultureInfo.InvariantCulture, ConfigMgr.DuplicateMapFormat, type, id));
            }
            if (config.DuplicateMaps.Count > 10)
            {
                notice.Append("\n...");
            }
        }
        if (notice.Length > 0)
        {
            _ = Ask(notice.ToString(), OkChoice);
        }
    }

    private static Task<int> Ask(string question, params string[] choices)
    {
        ConfirmUI confirm = UIRoot.I?.Confirm;
        // Without a question box nothing can be answered: take the last, safe choice (cancel) at once.
        return confirm != null ? confirm.Ask(question, choices) : Task.FromResult(choices.Length - 1);
    }

    private async Task<int> AskWhileBusy(string question, params string[] choices)
    {
        _busy = true;
        try
        {
            return await Ask(question, choices);
        }
        finally
        {
            _busy = false;
        }
    }

    // A modifier released in the frame the chord's key went down still counts: a quick Ctrl+Z lets both go at once,
    // and each key changes once a frame, so the release can land in the key's frame.
    private static bool Held(KeyCode key) => Input.GetKey(key) || Input.GetKeyUp(key);

    private static bool IsTyping() =>
        EventSystem.Current?.CurrentSelectedSceneObject?.GetComponent<InputField>() is { IsFocused: true };
}
