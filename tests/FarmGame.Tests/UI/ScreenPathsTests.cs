using System.Text.RegularExpressions;
using Engine.Core;
using FarmGame.Shell;
using FarmGame.UI;

namespace FarmGame.Tests.UI;

/// <summary>
/// Every object path the Lua screens name is in the screens the game builds, so renaming an object in a builder
/// without its screen (or the other way round) fails here and not as a button that does nothing.
/// </summary>
public sealed class ScreenPathsTests : IDisposable
{
    private readonly ScreensFixture fx = new();

    public void Dispose() => fx.Dispose();

    // the path argument of the screens' helpers, and path-like constants (object names are PascalCase, request
    // paths are not); a literal continued by ".." is the start of a path
    private static readonly Regex PathArgument = new(
        @"(?:Ui\.\w+|LuaHelper\.(?:FindChild|ChildText|ChildButton|ChildImage|SetChildActive|SetText))\([^,()]+,\s*""(?<path>[^""]+)""(?<more>\s*\.\.)?");
    private static readonly Regex PathConstant = new(@"""(?<path>[A-Z]\w*(?:/[A-Z]\w*)+)""(?<more>\s*\.\.)?");

    private static IEnumerable<(string file, string path, bool prefix)> NamedPaths()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "FarmGame", "Lua", "Screens");
        var files = Directory.GetFiles(dir, "*.lua");
        Assert.True(files.Length > 5, "the Lua screens were not found under " + dir);
        foreach (var file in files)
        {
            var source = File.ReadAllText(file);
            foreach (var rx in new[] { PathArgument, PathConstant })
                foreach (Match m in rx.Matches(source))
                    yield return (Path.GetFileName(file), m.Groups["path"].Value, m.Groups["more"].Success);
        }
    }

    private HashSet<string> BuiltPaths()
    {
        // the login screen's links live in the loading cover, which this fixture does not build
        var links = UiBuilder.Build(fx.Hud.transform.parent, GameSceneLoading.LoginDocLinks()).Object(GameSceneLoading.DocLinksName);
        var paths = new HashSet<string>();
        foreach (var root in new[] { fx.Hud, fx.Panels, fx.Docs, links })
            Below(root.transform, new List<string>(), paths);
        return paths;
    }

    // every path from any object down to each object below it: a screen looks objects up from any of them
    private static void Below(RectTransform t, List<string> names, HashSet<string> paths)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            names.Add(child.name);
            for (var from = 0; from < names.Count; from++) paths.Add(string.Join("/", names.Skip(from)));
            Below(child, names, paths);
            names.RemoveAt(names.Count - 1);
        }
    }

    [Fact]
    public void Every_path_a_screen_names_is_in_the_built_screens()
    {
        var built = BuiltPaths();
        var named = NamedPaths().ToList();
        Assert.True(named.Count > 50, "only " + named.Count + " paths were read from the screens");
        var missing = named
            .Where(n => n.prefix ? !built.Any(b => b.StartsWith(n.path, StringComparison.Ordinal)) : !built.Contains(n.path))
            .Select(n => n.file + ": " + n.path + (n.prefix ? "…" : ""))
            .Distinct()
            .ToList();
        Assert.True(missing.Count == 0, "paths named by the screens that the builders do not make:\n" + string.Join("\n", missing));
    }
}
