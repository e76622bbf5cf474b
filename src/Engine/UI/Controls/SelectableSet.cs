namespace Engine.UI.Controls;

/// <summary>The enabled selectables of one host, for automatic navigation.</summary>
internal sealed class SelectableSet
{
    public readonly List<Selectable> Items = new();

    public static SelectableSet Current => EngineHost.Current?.Service<SelectableSet>();
}
