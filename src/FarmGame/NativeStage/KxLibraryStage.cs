using System.Globalization;
using Engine.Core;

namespace FarmGame.NativeStage;

/// <summary>
/// The library's three static entry points and its one way back: a "tag#$#value#$#action" message sent on the
/// main thread to the object "_KxLibraryStage_", method "Native_Callback".
/// </summary>
public static class KxLibraryStage
{
    public const string StageObjectName = "_KxLibraryStage_";
    public const string CallbackMethod = "Native_Callback";
    public const string Separator = "#$#";

    private static INativeLibrary current;

    /// <summary>The library answering now; the desktop stand-in unless a test installed its own.</summary>
    public static INativeLibrary Current
    {
        get => current ??= new DesktopNativeLibrary();
        set => current = value;
    }

    public static void android_callaction_void(int action, string param) => Current.CallVoid(action, param ?? "");

    public static void android_callaction_void_callback(int action, int callbackTag, string param) =>
        Current.CallVoidCallback(action, callbackTag, param ?? "");

    public static string android_callaction_retstring(int action, string param) => Current.CallRetString(action, param ?? "") ?? "";

    public static string FormatMessage(int tag, string value, int action) =>
        tag.ToString(CultureInfo.InvariantCulture) + Separator + (value ?? "") + Separator + action.ToString(CultureInfo.InvariantCulture);

    /// <summary>Queues a callback message; it is delivered at the start of the next frame.</summary>
    public static void SendCallback(int tag, string value, int action) => SendRaw(FormatMessage(tag, value, action));

    /// <summary>Queues any text as a callback message (tests send malformed ones too).</summary>
    public static void SendRaw(string message)
    {
        MainThread.Post(() =>
        {
            var stage = GameObject.Find(StageObjectName);
            if (stage != null) stage.SendMessage(CallbackMethod, message);
        });
    }
}
