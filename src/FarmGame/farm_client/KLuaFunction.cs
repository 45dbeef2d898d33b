namespace FarmGame.FarmClient;

/// <summary>The facade the Lua screens call.</summary>
public static class KLuaFunction
{
    // Placeholder: the relogin issue ends the login here.
    public static void OutLogin() { }

    // Placeholder: the facade issue hands the analytics event to the native bridge here.
    public static void SentEvent(string eventName) { }
}
