using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Platform;

namespace FarmGame.Native;

/// <summary>
/// Crash reporting. The desktop client writes each unhandled exception as a report file under the user's data
/// folder ("crash/"), instead of sending it to a service.
/// </summary>
public static class BuglySdk
{
    // Bugly app ids per package number (package 2 has none); build settings of each package.
    private static readonly Dictionary<int, string> AppIds = new()
    {
        [1] = "a1b2c3d4e5", [3] = "b2c3d4e5f6", [4] = "c3d4e5f6a7", [5] = "d4e5f6a7b8", [6] = "e5f6a7b8c9",
        [7] = "f6a7b8c9d0", [8] = "a7b8c9d0e1", [9] = "b8c9d0e1f2", [10] = "c9d0e1f2a3", [11] = "d0e1f2a3b4",
        [12] = "e1f2a3b4c5", [13] = "f2a3b4c5d6", [14] = "a3b4c5d6e7", [15] = "b4c5d6e7f8", [16] = "c5d6e7f8a9",
        [17] = "d6e7f8a9b0", [18] = "e7f8a9b0c1", [19] = "f8a9b0c1d2",
    };

    public static bool DebugMode { get; private set; } = true;
    public static string AppId { get; private set; }
    public static bool HandlerEnabled { get; private set; }

    public static string CrashFolder => Path.Combine(Application.persistentDataPath, "crash");

    public static string AppIdOf(int packageNum) => AppIds.TryGetValue(packageNum, out var id) ? id : null;

    public static void InitBugly()
    {
        DebugMode = false;
        var id = AppIdOf(MultiplePackageVireo.packageNum);
        if (id != null) AppId = id;
        EnableExceptionHandler();
    }

    public static void EnableExceptionHandler()
    {
        if (HandlerEnabled) return;
        HandlerEnabled = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) WriteReport(ex);
        };
    }

    /// <summary>Writes one crash report; returns its path, or null when the folder cannot be written.</summary>
    public static string WriteReport(Exception ex)
    {
        try
        {
            Directory.CreateDirectory(CrashFolder);
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var path = Path.Combine(CrashFolder, "crash-" + stamp + ".txt");
            var text = new StringBuilder()
                .Append("app: ").AppendLine(AppId ?? "none")
                .Append("version: ").AppendLine(Application.version)
                .Append("os: ").AppendLine(SystemInfo.operatingSystem)
                .Append("time (UTC): ").AppendLine(stamp)
                .AppendLine(ex.ToString())
                .ToString();
            File.WriteAllText(path, text);
            return path;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
