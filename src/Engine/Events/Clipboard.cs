namespace Engine.Events;

/// <summary>The current host's clipboard: the one a host installed with <see cref="Use"/>, or an in-memory one.</summary>
public static class Clipboard
{
    /// <summary>The clipboard of the current host.</summary>
    public static IClipboard Current
    {
        get
        {
            EngineHost host = EngineHost.Current ?? throw new InvalidOperationException("no engine host");
            if (!host.TryGetService(out IClipboard clipboard) || clipboard == null)
            {
                clipboard = new MemoryClipboard();
                host.SetService<IClipboard>(clipboard);
            }
            return clipboard;
        }
    }

    /// <summary>The clipboard's text.</summary>
    public static string Text
    {
        get => Current.GetText() ?? "";
        set => Current.SetText(value ?? "");
    }

    /// <summary>Installs the host's clipboard (the desktop host's system clipboard, a test's fake).</summary>
    public static void Use(IClipboard clipboard)
    {
        ArgumentNullException.ThrowIfNull(clipboard);
        EngineHost host = EngineHost.Current ?? throw new InvalidOperationException("no engine host");
        host.SetService(clipboard);
    }
}
