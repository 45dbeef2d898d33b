using FarmGame.UI;

namespace FarmGame.FarmClient;

/// <summary>The facade the Lua screens call.</summary>
public static class KLuaFunction
{
    /// <summary>Finishing step of the last order spin, run when the Lua wheel stops.</summary>
    public static Action wheelOrderOverAction;

    // Placeholder: the relogin issue ends the login here.
    public static void OutLogin() { }

    // Placeholder: the facade issue hands the analytics event to the native bridge here.
    public static void SentEvent(string eventName) { }

    /// <summary>A tip that fades.</summary>
    public static void ShowTip(string tipStr) => CommonTip.instance?.StartShowTip(tipStr, false);
}
