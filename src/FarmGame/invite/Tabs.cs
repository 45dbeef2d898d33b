using Engine;
using Engine.UI;

namespace FarmGame.Invite;

/// <summary>The look of the invitation pages' tabs: the chosen one bright, the other one dim.</summary>
public static class Tabs
{
    public static readonly Color On = Color.Hex("#FF9F1C");
    public static readonly Color Off = Color.Hex("#E8D9B8");

    public static void Look(RectTransform tab, bool chosen)
    {
        var img = tab?.gameObject.GetComponent<Image>();
        if (img != null) img.color = chosen ? On : Off;
    }
}
