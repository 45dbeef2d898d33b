using System.Net;
using System.Text.Json.Nodes;
using FarmServer.Game;
using Xunit;

namespace FarmServer.Tests.Avatars;

/// <summary>Painted avatars: every address the server hands out can be fetched from it and is a picture.</summary>
public class AvatarTests
{
    static readonly HttpClient Http = new HttpClient();

    /// <summary>Width, height and the RGBA rows of an 8-bit RGBA PNG, read back by a PNG reader.</summary>
    static (int Width, int Height, byte[] Pixels) DecodePng(byte[] png)
    {
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var info = StbImageSharp.ImageInfo.FromStream(new MemoryStream(png));
        Assert.True(info is { BitsPerChannel: 8, ColorComponents: StbImageSharp.ColorComponents.RedGreenBlueAlpha }, "an avatar is 8-bit RGBA");
        var image = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return (image.Width, image.Height, image.Data);
    }

    static async Task<byte[]> FetchPictureAsync(string url)
    {
        using var reply = await Http.GetAsync(url);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("image/png", reply.Content.Headers.ContentType?.MediaType);
        return await reply.Content.ReadAsByteArrayAsync();
    }

    [Fact]
    public async Task The_login_hands_out_an_avatar_of_this_server_that_is_a_round_picture_of_its_own()
    {
        await using var server = await TestServer.StartAsync();
        var first = server.NewClient();
        var login = await first.LoginWeChatAsync("code-a");
        string url = (string)login["data"]["weixin"]["headimgurl"];
        Assert.StartsWith(server.Server.FarmBaseAddress.Replace("/api/", "/avatar/"), url);

        var (width, height, pixels) = DecodePng(await FetchPictureAsync(url));
        Assert.Equal((128, 128), (width, height));
        Assert.Equal(0, pixels[3]);                                // a corner lies outside the circle
        Assert.Equal(255, pixels[(64 * 128 + 64) * 4 + 3]);        // the middle is opaque

        // the same number paints the same picture, another account another one
        Assert.Equal(await FetchPictureAsync(url), await FetchPictureAsync(url));
        string other = (string)(await server.NewClient().LoginWeChatAsync("code-b"))["data"]["weixin"]["headimgurl"];
        Assert.NotEqual(url, other);
        Assert.NotEqual(await FetchPictureAsync(url), await FetchPictureAsync(other));
    }

    [Fact]
    public async Task An_avatar_is_cacheable_and_a_client_that_has_it_is_told_so_without_the_picture()
    {
        await using var server = await TestServer.StartAsync();
        string root = server.Server.FarmBaseAddress.Replace("/api/", "/avatar/");
        // numbers of one look share their picture and its tag
        long other = Enumerable.Range(2, 10_000).First(n => FarmServer.Avatars.AvatarPicture.LookOf(false, n) == FarmServer.Avatars.AvatarPicture.LookOf(false, 1));
        using var first = await Http.GetAsync(root + "p1.png");
        using var same = await Http.GetAsync(root + "p" + other + ".png");
        Assert.Equal(await first.Content.ReadAsByteArrayAsync(), await same.Content.ReadAsByteArrayAsync());
        var tag = first.Headers.ETag;
        Assert.NotNull(tag);
        Assert.Equal(tag, same.Headers.ETag);
        Assert.Equal(TimeSpan.FromDays(1), first.Headers.CacheControl?.MaxAge);
        Assert.True(first.Headers.CacheControl.Public, "an avatar may be kept by any cache");

        using var ask = new HttpRequestMessage(HttpMethod.Get, root + "p1.png");
        ask.Headers.IfNoneMatch.Add(tag);
        using var kept = await Http.SendAsync(ask);
        Assert.Equal(HttpStatusCode.NotModified, kept.StatusCode);
        Assert.Empty(await kept.Content.ReadAsByteArrayAsync());
        using var askOther = new HttpRequestMessage(HttpMethod.Get, root + "f1.png");
        askOther.Headers.IfNoneMatch.Add(tag);
        using var scarecrow = await Http.SendAsync(askOther);
        Assert.Equal(HttpStatusCode.OK, scarecrow.StatusCode);
    }

    [Fact]
    public void Every_look_paints_a_picture_of_its_own()
    {
        var pictures = Enumerable.Range(0, FarmServer.Avatars.AvatarPicture.Looks).Select(l => Convert.ToBase64String(FarmServer.Avatars.AvatarPicture.Paint(l))).ToList();
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
    }

    [Theory]
    [InlineData("p.png")]
    [InlineData("x12.png")]
    [InlineData("p12.jpg")]
    [InlineData("p-1.png")]
    [InlineData("p1 2.png")]
    [InlineData("p99999999999999999999.png")]
    public async Task An_avatar_name_that_is_not_a_kind_and_a_number_is_not_found(string name)
    {
        await using var server = await TestServer.StartAsync();
        using var reply = await Http.GetAsync(server.Server.FarmBaseAddress.Replace("/api/", "/avatar/") + Uri.EscapeDataString(name));
        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
    }

    [Fact]
    public async Task A_made_up_farm_shows_a_storybook_owner_and_a_scarecrow_a_real_victim_its_own_avatar()
    {
        await using var server = await TestServer.StartAsync();
        var thief = server.NewClient();
        await thief.LoginGuestAsync();
        var made = (JsonObject)(await thief.PostAsync("steal/info"))["data"]["steal_info"]["steal_user"];
        Assert.Contains((string)made["nickname"], GameRules.VictimNames);
        string scarecrow = (string)made["headimgurl"];
        Assert.Matches(@"/avatar/f\d+\.png$", scarecrow);
        DecodePng(await FetchPictureAsync(scarecrow));

        var victim = server.NewClient();
        var victimLogin = await victim.LoginWeChatAsync("code-v");
        await victim.PostAsync("land/unlock", FarmClient.Index(1));
        server.Clock.Advance(GameRules.VictimGrowSeconds);
        await thief.PostAsync("steal/reset", await thief.AdFieldsAsync());
        var real = (JsonObject)(await thief.PostAsync("steal/info"))["data"]["steal_info"]["steal_user"];
        Assert.Equal((string)victimLogin["data"]["weixin"]["nickname"], (string)real["nickname"]);
        Assert.Equal((string)victimLogin["data"]["weixin"]["headimgurl"], (string)real["headimgurl"]);
    }
}
