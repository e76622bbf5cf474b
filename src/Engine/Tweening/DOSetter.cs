namespace Engine.Tweening;

/// <summary>Writes a new value to the property a tween animates.</summary>
public delegate void DOSetter<in T>(T value);
