namespace Engine.Tweening;

/// <summary>How a path tween joins its waypoints.</summary>
public enum PathType
{
    /// <summary>Straight lines between consecutive waypoints.</summary>
    Linear,

    /// <summary>A Catmull-Rom spline through every waypoint.</summary>
    CatmullRom,
}
