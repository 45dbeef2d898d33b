using Engine;

namespace FarmGame.Native;

/// <summary>
/// The invitation screens' sharing helpers. On Android each call goes to the share library with the current
/// activity; on the desktop the clipboard is the system's and the other calls have no effect.
/// </summary>
public static class ShareTool
{
    public static void SetClipText(string text) => GUIUtility.systemCopyBuffer = text ?? "";

    /// <summary>Only Android asks for file permission.</summary>
    public static bool IsFilePermission() => true;

    public static void ScanFile(string path) { }

    public static void OpenQQ() { }

    public static void OpenWx() { }
}
