/*
 * Forwards clipboard reads and writes to the PlatformServices instance current at each call.
 */
namespace Engine.Platform;

/// <summary>The system clipboard.</summary>
public static class GUIUtility
{
    public static string systemCopyBuffer
    {
        get => PlatformServices.Current.GetClipboard();
        set => PlatformServices.Current.SetClipboard(value);
    }
}
