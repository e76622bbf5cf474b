namespace Engine.Tweening;

/// <summary>The arithmetic a value tween needs for one value type.</summary>
internal sealed class TweenValueOps<T>
{
    public TweenValueOps(Func<T, T, float, T> lerp, Func<T, T, T> add, Func<T, T, T> subtract, Func<T, int, T> scale)
    {
        Lerp = lerp;
        Add = add;
        Subtract = subtract;
        Scale = scale;
    }

    /// <summary>Interpolates without clamping, so overshooting eases extrapolate.</summary>
    public Func<T, T, float, T> Lerp { get; }

    public Func<T, T, T> Add { get; }

    /// <summary>The change that leads from the second value to the first.</summary>
    public Func<T, T, T> Subtract { get; }

    /// <summary>A change applied the given number of times.</summary>
    public Func<T, int, T> Scale { get; }
}
