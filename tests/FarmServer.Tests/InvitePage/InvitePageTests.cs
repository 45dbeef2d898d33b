/*
 * Fetches the invitation page as a friend's browser would and compares it with what the game API
 * tells the inviting player. The server tests log a player in, take link, code and nickname
 * through InviteOf, and then check status, text and headers of the page. The last two tests call
 * InvitePageHtml.Invitation directly, since escaping and the choice of download link need no
 * server.
 */
using System.Net;
using FarmServer.InvitePage;
using Xunit;

namespace FarmServer.Tests.InvitePage;

/// <summary>The invitation link leads to a page of this server that says who invites, the code and how to get the game.</summary>
public class InvitePageTests
{
    static readonly HttpClient Http = new HttpClient();

    /// <summary>
    /// Needs a player who is already logged in. Link and code come from custom_invite/info, the
    /// nickname from the weixin part of user/auto_login.
    /// </summary>
    static async Task<(string Url, string Code, string Name)> InviteOf(FarmClient player)
    {
        var invite = (await player.PostAsync("custom_invite/info"))["data"]["custom_invite"];
        var login = await player.PostAsync("user/auto_login");
        return ((string)invite["invite_url"], (string)invite["invite_code"], (string)login["data"]["weixin"]["nickname"]);
    }

    [Fact]
    public async Task The_default_link_is_this_servers_page_which_answers_200_with_the_inviter_and_the_code()
    {
        await using var server = await TestServer.StartAsync();
        var player = server.NewClient();
        await player.LoginWeChatAsync("code-inviter");
        var (url, code, name) = await InviteOf(player);
        // The page lives on the same host as the farm API, with /invite/ in place of /api/ and the
        // code at the end.
        Assert.Equal(server.Server.FarmBaseAddress.Replace("/api/", "/invite/") + code, url);

        using var reply = await Http.GetAsync(url);
        string page = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.StatusCode == HttpStatusCode.OK, "the page of a player's code answers 200, not " + reply.StatusCode);
        Assert.Equal("text/html", reply.Content.Headers.ContentType?.MediaType);
        // The brackets make sure that the code fills an element by itself and is not just part of
        // a longer text.
        Assert.Contains(">" + code + "<", page);
        Assert.Contains(name + " 邀请你一起种红包", page);
        Assert.Contains("在手机应用商店搜索", page);
        // what the game does: the friend copies the code (one tap selects it all; no script runs), then starts the game
        Assert.Contains("<div class=\"code\">" + code + "</div>", page);
        Assert.Contains("user-select:all", page);
        Assert.Contains("复制上面的邀请码 <b>" + code + "</b>", page);
        Assert.Contains("然后第一次打开游戏登录：游戏会在剪贴板里找到邀请码", page);
        Assert.DoesNotContain("<script", page);
        // The policy starts by forbidding everything not listed after it, which fits a page that
        // holds no script.
        Assert.StartsWith("default-src 'none';", string.Join(";", reply.Headers.GetValues("Content-Security-Policy")));
        // a code typed in small letters is the same code
        using var lower = await Http.GetAsync(url.Replace(code, code.ToLowerInvariant()));
        Assert.Equal(HttpStatusCode.OK, lower.StatusCode);
    }

    [Theory]
    [InlineData("ZZZZZZ")]      // the shape of a code no player has
    [InlineData("ABC")]         // too short
    [InlineData("ABCDEF1")]     // too long
    [InlineData("ABCD0O")]      // letters a code never holds
    [InlineData("%27%3B--")]
    public async Task A_code_no_player_has_gets_a_page_that_says_so_with_404(string code)
    {
        await using var server = await TestServer.StartAsync();
        // The address is built by hand, because no player has such a code and so the game never
        // hands out this link.
        using var reply = await Http.GetAsync(server.Server.FarmBaseAddress.Replace("/api/", "/invite/") + code);
        string page = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.StatusCode == HttpStatusCode.NotFound, code + ": expected 404, got " + reply.StatusCode);
        Assert.Contains("没有找到这个邀请码", page);
    }

    [Fact]
    public async Task Configured_links_and_address_are_what_the_game_and_the_page_get()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            // The code is appended to this base as it stands, so the slash at its end is needed.
            o.Rules.InviteUrlBase = "https://farm.example/i/";
            o.Rules.DownloadUrl = "https://farm.example/get";
            o.Rules.ContactMail = "help@farm.example";
        });
        var player = server.NewClient();
        await player.LoginWeChatAsync("code-configured");
        var (url, code, _) = await InviteOf(player);
        Assert.Equal("https://farm.example/i/" + code, url);
        // The game reads the mail and download address from configs, so both must arrive there as
        // well as on the page.
        var support = (await player.PostAsync("configs"))["data"]["configs"]["support"];
        Assert.Equal("help@farm.example", (string)support["contact_mail"]);
        Assert.Equal("https://farm.example/get", (string)support["download_url"]);

        // The page still answers on this server's own address, even though the link given to
        // players now points elsewhere.
        using var reply = await Http.GetAsync(server.Server.FarmBaseAddress.Replace("/api/", "/invite/") + code);
        string page = await reply.Content.ReadAsStringAsync();
        Assert.Contains("href=\"https://farm.example/get\"", page);
        Assert.Contains("help@farm.example", page);
    }

    [Theory]
    [InlineData("<script>alert(1)</script>", "&lt;script&gt;alert(1)&lt;/script&gt;")]
    [InlineData("\"农场\" & 朋友", "&quot;农场&quot; &amp; 朋友")]
    public void A_nickname_is_shown_as_text_never_as_markup(string name, string shown)
    {
        string page = InvitePageHtml.Invitation(name, "ABCDEF", "", "");
        Assert.Contains(shown + " 邀请你一起种红包", page);
        // The raw name must be absent altogether, so a new case needs at least one character that
        // escaping changes; a plain name would fail here.
        Assert.DoesNotContain(name, page);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://farm.example/get")]
    [InlineData("not a link")]
    public void Only_a_web_address_becomes_the_download_button(string downloadUrl)
    {
        string page = InvitePageHtml.Invitation("农场主0001", "ABCDEF", downloadUrl, "");
        // A text that is not an http or https address yields no link at all, and the page falls
        // back to the advice to search the app store.
        Assert.DoesNotContain("href=", page);
        Assert.Contains("在手机应用商店搜索", page);
    }
}
