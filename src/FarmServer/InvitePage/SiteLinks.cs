using System.Text.Json.Nodes;
using FarmServer.Avatars;

namespace FarmServer.InvitePage;

/// <summary>The links and addresses the game gets from this server's configuration.</summary>
public static class SiteLinks
{
    /// <summary>
    /// A player's invitation link: the configured base and the code, or by default this server's invitation page,
    /// addressed as the avatars are, so the embedded server's port and an instance behind a balancer both hand out
    /// a link their own client reaches.
    /// </summary>
    public static string InviteUrl(FarmServerOptions options, string avatarBase, string code)
    {
        if (!string.IsNullOrEmpty(options.Rules.InviteUrlBase))
            return options.Rules.InviteUrlBase + code;
        var site = AvatarEndpoints.SiteOf(avatarBase);
        return site == null ? "" : site + InvitePageEndpoints.Prefix.TrimStart('/') + code;
    }

    /// <summary>The configuration's "support" member: the contact address and the download link.</summary>
    public static JsonObject Support(FarmServerOptions options) => new()
    {
        ["contact_mail"] = options.Rules.ContactMail ?? "",
        ["download_url"] = options.Rules.DownloadUrl ?? "",
    };
}
