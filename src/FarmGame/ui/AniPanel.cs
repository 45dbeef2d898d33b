using Engine;

namespace FarmGame.UI;

/// <summary>The full-screen manure and watering overlays.</summary>
public class AniPanel : MonoBehaviour
{
    public static AniPanel instance;

    // Placeholder: the panel issue plays the manure overlay for 7 s here.
    public void ShowManureAni() { }

    // Placeholder: the panel issue plays the shower overlay for 7 s here.
    public void ShowWaterShowerAni() { }

    // Placeholder: the panel issue plays the water-drop overlay for 7 s here.
    public void ShowWaterDropAni() { }
}
