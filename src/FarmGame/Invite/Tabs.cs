using Engine.Core;
using Engine.UI;
using FarmGame.UI;

namespace FarmGame.Invite;

/// <summary>The look of the invitation pages' tabs: the chosen one bright, the other one dim.</summary>
public static class Tabs
{
    public static readonly Color On = Palette.Orange;
    public static readonly Color Off = Palette.Tan;

    public static void Look(RectTransform tab, bool chosen)
    {
        var img = tab?.gameObject.GetComponent<Image>();
        if (img != null) img.color = chosen ? On : Off;
    }
}
