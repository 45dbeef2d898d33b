/*
 * Checks that the shipped font can draw the non-ASCII characters the game's C# and Lua sources
 * show. GameSources lists the files, FontSourceTexts.NonAscii picks the characters out of their
 * texts with comments left out, and FontCodepoints gives the set they are looked up in. The later
 * tests pin down that picking on small snippets, because a scanner that skipped real strings would
 * let the coverage test pass wrongly.
 */
using Engine.Desktop;

namespace FarmGame.Tests;

public class FontCoverageTests
{
    private const string FontFile = "src/FarmGame/Assets/Fonts/GameFont.ttf";

    internal static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "FarmGame.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("No FarmGame.sln above " + AppContext.BaseDirectory);
    }

    private static HashSet<int> FontCodepoints() => TrueTypeCmap.ReadCodepoints(Path.Combine(RepoRoot(), FontFile));

    private static IEnumerable<string> GameSources(string root)
    {
        var game = Path.Combine(root, "src", "FarmGame");
        // Works on the path relative to the game folder, so a bin or obj folder higher up, outside
        // the project, doesn't exclude everything.
        bool Built(string p) => Path.GetRelativePath(game, p).Split(Path.DirectorySeparatorChar) is var parts && (parts.Contains("bin") || parts.Contains("obj"));
        foreach (var f in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
            if (!Built(f)) yield return f;
        // a moved script folder must fail here, not leave the scripts unchecked
        var lua = Path.Combine(game, "Lua");
        if (!Directory.Exists(lua)) throw new DirectoryNotFoundException("The Lua scripts are not at " + lua);
        foreach (var f in Directory.EnumerateFiles(lua, "*.lua", SearchOption.AllDirectories)) yield return f;
    }

    [Fact]
    public void EveryCharacterTheSourcesShowIsInTheShippedFont()
    {
        var root = RepoRoot();
        var font = FontCodepoints();
        var missing = new List<string>();
        foreach (var file in GameSources(root))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            // Made anew for each file: a character is reported once per file, at the first line
            // that uses it.
            var seen = new HashSet<int>();
            foreach (var f in FontSourceTexts.NonAscii(File.ReadAllText(file), file.EndsWith(".lua", StringComparison.Ordinal)))
                if (!font.Contains(f.Codepoint) && seen.Add(f.Codepoint))
                    missing.Add($"'{char.ConvertFromUtf32(f.Codepoint)}' (U+{f.Codepoint:X4}) at {rel}:{f.Line}");
        }
        Assert.True(missing.Count == 0,
            $"{FontFile} lacks {missing.Count} character(s) the sources use; run tools/make-font.sh:\n  " + string.Join("\n  ", missing));
    }

    [Fact]
    public void FontHasPrintableAsciiAndTheTitleButNotCharactersNoSourceUses()
    {
        var font = FontCodepoints();
        // 0x5F is a count, not an end: 95 characters from 0x20 (space) to 0x7E (tilde).
        var lacking = Enumerable.Range(0x20, 0x5F).Where(c => !font.Contains(c)).Select(c => (char)c).ToArray();
        Assert.Empty(lacking);
        Assert.All("九畦红田红包币", ch => Assert.Contains((int)ch, font));
        // A subset, not the whole CJK range: a rare character the game never shows is left out.
        Assert.DoesNotContain(0x9F98, font);
        // The lower bound catches a font cut down too far, the upper one a full CJK font shipped
        // in place of the subset.
        Assert.InRange(font.Count, 200, 20000);
    }

    [Theory]
    [InlineData("var s = \"开心\"; // 注释", "开心")]
    [InlineData("/* 块注释\n 第二行 */ var t = \"农场\";", "农场")]
    [InlineData("var url = \"http://x//y 红\"; // 不", "红")]
    [InlineData("var v = @\"a\"\"包\"\"b\"; // 不", "包")]
    [InlineData("var r = \"\"\"\n 币 \" // 还在字符串里\n\"\"\";", "币还在字符串里")]
    [InlineData("var i = $\"{n}个\"; var c = '元';", "个元")]
    [InlineData("var e = \"\\\"引号\\\"\"; // 后", "引号")]
    public void CSharpTextsCountButCommentsDoNot(string source, string expected)
    {
        var got = string.Concat(FontSourceTexts.NonAscii(source, lua: false).Select(f => char.ConvertFromUtf32(f.Codepoint)));
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// A long bracket closes only at its own level: in the third case ]] does not end a comment
    /// opened with [==[, so 仍是 is still comment.
    /// </summary>
    [Theory]
    [InlineData("local s = \"开心\" -- 注释", "开心")]
    [InlineData("--[[ 长注释\n 还是注释 ]] local t = '农场'", "农场")]
    [InlineData("--[==[ 注释 ]] 仍是 ]==] local u = [[长字符串]]", "长字符串")]
    [InlineData("local e = \"a\\\"包\" -- 不", "包")]
    public void LuaTextsCountButCommentsDoNot(string source, string expected)
    {
        var got = string.Concat(FontSourceTexts.NonAscii(source, lua: true).Select(f => char.ConvertFromUtf32(f.Codepoint)));
        Assert.Equal(expected, got);
    }

    [Fact]
    public void ReportsTheLineOfEachCharacter()
    {
        var found = FontSourceTexts.NonAscii("// 一\nvar a = 1;\n/* 二\n*/ var b = \"三\";", lua: false).ToList();
        Assert.Equal(new FontSourceTexts.Found('三', 4), Assert.Single(found));
    }
}
