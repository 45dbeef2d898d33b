using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// ALSA's own error lines while the sound device is probed: on a machine without a sound card the library
/// prints about forty of them to stderr before the probe fails, and the host says it in one line instead.
/// Once the probe is over ALSA reports as it always does.
/// </summary>
internal static unsafe class AlsaErrors
{
    /// <summary>Silences ALSA until the result is disposed; nothing happens where ALSA is not installed.</summary>
    public static IDisposable Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return null;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var export))
        {
            NativeLibrary.Free(alsa);
            return null;
        }
        var setHandler = (delegate* unmanaged<IntPtr, int>)export;
        setHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
        return new Restore(alsa, setHandler);
    }

    // the handler is variadic in C; the fixed arguments come in the same registers, the rest are never read
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    private sealed class Restore(IntPtr alsa, delegate* unmanaged<IntPtr, int> setHandler) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            // null puts ALSA's default handler back
            setHandler(IntPtr.Zero);
            NativeLibrary.Free(alsa);
        }
    }
}
