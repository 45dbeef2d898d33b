namespace FarmGame.NativeStage;

/// <summary>
/// A library whose answers a test sets: it records every call and sends the callback messages the test asks
/// for through the same string path as the real one.
/// </summary>
public sealed class ScriptedNativeLibrary : INativeLibrary
{
    public readonly List<(int action, int tag, string param)> Calls = new();
    public readonly Dictionary<int, string> Answers = new();

    /// <summary>Runs when a void action arrives (for example answering WeChat login at once).</summary>
    public readonly Dictionary<int, Action<string>> OnAction = new();

    public void CallVoid(int action, string param)
    {
        Calls.Add((action, -1, param));
        if (OnAction.TryGetValue(action, out var a)) a(param);
    }

    public void CallVoidCallback(int action, int callbackTag, string param)
    {
        Calls.Add((action, callbackTag, param));
        if (OnAction.TryGetValue(action, out var a)) a(param);
    }

    public string CallRetString(int action, string param)
    {
        Calls.Add((action, -1, param));
        return Answers.TryGetValue(action, out var v) ? v : "";
    }

    public void Send(int tag, string value, int action) => KxLibraryStage.SendCallback(tag, value, action);

    public void SendRaw(string message) => KxLibraryStage.SendRaw(message);

    public bool WasCalled(int action) => Calls.Exists(c => c.action == action);

    public string LastParam(int action)
    {
        for (var i = Calls.Count - 1; i >= 0; i--)
            if (Calls[i].action == action) return Calls[i].param;
        return null;
    }
}
