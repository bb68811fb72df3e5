using System.Reflection;
using System.Runtime.InteropServices;

namespace Tapclear.Desktop;

/// <summary>
/// The cursor's position in the focused window straight from SDL, the library under MonoGame's desktop window,
/// which follows the cursor while a button is held. Without the library (another backend) it reports nothing.
/// </summary>
internal static class SdlCursor
{
    private const string Library = "SDL2";

    private static readonly string[] s_names = ["libSDL2-2.0.so.0", "libSDL2-2.0.so", "libSDL2.so", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib"];
    private static bool s_failed;

    static SdlCursor() => NativeLibrary.SetDllImportResolver(typeof(SdlCursor).Assembly, Resolve);

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library)
            return IntPtr.Zero;
        foreach (string candidate in s_names)
        {
            if (NativeLibrary.TryLoad(candidate, assembly, path, out IntPtr handle))
                return handle;
        }
        return IntPtr.Zero;
    }

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern uint SDL_GetMouseState(out int x, out int y);

    /// <summary>The cursor in window pixels; false when SDL cannot be reached.</summary>
    public static bool TryGetPosition(out int x, out int y)
    {
        x = y = 0;
        if (s_failed)
            return false;
        try
        {
            SDL_GetMouseState(out x, out y);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_failed = true;
            return false;
        }
    }
}
