using Engine.Core;
using Engine.UI;

namespace FarmGame.Guide;

/// <summary>
/// Hides the running tutorial while one of the farm's popups is open and brings it back when the popup closes:
/// its spotlight and hand would otherwise show through the popup's shade, and the taps meant for the popup would
/// turn the tutorial's pages unseen. Checked late in the frame, so the tap that closes a popup never reaches the guide.
/// </summary>
public sealed class FarmScreensGuidePause : MonoBehaviour
{
    public NoobGuide guide;
    public CanvasGroup cover;
    public List<GameObject> popups = new();

    public bool paused;

    protected override void LateUpdate()
    {
        var open = false;
        foreach (var p in popups)
            if (p != null && p.activeInHierarchy) { open = true; break; }
        if (open == paused) return;
        paused = open;
        if (cover != null)
        {
            cover.alpha = open ? 0f : 1f;
            cover.blocksRaycasts = !open;
        }
        if (guide != null) guide.enabled = !open;
    }
}
