using Engine.Core;

namespace Engine.Settings;

/// <summary>
/// The game's stored settings: one file "settings.json" under the user's data folder. Changes are
/// written at the end of the frame in which they were made (and on Save), atomically. A value over the
/// store's caps is refused when set (<see cref="SettingsStore"/>), with an ArgumentException.
/// </summary>
public static class PlayerPrefs
{
    private static SettingsStore? store;

    public static SettingsStore Store => store ??= new SettingsStore(Path.Combine(Application.persistentDataPath, "settings.json"));

    /// <summary>
    /// Points the settings at another file (tests, or a second profile); null goes back to "settings.json" in the
    /// data folder, looked up at the next use. Pending changes are written first.
    /// </summary>
    public static void Use(string? filePath)
    {
        Flush();
        store = filePath == null ? null : new SettingsStore(filePath);
        failing = false;
    }

    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetString(string key, string? value) => Store.SetString(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Flush();

    private static bool failing;

    /// <summary>Writes pending changes. A failure is reported once until a write succeeds again, never thrown:
    /// this runs at the end of every frame that changed something and at exit.</summary>
    internal static void Flush()
    {
        try
        {
            store?.Save();
            failing = false;
        }
        catch (Exception e)
        {
            if (!failing) Debug.LogError("Settings could not be written: " + e.Message + " (retried at the end of each frame)");
            failing = true;
        }
    }

    internal static void FlushIfDirty()
    {
        if (store != null && store.IsDirty) Flush();
    }
}
