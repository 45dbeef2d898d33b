namespace FarmGame.Util;

/// <summary>The diagnostic log hook. This build drops every line.</summary>
public static class MyDebug
{
    // Placeholder: the JSON readers issue owns this class; its lines are dropped in this build anyway.
    public static void HLog(string msg) { }

    // Placeholder: as HLog.
    public static void HLogError(string msg) { }
}
