/*
 * Sends the client's signed requests over real HTTP to a server started on loopback for each test.
 * InitializeAsync starts the server, builds the fixture, puts in the HTTP transport and the real
 * clock, and connects last. The guest login's completion stores the token in
 * WebTest.authorization, which the authorised land request after it needs, so the order of the
 * posts matters.
 */
using Engine.Platform;
using Engine.Web;
using FarmGame.Farm;
using FarmGame.FarmClient;
using FarmGame.Login;
using FarmGame.Util;

namespace FarmGame.Tests.FarmClient;

/// <summary>The pipeline against the real reference server on loopback, with the shared build settings.</summary>
public sealed class ReferenceServerTests : IAsyncLifetime
{
    private LoopbackFarmServer server;
    private FarmClientFixture f;

    public async Task InitializeAsync()
    {
        server = await LoopbackFarmServer.StartAsync();
        f = new FarmClientFixture();
        // The transport is static, so this replaces the one in use for the whole client.
        WebRequest.Transport = new HttpWebTransport();
        // the real clock: the server refuses timestamps outside its window
        TimeUtils.UtcNowSource = static () => DateTime.UtcNow;
        server.Connect(f);
    }

    public async Task DisposeAsync()
    {
        // The client side is taken down before the server it talks to.
        f.Dispose();
        await server.DisposeAsync();
    }

    [Fact]
    public void Signed_guest_login_authorised_land_info_and_the_upgrade_check_are_answered()
    {
        LoginReturnInformation login = null;
        f.Post("user/guest", LoopbackFarmServer.GuestDevice(), false, () =>
        {
            login = FarmJson.Decode<LoginReturnInformation>(f.Client.jsonData_realTime["data"]);
            WebTest.authorization = login.authorization;
        });
        Assert.Equal("success", (string)f.Client.jsonData_realTime["message"]);
        Assert.NotNull(login);
        Assert.False(string.IsNullOrEmpty(WebTest.authorization));
        Assert.Equal(9, login.land.lands.Count);

        Land land = null;
        f.Post("land/info", null, true, () => land = FarmJson.Decode<Land>(f.Client.jsonData_realTime["data"]["land"]));
        Assert.Equal("success", (string)f.Client.jsonData_realTime["message"]);
        Assert.Equal(9, land.lands.Count);

        string upgrade = null;
        // The query is written out by hand because a GET carries its fields in the address.
        var path = "upgrade/check?udid=Vireo19_" + SystemInfo.deviceUniqueIdentifier + "&bundle_id=" + GameTools.GetBundleId() +
                   "&version=1&timestamp=" + TimeUtils.GetTimeStamp();
        f.Get(path, null, false, () => upgrade = (string)f.Client.jsonData_realTime["data"]["upgrade"]);
        // "1" lets the player go on; ReloginTests shows that 2 forces the upgrade.
        Assert.Equal("1", upgrade);
        Assert.Equal("success", (string)f.Client.jsonData_realTime["message"]);
    }

    [Fact]
    public void A_wrong_key_is_refused_with_a_code_and_still_handled()
    {
        // The changed key spoils the signature, and the server answers with code 1004. That is
        // still a reply, so the completion runs.
        f.Client.authKey = "not-the-key";
        var ran = false;
        f.Post("user/guest", null, false, () => ran = true);
        Assert.True(ran);
        Assert.Equal("1004", f.Client.jsonData_realTime["code"].ToString());
    }
}
