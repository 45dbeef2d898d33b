using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Whether a window can open here, asked before raylib is: when its GLFW finds no display, raylib goes on
/// without a window and the process dies in the next call. Only X11 needs asking (the GLFW raylib ships on
/// Linux speaks nothing else); Windows and macOS always have their desktop.
/// </summary>
public static class DisplayCheck
{
    public const string XvfbHint = "xvfb-run -a -s \"-screen 0 1280x1024x24\"";

    /// <summary>Null when a window can open; otherwise what is missing, in a few words.</summary>
    public static string Problem() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? X11Problem(Environment.GetEnvironmentVariable("DISPLAY")) : null;

    private static unsafe string X11Problem(string display)
    {
        if (string.IsNullOrEmpty(display)) return "no display found (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 client library (libX11.so.6) is not installed";
        var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var connection = open(IntPtr.Zero);
        if (connection == IntPtr.Zero)
        {
            NativeLibrary.Free(x11);
            return $"no display found (nothing answers on DISPLAY={display})";
        }
        close(connection);
        // GLFW loads the library next: let go, it would be unloaded and loaded again
        return null;
    }

    /// <summary>The one line a player reads when the window cannot open.</summary>
    public static string Message(string program, string problem) =>
        $"{program}: {problem}. The window needs a desktop; without one, run it under Xvfb: {XvfbHint} <the same command>";
}
