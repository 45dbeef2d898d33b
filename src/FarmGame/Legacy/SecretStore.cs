using System.Security.Cryptography;
using System.Text;
using Engine.Core;
using Engine.Settings;

namespace FarmGame.Legacy;

/// <summary>
/// Protected storage for the few values that must not sit in the clear in the settings file (the account
/// password, the cash-out e-mail and phone). Each value is sealed with AES-GCM under a key of this install,
/// kept in "secret.key" beside the settings and readable by its owner only; the sealed texts live in
/// "secrets.json" there, written at once and atomically. The value's name is bound into the seal, so a
/// sealed text moved to another name does not open. Nothing here logs a value.
/// </summary>
public static class SecretStore
{
    public const string KeyFileName = "secret.key";
    public const string StoreFileName = "secrets.json";

    private const string Version = "v1.";
    private const int KeyBytes = 32;
    private const int NonceBytes = 12;
    private const int TagBytes = 16;

    private static string folder;
    private static SettingsStore store;
    private static byte[] key;

    /// <summary>The folder of the settings file; the secrets follow it when the settings move (tests, profiles).</summary>
    private static string Folder => Path.GetDirectoryName(Path.GetFullPath(PlayerPrefs.Store.FilePath)) ?? ".";

    /// <summary>The opened value, or null when there is none or it cannot be opened (wrong key, damaged text).</summary>
    public static string Read(string name)
    {
        var sealedText = Store().GetString(name, null);
        if (sealedText == null) return null;
        return Open(name, sealedText, Key());
    }

    public static bool Has(string name) => Store().HasKey(name);

    /// <summary>Seals and stores the value; null or empty removes it.</summary>
    public static void Write(string name, string value)
    {
        var s = Store();
        if (string.IsNullOrEmpty(value)) s.DeleteKey(name);
        else s.SetString(name, Seal(name, value, Key()));
        Save(s);
    }

    public static void Delete(string name) => Write(name, null);

    /// <summary>The sealed form: "v1." + Base64(nonce ‖ cipher text ‖ tag).</summary>
    public static string Seal(string name, string value, byte[] sealKey)
    {
        var plain = Encoding.UTF8.GetBytes(value ?? "");
        var packed = new byte[NonceBytes + plain.Length + TagBytes];
        var nonce = packed.AsSpan(0, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(sealKey, TagBytes);
        aes.Encrypt(nonce, plain, packed.AsSpan(NonceBytes, plain.Length), packed.AsSpan(NonceBytes + plain.Length, TagBytes), Encoding.UTF8.GetBytes(name ?? ""));
        CryptographicOperations.ZeroMemory(plain);
        return Version + Convert.ToBase64String(packed);
    }

    /// <summary>The value of a sealed text, or null when it does not open under this key and name.</summary>
    public static string Open(string name, string sealedText, byte[] sealKey)
    {
        if (sealedText == null || !sealedText.StartsWith(Version, StringComparison.Ordinal)) return null;
        byte[] packed;
        try { packed = Convert.FromBase64String(sealedText.Substring(Version.Length)); }
        catch (FormatException) { return null; }
        if (packed.Length < NonceBytes + TagBytes) return null;
        var length = packed.Length - NonceBytes - TagBytes;
        var plain = new byte[length];
        try
        {
            using var aes = new AesGcm(sealKey, TagBytes);
            aes.Decrypt(packed.AsSpan(0, NonceBytes), packed.AsSpan(NonceBytes, length), packed.AsSpan(NonceBytes + length, TagBytes), plain, Encoding.UTF8.GetBytes(name ?? ""));
        }
        catch (CryptographicException)
        {
            Debug.LogWarning("A protected value (" + name + ") could not be opened; it reads as absent.");
            return null;
        }
        return Encoding.UTF8.GetString(plain);
    }

    private static SettingsStore Store()
    {
        var dir = Folder;
        if (store == null || folder != dir)
        {
            folder = dir;
            key = null;
            store = new SettingsStore(Path.Combine(dir, StoreFileName));
        }
        return store;
    }

    private static void Save(SettingsStore s)
    {
        try { s.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Protected values could not be written: " + e.Message);
        }
    }

    /// <summary>This install's key: read from the key file, or made (32 random bytes, owner-only) when there is none.</summary>
    private static byte[] Key()
    {
        Store();
        if (key != null) return key;
        var path = Path.Combine(folder, KeyFileName);
        for (var attempt = 0; attempt < 2 && key == null; attempt++)
        {
            if (File.Exists(path))
            {
                key = ReadKey(path);
                if (key != null) break;
                // a damaged key opens nothing; keep it aside for inspection and start a new one
                try { File.Move(path, path + ".corrupt", overwrite: true); } catch (IOException) { }
                Debug.LogError("The protected-storage key was damaged and has been replaced; values sealed with it read as absent.");
            }
            key = CreateKey(path);
        }
        return key ?? throw new IOException("The protected-storage key could not be made in " + folder);
    }

    private static byte[] ReadKey(string path)
    {
        try
        {
            if (!OperatingSystem.IsWindows())
            {
                var mode = File.GetUnixFileMode(path);
                if ((mode & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite)) != 0)
                    File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            var bytes = File.ReadAllBytes(path);
            return bytes.Length == KeyBytes ? bytes : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("The protected-storage key could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Writes a new key beside the final name and moves it in; another process that got there first wins.</summary>
    private static byte[] CreateKey(string path)
    {
        var fresh = RandomNumberGenerator.GetBytes(KeyBytes);
        var tmp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(tmp, options))
            {
                stream.Write(fresh);
                stream.Flush(flushToDisk: true);
            }
            try
            {
                File.Move(tmp, path, overwrite: false);
                return fresh;
            }
            catch (IOException) when (File.Exists(path))
            {
                return ReadKey(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("The protected-storage key could not be written: " + e.Message);
            return null;
        }
        finally
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { }
        }
    }
}
