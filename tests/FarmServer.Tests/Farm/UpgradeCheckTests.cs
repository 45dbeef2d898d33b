/*
 * Checks the upgrade request, whose URL has an unsigned query, a second question mark and then the
 * signed pairs. The signature covers the header token, and only changes after the last question
 * mark may break it.
 */
using FarmServer.Wire;
using Xunit;

namespace FarmServer.Tests.Farm;

public class UpgradeCheckTests
{
    /// <summary>
    /// Package 2 signs a timestamp alone; the others also sign device, bundle and version.
    /// </summary>
    [Theory]
    [InlineData(19, "")]
    [InlineData(1, "some-token")]
    [InlineData(2, "")]
    public async Task The_two_question_mark_url_is_verified_with_the_header_token(int package, string token)
    {
        await using var server = await TestServer.StartAsync();
        var client = server.NewClient(package);
        client.Token = token;
        var reply = await client.UpgradeCheckAsync();
        Assert.Equal("0", reply.Code());
        Assert.Equal("1", (string)reply["data"]["upgrade"]);
        Assert.False(string.IsNullOrEmpty((string)reply["data"]["url"]));
    }

    [Fact]
    public async Task A_tampered_upgrade_url_is_refused_and_old_versions_are_told_to_upgrade()
    {
        // The client reports version 1, so a limit of 2 forces the upgrade.
        await using var server = await TestServer.StartAsync(o => o.Rules.ForceUpgradeBelowVersion = 2);
        var client = server.NewClient();
        // the client's own query before the second "?" is not signed; changing it changes nothing
        var unsignedPart = await client.UpgradeCheckAsync(url => url.Replace("&version=1&timestamp", "&version=9&timestamp"));
        // Upgrade checks skip the client's repeat guard, so the clock must move to make the next
        // signature new.
        server.Clock.Advance(1);
        var signedPart = await client.UpgradeCheckAsync(url =>
        {
            // Changes the version only in the signed half and leaves the signature as computed for
            // version 1.
            int last = url.LastIndexOf('?');
            return url.Substring(0, last) + url.Substring(last).Replace("version=1", "version=9");
        });
        Assert.Equal(ResultCodes.BadSignature.ToString(), signedPart.Code());
        server.Clock.Advance(1);
        var forced = await client.UpgradeCheckAsync();
        Assert.Equal("2", (string)forced["data"]["upgrade"]);
        Assert.Equal("0", unsignedPart.Code());
    }
}
