using System.Numerics;
using System.Text;
using Engine.Events;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Typography;
using Engine.UserInput;

namespace Engine.UI.Controls;

/// <summary>
/// A text entry box: while focused it takes typed text (<see cref="Input.InputString"/>) and
/// editing keys, shows a blinking caret or the selection, and reports changes.
/// </summary>
/// <remarks>
/// <para>Selecting the field (a press, navigation, <see cref="ActivateInputField"/>) focuses it and,
/// with <see cref="OnFocusSelectAll"/>, selects all its text; a press on a focused field places the
/// caret and a drag selects. Keys: Left/Right (Ctrl: by word), Home/End (Ctrl: text start/end),
/// Up/Down (lines; on a single line, start/end), Shift extends the selection, Backspace/Delete,
/// Ctrl+A select all, Ctrl+C/X/V through the host's <see cref="Clipboard"/> (never for passwords),
/// Return (a line break for <see cref="LineType.MultiLineNewline"/>, else submit) and Escape
/// (restores the text the field had when focused).</para>
/// <para>Per frame, the typed text is applied first, then the keys; <see cref="OnValueChanged"/> is
/// raised once for the frame's changes. Submitting raises <see cref="OnSubmit"/>, then the field
/// loses focus and raises <see cref="OnEndEdit"/>; losing focus any other way (deselection,
/// Escape, <see cref="DeactivateInputField"/>) raises only <see cref="OnEndEdit"/>. The field stays
/// the selected object after Return; Return again (submit) focuses it again.</para>
/// <para>Every character entered, typed or pasted or set through <see cref="Text"/>, passes the
/// validation of the <see cref="ContentType"/> (or <see cref="OnValidateInput"/>) and the
/// <see cref="CharacterLimit"/>; single-line fields drop line breaks.</para>
/// </remarks>
public class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    ISubmitHandler
{
    private const string EmailSpecials = "!#$%&'*+-/=?^_`{|}~";

    [Serialized]
    private Text _textComponent;

    [Serialized]
    private Graphic _placeholder;

    [Serialized]
    private ContentType _contentType = ContentType.Standard;

    [Serialized]
    private InputType _inputType = InputType.Standard;

    [Serialized]
    private LineType _lineType = LineType.SingleLine;

    [Serialized]
    private CharacterValidation _characterValidation = CharacterValidation.None;

    [Serialized]
    private int _characterLimit;

    [Serialized]
    private float _caretBlinkRate = 0.85f;

    [Serialized]
    private int _caretWidth = 1;

    [Serialized]
    private Color _caretColor = new(50f / 255f, 50f / 255f, 50f / 255f, 1f);

    [Serialized]
    private bool _customCaretColor;

    [Serialized]
    private Color _selectionColor = new(168f / 255f, 206f / 255f, 1f, 192f / 255f);

    [Serialized]
    private bool _readOnly;

    [Serialized]
    private char _asteriskChar = '*';

    [Serialized]
    private bool _onFocusSelectAll = true;

    [Serialized]
    private string _text = "";

    private readonly TextGenerator _generator = new();
    private TextLayout _displayLayout;
    private (string Text, Vector2 Size, int Version) _displayKey;
    private int _labelVersion;
    private InputFieldCaret _caret;
    private bool _hasFocus;
    private bool _activatePending;
    private bool _wasCanceled;
    private bool _dragSelecting;
    private string _originalText = "";
    private string _reported;
    private int _anchor;
    private int _focus;
    private float _blinkStart;
    private bool _caretShown;

    /// <summary>Raised with the text after it changed (once per frame for typing); listeners accumulate.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when the field loses focus (Return, Escape, deselection, deactivation).</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the text when Return submits it, before <see cref="OnEndEdit"/>.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    /// <summary>
    /// A single validator replacing the content type's: given the text, the insert position and the
    /// character, it returns the character to insert or '\0' to reject it.
    /// </summary>
    public Func<string, int, char, char> OnValidateInput { get; set; }

    /// <summary>The text; setting it validates it, applies the limit and reports a change.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    /// <summary>The label that shows the text; its rich text is switched off.</summary>
    public Text TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            UpdateLabel();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdateLabel();
        }
    }

    public ContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            EnforceContentType();
        }
    }

    public LineType LineType
    {
        get => _lineType;
        set
        {
            _lineType = value;
            if (_contentType is not (ContentType.Standard or ContentType.Autocorrected or ContentType.Custom) && value != LineType.SingleLine)
            {
                _contentType = ContentType.Custom;
            }
        }
    }

    public InputType InputType
    {
        get => _inputType;
        set
        {
            _inputType = value;
            _contentType = ContentType.Custom;
            UpdateLabel();
        }
    }

    public CharacterValidation CharacterValidation
    {
        get => _characterValidation;
        set
        {
            _characterValidation = value;
            _contentType = ContentType.Custom;
        }
    }

    /// <summary>Longest text in UTF-16 units; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit)
            {
                SetText(_text, true);
            }
        }
    }

    /// <summary>Whether the text can be selected and copied but not changed by the user.</summary>
    public bool ReadOnly
    {
        get => _readOnly;
        set => _readOnly = value;
    }

    /// <summary>Caret blinks per second; 0 keeps it shown.</summary>
    public float CaretBlinkRate
    {
        get => _caretBlinkRate;
        set => _caretBlinkRate = MathF.Max(0f, value);
    }

    public int CaretWidth
    {
        get => _caretWidth;
        set => _caretWidth = Math.Max(1, value);
    }

    /// <summary>The caret's colour when <see cref="CustomCaretColor"/> is set; otherwise the caret takes the text's colour.</summary>
    public Color CaretColor
    {
        get => _caretColor;
        set => _caretColor = value;
    }

    public bool CustomCaretColor
    {
        get => _customCaretColor;
        set => _customCaretColor = value;
    }

    public Color SelectionColor
    {
        get => _selectionColor;
        set => _selectionColor = value;
    }

    /// <summary>The character shown for each character of a password.</summary>
    public char AsteriskChar
    {
        get => _asteriskChar;
        set
        {
            _asteriskChar = value;
            UpdateLabel();
        }
    }

    /// <summary>Whether focusing the field selects all of its text (default true).</summary>
    public bool OnFocusSelectAll
    {
        get => _onFocusSelectAll;
        set => _onFocusSelectAll = value;
    }

    /// <summary>True while the field takes keyboard input.</summary>
    public bool IsFocused => _hasFocus;

    public bool MultiLine => _lineType != LineType.SingleLine;

    /// <summary>The caret: the moving end of the selection. Setting it collapses the selection there.</summary>
    public int CaretPosition
    {
        get => _focus;
        set
        {
            _anchor = _focus = Math.Clamp(value, 0, _text.Length);
            CaretMoved();
        }
    }

    /// <summary>The fixed end of the selection.</summary>
    public int SelectionAnchorPosition
    {
        get => _anchor;
        set
        {
            _anchor = Math.Clamp(value, 0, _text.Length);
            CaretMoved();
        }
    }

    /// <summary>The moving end of the selection (the caret).</summary>
    public int SelectionFocusPosition
    {
        get => _focus;
        set
        {
            _focus = Math.Clamp(value, 0, _text.Length);
            CaretMoved();
        }
    }

    /// <summary>The selected part of the text (empty without a selection).</summary>
    public string SelectedText
    {
        get
        {
            int start = Math.Min(_anchor, _focus), end = Math.Max(_anchor, _focus);
            return _text.Substring(start, end - start);
        }
    }

    /// <summary>Whether the caret is in the visible half of its blink (false while unfocused or when there is a selection).</summary>
    public bool IsCaretVisible
    {
        get
        {
            if (!_hasFocus || _anchor != _focus)
            {
                return false;
            }
            if (_caretBlinkRate <= 0f)
            {
                return true;
            }
            float period = 1f / _caretBlinkRate;
            float phase = (Time.UnscaledTime - _blinkStart) % period;
            return phase < period / 2f;
        }
    }

    internal Color EffectiveCaretColor => _customCaretColor ? _caretColor : _textComponent?.Color ?? _caretColor;

    /// <summary>Sets the text without reporting the change.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Focuses the field (selecting it in the event system first when needed).</summary>
    public void ActivateInputField()
    {
        if (_textComponent == null || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        EventSystem system = EventSystem.Current;
        if (system.CurrentSelectedSceneObject != SceneObject)
        {
            if (system.AlreadySelecting)
            {
                _activatePending = true;
                return;
            }
            system.SetSelectedSceneObject(SceneObject);
        }
        Activate();
    }

    /// <summary>Ends editing: the field loses focus and raises <see cref="OnEndEdit"/> (after restoring the text when Escape cancelled).</summary>
    public void DeactivateInputField()
    {
        _activatePending = false;
        if (!_hasFocus)
        {
            return;
        }
        _hasFocus = false;
        _dragSelecting = false;
        if (_wasCanceled)
        {
            SetText(_originalText, true);
        }
        ReportChange();
        _wasCanceled = false;
        _anchor = _focus = Math.Clamp(_focus, 0, _text.Length);
        UpdateLabel();
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Moves the caret to the start of the text; with <paramref name="shift"/> the selection extends there.</summary>
    public void MoveTextStart(bool shift) => MoveCaret(0, shift);

    /// <summary>Moves the caret to the end of the text; with <paramref name="shift"/> the selection extends there.</summary>
    public void MoveTextEnd(bool shift) => MoveCaret(_text.Length, shift);

    /// <summary>Selects the whole text.</summary>
    public void SelectAll()
    {
        _anchor = 0;
        _focus = _text.Length;
        CaretMoved();
    }

    /// <summary>Shows the current text (or its asterisks) in the label and the placeholder when empty.</summary>
    public void ForceLabelUpdate() => UpdateLabel();

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        Activate();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData))
        {
            return;
        }
        bool hadFocus = _hasFocus;
        base.OnPointerDown(eventData);
        if (hadFocus && _hasFocus)
        {
            int index = IndexAt(eventData.Position, eventData.PressEventCamera);
            MoveCaret(index, Shift());
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && !_hasFocus)
        {
            ActivateInputField();
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData) => _dragSelecting = MayDrag(eventData) && _hasFocus;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (_dragSelecting && _hasFocus && MayDrag(eventData))
        {
            _focus = IndexAt(eventData.Position, eventData.PressEventCamera);
            CaretMoved();
        }
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragSelecting = false;

    /// <summary>Return on a selected field that is not focused focuses it.</summary>
    void ISubmitHandler.OnSubmit(BaseEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable() && !_hasFocus)
        {
            ActivateInputField();
        }
    }

    /// <summary>While focused: applies this frame's typed text and editing keys, and uses the event so the keys do not navigate.</summary>
    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_hasFocus)
        {
            return;
        }
        ProcessTypedText();
        if (_hasFocus)
        {
            ProcessKeys();
        }
        ReportChange();
        eventData.Use();
    }

    protected override void Awake()
    {
        base.Awake();
        _text ??= "";
        _reported = _text;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _reported ??= _text;
        EnforceContentType();
        if (_textComponent != null)
        {
            _textComponent.SupportRichText = false;
        }
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        if (_caret.IsAlive())
        {
            _caret.SetVerticesDirty();
        }
        base.OnDisable();
    }

    protected override void LateUpdate()
    {
        if (_activatePending)
        {
            _activatePending = false;
            ActivateInputField();
        }
        EnsureCaret();
        if (_caret == null)
        {
            return;
        }
        FollowTextRect();
        bool shown = IsCaretVisible;
        if (shown != _caretShown)
        {
            _caretShown = shown;
            _caret.SetVerticesDirty();
        }
    }

    /// <summary>The layout of the shown text in the label's rectangle, for caret and selection drawing.</summary>
    internal TextLayout DisplayLayout()
    {
        if (_textComponent == null)
        {
            return null;
        }
        string display = DisplayText();
        Vector2 size = _textComponent.RectTransform?.Rect.Size ?? Vector2.Zero;
        if (_displayLayout == null || _displayKey != (display, size, _labelVersion))
        {
            _displayLayout = _generator.Measure(display, _textComponent.GetGenerationSettings(size));
            _displayKey = (display, size, _labelVersion);
        }
        return _displayLayout;
    }

    private string DisplayText() => _inputType == InputType.Password ? new string(_asteriskChar, _text.Length) : _text;

    private bool MayDrag(PointerEventData eventData) => IsActiveAndEnabled && IsInteractable() && eventData.Button == PointerButton.Left;

    private static bool Shift() => Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

    private static bool Ctrl() => Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);

    private static bool Alt() => Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);

    private void Activate()
    {
        if (_hasFocus || _textComponent == null || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        _hasFocus = true;
        _wasCanceled = false;
        _originalText = _text;
        if (_onFocusSelectAll)
        {
            _anchor = 0;
            _focus = _text.Length;
        }
        else
        {
            _anchor = _focus = _text.Length;
        }
        EnsureCaret();
        CaretMoved();
    }

    private int IndexAt(Vector2 screenPosition, IScreenProjector camera)
    {
        TextLayout layout = DisplayLayout();
        RectTransform rect = _textComponent?.RectTransform;
        if (layout == null || rect == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPosition, camera, out Vector2 local))
        {
            return _focus;
        }
        return Math.Clamp(layout.GetCaretIndexAt(local), 0, _text.Length);
    }

    private void ProcessTypedText()
    {
        string typed = Input.InputString;
        if (string.IsNullOrEmpty(typed))
        {
            return;
        }
        bool ctrlOnly = Ctrl() && !Alt();
        foreach (char c in typed)
        {
            switch (c)
            {
                case '\b':
                    Backspace();
                    break;
                case '\n':
                case '\r':
                    if (Return())
                    {
                        return;
                    }
                    break;
                default:
                    if (!char.IsControl(c) && !ctrlOnly)
                    {
                        Insert(c.ToString());
                    }
                    break;
            }
        }
    }

    private void ProcessKeys()
    {
        bool shift = Shift();
        bool ctrl = Ctrl() && !Alt();
        string typed = Input.InputString ?? "";
        if (Input.GetKeyDown(KeyCode.Backspace) && typed.IndexOf('\b') < 0)
        {
            Backspace();
        }
        if (Input.GetKeyDown(KeyCode.Delete))
        {
            DeleteForward();
        }
        if (Input.GetKeyDown(KeyCode.LeftArrow))
        {
            Horizontal(-1, shift, ctrl);
        }
        if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            Horizontal(1, shift, ctrl);
        }
        if (Input.GetKeyDown(KeyCode.Home))
        {
            MoveCaret(ctrl || !MultiLine ? 0 : LineStart(_focus), shift);
        }
        if (Input.GetKeyDown(KeyCode.End))
        {
            MoveCaret(ctrl || !MultiLine ? _text.Length : LineEnd(_focus), shift);
        }
        if (Input.GetKeyDown(KeyCode.UpArrow))
        {
            Vertical(-1, shift);
        }
        if (Input.GetKeyDown(KeyCode.DownArrow))
        {
            Vertical(1, shift);
        }
        if (ctrl)
        {
            if (Input.GetKeyDown(KeyCode.A))
            {
                SelectAll();
            }
            if (Input.GetKeyDown(KeyCode.C) && _inputType != InputType.Password && _anchor != _focus)
            {
                Clipboard.Text = SelectedText;
            }
            if (Input.GetKeyDown(KeyCode.X) && _inputType != InputType.Password && _anchor != _focus)
            {
                Clipboard.Text = SelectedText;
                if (!_readOnly)
                {
                    DeleteSelection();
                }
            }
            if (Input.GetKeyDown(KeyCode.V))
            {
                Insert(Clipboard.Text);
            }
        }
        bool returnDown = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter);
        if (returnDown && typed.IndexOf('\n') < 0 && typed.IndexOf('\r') < 0 && Return())
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            _wasCanceled = true;
            DeactivateInputField();
        }
    }

    /// <summary>Return: a line break in a multi-line field, else submit. True when the field lost focus.</summary>
    private bool Return()
    {
        if (_lineType == LineType.MultiLineNewline)
        {
            Insert("\n");
            return false;
        }
        ReportChange();
        OnSubmit.Invoke(_text);
        DeactivateInputField();
        return true;
    }

    private void Horizontal(int direction, bool shift, bool word)
    {
        if (!shift && _anchor != _focus)
        {
            int edge = direction < 0 ? Math.Min(_anchor, _focus) : Math.Max(_anchor, _focus);
            MoveCaret(edge, false);
            return;
        }
        int target = word ? WordBoundary(_focus, direction) : Step(_focus, direction);
        MoveCaret(target, shift);
    }

    private void Vertical(int direction, bool shift)
    {
        if (!MultiLine)
        {
            MoveCaret(direction < 0 ? 0 : _text.Length, shift);
            return;
        }
        TextLayout layout = DisplayLayout();
        if (layout == null || layout.Lines.Count == 0)
        {
            return;
        }
        int line = layout.Characters[Math.Clamp(_focus, 0, layout.Characters.Count - 1)].Line;
        if (line < 0)
        {
            line = layout.Lines.Count - 1;
        }
        int targetLine = line + direction;
        if (targetLine < 0)
        {
            MoveCaret(0, shift);
            return;
        }
        if (targetLine >= layout.Lines.Count)
        {
            MoveCaret(_text.Length, shift);
            return;
        }
        TextLineInfo info = layout.Lines[targetLine];
        float x = layout.GetCaretPosition(_focus).X;
        int index = layout.GetCaretIndexAt(new Vector2(x, info.Top - info.Height / 2f));
        MoveCaret(Math.Clamp(index, 0, _text.Length), shift);
    }

    private void MoveCaret(int position, bool shift)
    {
        _focus = Math.Clamp(position, 0, _text.Length);
        if (!shift)
        {
            _anchor = _focus;
        }
        CaretMoved();
    }

    private int Step(int position, int direction)
    {
        int next = Math.Clamp(position + direction, 0, _text.Length);
        // Keep surrogate pairs whole.
        if (next > 0 && next < _text.Length && char.IsLowSurrogate(_text[next]) && char.IsHighSurrogate(_text[next - 1]))
        {
            next += direction;
        }
        return Math.Clamp(next, 0, _text.Length);
    }

    private int WordBoundary(int position, int direction)
    {
        int i = position;
        if (direction < 0)
        {
            while (i > 0 && char.IsWhiteSpace(_text[i - 1]))
            {
                i--;
            }
            while (i > 0 && !char.IsWhiteSpace(_text[i - 1]))
            {
                i--;
            }
        }
        else
        {
            while (i < _text.Length && !char.IsWhiteSpace(_text[i]))
            {
                i++;
            }
            while (i < _text.Length && char.IsWhiteSpace(_text[i]))
            {
                i++;
            }
        }
        return i;
    }

    private int LineStart(int position)
    {
        int i = position;
        while (i > 0 && _text[i - 1] != '\n')
        {
            i--;
        }
        return i;
    }

    private int LineEnd(int position)
    {
        int i = position;
        while (i < _text.Length && _text[i] != '\n')
        {
            i++;
        }
        return i;
    }

    private void Backspace()
    {
        if (_readOnly)
        {
            return;
        }
        if (_anchor != _focus)
        {
            DeleteSelection();
            return;
        }
        if (_focus == 0)
        {
            return;
        }
        int from = Step(_focus, -1);
        ReplaceRange(from, _focus, "");
    }

    private void DeleteForward()
    {
        if (_readOnly)
        {
            return;
        }
        if (_anchor != _focus)
        {
            DeleteSelection();
            return;
        }
        if (_focus >= _text.Length)
        {
            return;
        }
        ReplaceRange(_focus, Step(_focus, 1), "");
    }

    private void DeleteSelection()
    {
        int start = Math.Min(_anchor, _focus), end = Math.Max(_anchor, _focus);
        if (start != end)
        {
            ReplaceRange(start, end, "");
        }
    }

    /// <summary>Replaces the selection with the characters of <paramref name="input"/> that pass validation and the limit.</summary>
    private void Insert(string input)
    {
        if (_readOnly || string.IsNullOrEmpty(input))
        {
            return;
        }
        int start = Math.Min(_anchor, _focus), end = Math.Max(_anchor, _focus);
        var text = new StringBuilder(_text.Remove(start, end - start));
        int position = start;
        bool any = false;
        foreach (char raw in input)
        {
            if (_characterLimit > 0 && text.Length >= _characterLimit)
            {
                break;
            }
            char c = Accept(text.ToString(), position, raw);
            if (c == '\0')
            {
                continue;
            }
            text.Insert(position, c);
            position++;
            any = true;
        }
        if (!any)
        {
            return;
        }
        _text = text.ToString();
        _anchor = _focus = position;
        UpdateLabel();
        CaretMoved();
    }

    private void ReplaceRange(int start, int end, string replacement)
    {
        _text = _text.Remove(start, end - start).Insert(start, replacement);
        _anchor = _focus = start + replacement.Length;
        UpdateLabel();
        CaretMoved();
    }

    /// <summary>The character to insert for <paramref name="c"/> at <paramref name="position"/> of <paramref name="text"/>, or '\0'.</summary>
    private char Accept(string text, int position, char c)
    {
        if (c == '\r' || (c == '\n' && _lineType != LineType.MultiLineNewline))
        {
            return '\0';
        }
        if (char.IsControl(c) && c != '\n' && c != '\t')
        {
            return '\0';
        }
        if (OnValidateInput != null)
        {
            return OnValidateInput(text, position, c);
        }
        return Validate(_characterValidation, text, position, c);
    }

    private static char Validate(CharacterValidation validation, string text, int position, char c)
    {
        switch (validation)
        {
            case CharacterValidation.None:
                return c;
            case CharacterValidation.Integer:
            case CharacterValidation.Decimal:
            {
                bool negative = text.Length > 0 && text[0] == '-';
                if (c is >= '0' and <= '9')
                {
                    return negative && position == 0 ? '\0' : c;
                }
                if (c == '-')
                {
                    return position == 0 && !negative ? c : '\0';
                }
                if (validation == CharacterValidation.Decimal && (c == '.' || c == ','))
                {
                    bool hasSeparator = text.IndexOf('.') >= 0 || text.IndexOf(',') >= 0;
                    return !hasSeparator && !(negative && position == 0) ? c : '\0';
                }
                return '\0';
            }
            case CharacterValidation.Alphanumeric:
                return c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' ? c : '\0';
            case CharacterValidation.Name:
            {
                char previous = position > 0 ? text[position - 1] : ' ';
                char next = position < text.Length ? text[position] : '\n';
                if (char.IsLetter(c))
                {
                    return previous == ' ' ? char.ToUpperInvariant(c) : previous == '\'' ? c : char.ToLowerInvariant(c);
                }
                if (c == '\'')
                {
                    return position > 0 && previous != ' ' && previous != '\'' && next != '\'' && text.IndexOf('\'') < 0 ? c : '\0';
                }
                if (c == ' ')
                {
                    return position > 0 && previous != ' ' && previous != '\'' && next != ' ' && next != '\'' ? c : '\0';
                }
                return '\0';
            }
            case CharacterValidation.EmailAddress:
            {
                if (c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9')
                {
                    return c;
                }
                if (c == '@')
                {
                    return text.IndexOf('@') < 0 ? c : '\0';
                }
                if (c == '.')
                {
                    char previous = position > 0 ? text[position - 1] : '.';
                    char next = position < text.Length ? text[position] : '\n';
                    return previous != '.' && next != '.' ? c : '\0';
                }
                return EmailSpecials.IndexOf(c) >= 0 ? c : '\0';
            }
            default:
                return c;
        }
    }

    private void SetText(string value, bool sendCallback)
    {
        value ??= "";
        var result = new StringBuilder(value.Length);
        foreach (char raw in value)
        {
            if (_characterLimit > 0 && result.Length >= _characterLimit)
            {
                break;
            }
            char c = raw;
            if (!MultiLine && (c == '\n' || c == '\r'))
            {
                continue;
            }
            if (_characterValidation != CharacterValidation.None || OnValidateInput != null)
            {
                c = OnValidateInput != null ? OnValidateInput(result.ToString(), result.Length, c) : Validate(_characterValidation, result.ToString(), result.Length, c);
                if (c == '\0')
                {
                    continue;
                }
            }
            result.Append(c);
        }
        string text = result.ToString();
        if (text == _text)
        {
            return;
        }
        _text = text;
        _anchor = Math.Clamp(_anchor, 0, _text.Length);
        _focus = Math.Clamp(_focus, 0, _text.Length);
        UpdateLabel();
        CaretMoved();
        if (sendCallback)
        {
            ReportChange();
        }
        else
        {
            _reported = _text;
        }
    }

    /// <summary>Raises <see cref="OnValueChanged"/> when the text differs from the one last reported.</summary>
    private void ReportChange()
    {
        if (_text != _reported)
        {
            _reported = _text;
            OnValueChanged.Invoke(_text);
        }
    }

    private void EnforceContentType()
    {
        switch (_contentType)
        {
            case ContentType.Standard:
            case ContentType.Autocorrected:
                _inputType = _contentType == ContentType.Standard ? InputType.Standard : InputType.AutoCorrect;
                _characterValidation = CharacterValidation.None;
                break;
            case ContentType.IntegerNumber:
                Preset(InputType.Standard, CharacterValidation.Integer);
                break;
            case ContentType.DecimalNumber:
                Preset(InputType.Standard, CharacterValidation.Decimal);
                break;
            case ContentType.Alphanumeric:
                Preset(InputType.Standard, CharacterValidation.Alphanumeric);
                break;
            case ContentType.Name:
                Preset(InputType.Standard, CharacterValidation.Name);
                break;
            case ContentType.EmailAddress:
                Preset(InputType.Standard, CharacterValidation.EmailAddress);
                break;
            case ContentType.Password:
                Preset(InputType.Password, CharacterValidation.None);
                break;
            case ContentType.Pin:
                Preset(InputType.Password, CharacterValidation.Integer);
                break;
        }
        UpdateLabel();
    }

    private void Preset(InputType inputType, CharacterValidation validation)
    {
        _lineType = LineType.SingleLine;
        _inputType = inputType;
        _characterValidation = validation;
    }

    private void UpdateLabel()
    {
        _labelVersion++;
        if (_textComponent.IsAlive())
        {
            _textComponent.Value = DisplayText();
        }
        if (_placeholder.IsAlive())
        {
            _placeholder.Enabled = _text.Length == 0;
        }
        if (_caret.IsAlive())
        {
            _caret.SetVerticesDirty();
        }
    }

    private void CaretMoved()
    {
        _blinkStart = EngineHost.Current != null ? Time.UnscaledTime : 0f;
        if (_caret.IsAlive())
        {
            _caret.SetVerticesDirty();
        }
    }

    /// <summary>Finds or makes the caret object: a sibling placed just before the label, so it draws below the text.</summary>
    private void EnsureCaret()
    {
        if (_caret.IsAlive() || !_textComponent.IsAlive() || !IsActiveAndEnabled)
        {
            return;
        }
        Transform parent = _textComponent.Transform.Parent;
        if (parent == null)
        {
            return;
        }
        foreach (Transform child in parent.Children)
        {
            InputFieldCaret existing = child.SceneObject.GetComponent<InputFieldCaret>();
            if (existing != null && ReferenceEquals(existing.Owner, this))
            {
                _caret = existing;
                return;
            }
        }
        var so = new SceneObject("Caret", true);
        so.Transform.SetParent(parent, false);
        so.Transform.SetSiblingIndex(_textComponent.Transform.GetSiblingIndex());
        _caret = so.AddComponent<InputFieldCaret>();
        _caret.Owner = this;
        FollowTextRect();
    }

    private void FollowTextRect()
    {
        RectTransform text = _textComponent?.RectTransform;
        RectTransform caret = _caret?.RectTransform;
        if (text == null || caret == null)
        {
            return;
        }
        if (caret.AnchorMin != text.AnchorMin)
        {
            caret.AnchorMin = text.AnchorMin;
        }
        if (caret.AnchorMax != text.AnchorMax)
        {
            caret.AnchorMax = text.AnchorMax;
        }
        if (caret.Pivot != text.Pivot)
        {
            caret.Pivot = text.Pivot;
        }
        if (caret.SizeDelta != text.SizeDelta)
        {
            caret.SizeDelta = text.SizeDelta;
        }
        if (caret.AnchoredPosition != text.AnchoredPosition)
        {
            caret.AnchoredPosition = text.AnchoredPosition;
        }
        if (caret.LocalRotation != text.LocalRotation)
        {
            caret.LocalRotation = text.LocalRotation;
        }
        if (caret.LocalScale != text.LocalScale)
        {
            caret.LocalScale = text.LocalScale;
        }
    }
}
