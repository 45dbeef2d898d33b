using System.Text.Json.Nodes;
using FarmServer.Wire;
using Xunit;

namespace FarmServer.Tests;

public class BadInputTests
{
    [Theory]
    [InlineData("not json", ResultCodes.Malformed)]
    [InlineData("", ResultCodes.Malformed)]
    [InlineData("[1,2]", ResultCodes.Malformed)]
    [InlineData("{\"timestamp\": 5}", ResultCodes.Malformed)]
    [InlineData("{\"a\": {\"b\": 1}}", ResultCodes.Malformed)]
    [InlineData("{\"timestamp\": \"x\", \"signature\": \"y\"}", ResultCodes.Malformed)]
    public async Task A_malformed_body_gets_a_clear_refusal(string body, int expected)
    {
        await using var server = await TestServer.StartAsync();
        var client = server.NewClient();
        await client.LoginGuestAsync();
        var reply = await client.SendRawAsync("bobpop", body, client.Token);
        Assert.Equal(expected.ToString(), reply.Code());
        Assert.False(string.IsNullOrEmpty((string)reply["message"]));
    }

    [Fact]
    public async Task A_huge_body_and_an_unknown_path_are_refused()
    {
        await using var server = await TestServer.StartAsync();
        var client = server.NewClient();
        // The pad alone is 70,000 characters, so the test relies on the default cap being lower.
        // The body is also unsigned and has a field of no path, yet the size must be what is
        // reported.
        var huge = new JsonObject { ["timestamp"] = "1", ["pad"] = new string('x', 70_000) };
        Assert.Equal(ResultCodes.BodyTooLarge.ToString(), (await client.SendRawAsync("user/guest", huge.ToJsonString())).Code());
        Assert.Equal(ResultCodes.UnknownPath.ToString(), (await client.PostAsync("land/steal_everything")).Code());
    }

    /// <summary>
    /// The values are text, a negative, a number too big for 64 bits, a fraction, an order number
    /// that is refused, and an empty string. The field names do belong to their paths, so the code
    /// is InvalidArgument and not Malformed.
    /// </summary>
    [Theory]
    [InlineData("land/unlock", "index", "abc")]
    [InlineData("land/unlock", "index", "-1")]
    [InlineData("land/claim", "index", "99999999999999999999")]
    [InlineData("steal/claim", "index", "1.5")]
    [InlineData("cash/apply", "order", "7")]
    [InlineData("custom_invite/redeem", "order", "")]
    public async Task A_bad_argument_is_refused_and_changes_nothing(string path, string key, string value)
    {
        await using var server = await TestServer.StartAsync();
        var client = server.NewClient();
        await client.LoginGuestAsync();
        // The land is kept as JSON text, so any change in it shows up in the comparison at the
        // end.
        var before = (await client.PostAsync("land/info"))["data"]["land"].ToJsonString();
        var reply = await client.PostAsync(path, new() { new(key, value) });
        Assert.Equal(ResultCodes.InvalidArgument.ToString(), reply.Code());
        server.Clock.Advance(1);
        Assert.Equal(before, (await client.PostAsync("land/info"))["data"]["land"].ToJsonString());
    }
}
