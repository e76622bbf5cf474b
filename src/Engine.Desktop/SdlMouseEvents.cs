using System.Reflection;
using System.Runtime.InteropServices;
using Engine.Logging;
using Engine.UserInput;

namespace Engine.Desktop;

/// <summary>
/// Reports the window's mouse events to the engine's <see cref="InputFeed"/> one by one, in the order the
/// window system delivered them: every move, press, release and wheel notch, however many fall into one frame.
/// </summary>
/// <remarks>
/// MonoGame keeps only the mouse's current state, so reading it once per frame loses a click shorter than a frame
/// and, with the pointer grabbed while a button is held, reports no moves until the release. This watches SDL's
/// event queue instead (SDL_AddEventWatch on the SDL library MonoGame loaded), which calls back on the thread that
/// pumps the events: the window's main thread. Mouse events SDL makes up from touches are left out (touches come
/// from the touch panel). <see cref="TryInstall"/> gives null when SDL's entry points cannot be found; the host
/// then falls back to reading the mouse state once per frame.
/// </remarks>
internal sealed class SdlMouseEvents : IDisposable
{
    private const uint MouseMotion = 0x400;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const uint MouseWheel = 0x403;
    private const uint TouchMouseId = uint.MaxValue;
    private const int WheelFlipped = 1;

    private readonly InputFeed _feed;
    private readonly EventFilter _callback;
    private readonly IntPtr _callbackPointer;
    private readonly DelEventWatch _remove;
    private bool _disposed;

    // Pixels of the back buffer per window point, and the back buffer's height: set once per frame by the host.
    private volatile float _scaleX = 1f;
    private volatile float _scaleY = 1f;
    private volatile int _bufferHeight;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatch(IntPtr filter, IntPtr userData);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void DelEventWatch(IntPtr filter, IntPtr userData);

    private SdlMouseEvents(InputFeed feed, AddEventWatch add, DelEventWatch remove)
    {
        _feed = feed;
        _remove = remove;
        _callback = OnEvent;
        _callbackPointer = Marshal.GetFunctionPointerForDelegate(_callback);
        add(_callbackPointer, IntPtr.Zero);
    }

    /// <summary>Starts watching SDL's events for <paramref name="feed"/>; null when SDL cannot be reached (a warning says why).</summary>
    public static SdlMouseEvents TryInstall(InputFeed feed)
    {
        ArgumentNullException.ThrowIfNull(feed);
        try
        {
            IntPtr library = SdlLibrary();
            if (library == IntPtr.Zero
                || !NativeLibrary.TryGetExport(library, "SDL_AddEventWatch", out IntPtr add)
                || !NativeLibrary.TryGetExport(library, "SDL_DelEventWatch", out IntPtr remove))
            {
                Log.Warning("the window's mouse events cannot be watched (SDL's event watch was not found); the mouse is read once per frame");
                return null;
            }
            return new SdlMouseEvents(feed,
                Marshal.GetDelegateForFunctionPointer<AddEventWatch>(add),
                Marshal.GetDelegateForFunctionPointer<DelEventWatch>(remove));
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or TargetInvocationException or MemberAccessException)
        {
            Log.Warning($"the window's mouse events cannot be watched ({ex.Message}); the mouse is read once per frame");
            return null;
        }
    }

    /// <summary>How window points map to the back buffer's pixels; the host calls it every frame before the events of the next one.</summary>
    public void SetMapping(float scaleX, float scaleY, int bufferHeight)
    {
        _scaleX = scaleX;
        _scaleY = scaleY;
        _bufferHeight = bufferHeight;
    }

    /// <summary>The engine's mouse button (0 left, 1 right, 2 middle, 3 and 4 the side buttons) of an SDL button, or -1.</summary>
    public static int EngineButton(int sdlButton) => sdlButton switch
    {
        1 => 0,
        2 => 2,
        3 => 1,
        4 => 3,
        5 => 4,
        _ => -1,
    };

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _remove(_callbackPointer, IntPtr.Zero);
        GC.KeepAlive(_callback);
    }

    private static IntPtr SdlLibrary()
    {
        // MonoGame's own handle, so that the watch goes into the SDL that runs the window.
        FieldInfo field = typeof(Microsoft.Xna.Framework.Game).Assembly.GetType("Sdl")?.GetField("NativeLibrary", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static);
        return field?.GetValue(null) is IntPtr handle ? handle : IntPtr.Zero;
    }

    private int OnEvent(IntPtr userData, IntPtr e)
    {
        try
        {
            uint type = (uint)Marshal.ReadInt32(e, 0);
            if (type < MouseMotion || type > MouseWheel || (uint)Marshal.ReadInt32(e, 12) == TouchMouseId)
            {
                return 1;
            }
            switch (type)
            {
                case MouseMotion:
                    _feed.MouseMove(ToScreen(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24)));
                    break;
                case MouseButtonDown:
                case MouseButtonUp:
                    int button = EngineButton(Marshal.ReadByte(e, 16));
                    if (button < 0)
                    {
                        return 1;
                    }
                    // The press happens where the event says, which may differ from the last move reported.
                    _feed.MouseMove(ToScreen(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24)));
                    _feed.MouseButton(button, type == MouseButtonDown);
                    break;
                default:
                    float x = Marshal.ReadInt32(e, 16);
                    float y = Marshal.ReadInt32(e, 20);
                    if (Marshal.ReadInt32(e, 24) == WheelFlipped)
                    {
                        x = -x;
                        y = -y;
                    }
                    if (x != 0f || y != 0f)
                    {
                        _feed.Scroll(new System.Numerics.Vector2(x, y));
                    }
                    break;
            }
        }
        catch (Exception ex)
        {
            // Nothing may escape into native code.
            Console.Error.WriteLine("mouse event dropped: " + ex.Message);
        }
        return 1;
    }

    private System.Numerics.Vector2 ToScreen(int x, int y) => new(x * _scaleX, _bufferHeight - 1 - y * _scaleY);
}
