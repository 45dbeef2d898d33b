using Engine.Core;
using Engine.Settings;

namespace FarmGame.Tests.Util;

/// <summary>
/// The data folder of one test: a fresh folder for the stored settings, the protected values beside them and
/// whatever else the game keeps there, removed afterwards. Afterwards the settings and the folder are unset
/// again, so a later test that uses them without a folder of its own fails instead of reaching a player's.
/// </summary>
public sealed class TempSettings : IDisposable
{
    public string Folder { get; } = TestFiles.NewPath("settings-");

    public string SettingsFile => Path.Combine(Folder, "settings.json");

    public TempSettings()
    {
        Directory.CreateDirectory(Folder);
        Application.UseDataFolder(Folder);
        PlayerPrefs.Use(SettingsFile);
    }

    /// <summary>Writes pending changes and reads the settings file again, as a restart would.</summary>
    public void Reload()
    {
        PlayerPrefs.Save();
        PlayerPrefs.Use(SettingsFile);
    }

    public void Dispose()
    {
        PlayerPrefs.Use(TestFiles.IdleSettings);
        Application.UseDataFolder(null);
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
