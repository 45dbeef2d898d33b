using Engine.Core;

namespace FarmGame.Legacy;

/// <summary>What the general API's reply rules need of the manager that made the request.</summary>
public interface IApiReplyOwner
{
    /// <summary>Requests made and not yet answered.</summary>
    List<APIRequest> listAPIRequest { get; }

    /// <summary>Before the login reply: an unknown-account answer to a login is about the stored credentials.</summary>
    bool IsBeforeLogin { get; }

    /// <summary>The sender of the notifications a reply carries.</summary>
    Component NotificationSender { get; }

    void SetServerTime(long time);
}
