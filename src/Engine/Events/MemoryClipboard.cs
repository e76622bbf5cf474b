namespace Engine.Events;

/// <summary>A clipboard that lives in the process: the default when the host brings no system clipboard.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? "";
}
