using System.Net;
using System.Text;

namespace FarmServer.InvitePage;

/// <summary>The invitation page's HTML: small, self-contained (no script, no outside files), readable on a phone.</summary>
public static class InvitePageHtml
{
    public const string GameTitle = "九畦红田";

    const string Style =
        "body{margin:0;font-family:sans-serif;background:#fdf3dc;color:#5a3a1a}" +
        "main{max-width:480px;margin:0 auto;padding:24px 20px 40px}" +
        "h1{margin:8px 0 4px;text-align:center;color:#c8332b;font-size:34px}" +
        ".lead{text-align:center;font-size:20px;margin:0 0 20px}" +
        ".card{background:#fff;border:3px solid #c98b4a;border-radius:18px;padding:16px;margin:16px 0;text-align:center}" +
        // one tap or click selects the whole code, ready to copy: the page runs no script, so it has no copy button
        ".code{font-size:42px;font-weight:bold;letter-spacing:6px;color:#c8332b;margin:6px 0;-webkit-user-select:all;user-select:all}" +
        "ol{line-height:1.7;font-size:17px;padding-left:22px}" +
        ".get{display:block;text-align:center;background:#e8413a;color:#fff;border-radius:28px;padding:14px;font-size:20px;text-decoration:none}" +
        ".small{font-size:14px;text-align:center;color:#8a6a4a}";

    /// <summary>
    /// A player's invitation: who invites, the code in large, the steps to join as the game takes them: at its first
    /// login the game finds a copied code or link on the clipboard and asks whether to accept it.
    /// </summary>
    public static string Invitation(string inviter, string code, string downloadUrl, string contactMail)
    {
        var b = Begin(GameTitle + " · 好友邀请");
        b.Append("<p class=\"lead\">").Append(Encode(inviter)).Append(" 邀请你一起种红包</p>");
        b.Append("<div class=\"card\"><div>邀请码</div><div class=\"code\">").Append(Encode(code)).Append("</div>");
        b.Append("<div class=\"small\">点一下邀请码选中它，再复制</div></div>");
        b.Append("<ol>");
        b.Append("<li>").Append(GetGameStep(downloadUrl)).Append("</li>");
        b.Append("<li>复制上面的邀请码 <b>").Append(Encode(code)).Append("</b>（复制这个网页的链接也可以）。</li>");
        b.Append("<li>然后第一次打开游戏登录：游戏会在剪贴板里找到邀请码，问你是否接受邀请，点“接受”，你们就成了赚友。</li>");
        b.Append("<li>种红包、收红包币，攒够了提现到微信。</li>");
        b.Append("</ol>");
        b.Append("<p class=\"small\">只有第一次登录时可以接受邀请，以后再复制邀请码就不算了。</p>");
        return End(b, downloadUrl, contactMail);
    }

    /// <summary>A link whose code no player has: said plainly, with the way to the game all the same.</summary>
    public static string Unknown(string downloadUrl, string contactMail)
    {
        var b = Begin(GameTitle);
        b.Append("<div class=\"card\">没有找到这个邀请码，请向好友再要一次邀请链接。</div>");
        b.Append("<ol><li>").Append(GetGameStep(downloadUrl)).Append("</li></ol>");
        return End(b, downloadUrl, contactMail);
    }

    static StringBuilder Begin(string title)
    {
        var b = new StringBuilder(2048);
        b.Append("<!doctype html><html lang=\"zh-CN\"><head><meta charset=\"utf-8\">");
        b.Append("<meta name=\"viewport\" content=\"width=device-width,initial-scale=1\">");
        b.Append("<title>").Append(Encode(title)).Append("</title><style>").Append(Style).Append("</style></head><body><main>");
        b.Append("<h1>").Append(GameTitle).Append("</h1>");
        return b;
    }

    static string End(StringBuilder b, string downloadUrl, string contactMail)
    {
        if (IsWebAddress(downloadUrl))
            b.Append("<a class=\"get\" href=\"").Append(Encode(downloadUrl)).Append("\">下载").Append(GameTitle).Append("</a>");
        if (!string.IsNullOrWhiteSpace(contactMail))
            b.Append("<p class=\"small\">有问题请写信给 ").Append(Encode(contactMail)).Append("</p>");
        b.Append("</main></body></html>");
        return b.ToString();
    }

    static string GetGameStep(string downloadUrl) => IsWebAddress(downloadUrl)
        ? "点下面的按钮下载安装" + GameTitle + "，也可以在手机应用商店搜索“" + GameTitle + "”。"
        : "在手机应用商店搜索“" + GameTitle + "”，下载安装。";

    /// <summary>Only http and https addresses become links: a configured "javascript:" or the like stays off the page.</summary>
    static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    static string Encode(string? text) => WebUtility.HtmlEncode(text ?? "");
}
