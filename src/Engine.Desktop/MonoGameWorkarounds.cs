using System.Collections;
using System.Reflection;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Desktop;

/// <summary>Works around MonoGame behaviour that breaks running more than one window per process.</summary>
internal static class MonoGameWorkarounds
{
    private static readonly FieldInfo DisposeContexts = typeof(GraphicsDevice).GetField("_disposeContexts", BindingFlags.Static | BindingFlags.NonPublic);
    private static readonly FieldInfo DisposeContextsLock = typeof(GraphicsDevice).GetField("_disposeContextsLock", BindingFlags.Static | BindingFlags.NonPublic);

    private static readonly FieldInfo UiThreadId = typeof(Microsoft.Xna.Framework.Game).Assembly
        .GetType("Microsoft.Xna.Framework.Threading")?.GetField("_mainThreadId", BindingFlags.Static | BindingFlags.NonPublic);

    /// <summary>
    /// MonoGame takes the first thread that touched it as its UI thread for the whole process and
    /// refuses to create a device on any other. A window belongs to the thread that creates it, so
    /// make that thread the UI thread (a process that opens windows one after another from different
    /// threads, such as a test run, would fail otherwise).
    /// </summary>
    public static void AdoptCurrentThreadAsUiThread() => UiThreadId?.SetValue(null, Environment.CurrentManagedThreadId);

    /// <summary>GL contexts queued for deletion so far.</summary>
    public static int PendingContexts => DisposeContexts?.GetValue(null) is IList list ? list.Count : 0;

    /// <summary>
    /// A disposed DesktopGL device queues its GL context to be deleted at the next device's present,
    /// after its window and display connection are gone, which crashes inside the GL driver. Drops
    /// the contexts queued since <paramref name="before"/>; the driver frees them with the window.
    /// </summary>
    public static void ForgetContextsQueuedSince(int before)
    {
        if (DisposeContexts?.GetValue(null) is not IList list)
        {
            return;
        }
        object gate = DisposeContextsLock?.GetValue(null) ?? list;
        lock (gate)
        {
            while (list.Count > before)
            {
                list.RemoveAt(list.Count - 1);
            }
        }
    }
}
