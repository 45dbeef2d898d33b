using System.Runtime;

namespace Engine.Desktop;

/// <summary>
/// Start-up leaves memory behind that the idle game never needs again: the garbage of building the scenes (no
/// collection runs while the first frame is made, and the idle game allocates too little to start one for a long
/// while), and the native heap's free space after the font was rasterised and the loading screens' atlas pages were
/// freed. Once the game has settled, one compacting collection and a trim of the native heap give it back to the system.
/// </summary>
public static class SettledMemory
{
    public static void Release()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }
}
