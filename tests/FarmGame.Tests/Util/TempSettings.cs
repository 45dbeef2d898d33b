using Engine.Settings;

namespace FarmGame.Tests.Util;

/// <summary>Stored settings (and the protected values beside them) in a fresh folder of one test, removed afterwards.</summary>
public sealed class TempSettings : IDisposable
{
    public string Folder { get; } = TestFiles.NewPath("settings-");

    public string SettingsFile => Path.Combine(Folder, "settings.json");

    public TempSettings()
    {
        Directory.CreateDirectory(Folder);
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
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
