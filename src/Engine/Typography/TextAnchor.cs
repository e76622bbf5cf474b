namespace Engine.Typography;

/// <summary>Where text sits inside its rectangle: vertical position (upper, middle, lower) times horizontal (left, centre, right).</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
