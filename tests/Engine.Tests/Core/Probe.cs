using Engine.Objects;

namespace Engine.Tests.Core;

/// <summary>
/// A behaviour that writes each notification it gets to the host's <see cref="Journal"/> as
/// "label.Event", and runs an optional hook for the notification.
/// </summary>
public class Probe : Behaviour
{
    /// <summary>Label in the journal; the object's name when empty.</summary>
    public string Id;

    public Action<Probe> OnAwakeHook;
    public Action<Probe> OnEnableHook;
    public Action<Probe> OnStartHook;
    public Action<Probe> OnUpdateHook;
    public Action<Probe> OnLateUpdateHook;
    public Action<Probe> OnDisableHook;
    public Action<Probe> OnDestroyHook;

    public string Label => string.IsNullOrEmpty(Id) ? Name : Id;

    public int Updates { get; private set; }

    private void Record(string what) => EngineHost.Current?.Service<Journal>().Add($"{Label}.{what}");

    protected override void Awake()
    {
        Record("Awake");
        OnAwakeHook?.Invoke(this);
    }

    protected override void OnEnable()
    {
        Record("OnEnable");
        OnEnableHook?.Invoke(this);
    }

    protected override void Start()
    {
        Record("Start");
        OnStartHook?.Invoke(this);
    }

    protected override void Update()
    {
        Updates++;
        Record("Update");
        OnUpdateHook?.Invoke(this);
    }

    protected override void LateUpdate()
    {
        Record("LateUpdate");
        OnLateUpdateHook?.Invoke(this);
    }

    protected override void OnDisable()
    {
        Record("OnDisable");
        OnDisableHook?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        Record("OnDestroy");
        OnDestroyHook?.Invoke(this);
    }

    protected override void OnApplicationFocus(bool hasFocus) => Record($"Focus({hasFocus})");

    protected override void OnApplicationQuit() => Record("Quit");
}
