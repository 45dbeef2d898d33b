using Engine.Settings;

namespace FarmGame.Shell;

/// <summary>
/// The values that survive a restart, typed over the engine's stored settings. Nothing is cached:
/// every read goes to the store.
/// </summary>
public static class SaveSystem
{
    /// <summary>Stores an int, a text or a float; any other type is not stored.</summary>
    public static void SaveParameter<T>(string parameter, T num)
    {
        if (typeof(T) == typeof(int)) PlayerPrefs.SetInt(parameter, (int)(object)num);
        else if (typeof(T) == typeof(string)) PlayerPrefs.SetString(parameter, (string)(object)num ?? "");
        else if (typeof(T) == typeof(float)) PlayerPrefs.SetFloat(parameter, (float)(object)num);
    }

    /// <summary>The stored int, text or float (0, empty, 0 when absent); the default for any other type.</summary>
    public static T ReadParameter<T>(string parameter)
    {
        if (typeof(T) == typeof(int)) return (T)(object)PlayerPrefs.GetInt(parameter, 0);
        if (typeof(T) == typeof(string)) return (T)(object)PlayerPrefs.GetString(parameter, "");
        if (typeof(T) == typeof(float)) return (T)(object)PlayerPrefs.GetFloat(parameter, 0f);
        return default;
    }

    public static bool HasParameter(string parameter) => PlayerPrefs.HasKey(parameter);
}
