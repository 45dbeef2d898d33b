/*
 * Spreads each value over one or more text, integer or float entries of PlayerPrefs, named after
 * the caller's key. Booleans, arrays, vectors and rotations add a suffix for their type, so one
 * key can hold, say, a boolean and an integer array side by side. Strings, floats, longs and ints
 * use the key as it stands and so share one name. Each getter rebuilds the names its setter wrote,
 * so a suffix must change in both, and changing it loses sight of values already stored. No method
 * here calls a save; they only set and read entries.
 */
using System.Globalization;
using System.Numerics;
using Engine.Settings;

namespace FarmGame.Legacy;

/// <summary>
/// Typed values over the stored settings, which know only texts, 32-bit integers and floats: booleans as
/// "True"/"False" texts, 64-bit integers as decimal texts, arrays element by element with their count, vectors
/// and rotations component by component.
/// </summary>
public static class LocalDataTool
{
    /// <summary>
    /// For key "sound" the entry is "soundBool", so GetString("sound") does not see it.
    /// </summary>
    public static void SetBool(string key, bool value) => PlayerPrefs.SetString(key + "Bool", value ? "True" : "False");

    /// <summary>False when the key is missing or holds anything but a boolean text.</summary>
    public static bool GetBool(string key) => bool.TryParse(PlayerPrefs.GetString(key + "Bool", ""), out var b) && b;

    public static void SetString(string key, string value) => PlayerPrefs.SetString(key, value);

    public static string GetString(string key, string defaultValue = "") => PlayerPrefs.GetString(key, defaultValue);

    public static void SetFloat(string key, float value) => PlayerPrefs.SetFloat(key, value);

    public static float GetFloat(string key, float value = 0f) => PlayerPrefs.GetFloat(key, value);

    /// <summary>
    /// Text keeps all 64 bits: 5000000000 would not fit an integer entry and a float would round
    /// it. The invariant culture keeps the text readable by GetLong whatever the device's language.
    /// </summary>
    public static void SetLong(string key, long value) => PlayerPrefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>0 when the key is missing or its text is not a number.</summary>
    public static long GetLong(string key) =>
        long.TryParse(PlayerPrefs.GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static void SetInt(string key, int value) => PlayerPrefs.SetInt(key, value);

    public static int GetInt(string key, int dft = 0) => PlayerPrefs.GetInt(key, dft);

    public static void SetIntArray(string key, int[] values)
    {
        // Null is stored as an empty array, so the count below still becomes 0 and hides earlier
        // elements.
        values ??= Array.Empty<int>();
        for (var i = 0; i < values.Length; i++) PlayerPrefs.SetInt(ElementKey(key, "IntArray", i), values[i]);
        // The count decides how much is read back. Storing 3 elements and then 2 leaves the entry
        // for index 2 in place, but GetIntArray stops at count 2.
        PlayerPrefs.SetInt(key + "IntArray", values.Length);
    }

    /// <summary>A missing array (count 0 or absent) reads as no elements.</summary>
    public static int[] GetIntArray(string key)
    {
        var count = PlayerPrefs.GetInt(key + "IntArray", 0);
        // Also catches a negative count, for which the array creation below would throw.
        if (count <= 0) return Array.Empty<int>();
        var result = new int[count];
        for (var i = 0; i < count; i++) result[i] = PlayerPrefs.GetInt(ElementKey(key, "IntArray", i), 0);
        return result;
    }

    public static void SetFloatArray(string key, float[] values)
    {
        values ??= Array.Empty<float>();
        for (var i = 0; i < values.Length; i++) PlayerPrefs.SetFloat(ElementKey(key, "FloatArray", i), values[i]);
        PlayerPrefs.SetInt(key + "FloatArray", values.Length);
    }

    /// <summary>A missing array reads as one element 0.</summary>
    public static float[] GetFloatArray(string key)
    {
        var count = PlayerPrefs.GetInt(key + "FloatArray", 0);
        // The result has at least one element, so an empty array stored by SetFloatArray comes
        // back with length 1.
        if (count <= 0) return new[] { 0f };
        var result = new float[count];
        for (var i = 0; i < count; i++) result[i] = PlayerPrefs.GetFloat(ElementKey(key, "FloatArray", i), 0f);
        return result;
    }

    public static void SetStringArray(string key, string[] values)
    {
        values ??= Array.Empty<string>();
        for (var i = 0; i < values.Length; i++) PlayerPrefs.SetString(ElementKey(key, "StringArray", i), values[i]);
        PlayerPrefs.SetInt(key + "StringArray", values.Length);
    }

    /// <summary>A missing array reads as no elements; a missing element as null.</summary>
    public static string[] GetStringArray(string key)
    {
        var count = PlayerPrefs.GetInt(key + "StringArray", 0);
        if (count <= 0) return Array.Empty<string>();
        var result = new string[count];
        for (var i = 0; i < count; i++)
        {
            var element = ElementKey(key, "StringArray", i);
            // HasKey tells a missing element from one stored as an empty text.
            result[i] = PlayerPrefs.HasKey(element) ? PlayerPrefs.GetString(element, null) : null;
        }
        return result;
    }

    public static void SetVector2(string key, Vector2 v)
    {
        PlayerPrefs.SetFloat(key + "Vector2X", v.X);
        PlayerPrefs.SetFloat(key + "Vector2Y", v.Y);
    }

    public static Vector2 GetVector2(string key) =>
        new(PlayerPrefs.GetFloat(key + "Vector2X", 0f), PlayerPrefs.GetFloat(key + "Vector2Y", 0f));

    public static void SetVector3(string key, Vector3 v)
    {
        PlayerPrefs.SetFloat(key + "Vector3X", v.X);
        PlayerPrefs.SetFloat(key + "Vector3Y", v.Y);
        PlayerPrefs.SetFloat(key + "Vector3Z", v.Z);
    }

    public static Vector3 GetVector3(string key) =>
        new(PlayerPrefs.GetFloat(key + "Vector3X", 0f), PlayerPrefs.GetFloat(key + "Vector3Y", 0f), PlayerPrefs.GetFloat(key + "Vector3Z", 0f));

    public static void SetQuaternion(string key, Quaternion q)
    {
        PlayerPrefs.SetFloat(key + "QuaternionX", q.X);
        PlayerPrefs.SetFloat(key + "QuaternionY", q.Y);
        PlayerPrefs.SetFloat(key + "QuaternionZ", q.Z);
        PlayerPrefs.SetFloat(key + "QuaternionW", q.W);
    }

    /// <summary>
    /// Missing components read as 0, W included, so a rotation that was not stored comes back as
    /// (0, 0, 0, 0), which differs from Quaternion.Identity with its W of 1.
    /// </summary>
    public static Quaternion GetQuaternion(string key) =>
        new(PlayerPrefs.GetFloat(key + "QuaternionX", 0f), PlayerPrefs.GetFloat(key + "QuaternionY", 0f),
            PlayerPrefs.GetFloat(key + "QuaternionZ", 0f), PlayerPrefs.GetFloat(key + "QuaternionW", 0f));

    /// <summary>
    /// Key "score", form "IntArray" and index 2 give "scoreIntArray2"; the count sits at
    /// "scoreIntArray", without an index.
    /// </summary>
    private static string ElementKey(string key, string form, int i) => key + form + i.ToString(CultureInfo.InvariantCulture);
}
