namespace Engine.Cameras;

/// <summary>How a position along a <see cref="CameraPath"/> is measured.</summary>
public enum PathUnits
{
    /// <summary>Waypoint indices: 0 at the first waypoint, 1 at the second, fractions in between.</summary>
    PathUnits,

    /// <summary>Distance along the path in world units from the first waypoint.</summary>
    Distance,

    /// <summary>0 at the start, 1 at the end.</summary>
    Normalized,
}
