using System.Security.Cryptography;
using System.Text;
using Engine.Core;
using Engine.Platform;

namespace FarmGame.Native;

/// <summary>
/// The platform's advertising identifier, delivered asynchronously on the main thread. A desktop has none of
/// its own, so one is derived from the machine's player id (stable, and not the id itself).
/// </summary>
public static class PlatformAdvertisingId
{
    public static void Request(Action<string> onResult)
    {
        var id = Derive(SystemInfo.deviceUniqueIdentifier);
        MainThread.Post(() => onResult(id));
    }

    public static string Derive(string deviceId)
    {
        var h = SHA256.HashData(Encoding.UTF8.GetBytes("advertising:" + deviceId));
        return new Guid(h.AsSpan(0, 16)).ToString();
    }
}
