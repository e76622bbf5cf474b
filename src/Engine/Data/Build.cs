namespace Engine.Data;

/// <summary>Entry to the builder for authoring templates in code: <c>Build.Object("LoginUI").Rect(...).With&lt;Image&gt;(...)</c>.</summary>
public static class Build
{
    /// <summary>Starts a detached object (no scene, nothing wakes) with a plain transform.</summary>
    public static ObjectBuilder Object(string name) => new(Objects.SceneObject.CreateDetached(name));

    /// <summary>Starts a detached object with a rect transform.</summary>
    public static ObjectBuilder UI(string name) => new(Objects.SceneObject.CreateDetached(name, isRect: true));
}
