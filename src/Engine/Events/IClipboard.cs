namespace Engine.Events;

/// <summary>The system clipboard's text, as input fields copy to and paste from it.</summary>
/// <remarks>Hosts install their own with <see cref="Clipboard.Use"/>; the default keeps the text in memory.</remarks>
public interface IClipboard
{
    /// <summary>The clipboard's text; empty (never null) when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
