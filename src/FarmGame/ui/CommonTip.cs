using Engine;

namespace FarmGame.UI;

/// <summary>The one tip line.</summary>
public class CommonTip : MonoBehaviour
{
    public static CommonTip instance;

    // Placeholder: the panel issue shows the tip (static or fading) here.
    public void StartShowTip(string tipStr, bool isStatic) { }
}
