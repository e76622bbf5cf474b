using Engine.Logging;

namespace Engine.Objects;

/// <summary>
/// A component with a life cycle and an enabled switch.
/// </summary>
/// <remarks>
/// The life-cycle contract, all on the main thread:
/// <list type="bullet">
/// <item><see cref="Awake"/> runs once, when the object first becomes active in a scene (at once
/// for a component added to an active object); <see cref="OnEnable"/> follows right after when the
/// behaviour is enabled. Components of one object are handled in order (awake and enable of one,
/// then the next), parents before children.</item>
/// <item><see cref="Start"/> runs once, at the start-and-update step of the first frame that begins
/// after the behaviour was enabled and active, before its first <see cref="Update"/>; a behaviour
/// created during another's start is started in the same step.</item>
/// <item><see cref="Update"/> and <see cref="LateUpdate"/> run every frame, in creation order, on
/// started behaviours that are enabled and active in the hierarchy at the moment of the call.
/// Behaviours created during an update get their start and first update in the next frame.</item>
/// <item><see cref="OnDisable"/> runs when the behaviour is disabled, its object leaves the active
/// hierarchy, or before <see cref="OnDestroy"/>; <see cref="OnDestroy"/> runs once at destruction,
/// only for behaviours that were awake.</item>
/// <item>An exception in any of these is written to the log and the frame goes on.</item>
/// </list>
/// </remarks>
public abstract class Behaviour : Component
{
    [Serialized]
    private bool _enabled = true;

    internal bool EnableCalled;
    internal bool Started;
    internal bool StartQueued;

    /// <summary>Switches the behaviour's notifications on or off.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (IsAwake && SceneObject != null && SceneObject.ActiveInHierarchy && !IsDestroyed)
            {
                if (value)
                {
                    CallEnable();
                }
                else
                {
                    CallDisable();
                }
            }
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && SceneObject != null && SceneObject.ActiveInHierarchy && !IsDestroyed;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>The application gained (true) or lost (false) focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>Draws immediate-mode GUI; called at the render step.</summary>
    protected virtual void OnGui()
    {
    }

    internal override void InternalAwake()
    {
        base.InternalAwake();
        EngineHost.Current?.Behaviours.Register(this);
        Guard(Awake, nameof(Awake));
    }

    internal override void InternalActivated()
    {
        if (_enabled)
        {
            CallEnable();
        }
    }

    internal override void InternalDeactivated()
    {
        if (EnableCalled)
        {
            CallDisable();
        }
    }

    internal override void InternalDestroyed() => Guard(OnDestroy, nameof(OnDestroy));

    private void CallEnable()
    {
        if (EnableCalled)
        {
            return;
        }
        EnableCalled = true;
        EngineHost.MarkHitTestsChanged();
        Guard(OnEnable, nameof(OnEnable));
        if (!Started && !StartQueued && !IsDestroyed)
        {
            StartQueued = true;
            EngineHost.Current?.Behaviours.QueueStart(this);
        }
    }

    private void CallDisable()
    {
        if (!EnableCalled)
        {
            return;
        }
        EnableCalled = false;
        EngineHost.MarkHitTestsChanged();
        Guard(OnDisable, nameof(OnDisable));
    }

    internal void CallStart()
    {
        Started = true;
        Guard(Start, nameof(Start));
    }

    // The per-frame calls (update, late update, GUI) make no delegate, unlike Guard: they run for every behaviour every frame.
    internal void CallUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{GetType().Name}.{nameof(Update)} on \"{Name}\"");
        }
    }

    internal void CallLateUpdate()
    {
        try
        {
            LateUpdate();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{GetType().Name}.{nameof(LateUpdate)} on \"{Name}\"");
        }
    }

    internal void CallFocus(bool focus)
    {
        try
        {
            OnApplicationFocus(focus);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{GetType().Name}.{nameof(OnApplicationFocus)} on \"{Name}\"");
        }
    }

    internal void CallQuit() => Guard(OnApplicationQuit, nameof(OnApplicationQuit));

    internal void CallGui()
    {
        try
        {
            OnGui();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{GetType().Name}.{nameof(OnGui)} on \"{Name}\"");
        }
    }

    private void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{GetType().Name}.{what} on \"{Name}\"");
        }
    }
}
