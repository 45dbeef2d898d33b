using FarmGame.Invite;
using FarmServer.InvitePage;

namespace FarmGame.Tests.Invite;

/// <summary>What counts as an invitation in a copied text.</summary>
public class InviteCodeTextTests
{
    [Theory]
    // the code alone, as the page shows it
    [InlineData("ABC234", "ABC234")]
    [InlineData("  ABC234\n", "ABC234")]
    // the server's invitation link, alone, inside a message, behind a path, with a query or small letters
    [InlineData("http://127.0.0.1:5080/invite/ABC234", "ABC234")]
    [InlineData("快来一起种红包：https://farm.example/invite/XYZ789，点开就能领", "XYZ789")]
    [InlineData("https://farm.example/game/invite/XYZ789/", "XYZ789")]
    [InlineData("https://farm.example/invite/xyz789?from=wx#top", "XYZ789")]
    // a bare word in small letters, characters a code never holds, wrong lengths
    [InlineData("garden", null)]
    [InlineData("ABCD0O", null)]
    [InlineData("ABC23", null)]
    [InlineData("ABC2345", null)]
    [InlineData("https://farm.example/invite/ABC2345", null)]
    [InlineData("https://farm.example/invite/AB1I23", null)]
    // a link of another form, another scheme, a code with text around it but no link
    [InlineData("https://farm.example/shop/ABC234", null)]
    [InlineData("ftp://farm.example/invite/ABC234", null)]
    [InlineData("邀请码 ABC234", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_code_is_found_in_a_link_of_this_form_or_alone(string text, string expected)
    {
        Assert.True(expected == InviteCodeText.Find(text), "in \"" + text + "\" expected " + (expected ?? "no code") + ", found " + (InviteCodeText.Find(text) ?? "none"));
    }

    [Fact]
    public void A_clipboard_too_long_is_not_searched()
    {
        var link = " https://farm.example/invite/ABC234";
        Assert.Equal("ABC234", InviteCodeText.Find(new string('x', InviteCodeText.MaxText - link.Length) + link));
        Assert.Null(InviteCodeText.Find(new string('x', InviteCodeText.MaxText) + link));
    }

    [Fact]
    public void The_game_knows_the_codes_the_server_hands_out()
    {
        Assert.Equal(InviteCodes.Alphabet, InviteCodeText.Alphabet);
        Assert.Equal(InviteCodes.Length, InviteCodeText.Length);
    }
}
