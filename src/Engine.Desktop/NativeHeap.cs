using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// glibc's allocator gives threads that allocate at the same time arenas of their own (up to eight per core), and
/// each arena keeps its own free space: the font rasterised on several threads, the GL driver's and the embedded
/// server's threads leave megabytes in arenas that are never used again; two arenas serve this process as well.
/// And it serves a large block that was freed from its arena afterwards (it raises the size it maps blocks
/// of their own from as large ones are freed), where the block's pages stay with the process between smaller ones:
/// blocks of 128 KiB and more (pictures, the font's rasterised atlas, GL textures) are mapped each on its own, and
/// their pages go back when they are freed.
/// Other C libraries (and other systems) have neither setting, and keep their own ways.
/// </summary>
public static partial class NativeHeap
{
    private const int MmapThreshold = -3, ArenaMax = -8;

    /// <summary>Called first thing at start, before the threads that allocate most are started.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(ArenaMax, 2);
            MallOpt(MmapThreshold, 128 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Returns the free pages of every arena to the system.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
