using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Engine.Web;
using FarmGame.FarmClient;
using FarmGame.Invite;
using FarmGame.Util;

namespace FarmGame.Login;

/// <summary>
/// Downloads WeChat avatars into images. Each download is a routine on this object; two downloads into the same
/// images finish in any order and the last one wins. Only absolute http and https addresses are fetched.
/// </summary>
public class WeChatThings : MonoBehaviour
{
    public static WeChatThings instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // a torn-down scene must not keep steering through its old instance
        if (instance == this) instance = null;
    }

    /// <summary>The address with every backslash removed (slashes escaped in JSON become plain).</summary>
    public static string ChangeUrl(string path) => path?.Replace("\\", "");

    /// <summary>Loads the picture at path into every image; as the player's icon it is also kept and handed on.</summary>
    public static void ChangeSprite(string path, bool isIcon, List<Image> image)
    {
        var self = instance;
        if (self == null) return;
        self.StartCoroutine(self.Download(ChangeUrl(path), isIcon, image ?? new List<Image>()));
    }

    /// <summary>True for an absolute http or https address, the only kind an avatar is fetched from.</summary>
    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private IEnumerator Download(string url, bool isIcon, List<Image> images)
    {
        if (string.IsNullOrEmpty(url) || url.Equals("null", StringComparison.OrdinalIgnoreCase))
        {
            foreach (var img in images)
                if (img != null) img.sprite = null;
            yield break;
        }
        if (!IsWebAddress(url))
        {
            // a file path or another scheme would read what is not an avatar; the images stay as they are
            MyDebug.HLogError("avatar address is not http or https: " + url);
            yield break;
        }
        var request = WebRequest.GetTexture(url);
        yield return request.SendWebRequest();
        try
        {
            if (request.result != WebRequestResult.Success || request.texture == null)
            {
                MyDebug.HLogError("avatar " + url + " failed: " + request.error);
                yield break;
            }
            var texture = request.texture;
            var sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), "avatar");
            if (isIcon)
            {
                if (WebTest.instance != null) WebTest.instance.userIcon = sprite;
                InviteSharePanel.instance?.ChangeIcon(sprite);
            }
            foreach (var img in images)
                if (img != null) img.sprite = sprite;
        }
        finally
        {
            request.Dispose();
        }
    }
}
