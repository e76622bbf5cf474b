using System.Numerics;
using Engine.Assets;
using Engine.Events;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;
using Engine.Tweening;

namespace Engine.UI.Controls;

/// <summary>
/// A drop-down list: shows the chosen option in its caption; a click (or submit) opens a popup list
/// of the options, and choosing one sets <see cref="Value"/> and closes the list.
/// </summary>
/// <remarks>
/// <para>The popup is a copy of <see cref="Template"/> (a child object, kept inactive) made at each
/// <see cref="Show"/>: it gets a canvas of its own drawn above everything (sorting order 30000 in
/// the root canvas's layer) and a full-screen transparent blocker under the root canvas just
/// below it; a click on the blocker closes the list. The template holds one item: the first
/// <see cref="Toggle"/> below it, whose parent is the content the items are stacked in from the
/// item's place downwards, one item height apart; the content is sized to the items and the list
/// shrinks when the items need less room than its viewport. In each item, the objects at the places
/// of <see cref="ItemText"/> and <see cref="ItemImage"/> show the option; the item of the current
/// value is on. A list that would reach below the canvas opens above the dropdown instead.</para>
/// <para>Escape (cancel, on the dropdown or on a selected item) closes the list without a change.
/// Choosing the current option again changes nothing. Opening the list selects the current item.</para>
/// </remarks>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>The sorting order of the popup list's canvas; the blocker is one below.</summary>
    public const int ListSortingOrder = 30000;

    [Serialized]
    private RectTransform _template;

    [Serialized]
    private Text _captionText;

    [Serialized]
    private Image _captionImage;

    [Serialized]
    private Text _itemText;

    [Serialized]
    private Image _itemImage;

    [Serialized]
    private int _value;

    [Serialized]
    private List<OptionData> _options = new();

    [Serialized]
    private float _alphaFadeSpeed = 0.15f;

    private SceneObject _list;
    private SceneObject _blocker;
    private readonly List<Toggle> _items = new();

    /// <summary>Raised with the new index after <see cref="Value"/> changed; listeners accumulate.</summary>
    public UIEvent<int> OnValueChanged { get; } = new();

    /// <summary>The inactive child the popup list is copied from.</summary>
    public RectTransform Template
    {
        get => _template;
        set
        {
            _template = value;
            if (IsAwake)
            {
                HideTemplate();
            }
        }
    }

    /// <summary>Shows the chosen option's text.</summary>
    public Text CaptionText
    {
        get => _captionText;
        set
        {
            _captionText = value;
            RefreshShownValue();
        }
    }

    /// <summary>Shows the chosen option's image; hidden when the option has none.</summary>
    public Image CaptionImage
    {
        get => _captionImage;
        set
        {
            _captionImage = value;
            RefreshShownValue();
        }
    }

    /// <summary>The label inside the template's item that shows each option's text.</summary>
    public Text ItemText
    {
        get => _itemText;
        set => _itemText = value;
    }

    /// <summary>The image inside the template's item that shows each option's image.</summary>
    public Image ItemImage
    {
        get => _itemImage;
        set => _itemImage = value;
    }

    /// <summary>The options, in order; after changing the list call <see cref="RefreshShownValue"/>.</summary>
    public List<OptionData> Options
    {
        get => _options;
        set
        {
            _options = value ?? new List<OptionData>();
            RefreshShownValue();
        }
    }

    /// <summary>Seconds the popup list takes to fade in.</summary>
    public float AlphaFadeSpeed
    {
        get => _alphaFadeSpeed;
        set => _alphaFadeSpeed = MathF.Max(0f, value);
    }

    /// <summary>
    /// The index of the chosen option, clamped to the options; a change updates the caption and is
    /// reported. Without options it cannot change.
    /// </summary>
    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>Whether the popup list is open.</summary>
    public bool IsExpanded => _list.IsAlive() && !_list.IsDestroyPending;

    /// <summary>The items of the open list, one toggle per option in order (empty when closed).</summary>
    public IReadOnlyList<Toggle> Items => _items;

    /// <summary>Sets the value without reporting it.</summary>
    public void SetValueWithoutNotify(int value) => Set(value, false);

    /// <summary>Shows the chosen option's text and image in the caption.</summary>
    public void RefreshShownValue()
    {
        OptionData data = _options.Count > 0 ? _options[Math.Clamp(_value, 0, _options.Count - 1)] : null;
        if (_captionText.IsAlive())
        {
            _captionText.Value = data?.Text ?? "";
        }
        if (_captionImage.IsAlive())
        {
            _captionImage.Sprite = data?.Image;
            _captionImage.Enabled = data?.Image != null;
        }
    }

    public void AddOptions(IEnumerable<OptionData> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options.AddRange(options.Where(o => o != null));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        AddOptions(options.Select(text => new OptionData(text)));
    }

    public void AddOptions(IEnumerable<Sprite> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        AddOptions(options.Select(image => new OptionData(image)));
    }

    /// <summary>Removes every option; the value goes back to 0 (not reported).</summary>
    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            Show();
        }
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    public virtual void OnCancel(BaseEventData eventData) => Hide();

    /// <summary>Opens the popup list (nothing when it is open, the control cannot be used, or the template is unusable: that is logged).</summary>
    public void Show()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || IsExpanded)
        {
            return;
        }
        string problem = CheckTemplate(out Toggle itemToggle);
        Canvas root = Canvas.FindCanvasFor(Transform)?.RootCanvas;
        if (problem == null && root == null)
        {
            problem = "it is not under a canvas";
        }
        if (problem != null)
        {
            Log.Error($"dropdown \"{Name}\" cannot open its list: {problem}");
            return;
        }

        int[] itemPath = PathBelow(_template, itemToggle.Transform);
        int[] textPath = _itemText != null ? PathBelow(itemToggle.Transform, _itemText.Transform) : null;
        int[] imagePath = _itemImage != null ? PathBelow(itemToggle.Transform, _itemImage.Transform) : null;

        SceneObject list = Instantiate(_template.SceneObject, _template.Parent, false);
        list.Name = "Dropdown List";
        var listRect = (RectTransform)list.Transform;
        Canvas listCanvas = list.AddComponent<Canvas>();
        listCanvas.OverrideSorting = true;
        listCanvas.SortingLayerId = root.SortingLayerId;
        listCanvas.SortingOrder = ListSortingOrder;
        list.AddComponent<GraphicRaycaster>();
        CanvasGroup fade = list.GetComponent<CanvasGroup>() ?? list.AddComponent<CanvasGroup>();

        Transform prototype = Follow(listRect, itemPath);
        var itemRect = (RectTransform)prototype;
        var content = (RectTransform)itemRect.Parent;
        Rect contentBox = content.Rect;
        Rect itemBox = itemRect.Rect;
        float itemY = itemRect.LocalPosition.Y;
        float itemHeight = itemBox.Height;
        float topGap = contentBox.YMax - (itemY + itemBox.YMax);
        float bottomGap = itemY + itemBox.YMin - contentBox.YMin;
        prototype.SceneObject.SetActive(false);

        _items.Clear();
        for (int i = 0; i < _options.Count; i++)
        {
            OptionData option = _options[i];
            SceneObject item = Instantiate(prototype.SceneObject, content, false);
            item.Name = $"Item {i}: {option.Text}";
            var rect = (RectTransform)item.Transform;
            rect.AnchorMin = rect.AnchorMin with { Y = 1f };
            rect.AnchorMax = rect.AnchorMax with { Y = 1f };
            rect.SizeDelta = rect.SizeDelta with { Y = itemHeight };
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = -(topGap + i * itemHeight) - itemHeight * (1f - rect.Pivot.Y) };
            if (textPath != null && Follow(rect, textPath)?.SceneObject.GetComponent<Text>() is { } label)
            {
                label.Value = option.Text ?? "";
            }
            if (imagePath != null && Follow(rect, imagePath)?.SceneObject.GetComponent<Image>() is { } image)
            {
                image.Sprite = option.Image;
                image.Enabled = option.Image != null;
            }
            item.SetActive(true);
            Toggle toggle = item.GetComponent<Toggle>();
            // The list itself keeps one choice: a group copied from the template must not refuse a click.
            toggle.Group = null;
            toggle.SetIsOnWithoutNotify(i == _value);
            int index = i;
            toggle.OnValueChanged.AddListener(_ => OnItemChosen(toggle, index));
            item.AddComponent<DropdownItem>().Owner = this;
            _items.Add(toggle);
        }

        float contentHeight = topGap + _options.Count * itemHeight + bottomGap;
        content.SetSizeWithCurrentAnchors(RectAxis.Vertical, contentHeight);
        if (content.Parent is RectTransform viewport && !ReferenceEquals(viewport, listRect.Parent))
        {
            float extra = viewport.Rect.Height - contentHeight;
            if (extra > 0f)
            {
                listRect.SetSizeWithCurrentAnchors(RectAxis.Vertical, listRect.Rect.Height - extra);
            }
        }

        OpenUpwardsIfNoRoomBelow(listRect, root);
        _blocker = CreateBlocker(root, listCanvas);
        _list = list;
        list.SetActive(true);
        if (_alphaFadeSpeed > 0f)
        {
            fade.Alpha = 0f;
            DOTween.To(() => fade.Alpha, a => fade.Alpha = a, 1f, _alphaFadeSpeed).SetUpdate(true).SetTarget(fade);
        }
        if (_value >= 0 && _value < _items.Count)
        {
            EventSystem.Current.SetSelectedSceneObject(_items[_value].SceneObject);
        }
    }

    /// <summary>Closes the popup list and its blocker; the dropdown becomes the selected object again.</summary>
    public void Hide()
    {
        bool wasOpen = IsExpanded;
        DestroyPopup(_list);
        DestroyPopup(_blocker);
        _list = null;
        _blocker = null;
        _items.Clear();
        if (wasOpen && IsActiveAndEnabled)
        {
            Select();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        HideTemplate();
    }

    private void HideTemplate()
    {
        if (_template.IsAlive() && _template.SceneObject.ActiveSelf)
        {
            _template.SceneObject.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    private void Set(int value, bool sendCallback)
    {
        if (_options.Count == 0)
        {
            return;
        }
        value = Math.Clamp(value, 0, _options.Count - 1);
        if (value == _value)
        {
            return;
        }
        _value = value;
        RefreshShownValue();
        if (sendCallback)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void OnItemChosen(Toggle toggle, int index)
    {
        if (!toggle.IsOn)
        {
            // The current item clicked again switched itself off: it stays the choice.
            toggle.SetIsOnWithoutNotify(true);
        }
        Value = index;
        Hide();
    }

    private string CheckTemplate(out Toggle itemToggle)
    {
        itemToggle = null;
        if (_template == null)
        {
            return "it has no template";
        }
        if (!_template.IsChildOf(Transform) || ReferenceEquals(_template, Transform))
        {
            return $"its template \"{_template.Name}\" is not a child of it";
        }
        itemToggle = _template.SceneObject.GetComponentsInChildren<Toggle>(true).FirstOrDefault(t => !ReferenceEquals(t.Transform, _template));
        if (itemToggle == null)
        {
            return $"its template \"{_template.Name}\" has no item (an object with a toggle) below it";
        }
        if (itemToggle.Transform.Parent is not RectTransform)
        {
            return $"the item \"{itemToggle.Name}\" has no rectangle to be laid out in";
        }
        if (_itemText != null && !_itemText.Transform.IsChildOf(itemToggle.Transform))
        {
            return $"its item text \"{_itemText.Name}\" is not inside the item \"{itemToggle.Name}\"";
        }
        if (_itemImage != null && !_itemImage.Transform.IsChildOf(itemToggle.Transform))
        {
            return $"its item image \"{_itemImage.Name}\" is not inside the item \"{itemToggle.Name}\"";
        }
        return null;
    }

    /// <summary>A list that would hang below the canvas's bottom edge is mirrored to open above the dropdown.</summary>
    private static void OpenUpwardsIfNoRoomBelow(RectTransform list, Canvas root)
    {
        var corners = new System.Numerics.Vector3[4];
        root.RectTransform.GetWorldCorners(corners);
        float canvasBottom = corners[0].Y;
        list.GetWorldCorners(corners);
        if (corners[0].Y >= canvasBottom - 0.01f)
        {
            return;
        }
        Vector2 min = list.AnchorMin, max = list.AnchorMax;
        list.AnchorMin = min with { Y = 1f - max.Y };
        list.AnchorMax = max with { Y = 1f - min.Y };
        list.Pivot = list.Pivot with { Y = 1f - list.Pivot.Y };
        list.AnchoredPosition = list.AnchoredPosition with { Y = -list.AnchoredPosition.Y };
    }

    private SceneObject CreateBlocker(Canvas root, Canvas listCanvas)
    {
        var blocker = new SceneObject("Blocker", true);
        blocker.Transform.SetParent(root.Transform, false);
        ((RectTransform)blocker.Transform).StretchToParent();
        Canvas canvas = blocker.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingLayerId = listCanvas.SortingLayerId;
        canvas.SortingOrder = listCanvas.SortingOrder - 1;
        blocker.AddComponent<GraphicRaycaster>();
        Image image = blocker.AddComponent<Image>();
        image.Color = Color.Clear;
        Button button = blocker.AddComponent<Button>();
        button.Transition = SelectableTransition.None;
        button.Navigation = new Navigation { Mode = NavigationMode.None };
        button.OnClick.AddListener(Hide);
        return blocker;
    }

    private static void DestroyPopup(SceneObject popup)
    {
        if (popup.IsAlive())
        {
            // Inactive at once, so it is neither hit nor drawn for the rest of the frame.
            popup.SetActive(false);
            Destroy(popup);
        }
    }

    /// <summary>Sibling indices leading from <paramref name="root"/> down to <paramref name="target"/> (empty for the root itself).</summary>
    private static int[] PathBelow(Transform root, Transform target)
    {
        var path = new List<int>();
        for (Transform t = target; t != null && !ReferenceEquals(t, root); t = t.Parent)
        {
            path.Insert(0, t.GetSiblingIndex());
        }
        return path.ToArray();
    }

    private static Transform Follow(Transform root, int[] path)
    {
        Transform t = root;
        foreach (int index in path)
        {
            if (t == null || index >= t.ChildCount)
            {
                return null;
            }
            t = t.GetChild(index);
        }
        return t;
    }
}
