using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>Switches waiting for the display's refresh on and off for the current GL context, through the SDL library MonoGame loaded.</summary>
internal static class SwapInterval
{
    /// <summary>Sets the swap interval (1: wait for the refresh, 0: do not); false when SDL refused or is not there.</summary>
    public static bool Set(int interval)
    {
        try
        {
            return SDL_GL_SetSwapInterval(interval) == 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libSDL2-2.0.so.0", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GL_SetSwapInterval(int interval);
}
