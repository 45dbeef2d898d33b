using Engine.Platform;
using FarmGame.NativeStage;

namespace FarmGame.Native;

/// <summary>
/// The invitation screens' sharing helpers. On a phone each call goes to the share library with the current
/// activity; on the desktop the clipboard is the system's, the file permission is granted, the gallery is the
/// pictures folder, and opening WeChat or QQ shows the stand-in dialog with the picture saved last.
/// </summary>
public static class ShareTool
{
    /// <summary>The picture the gallery was last asked to index.</summary>
    public static string LastScannedFile { get; private set; }

    public static void SetClipText(string text) => GUIUtility.systemCopyBuffer = text ?? "";

    /// <summary>Only a phone asks the player for file permission.</summary>
    public static bool IsFilePermission() => true;

    public static void ScanFile(string path) => LastScannedFile = path;

    public static void OpenQQ() => WxShareDialog.Open("打开QQ", What());

    public static void OpenWx() => WxShareDialog.Open("打开微信", What());

    private static string What() => string.IsNullOrEmpty(LastScannedFile)
        ? "相册里还没有保存的图片"
        : "在相册里选这张图片发给好友：" + LastScannedFile;
}
