namespace FarmGame.Util;

/// <summary>The diagnostic log hook. This build drops every line: replies and tokens never reach a log.</summary>
public static class MyDebug
{
    public static void HLog(string msg) { }

    public static void HLogError(string msg) { }
}
