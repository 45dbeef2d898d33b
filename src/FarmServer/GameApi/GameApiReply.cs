using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace FarmServer.GameApi;

/// <summary>
/// A general API reply: {"code", "message", "time", "notification": [{"name", "value"}], "data"}. A refusal
/// carries its reason in "data" too, which is what the client's failure handlers receive.
/// </summary>
sealed class GameApiReply
{
    static readonly JsonSerializerOptions Writer = new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public int Code { get; init; }
    public string Message { get; init; } = "success";
    public JsonNode Data { get; init; } = new JsonObject();
    public JsonArray Notifications { get; } = new JsonArray();

    public static GameApiReply Ok(JsonNode data) => new GameApiReply { Data = data ?? new JsonObject() };

    public static GameApiReply Refused(int code, string message, long retryAfter = 0)
    {
        var data = new JsonObject { ["reason"] = message };
        if (retryAfter > 0)
            data["retry_after"] = retryAfter;
        return new GameApiReply { Code = code, Message = message, Data = data };
    }

    public GameApiReply Notify(string name, JsonNode value)
    {
        Notifications.Add(new JsonObject { ["name"] = name, ["value"] = value });
        return this;
    }

    public string ToJson(long now) => new JsonObject
    {
        ["code"] = Code,
        ["message"] = Message,
        ["time"] = now,
        ["notification"] = Notifications,
        ["data"] = Data,
    }.ToJsonString(Writer);
}
