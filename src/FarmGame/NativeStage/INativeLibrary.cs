namespace FarmGame.NativeStage;

/// <summary>What stands behind the library's three entry points: the desktop stand-in, or a test's script.</summary>
public interface INativeLibrary
{
    void CallVoid(int action, string param);
    void CallVoidCallback(int action, int callbackTag, string param);
    string CallRetString(int action, string param);
}
