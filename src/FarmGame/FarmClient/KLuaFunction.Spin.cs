using FarmGame.UI;

namespace FarmGame.FarmClient;

/// <summary>The facade's order-wheel hand-over and its tip.</summary>
public partial class KLuaFunction
{
    /// <summary>Finishing step of the last order spin, run when the Lua wheel stops.</summary>
    public static Action wheelOrderOverAction;

    /// <summary>A tip that fades.</summary>
    public static void ShowTip(string tipStr)
    {
        if (CommonTip.instance != null) CommonTip.instance.StartShowTip(tipStr, false);
    }
}
