/*
 * Checks the command line of the load driver through LoadOptions alone, without starting a load.
 * Parse returns the options, or null together with an error text, and the tests cover accepted
 * arguments, help and refusals. Another test compares the usage text with the option lists Valued
 * and Flags.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace FarmServer.Tests.LoadDriver;

public class LoadOptionsTests
{
    [Fact]
    public void The_usage_names_every_option_the_driver_takes()
    {
        // The lookahead rejects a longer name, so "--server-dll" in the usage does not count as
        // naming "--server".
        var missing = LoadOptions.Valued.Concat(LoadOptions.Flags)
            .Where(o => !Regex.IsMatch(LoadOptions.Usage, Regex.Escape(o) + @"(?![\w-])")).ToList();
        Assert.True(missing.Count == 0, "the usage does not name " + string.Join(", ", missing));
    }

    /// <summary>
    /// Without arguments a run has 20 seconds and 64 players; durability changes these to 40 and
    /// 16. Values after the third fill args.
    /// </summary>
    [Theory]
    [InlineData(20, 64, false)]
    [InlineData(5, 8, false, "5", "8")]
    [InlineData(30, 64, false, "30", "--warmup", "4", "--rate", "1500.5")]
    [InlineData(20, 64, false, "--server", "http://a:1,http://b:2", "--db", "/tmp/f.db")]
    [InlineData(20, 64, false, "--server", "http://a:1", "--floor")]
    [InlineData(40, 16, true, "durability", "--server-dll", "FarmServer.dll", "--kills", "2")]
    public void Reads_the_numbers_and_the_options(int seconds, int players, bool durability, params string[] args)
    {
        var o = LoadOptions.Parse(args, out string error);
        Assert.True(o != null, $"refused {string.Join(" ", args)}: {error}");
        Assert.Equal((seconds, players, durability), (o.Seconds, o.Players, o.Durability));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("10", "-h")]
    public void Help_is_asked_for_without_the_other_arguments_mattering(params string[] args)
    {
        Assert.True(LoadOptions.Parse(args, out string error)?.Help == true, "expected help, got " + (error ?? "no help"));
    }

    /// <summary>
    /// The first value is what the error must mention, followed by the arguments. Some cases lack a
    /// companion option: --server alone asks for --db, although the accepted cases show that
    /// --floor will do instead.
    /// </summary>
    [Theory]
    [InlineData("--players", "--players", "5")]
    [InlineData("--warmup", "--warmup", "soon")]
    [InlineData("--rate", "--rate", "-3")]
    [InlineData("--kills", "durability", "--server-dll", "a.dll", "--kills")]
    [InlineData("players", "10", "many")]
    [InlineData("\"3\"", "1", "2", "3")]
    [InlineData("--db", "--server", "http://a:1")]
    [InlineData("--server-dll", "durability")]
    public void A_malformed_or_unknown_argument_is_refused_by_name(string named, params string[] args)
    {
        var o = LoadOptions.Parse(args, out string error);
        Assert.True(o == null && error != null && error.Contains(named, StringComparison.Ordinal), $"expected a refusal naming {named}, got {error ?? "none"}");
    }
}
