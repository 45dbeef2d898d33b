using System.IO.Compression;
using System.Text;

namespace FarmGame.Shell.LuaHost;

/// <summary>
/// The Lua files packed in the Lua bundles (zip files in the asset folder, listed in its manifest). Files are
/// found by their path inside a bundle; "Logic/Game", "Logic.Game" and "Logic/Game.lua" name the same file.
/// </summary>
public sealed class LuaBundles
{
    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);
    private readonly List<string> bundleNames = new();

    public IReadOnlyList<string> BundleNames => bundleNames;
    public int FileCount => files.Count;

    /// <summary>Reads every bundle the manifest lists; a listed bundle that is missing is an error.</summary>
    public static LuaBundles Load(string assetDir, string manifestName)
    {
        var bundles = new LuaBundles();
        var manifest = Path.Combine(assetDir, manifestName);
        foreach (var line in File.ReadAllLines(manifest))
        {
            var name = line.Trim();
            if (name.Length == 0) continue;
            // bundle names come from the package; a name with a path part would read outside the asset folder
            if (name != Path.GetFileName(name)) throw new InvalidDataException("bad bundle name in manifest: " + name);
            bundles.AddBundle(name, File.ReadAllBytes(Path.Combine(assetDir, name)));
        }
        return bundles;
    }

    public void AddBundle(string name, byte[] zip)
    {
        using var archive = new ZipArchive(new MemoryStream(zip), ZipArchiveMode.Read);
        foreach (var entry in archive.Entries)
        {
            if (!entry.FullName.EndsWith(".lua", StringComparison.Ordinal)) continue;
            using var reader = new StreamReader(entry.Open(), Encoding.UTF8);
            files[Normalize(entry.FullName)] = reader.ReadToEnd();
        }
        bundleNames.Add(name);
    }

    /// <summary>Adds one file directly (tests).</summary>
    public void AddFile(string path, string source) => files[Normalize(path)] = source;

    /// <summary>The source text of a Lua file, or null. A precompiled (binary) chunk is refused.</summary>
    public string Read(string name)
    {
        if (name == null) return null;
        if (!files.TryGetValue(Normalize(name), out var text)) return null;
        if (text.Length > 0 && text[0] == '\u001b') return null;
        return text;
    }

    public bool Contains(string name) => name != null && files.ContainsKey(Normalize(name));

    public static string Normalize(string name)
    {
        var n = name.Replace('\\', '/').TrimStart('/');
        if (n.EndsWith(".lua", StringComparison.Ordinal)) n = n[..^4];
        if (!n.Contains('/')) n = n.Replace('.', '/');
        return n + ".lua";
    }
}
