using Engine;
using FarmGame.FarmClient;

namespace FarmGame.FarmScene;

/// <summary>The floating red-coin bubble button.</summary>
public class RedCoinBubble : MonoBehaviour
{
    public static RedCoinBubble instance;

    // Placeholder: the red-coin effects issue shows or hides the bubble by the record's count here.
    public void ShowBubbleBtn(Bobpop bobpop) { }

    // Placeholder: the red-coin effects issue hides the bubble for 5 s here, then shows it by the record held then.
    public void HideBubbleBtnTemporary() { }
}
