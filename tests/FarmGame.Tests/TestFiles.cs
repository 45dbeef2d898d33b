namespace FarmGame.Tests;

/// <summary>
/// This run's scratch folder in the temporary folder: the databases, settings files and pictures tests make
/// there go with it when the run ends, those a test did not remove itself included (a finished test's settings
/// store still takes the writes of late frames).
/// </summary>
public static class TestFiles
{
    public static string Folder { get; } = Create();

    /// <summary>Where the settings point between tests.</summary>
    public static string IdleSettings => Path.Combine(Folder, "idle-settings.json");

    /// <summary>A path of its own in the folder, for a file or a folder: prefix and a fresh id.</summary>
    public static string NewPath(string prefix, string extension = "") => Path.Combine(Folder, prefix + Guid.NewGuid().ToString("N") + extension);

    private static string Create()
    {
        var folder = Path.Combine(Path.GetTempPath(), "farmgame-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
        return folder;
    }
}
