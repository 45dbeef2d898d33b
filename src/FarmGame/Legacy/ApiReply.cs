using FarmGame.Util;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace FarmGame.Legacy;

/// <summary>
/// The reply rules of the general API, shared by <see cref="APIManager"/> and <see cref="HttpAPIManager"/>:
/// a JSON reply with code 0 and "data" succeeds; codes 1 (maintenance), 1100 (token expired) and 1109 (no such
/// account) are the manager's own business; everything else reaches the request's failure handlers.
/// </summary>
public static class ApiReply
{
    public const long Maintenance = 1;
    public const long NotJson = 1000;
    public const long TokenExpired = 1100;
    public const long NoSuchAccount = 1109;

    /// <summary>The primary handler of a manager's requests: (HTTP code, body or error text, request).</summary>
    public static void Handle(IApiReplyOwner owner, long code, string content, APIRequest request)
    {
        // answered, whatever the answer: a reply that is not JSON does not keep its request in the list either
        owner.listAPIRequest.Remove(request);
        if (string.IsNullOrEmpty(content) || !JsonCheck.IsJson(content) || code != 200)
        {
            request.ExecFailedHandler(NotJson, content);
            return;
        }
        JToken parsed;
        try { parsed = JsonTool.Parse(content); }
        catch (JsonException)
        {
            request.ExecFailedHandler(NotJson, content);
            return;
        }
        if (parsed is not JObject reply)
        {
            // a list has no code
            Failure(owner, request, NotJson, null);
            return;
        }
        var replyCode = JsonTool.GetLong(reply, "code", NotJson);
        var data = reply["data"];
        if (replyCode == 0 && data != null) Success(owner, request, reply);
        else Failure(owner, request, replyCode, data);
    }

    /// <summary>Server time, diagnostics, the reply's notifications in order, then the success handlers with "data".</summary>
    public static void Success(IApiReplyOwner owner, APIRequest request, JObject reply)
    {
        owner.SetServerTime(JsonTool.GetLong(reply, "time", 0));
        EventExtansion.ParseEventData(reply);
        TagExtansion.ParseTagData(reply);
        if (reply["notification"] is JArray list)
            foreach (var entry in list)
            {
                var name = JsonTool.GetString(entry, "name", null);
                if (!string.IsNullOrEmpty(name)) owner.NotificationSender.PostNotification(name, entry["value"]);
            }
        var data = reply["data"];
        request.ExecSuccessHandler(data);
        // the Lua handlers hear of the success too, with the data as JSON text
        request.ExecSuccessHandlerStr(data?.ToString(Formatting.None) ?? "");
    }

    public static void Failure(IApiReplyOwner owner, APIRequest request, long code, JToken data)
    {
        switch (code)
        {
            case Maintenance:
                return;
            case TokenExpired:
                GameData.PlayerAuth = "";
                return;
            case NoSuchAccount when owner.IsBeforeLogin && CarriesStoredCredentials(request):
                // the server turned down the stored account itself: forget it, so the next login is a guest's
                GameData.PlayerUserName = "";
                GameData.PlayerPassword = "";
                return;
        }
        request.ExecFailedHandler(code, data?.ToString(Formatting.None) ?? "");
    }

    /// <summary>Whether the request sent the stored user name and password (a login the server answers about them).</summary>
    private static bool CarriesStoredCredentials(APIRequest request)
    {
        var name = GameData.PlayerUserName;
        var password = GameData.PlayerPassword;
        if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(password)) return false;
        return (string)request.forms["email"] == name && (string)request.forms["password"] == password;
    }
}
