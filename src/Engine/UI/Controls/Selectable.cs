using System.Numerics;
using Engine.Events;
using Engine.Maths;
using Engine.Objects;

namespace Engine.UI.Controls;

/// <summary>
/// Base of the controls: tracks whether the pointer is inside, pressing, and whether the control is
/// selected or can be used, shows that state on its target graphic, and moves the selection to a
/// neighbour on navigation moves.
/// </summary>
/// <remarks>
/// <para>The state shown is, by precedence: disabled (not <see cref="IsInteractable"/>), pressed,
/// selected, highlighted (pointer inside), normal. With <see cref="SelectableTransition.ColorTint"/>
/// the target graphic's renderer colour fades to the state's colour over
/// <see cref="ColorBlock.FadeDuration"/> (unscaled time).</para>
/// <para>A left press on an interactable control whose navigation is not <see cref="NavigationMode.None"/>
/// selects it. Canvas groups above that are not interactable make the control not interactable;
/// that is checked every frame. Subclasses overriding life-cycle or handler methods must call the base.</para>
/// </remarks>
public class Selectable : Behaviour, IMoveHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    [Serialized]
    private Navigation _navigation = Navigation.Default;

    [Serialized]
    private SelectableTransition _transition = SelectableTransition.ColorTint;

    [Serialized]
    private ColorBlock _colors = ColorBlock.Default;

    [Serialized]
    private Graphic _targetGraphic;

    [Serialized]
    private bool _interactable = true;

    private bool _lastInteractable = true;
    private SelectionState _shownState = SelectionState.Normal;
    private bool _stateShown;

    /// <summary>The enabled selectables of the current host, in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> AllSelectables => (IReadOnlyList<Selectable>)SelectableSet.Current?.Items ?? Array.Empty<Selectable>();

    public Navigation Navigation
    {
        get => _navigation;
        set => _navigation = value;
    }

    public SelectableTransition Transition
    {
        get => _transition;
        set
        {
            _transition = value;
            RefreshState(true);
        }
    }

    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            RefreshState(true);
        }
    }

    /// <summary>The graphic that shows the state; defaults to a graphic on the same object.</summary>
    public Graphic TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            RefreshState(true);
        }
    }

    /// <summary>The target graphic when it is an image.</summary>
    public Image Image
    {
        get => _targetGraphic as Image;
        set => TargetGraphic = value;
    }

    /// <summary>Whether the control responds; canvas groups above can also turn it off (<see cref="IsInteractable"/>).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }
            _interactable = value;
            if (!value && SceneObject != null && EngineHost.Current != null && EventSystem.Current.CurrentSelectedSceneObject == SceneObject)
            {
                EventSystem.Current.SetSelectedSceneObject(null);
            }
            RefreshState(false);
        }
    }

    /// <summary>True while the pointer is over the control.</summary>
    protected bool IsPointerInside { get; private set; }

    /// <summary>True while a left press that began on the control lasts.</summary>
    protected bool IsPointerDown { get; private set; }

    /// <summary>True while the control is the event system's selected object.</summary>
    protected bool HasSelection { get; private set; }

    /// <summary>The state the control is in now.</summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            if (IsPointerDown)
            {
                return SelectionState.Pressed;
            }
            if (HasSelection)
            {
                return SelectionState.Selected;
            }
            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Whether the control and every canvas group above it allow interaction.</summary>
    public virtual bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(SceneObject);

    /// <summary>Makes this control the selected object of the current event system.</summary>
    public virtual void Select()
    {
        EventSystem system = EventSystem.Current;
        if (!system.AlreadySelecting)
        {
            system.SetSelectedSceneObject(SceneObject);
        }
    }

    /// <summary>The neighbour a move in <paramref name="direction"/> (world space) leads to: the enabled, interactable selectable best in line and nearest.</summary>
    public Selectable FindSelectable(Vector3 direction)
    {
        if (direction == Vector3.Zero || Transform == null)
        {
            return null;
        }
        direction = Vector3.Normalize(direction);
        Vector3 localDir = Vector3.Transform(direction, Quaternion.Inverse(Transform.Rotation));
        Vector3 from = Transform.TransformPoint(EdgePoint(Transform as RectTransform, new Vector2(localDir.X, localDir.Y)));
        Selectable best = null;
        float bestScore = float.NegativeInfinity;
        foreach (Selectable candidate in AllSelectables)
        {
            if (ReferenceEquals(candidate, this) || !candidate.IsActiveAndEnabled || !candidate.IsInteractable() ||
                candidate._navigation.Mode == NavigationMode.None)
            {
                continue;
            }
            Vector2 centre = candidate.Transform is RectTransform rect ? rect.Rect.Center : Vector2.Zero;
            Vector3 toCandidate = candidate.Transform.TransformPoint(new Vector3(centre, 0)) - from;
            float along = Vector3.Dot(direction, toCandidate);
            if (along <= 0f)
            {
                continue;
            }
            // Favour what lies straight ahead and near: the projection over the squared distance.
            float score = along / toCandidate.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best;
    }

    public virtual Selectable FindSelectableOnLeft() => FindNeighbour(MoveDirection.Left);

    public virtual Selectable FindSelectableOnRight() => FindNeighbour(MoveDirection.Right);

    public virtual Selectable FindSelectableOnUp() => FindNeighbour(MoveDirection.Up);

    public virtual Selectable FindSelectableOnDown() => FindNeighbour(MoveDirection.Down);

    public virtual void OnMove(AxisEventData eventData)
    {
        Selectable next = eventData.MoveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        if (next != null && next.IsActiveAndEnabled)
        {
            (eventData.EventSystem ?? EventSystem.Current).SetSelectedSceneObject(next.SceneObject, eventData);
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }
        if (IsInteractable() && _navigation.Mode != NavigationMode.None)
        {
            (eventData.EventSystem ?? EventSystem.Current).SetSelectedSceneObject(SceneObject, eventData);
        }
        IsPointerDown = true;
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }
        IsPointerDown = false;
        RefreshState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        RefreshState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        RefreshState(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        HasSelection = true;
        RefreshState(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        HasSelection = false;
        RefreshState(false);
    }

    /// <summary>Shows <paramref name="state"/> on the target graphic, at once or with the fade.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (_transition != SelectableTransition.ColorTint || !_targetGraphic.IsAlive())
        {
            return;
        }
        Color tint = _colors.ColorOf(state) * _colors.ColorMultiplier;
        _targetGraphic.CrossFadeColor(tint, instant ? 0f : _colors.FadeDuration, true, true);
    }

    /// <summary>Shows the current state if it changed (or always, when <paramref name="instant"/>).</summary>
    protected void RefreshState(bool instant)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        SelectionState state = CurrentSelectionState;
        if (_stateShown && state == _shownState && !instant)
        {
            return;
        }
        _shownState = state;
        _stateShown = true;
        DoStateTransition(state, instant);
    }

    protected override void Awake()
    {
        if (_targetGraphic == null)
        {
            _targetGraphic = GetComponent<Graphic>();
        }
    }

    protected override void OnEnable()
    {
        SelectableSet.Current?.Items.Add(this);
        EventSystem system = EventSystem.Current;
        HasSelection = system.CurrentSelectedSceneObject == SceneObject;
        _lastInteractable = IsInteractable();
        _stateShown = false;
        RefreshState(true);
    }

    protected override void OnDisable()
    {
        SelectableSet.Current?.Items.Remove(this);
        IsPointerInside = false;
        IsPointerDown = false;
        HasSelection = false;
        if (_transition == SelectableTransition.ColorTint && _targetGraphic.IsAlive())
        {
            _targetGraphic.CrossFadeColor(_colors.NormalColor * _colors.ColorMultiplier, 0f, true, true);
        }
        _stateShown = false;
    }

    /// <summary>Notices interaction switched by canvas groups above.</summary>
    protected override void Update()
    {
        bool interactable = IsInteractable();
        if (interactable != _lastInteractable)
        {
            _lastInteractable = interactable;
            RefreshState(false);
        }
    }

    private Selectable FindNeighbour(MoveDirection direction)
    {
        NavigationMode mode = _navigation.Mode;
        if (mode == NavigationMode.Explicit)
        {
            return direction switch
            {
                MoveDirection.Left => _navigation.SelectOnLeft,
                MoveDirection.Right => _navigation.SelectOnRight,
                MoveDirection.Up => _navigation.SelectOnUp,
                _ => _navigation.SelectOnDown,
            };
        }
        bool horizontal = direction is MoveDirection.Left or MoveDirection.Right;
        if (mode == NavigationMode.None || (mode == NavigationMode.Horizontal && !horizontal) || (mode == NavigationMode.Vertical && horizontal))
        {
            return null;
        }
        Quaternion rotation = Transform?.Rotation ?? Quaternion.Identity;
        Vector3 local = direction switch
        {
            MoveDirection.Left => -Vector3.UnitX,
            MoveDirection.Right => Vector3.UnitX,
            MoveDirection.Up => Vector3.UnitY,
            _ => -Vector3.UnitY,
        };
        return FindSelectable(Vector3.Transform(local, rotation));
    }

    /// <summary>The point of the rectangle's edge in a direction from its centre (local space).</summary>
    private static Vector3 EdgePoint(RectTransform rect, Vector2 direction)
    {
        if (rect == null)
        {
            return Vector3.Zero;
        }
        Rect r = rect.Rect;
        float largest = MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        if (largest > 0f)
        {
            direction /= largest;
        }
        Vector2 point = r.Center + r.Size * direction * 0.5f;
        return new Vector3(point, 0f);
    }
}
