namespace Engine.Animation;

/// <summary>How a timeline moves from one key to the next.</summary>
public enum CurveKind
{
    /// <summary>At a constant rate.</summary>
    Linear,

    /// <summary>Holding the key's value until the next key.</summary>
    Stepped,

    /// <summary>Along a cubic Bezier from (0, 0) to (1, 1) through two control points (time fraction, value fraction).</summary>
    Bezier,
}
