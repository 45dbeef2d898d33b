/*
 * Reads the feature map out of docs/architecture.md and checks each path quoted in backticks
 * against the disk. RepoRoot finds the checkout, the test cuts the map's section out of the
 * document, and the missing paths are collected so that one failure lists them together.
 */
using System.Text.RegularExpressions;

namespace FarmGame.Tests;

/// <summary>The feature map at the top of docs/architecture.md names only paths that exist.</summary>
public class FeatureMapTests
{
    private static string RepoRoot()
    {
        // The tests run from a build output folder, so the search climbs from there until a folder
        // holds the solution file.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "FarmGame.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("no FarmGame.sln above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_path_in_the_feature_map_exists()
    {
        var root = RepoRoot();
        var doc = File.ReadAllText(Path.Combine(root, "docs", "architecture.md"));
        var start = doc.IndexOf("## Feature map", StringComparison.Ordinal);
        Assert.True(start >= 0, "docs/architecture.md has no feature map");
        // The search starts one character on and needs a line break before the hashes, so it stops
        // at the next heading of the same level, which has to exist for the slice.
        var end = doc.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        // The first two table lines are the header and its rule, not features.
        var rows = doc[start..end].Split('\n').Where(l => l.StartsWith("| ", StringComparison.Ordinal)).Skip(2).ToList();
        // Guards against a changed table format, where no rows would be read and the test would
        // pass on nothing.
        Assert.True(rows.Count >= 15, "the feature map has only " + rows.Count + " rows");

        var missing = new List<string>();
        foreach (var row in rows)
            foreach (Match m in Regex.Matches(row, "`([^`]+)`"))
            {
                var path = m.Groups[1].Value;
                var full = path.StartsWith("tests/", StringComparison.Ordinal) ? Path.Combine(root, path)
                    : path.StartsWith("FarmServer/", StringComparison.Ordinal) ? Path.Combine(root, "src", path)
                    : Path.Combine(root, "src", "FarmGame", path);
                // A trailing slash marks a folder; without one the path must be a file.
                if (!(path.EndsWith('/') ? Directory.Exists(full) : File.Exists(full))) missing.Add(path);
            }
        Assert.True(missing.Count == 0, "the feature map names paths that do not exist: " + string.Join(", ", missing));
    }
}
