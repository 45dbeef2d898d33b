using System.Runtime;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Start-up leaves memory behind that the idle game never needs again: the garbage of building the scenes (no
/// collection runs while the first frame is made, and the idle game allocates too little to start one for a long
/// while), and the native heap's free space after the font was rasterised on several threads. Once the game has
/// settled, one compacting collection and a trim of the native heap give it back to the system.
/// </summary>
public static partial class SettledMemory
{
    public static void Release()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimNativeHeap();
    }

    /// <summary>glibc keeps freed memory in its arenas; malloc_trim returns the free pages of all of them. Other
    /// C libraries (and other systems) have no such call and keep theirs.</summary>
    private static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
