namespace Engine.Objects;

/// <summary>Marks a non-public field as stored in templates and scenes, and copied by instantiate.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute
{
}
