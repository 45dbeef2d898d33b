/*
 * Reports the machine's identifier, names, language and region from .NET runtime calls and, for
 * the identifier, machine id files. The identifier is computed on first read and cached in
 * uniqueId until an override replaces it; the other properties ask the runtime again on each read.
 * The language goes through LanguageOf, which maps a culture to a SystemLanguage.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Platform;

/// <summary>Facts about this device.</summary>
public static class SystemInfo
{
    /// <summary>
    /// Null means not computed yet, so overriding with null makes the next read compute the real
    /// identifier again.
    /// </summary>
    private static string? uniqueId;

    /// <summary>
    /// A stable identifier for this machine and user: a digest of the machine id and the user name,
    /// so it survives restarts and differs between users of one machine.
    /// </summary>
    public static string deviceUniqueIdentifier => uniqueId ??= ComputeUniqueId();

    /// <summary>Replaces the identifier (tests that simulate another device).</summary>
    public static void OverrideDeviceUniqueIdentifier(string? id) => uniqueId = id;

    public static string deviceName => Environment.MachineName;
    public static string deviceModel => RuntimeInformation.OSArchitecture + " PC";
    public static string operatingSystem => RuntimeInformation.OSDescription;

    public static SystemLanguage systemLanguage => LanguageOf(CultureInfo.CurrentUICulture);

    /// <summary>The current region's English name, or "World" when the culture names none.</summary>
    public static string regionName
    {
        get
        {
            try { return RegionInfo.CurrentRegion.EnglishName; }
            catch (ArgumentException) { return "World"; }
        }
    }

    public static SystemLanguage LanguageOf(CultureInfo? culture)
    {
        // The invariant culture has an empty name and counts as English, like null.
        if (culture == null || culture.Name.Length == 0) return SystemLanguage.English;
        var name = culture.Name;
        // Chinese is settled before the switch because its two-letter code does not tell the
        // scripts apart: "zh-TW" and "zh-Hant" give Traditional, "zh-CN" and plain "zh"
        // Simplified.
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
            return name.Contains("Hant") || name.EndsWith("TW") || name.EndsWith("HK") || name.EndsWith("MO")
                ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        // Each string must be the name of a SystemLanguage member, because Enum.Parse below throws
        // on any other.
        var english = culture.TwoLetterISOLanguageName switch
        {
            "en" => "English", "fr" => "French", "de" => "German", "ja" => "Japanese", "ko" => "Korean",
            "es" => "Spanish", "pt" => "Portuguese", "ru" => "Russian", "it" => "Italian", "nl" => "Dutch",
            "sv" => "Swedish", "pl" => "Polish", "tr" => "Turkish", "th" => "Thai", "vi" => "Vietnamese",
            "ar" => "Arabic", "id" => "Indonesian", "uk" => "Ukrainian", "cs" => "Czech", "da" => "Danish",
            "fi" => "Finnish", "el" => "Greek", "he" => "Hebrew", "hu" => "Hungarian", "nb" or "no" => "Norwegian",
            "ro" => "Romanian", "sk" => "Slovak", "bg" => "Bulgarian", "iv" => "English",
            _ => "Unknown",
        };
        return Enum.Parse<SystemLanguage>(english);
    }

    private static string ComputeUniqueId()
    {
        string? machine = null;
        // The first file that can be read wins; one that is missing or refuses access lets the
        // loop go on, and the machine name serves when neither gives an id.
        foreach (var p in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(p)) { machine = File.ReadAllText(p).Trim(); break; }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        machine ??= Environment.MachineName;
        // Changing the text hashed here, even the separator, changes the identifier of every
        // device. The 20-byte digest becomes 40 lowercase hex digits.
        var bytes = SHA1.HashData(Encoding.UTF8.GetBytes(machine + "|" + Environment.UserName));
        return Convert.ToHexString(bytes).ToLowerInvariant();
    }
}
