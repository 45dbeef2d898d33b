using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Typed key-value settings kept in one file. Writes go to a temporary file that then replaces the old one,
/// so a crash mid-write leaves the previous copy; the file is readable by its owner only. A corrupt or
/// truncated file is reported, set aside, and the store starts empty.
/// </summary>
public sealed class SettingsStore
{
    internal enum Kind : byte { Int, Float, Text }

    private readonly Dictionary<string, (Kind kind, string value)> values = new(StringComparer.Ordinal);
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
    public void SetString(string key, string value) => Set(key, Kind.Text, value ?? "");

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.kind == Kind.Int && int.TryParse(v.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.kind == Kind.Float && float.TryParse(v.value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.kind == Kind.Text ? v.value : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        values.Clear();
        dirty = true;
    }

    private void Set(string key, Kind kind, string value)
    {
        if (key == null) throw new ArgumentNullException(nameof(key));
        if (values.TryGetValue(key, out var old) && old.kind == kind && old.value == value) return;
        values[key] = (kind, value);
        dirty = true;
    }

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
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            using var doc = JsonDocument.Parse(bytes);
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
                values[entry.Name] = (kind, v);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            var aside = FilePath + ".corrupt";
            try { File.Copy(FilePath, aside, overwrite: true); } catch (IOException) { }
            Debug.LogError($"Settings file '{FilePath}' could not be read ({e.Message}); starting with empty settings. The old file was kept as '{aside}'.");
        }
    }

    internal IEnumerable<string> Keys => values.Keys;

    internal static string Describe(SettingsStore s)
    {
        var sb = new StringBuilder();
        foreach (var k in s.values.Keys) sb.Append(k).Append(';');
        return sb.ToString();
    }
}
