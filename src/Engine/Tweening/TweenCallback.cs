namespace Engine.Tweening;

/// <summary>A tween callback without arguments (start, update, step complete, complete, kill).</summary>
public delegate void TweenCallback();
