using FarmGame.NativeStage;

namespace FarmGame.Native;

/// <summary>
/// The WeChat SDK handle for sharing, made for the game's application id. On a phone the SDK sends the picture or
/// text; on the desktop the stand-in dialog says what would have been sent.
/// </summary>
public sealed class WeChatShare
{
    /// <summary>WeChat's scenes: a chat with a friend, and Moments.</summary>
    public const int SceneSession = 0;
    public const int SceneTimeline = 1;

    private WeChatShare(string appId, IWXAPIEventHandler handler)
    {
        AppId = appId ?? "";
        Handler = handler;
    }

    public string AppId { get; }
    public IWXAPIEventHandler Handler { get; }

    public static WeChatShare CreateWXAPI(string appId, IWXAPIEventHandler handler) => new(appId, handler);

    /// <summary>Asks the native library, as the login does.</summary>
    public bool IsWXAppInstalled() => KxUtils.IsWxInstalled();

    public void ShareImage(string path, int scene) => WxShareDialog.Open(TitleOf(scene), "图片：" + path);

    public void ShareText(string text, int scene) => WxShareDialog.Open(TitleOf(scene), "文字：" + text);

    private static string TitleOf(int scene) => scene == SceneTimeline ? "分享到微信朋友圈" : "分享给微信好友";
}
