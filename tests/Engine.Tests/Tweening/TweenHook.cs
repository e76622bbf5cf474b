using Engine.Objects;

namespace Engine.Tests.Tweening;

/// <summary>A behaviour that runs a hook in its update or late update.</summary>
public sealed class TweenHook : Behaviour
{
    public Action UpdateAction;
    public Action LateUpdateAction;

    protected override void Update() => UpdateAction?.Invoke();

    protected override void LateUpdate() => LateUpdateAction?.Invoke();
}
