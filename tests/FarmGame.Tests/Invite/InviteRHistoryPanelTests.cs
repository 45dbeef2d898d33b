using FarmGame.Invite;

namespace FarmGame.Tests.Invite;

/// <summary>The reason line under a withdrawal of invite cash.</summary>
public class InviteRHistoryPanelTests
{
    [Theory]
    [InlineData(4, "账号异常", "退回原因：账号异常")]
    [InlineData(4, "  账号异常 \n", "退回原因：账号异常")]
    [InlineData(4, "", "")]
    [InlineData(4, null, "")]
    // only a refusal has a reason to show
    [InlineData(3, "账号异常", "")]
    [InlineData(1, "账号异常", "")]
    // a long reason fits one line of the row
    [InlineData(4, "一二三四五六七八九十一二三四五六七八九十一二三四五六七", "退回原因：一二三四五六七八九十一二三四五六七八九十一二三四五…")]
    [InlineData(4, "一二三四五六七八九十一二三四五六七八九十一二三四五六", "退回原因：一二三四五六七八九十一二三四五六七八九十一二三四五六")]
    public void The_reason_shows_under_a_refused_withdrawal_only(int status, string reason, string shown)
    {
        var text = InviteRHistoryPanel.ReasonText(new InviteRHistory { status = status, reason = reason });
        Assert.True(shown == text, "status " + status + " with \"" + reason + "\" should show \"" + shown + "\", shows \"" + text + "\"");
    }
}
