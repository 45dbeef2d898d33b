/*
 * Checks ServerCommandLine in process, with no server started. The usage text must hold "--" plus
 * the name of each setting it lists, and Refusal must return null for arguments it knows and a
 * text naming the culprit for others. The two theories are the two sides of that rule, so a new
 * argument form belongs in one of them.
 */
using Xunit;

namespace FarmServer.Tests;

public class ServerCommandLineTests
{
    [Fact]
    public void The_usage_names_every_setting_of_the_server()
    {
        var settings = ServerCommandLine.Settings().ToList();
        // Keeps the test from passing on an empty list, where nothing could be missing.
        Assert.Contains("server:port", settings);
        var missing = settings.Where(s => !ServerCommandLine.Usage.Contains("--" + s, StringComparison.Ordinal)).ToList();
        Assert.True(missing.Count == 0, "the usage does not name " + string.Join(", ", missing));
    }

    [Theory]
    [InlineData("--server:port=5090", "--server:database=/tmp/a.db")]
    [InlineData("--server:port", "5090")]
    [InlineData("--Server:Port=5090", "--rules:cheatAdBurstPerMinute=0")]
    [InlineData("--server__storeWorkers=2", "--gameApi:maintenance=true", "--bundleIdPrefix=a.b.p")]
    [InlineData("--urls", "http://127.0.0.1:8080", "--environment=Development", "--Logging:LogLevel:Default=Debug")]
    [InlineData("server:port=5090")]
    public void Settings_it_knows_are_taken_in_every_form_the_configuration_reads(params string[] args)
    {
        string refusal = ServerCommandLine.Refusal(args);
        Assert.True(refusal == null, $"refused {string.Join(" ", args)}: {refusal}");
    }

    /// <summary>
    /// The first value is what the refusal must contain, the rest is the command line. A known key
    /// with no value after it is refused too.
    /// </summary>
    [Theory]
    [InlineData("server:prot", "--server:prot=5090")]
    [InlineData("server", "--server=5090")]
    [InlineData("rules:cheatAdBurst", "--rules:cheatAdBurst=0")]
    [InlineData("port", "--port", "5090")]
    [InlineData("5090", "5090")]
    [InlineData("--server:port", "--server:port")]
    [InlineData("urls:x", "--urls:x=1")]
    public void A_setting_it_does_not_know_is_refused_by_name(string named, params string[] args)
    {
        string refusal = ServerCommandLine.Refusal(args);
        Assert.True(refusal != null && refusal.Contains(named, StringComparison.Ordinal), $"expected a refusal naming {named}, got {refusal ?? "none"}");
    }
}
