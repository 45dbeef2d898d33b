/*
 * Checks the shape of the replies a client decodes at login and from the configuration request,
 * rather than the rules behind them. The first test logs in, looks for the expected keys in the
 * login data and then in the configs, and counts the lists of fixed length. The second checks the
 * type and value of the reply's time.
 */
using Xunit;

namespace FarmServer.Tests.Farm;

public class LoginRecordTests
{
    /// <summary>
    /// Keys that must be present at the top level of the login data; a value of null is accepted
    /// for them.
    /// </summary>
    static readonly string[] LoginKeys =
    {
        "user_id", "authorization", "balance", "land", "chips_box", "open_rp", "land_order", "pieces",
        "clear_rp", "bobpop", "daily_ad_count", "cash", "abtest_tags", "verification_check",
    };

    [Fact]
    public async Task Login_and_configuration_carry_every_record_the_client_decodes()
    {
        await using var server = await TestServer.StartAsync();
        var client = server.NewClient();
        var data = (await client.LoginWeChatAsync("code-shape"))["data"].AsObject();
        // The key is passed as the message, so a failure names the record that is missing.
        foreach (string key in LoginKeys)
            Assert.True(data.ContainsKey(key), key);
        Assert.Equal(9, data["land"]["lands"].AsArray().Count);
        // Stricter than the check above: inside a record a null counts as missing, because the
        // indexer returns null for both. Only the first plot is examined.
        foreach (string key in new[] { "timestamp", "water", "manure", "grow_chips", "claim_chips" })
            Assert.NotNull(data["land"]["lands"][0][key]);
        foreach (string key in new[] { "chance", "chips", "cache", "reward_queue", "key", "number_queue" })
            Assert.NotNull(data["chips_box"][key]);
        foreach (string key in new[] { "items", "key", "claim_count", "reward", "total_complete" })
            Assert.NotNull(data["land_order"][key]);
        Assert.Equal(3, data["pieces"].AsArray().Count);
        Assert.Equal("A", (string)data["abtest_tags"]["ad"]);
        Assert.NotNull(data["weixin"]["headimgurl"]);

        // Fetched with the same client, after its login.
        var configs = (await client.PostAsync("configs"))["data"]["configs"];
        Assert.Equal(3, configs["pieces"]["redeem_need"].AsArray().Count);
        Assert.NotEmpty(configs["land_order"]["rewards"].AsArray());
        Assert.NotNull(configs["cash"]["condition"]["desc"]["ad"]);
        Assert.NotEmpty(configs["cash"]["list"].AsArray());
        Assert.NotEmpty(configs["ad_unit"]["video"]["custom"]["A"].AsArray());
        Assert.NotEmpty(configs["ad_unit"]["inter"]["custom"]["A"].AsArray());
        Assert.Equal(4, configs["custom_invite"]["small_task"].AsObject().Count);
    }

    [Fact]
    public async Task The_reply_time_is_a_json_number_of_server_seconds()
    {
        await using var server = await TestServer.StartAsync();
        var reply = await server.NewClient().LoginGuestAsync();
        // The kind is checked apart from the value, since other times, such as a board's
        // expire_timestamp, are sent as text.
        Assert.Equal(System.Text.Json.JsonValueKind.Number, reply["time"].GetValueKind());
        // The test's clock is not moved after the login, so the two are equal to the second.
        Assert.Equal(server.Clock.Now, reply["time"].Long());
    }
}
