namespace Engine.Tweening;

/// <summary>A tween callback with one argument, such as the waypoint index of a path tween.</summary>
public delegate void TweenCallback<in T>(T value);
