using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Desktop;

/// <summary>
/// Loads Mesa's GL libraries on a worker thread while the main thread opens the window. Opening it, GLFW loads
/// its X libraries, then reads the X input method's tables (tens of milliseconds), and only then loads the GL
/// driver, whose relocating (the driver and the LLVM it links) takes about as long again. The loader lets one
/// thread load at a time, so the worker waits until GLFW's last X library is in (libX11-xcb) and loads the driver
/// while the tables are read; then GLFW and Mesa find it in place. Mesa ships every driver as one file under many
/// names, so the software driver's name loads the file a GPU's name does. The flags are the ones GLFW and Mesa use.
/// Where that library never comes, or the files are elsewhere, nothing loads; what GLFW and Mesa did not load
/// too is let go once the window is open. Nothing here can fail the start.
/// </summary>
public sealed unsafe class GlDriverPreload : IDisposable
{
    private const int RtldLazy = 0x1, RtldNow = 0x2, RtldNoLoad = 0x4, RtldGlobal = 0x100;

    /// <summary>How long the worker waits for GLFW's X libraries; a window that opens later loads the driver alone.</summary>
    private const int WaitMilliseconds = 300;

    private static readonly string[] DriverDirs =
    {
        "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri",
    };

    private readonly Thread thread;
    private readonly List<IntPtr> handles = new();
    // set when the window is open (or will not open): a worker still waiting loads nothing and ends at once
    private volatile bool done;
    private delegate* unmanaged<byte*, int, IntPtr> open;
    private delegate* unmanaged<IntPtr, int> close;

    private GlDriverPreload()
    {
        thread = new Thread(Load) { IsBackground = true, Name = "gl-preload" };
        thread.Start();
    }

    /// <summary>Starts the worker on Linux, before the window opens; null elsewhere.</summary>
    public static GlDriverPreload Start() => OperatingSystem.IsLinux() ? new GlDriverPreload() : null;

    private void Load()
    {
        try
        {
            if (!FindLoader()) return;
            var waited = Stopwatch.StartNew();
            while (!IsLoaded("libX11-xcb.so.1"))
            {
                if (done || waited.ElapsedMilliseconds > WaitMilliseconds) return;
                Thread.Sleep(1);
            }
            if (done) return;
            // GLFW opens libGLX privately and lazily, glvnd its vendor the same way; Mesa its driver now and globally
            Open("libGLX.so.0", RtldLazy);
            Open("libGLX_mesa.so.0", RtldLazy);
            var env = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH");
            foreach (var dir in string.IsNullOrEmpty(env) ? DriverDirs : env.Split(':'))
            {
                var path = Path.Combine(dir, "swrast_dri.so");
                if (!File.Exists(path)) continue;
                Open(path, RtldNow | RtldGlobal);
                break;
            }
        }
        catch (Exception)
        {
            // only a head start: GLFW and Mesa load the same files themselves
        }
    }

    private bool FindLoader()
    {
        foreach (var lib in new[] { "libc.so.6", "libdl.so.2" })
        {
            if (!NativeLibrary.TryLoad(lib, out var h)) continue;
            if (NativeLibrary.TryGetExport(h, "dlopen", out var o) && NativeLibrary.TryGetExport(h, "dlclose", out var c))
            {
                open = (delegate* unmanaged<byte*, int, IntPtr>)o;
                close = (delegate* unmanaged<IntPtr, int>)c;
                return true;
            }
        }
        return false;
    }

    private IntPtr DlOpen(string name, int flags)
    {
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = bytes) return open(p, flags);
    }

    private bool IsLoaded(string name)
    {
        var h = DlOpen(name, RtldLazy | RtldNoLoad);
        if (h == IntPtr.Zero) return false;
        close(h);
        return true;
    }

    private void Open(string name, int flags)
    {
        var h = DlOpen(name, flags);
        if (h != IntPtr.Zero) handles.Add(h);
    }

    /// <summary>Called once the window is open or will not open: a worker still waiting stops, one loading is waited for.</summary>
    public void Dispose()
    {
        done = true;
        thread.Join();
        foreach (var h in handles) close(h);
        handles.Clear();
    }
}
