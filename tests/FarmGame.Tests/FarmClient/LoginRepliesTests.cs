/*
 * Feeds the client replies with one member left out and checks how far each handler got before it
 * stopped. The evidence is what earlier steps left behind (token, flags, sent requests) and what
 * later steps did not do. Since a handler that stops raises nothing a test could wait for, the
 * tests run a few more frames before they check that something did not happen.
 */
using FarmGame.FarmClient;

namespace FarmGame.Tests.FarmClient;

/// <summary>The upgrade, login and configuration handlers stop where a member they need is missing.</summary>
public sealed class LoginRepliesTests : IDisposable
{
    /// <summary>
    /// Members without the outer braces, so that each reply can add its own data after them.
    /// </summary>
    private const string Ok = "\"code\":0,\"message\":\"success\",\"time\":1709604000";
    private const string Configs = "{" + Ok + ",\"data\":{\"configs\":{\"land\":{\"cd\":[60]},\"land_order\":{\"rewards\":[]}}}}";

    private readonly FarmClientFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Builds a full login reply less one member. The name is matched with both quotes, so only a
    /// whole name is dropped, and a name that is not listed, such as "none", gives the complete
    /// reply.
    /// </summary>
    private static string Login(string without) =>
        "{" + Ok + ",\"data\":{\"abtest_tags\":{}," + string.Join(",", new[]
        {
            "\"user_id\":7", "\"authorization\":\"tok\"",
            "\"balance\":{\"chips\":40,\"money\":0}",
            "\"chips_box\":{\"chips\":0,\"cache\":5000,\"key\":0,\"chance\":3}",
            "\"bobpop\":{\"count\":8,\"chips\":20}",
            "\"land_order\":{\"items\":{\"harvest\":3},\"key\":0,\"claim_count\":0}",
        }.Where(m => !m.StartsWith("\"" + without + "\"", StringComparison.Ordinal))) + "}}";

    /// <summary>
    /// Without data there is no decision and the client stays blocked; an upgrade value of "1" lets
    /// the completion run.
    /// </summary>
    [Theory]
    [InlineData("{\"time\":1709604000}", false)]
    [InlineData("{\"time\":1709604000,\"data\":{\"upgrade\":\"1\"}}", true)]
    public void The_upgrade_check_passes_only_on_a_reply_that_carries_its_decision(string reply, bool passes)
    {
        f.Transport.AnswerJson(reply);
        var ran = false;
        f.Client.ForceUpgrade(() => ran = true);
        f.Host.RunUntil(() => f.Transport.Sent.Count == 1 && f.Client.jsonData_realTime != null, 5f);
        // Extra frames let the handler finish, so that a completion that has not run means it
        // stopped and not that it was still to come.
        f.Host.Step(2);
        Assert.Equal(passes, ran);
        Assert.Equal(passes, f.Client.isForceUpgraded);
    }

    [Fact]
    public void A_login_reply_without_a_balance_stores_the_token_and_stops_before_the_configuration()
    {
        f.Transport.AnswerJson(Login(without: "balance"));
        f.Client.LoginWeChatPost("code-1");
        Assert.True(f.Host.RunUntil(() => f.Client.loginReturnInformation != null, 5f));
        // These frames give a configuration request time to show up if the login went on after
        // all.
        f.Host.Step(3);
        Assert.Equal("tok", WebTest.authorization);
        Assert.DoesNotContain(f.Transport.Sent, m => m.Url.EndsWith("configs", StringComparison.Ordinal));
    }

    /// <summary>
    /// The expected values show the order of the steps. The chips box and bobpop are needed before
    /// the success flag is set, the land order and balance only after it, so those two leave the
    /// flag true without reaching the end.
    /// </summary>
    [Theory]
    [InlineData("chips_box", false)]
    [InlineData("bobpop", false)]
    [InlineData("land_order", true)]
    [InlineData("balance", true)]
    [InlineData("none", true)]
    public void The_configuration_stops_at_a_login_record_part_it_needs(string missing, bool configured)
    {
        // the login record as decoded; a missing balance only reaches here past a login that kept it
        f.Transport.AnswerJson(Login(without: missing == "balance" ? "none" : missing));
        f.Client.LoginWeChatPost("code-1");
        Assert.True(f.Host.RunUntil(() => f.Client.loginReturnInformation != null, 5f));
        if (missing == "balance") f.Client.loginReturnInformation.balance = null;
        f.Transport.AnswerJson(Configs);
        // Pushes made by the login are dropped, so HideAllPanels can only come from the
        // configuration.
        f.Lua.Calls.Clear();
        f.Client.ConfigPost();
        f.Host.RunUntil(() => f.Client.loginConfig != null, 5f);
        f.Host.Step(3);

        Assert.Equal(configured, f.Client.isNetSuccess);
        // the steps after the missing part do not run: the panels are only hidden at the very end
        Assert.Equal(missing == "none", f.Lua.Names.Contains("HideAllPanels"));
    }
}
