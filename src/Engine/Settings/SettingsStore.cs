using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Core;

namespace Engine.Settings;

/// <summary>
/// Typed key-value settings kept in one file. Writes go to a temporary file that then replaces the old one,
/// so a crash mid-write leaves the previous copy; the file is readable by its owner only. A corrupt or
/// truncated file is reported, set aside, and the store starts empty; a link is read through, a byte order mark
/// skipped, and no more than the file's size is read, so a pipe or a device in its place is never waited on.
/// Keys, values and the whole store have caps, checked when a value is set, so the file can always be written
/// and read back; a file over its cap is set aside unread.
/// </summary>
public sealed class SettingsStore
{
    internal enum Kind : byte { Int, Float, Text }

    /// <summary>Longest key, in characters.</summary>
    public const int MaxKeyLength = 1024;

    /// <summary>Longest text value, in characters (1 Mi).</summary>
    public const int MaxValueLength = 1 << 20;

    /// <summary>Most characters all keys and values may hold together, each entry counting 32 more (8 Mi).</summary>
    public const long MaxTotalLength = 8L << 20;

    /// <summary>Largest file read at start (64 MiB): what the caps above let the store write, escaped, with room.</summary>
    public const long MaxFileBytes = 64L << 20;

    private const int EntryOverhead = 32;

    private readonly Dictionary<string, (Kind kind, string value)> values = new(StringComparer.Ordinal);
    private long totalLength;
    private bool dirty;

    public SettingsStore(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    public string FilePath { get; }
    public bool IsDirty => dirty;

    public void SetInt(string key, int value) => Set(key, Kind.Int, value.ToString(CultureInfo.InvariantCulture));
    public void SetFloat(string key, float value) => Set(key, Kind.Float, value.ToString("R", CultureInfo.InvariantCulture));
    public void SetString(string key, string? value) => Set(key, Kind.Text, value ?? "");

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.kind == Kind.Int && int.TryParse(v.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.kind == Kind.Float && float.TryParse(v.value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.kind == Kind.Text ? v.value : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (key == null || !values.Remove(key, out var old)) return;
        totalLength -= Cost(key, old.value);
        dirty = true;
    }

    public void DeleteAll()
    {
        values.Clear();
        totalLength = 0;
        dirty = true;
    }

    private static long Cost(string key, string value) => key.Length + value.Length + EntryOverhead;

    /// <summary>Stores a value; one over a cap is refused with an ArgumentException and the store is unchanged.</summary>
    private void Set(string key, Kind kind, string value)
    {
        if (key == null) throw new ArgumentNullException(nameof(key));
        if (key.Length > MaxKeyLength)
            throw new ArgumentException($"A setting's key may have at most {MaxKeyLength} characters; this one has {key.Length}.", nameof(key));
        if (value.Length > MaxValueLength)
            throw new ArgumentException($"The setting '{Shorten(key)}' may hold at most {MaxValueLength} characters; {value.Length} were given and the setting keeps its value.", nameof(value));
        var had = values.TryGetValue(key, out var old);
        if (had && old.kind == kind && old.value == value) return;
        var total = totalLength - (had ? Cost(key, old.value) : 0) + Cost(key, value);
        if (total > MaxTotalLength)
            throw new ArgumentException($"The settings are full ({MaxTotalLength} characters); '{Shorten(key)}' keeps its value.", nameof(value));
        values[key] = (kind, value);
        totalLength = total;
        dirty = true;
    }

    private static string Shorten(string key) => key.Length <= 64 ? key : key[..64] + "…";

    /// <summary>Writes the file if anything changed since the last write.</summary>
    public void Save()
    {
        if (!dirty) return;
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = FilePath + ".tmp";
        try
        {
            Write(tmp);
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch
        {
            // A failed write leaves the previous file as it was and no half-written copy beside it.
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        dirty = false;
    }

    private void Write(string tmp)
    {
        using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            writer.WriteStartObject();
            writer.WriteNumber("version", 1);
            writer.WriteStartObject("values");
            foreach (var (key, (kind, value)) in values)
            {
                writer.WriteStartObject(key);
                writer.WriteString("t", kind switch { Kind.Int => "int", Kind.Float => "float", _ => "text" });
                writer.WriteString("v", value);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
    }

    private void Load()
    {
        long length;
        try
        {
            var info = new FileInfo(FilePath);
            if (!info.Exists) return;
            // a link is read through to its target; a pipe, a device or a socket has no size of its own and is
            // never opened, so the start cannot wait on one
            var target = info.LinkTarget == null ? info : File.ResolveLinkTarget(FilePath, returnFinalTarget: true) as FileInfo;
            length = target is { Exists: true } ? target.Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { length = 0; }
        if (length == 0)
        {
            Debug.LogError($"Settings file '{FilePath}' holds nothing to read (it is empty, or not a regular file); starting with empty settings.");
            return;
        }
        if (length > MaxFileBytes)
        {
            // moved, not copied: a copy would double what is already too much
            var aside = FilePath + ".corrupt";
            try { File.Move(FilePath, aside, overwrite: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            Debug.LogError($"Settings file '{FilePath}' is {length} bytes, over the {MaxFileBytes} a settings file may have; starting with empty settings. The file was moved to '{aside}'.");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(WithoutBom(ReadAtMost(FilePath, length)));
            var root = doc.RootElement.GetProperty("values");
            foreach (var entry in root.EnumerateObject())
            {
                var t = entry.Value.GetProperty("t").GetString();
                var v = entry.Value.GetProperty("v").GetString() ?? "";
                var kind = t switch
                {
                    "int" => Kind.Int,
                    "float" => Kind.Float,
                    "text" => Kind.Text,
                    _ => throw new FormatException($"unknown type '{t}' for key '{entry.Name}'"),
                };
                if (entry.Name.Length > MaxKeyLength || v.Length > MaxValueLength)
                    throw new FormatException($"the setting '{Shorten(entry.Name)}' is over its cap");
                values[entry.Name] = (kind, v);
                totalLength += Cost(entry.Name, v);
                if (totalLength > MaxTotalLength) throw new FormatException("the settings are over their cap");
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            totalLength = 0;
            var aside = FilePath + ".corrupt";
            try { File.Copy(FilePath, aside, overwrite: true); } catch (IOException) { }
            Debug.LogError($"Settings file '{FilePath}' could not be read ({e.Message}); starting with empty settings. The old file was kept as '{aside}'.");
        }
    }

    /// <summary>The file's first bytes, no more than the size it had when looked at (a file still growing is not followed).</summary>
    private static ReadOnlyMemory<byte> ReadAtMost(string path, long length)
    {
        var bytes = new byte[length];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        return bytes.AsMemory(0, read);
    }

    // editors on some systems start a UTF-8 file with a byte order mark; JSON itself has none
    private static ReadOnlyMemory<byte> WithoutBom(ReadOnlyMemory<byte> bytes) =>
        bytes.Span.StartsWith(Encoding.UTF8.Preamble) ? bytes[Encoding.UTF8.Preamble.Length..] : bytes;

    internal IEnumerable<string> Keys => values.Keys;

    internal static string Describe(SettingsStore s)
    {
        var sb = new StringBuilder();
        foreach (var k in s.values.Keys) sb.Append(k).Append(';');
        return sb.ToString();
    }
}
