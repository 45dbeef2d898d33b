using Engine.Core;

namespace FarmGame.Shell;

/// <summary>
/// The template's background download worker. Update mode is off, so nothing is ever downloaded; a request
/// is answered on the main thread as finished without work.
/// </summary>
public sealed class ThreadManager : MonoBehaviour
{
    public void AddEvent(string url, Action<bool> done) => MainThread.Post(() => done?.Invoke(!AppConst.UpdateMode));
}
