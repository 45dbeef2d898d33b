/*
 * Checks how the start arguments and environment variables become options, a count of requested
 * screens, or an error text. The tests call CommandLine.TryRead with a lookup function built from
 * name and value pairs, so the process's own environment plays no part. The usage test works
 * differently: it scans the repository's source files for variable names and compares them, the
 * options and both screen lists with CommandLine.Usage.
 */
using System.Text.RegularExpressions;
using FarmGame.Debugging;
using FarmGame.Shell;

namespace FarmGame.Tests.Shell;

public class CommandLineTests
{
    /// <summary>
    /// A name that is not in the list yields null, because FirstOrDefault falls back to a tuple of
    /// two nulls. Were a name given twice, the first pair would win.
    /// </summary>
    private static Func<string, string> Environment(params (string name, string value)[] set) =>
        name => set.FirstOrDefault(s => s.name == name).value;

    /// <summary>The environment variables the game's and the engine's sources name, comments left out.</summary>
    private static SortedSet<string> VariablesTheSourcesRead()
    {
        var root = FontCoverageTests.RepoRoot();
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var project in new[] { "FarmGame", "Engine", "Engine.Desktop" })
        {
            var folder = Path.Combine(root, "src", project);
            foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
            {
                // Split relative to the project folder, so a checkout that itself lies under a
                // folder called bin or obj is still scanned.
                var parts = Path.GetRelativePath(folder, file).Split(Path.DirectorySeparatorChar);
                if (parts.Contains("bin") || parts.Contains("obj")) continue;
                var code = FontSourceTexts.StripCSharp(File.ReadAllText(file));
                // The quotes belong to the pattern, so a name is found only where it fills a whole
                // string literal. One pieced together from parts would be missed.
                foreach (Match m in Regex.Matches(code, "\"(FARM(?:GAME)?_[A-Za-z0-9_]+)\""))
                    found.Add(m.Groups[1].Value);
            }
        }
        return found;
    }

    [Fact]
    public void The_usage_names_every_option_and_every_variable_the_game_reads()
    {
        var read = VariablesTheSourcesRead();
        // Guards the scan itself: with an empty set, the check for missing variables below would
        // pass without having compared any.
        Assert.Contains("FARMGAME_DATA_DIR", read);
        var usage = CommandLine.Usage;
        var missing = read.Where(v => !usage.Contains(v, StringComparison.Ordinal))
            .Concat(new[] { "--size", "--screenshot", "--frames", "--help" }.Where(o => !usage.Contains(o, StringComparison.Ordinal)))
            .ToList();
        Assert.True(missing.Count == 0, "the usage does not name " + string.Join(", ", missing));
        // A hyphen counts as part of a name here, unlike with a plain word boundary:
        // "invite-tasks" in the usage does not count as naming a screen "invite", nor "redcoin3"
        // as naming "redcoin".
        var names = DebugScreen.Names.Concat(FarmScreensDebug.Names).Where(n => !Regex.IsMatch(usage, $@"(?<![\w-]){Regex.Escape(n)}(?![\w-])")).ToList();
        Assert.True(names.Count == 0, "the usage does not list the screens " + string.Join(", ", names));
    }

    /// <summary>
    /// A variable set to the empty string is accepted and adds nothing to the count, just as if it
    /// were unset.
    /// </summary>
    [Theory]
    [InlineData(DebugScreen.Variable, "cash", 1)]
    [InlineData(DebugScreen.Variable, "invite-tasks", 1)]
    [InlineData(FarmScreensDebug.Variable, "redcoin3", 1)]
    [InlineData(FarmScreensDebug.Variable, "", 0)]
    public void A_known_screen_is_taken_and_counted_for_the_screenshot_cue(string variable, string value, int asked)
    {
        Assert.True(CommandLine.TryRead(new[] { "--screenshot", "a.png" }, Environment((variable, value)), out var options, out var screens, out var error), error);
        Assert.True(screens == asked, $"expected {asked} screens asked for, got {screens}");
        Assert.Equal("a.png", options.ScreenshotPath);
    }

    [Fact]
    public void Both_variables_together_are_two_screens_to_wait_for()
    {
        Assert.True(CommandLine.TryRead(Array.Empty<string>(), Environment((DebugScreen.Variable, "farm"), (FarmScreensDebug.Variable, "order")), out _, out var screens, out var error), error);
        Assert.True(screens == 2, $"expected 2 screens asked for, got {screens}");
    }

    /// <summary>
    /// The two variables have separate lists: "order" is refused here for DebugScreen.Variable,
    /// though the test above passes it through FarmScreensDebug.Variable. The third value is a name
    /// the error must offer instead.
    /// </summary>
    [Theory]
    [InlineData(DebugScreen.Variable, "casino", "wechat")]
    [InlineData(DebugScreen.Variable, "order", "rank-info")]
    [InlineData(FarmScreensDebug.Variable, "redcoin5", "redcoin4")]
    [InlineData(FarmScreensDebug.Variable, "Cash", "verifysolved")]
    public void An_unknown_screen_is_refused_with_the_names_the_variable_takes(string variable, string value, string listed)
    {
        Assert.False(CommandLine.TryRead(Array.Empty<string>(), Environment((variable, value)), out _, out _, out var error), $"{variable}={value} was taken");
        Assert.Contains($"{variable}={value}", error);
        Assert.Contains(listed, error);
    }

    [Fact]
    public void Help_is_answered_before_the_environment_is_looked_at()
    {
        // The screen value would be refused if it were checked, so success shows that --help ends
        // the reading first.
        Assert.True(CommandLine.TryRead(new[] { "--help" }, Environment((DebugScreen.Variable, "nonsense")), out var options, out _, out var error), error);
        Assert.True(options.Help, "--help was given");
    }

    [Fact]
    public void A_refused_argument_is_refused_as_the_window_options_refuse_it()
    {
        Assert.False(CommandLine.TryRead(new[] { "--windowed" }, Environment(), out _, out _, out var error), "--windowed was taken");
        Assert.Contains("--windowed", error);
    }
}
