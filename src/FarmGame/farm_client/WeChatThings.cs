using Engine;
using Engine.UI;

namespace FarmGame.FarmClient;

/// <summary>Avatar downloads into images.</summary>
public class WeChatThings : MonoBehaviour
{
    public static WeChatThings instance;

    protected override void OnDestroy()
    {
        // a torn-down scene must not keep steering through its old instance
        if (instance == this) instance = null;
    }

    // Placeholder: the withdrawal and avatars issue downloads the picture into the images here.
    public static void ChangeSprite(string path, bool isIcon, List<Image> image) { }

    /// <summary>The link with every backslash removed: slashes escaped in JSON arrive as "\/".</summary>
    public static string ChangeUrl(string path) => path?.Replace("\\", "") ?? "";
}
